/*
 * Reads typed values out of parsed JSON and turns a mismatch into a ContentException that names
 * the file and the spot inside it. Text comes in through ReadFile, goes through ParseDocument, and
 * its elements are then read with a reader made for that file. The caller carries the path: it
 * passes where for the parent element and extends it with Index for array entries. The file name
 * is the only state, so the reads do not depend on one another's order.
 */
using System.Globalization;
using System.Text.Json;
using Varkel.Engine.Content;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>Small typed reads over a JSON element that fail with the file and the element's path.</summary>
internal readonly struct JsonReader
{
    public JsonReader(string file) => File = file;

    /// <summary>Parses a hand-edited content file (comments and trailing commas allowed) or says where it breaks.</summary>
    public static JsonDocument ParseDocument(string json, string file) =>
        JsonReading.TryParse(json, out JsonDocument? doc, out string? problem) ? doc : throw new ContentException($"{file}: {problem}");

    /// <summary>A content file's text, refused whole when it cannot be read or is not UTF-8.</summary>
    public static string ReadFile(string fullPath, string file)
    {
        // System.IO is spelled out because plain File means this struct's own property.
        if (!System.IO.File.Exists(fullPath))
            throw new ContentException($"{file}: file not found");
        return JsonReading.TryReadText(fullPath, out string? text, out string? problem) ? text : throw new ContentException($"{file}: {problem}");
    }

    public string File { get; }

    /// <summary>
    /// Builds the exception without throwing it, so callers write throw Fail(...), which also fits
    /// inside a ?? expression. File a.json with where bones[2].x gives a message starting "a.json:
    /// bones[2].x: ".
    /// </summary>
    public ContentException Fail(string where, string problem) => new($"{File}: {where}: {problem}");

    /// <summary>
    /// A null member counts as absent. An absent optional member gives a default element whose
    /// ValueKind is Undefined; test for that before reading from it, because TryGetProperty throws
    /// on anything but an object.
    /// </summary>
    public JsonElement Object(JsonElement parent, string name, string where, bool required)
    {
        if (parent.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null)
        {
            // A wrong type is reported at the member's own path, a missing member at its parent's,
            // which is the place that needs editing.
            if (v.ValueKind != JsonValueKind.Object)
                throw Fail(where + "." + name, "expected an object");
            return v;
        }
        if (required)
            throw Fail(where, $"missing \"{name}\"");
        return default;
    }

    /// <summary>
    /// Treats null and absence as Object does. An absent optional array comes back Undefined rather
    /// than empty, so enumerating it without a check throws.
    /// </summary>
    public JsonElement Array(JsonElement parent, string name, string where, bool required)
    {
        if (parent.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null)
        {
            if (v.ValueKind != JsonValueKind.Array)
                throw Fail(where + "." + name, "expected an array");
            return v;
        }
        if (required)
            throw Fail(where, $"missing \"{name}\"");
        return default;
    }

    public string String(JsonElement parent, string name, string where)
    {
        // OptionalString does the type check and its null becomes the missing error; an empty
        // string is a value and passes.
        string? s = OptionalString(parent, name, where);
        return s ?? throw Fail(where, $"missing \"{name}\"");
    }

    public string? OptionalString(JsonElement parent, string name, string where)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(where + "." + name, "expected a string");
        return v.GetString();
    }

    public float Float(JsonElement parent, string name, string where, float fallback)
    {
        // The fallback covers only absence and null. A quoted number such as "1.5" has kind String
        // and is refused below.
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        if (v.ValueKind != JsonValueKind.Number)
            throw Fail(where + "." + name, $"expected a number, got {v}");
        return v.GetSingle();
    }

    public float RequiredFloat(JsonElement parent, string name, string where)
    {
        // Presence is checked here because Float would answer a missing member with its fallback
        // instead of failing.
        if (!parent.TryGetProperty(name, out var v))
            throw Fail(where, $"missing \"{name}\"");
        return Float(parent, name, where, 0f);
    }

    public bool Bool(JsonElement parent, string name, string where, bool fallback)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        // JSON elements have separate True and False kinds rather than one boolean kind; 0, 1 and
        // "true" are refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail(where + "." + name, "expected true or false");
        return v.GetBoolean();
    }

    public Color Color(JsonElement parent, string name, string where, Color fallback)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        // The member name joins the path here because ColorValue takes a bare element and cannot
        // know what it was called.
        return ColorValue(v, where + "." + name);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] in 0..1.</summary>
    public Color ColorValue(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            // Qualified because plain Color would mean the method of that name in this struct.
            if (Mathematics.Color.TryParseHex(v.GetString()!, out var c))
                return c;
            throw Fail(where, $"'{v.GetString()}' is not a colour; use \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        // The length test also guards the loop: i can never run past the four slots.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            float[] f = new float[4];
            // Alpha starts at 1 and only a fourth entry replaces it, so [1, 0.5, 0] gives (1, 0.5,
            // 0, 1).
            f[3] = 1f;
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number)
                    throw Fail(where, "colour channels must be numbers");
                f[i++] = e.GetSingle();
            }
            return new Color(f[0], f[1], f[2], f[3]);
        }
        throw Fail(where, $"expected a colour (\"#RRGGBB\" or [r, g, b, a]), got {v}");
    }

    /// <summary>"linear" (or absent), "stepped", or a bezier [cx1, cy1, cx2, cy2].</summary>
    public void Curve(JsonElement key, string where, KeyCurves curves, int index)
    {
        // Every path that returns has set the curve at index once; a path that fails leaves it
        // untouched.
        if (!key.TryGetProperty("curve", out var v) || v.ValueKind == JsonValueKind.Null)
        {
            curves.SetLinear(index);
            return;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            // Any other string matches no case and drops out of the switch to the throw at the
            // end, as does an array whose length is not four.
            switch (v.GetString())
            {
                case "linear":
                    curves.SetLinear(index);
                    return;
                case "stepped":
                    curves.SetStepped(index);
                    return;
            }
        }
        else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
        {
            float[] c = new float[4];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number)
                    throw Fail(where + ".curve", "bezier values must be numbers");
                c[i++] = e.GetSingle();
            }
            curves.SetBezier(index, c[0], c[1], c[2], c[3]);
            return;
        }
        throw Fail(where + ".curve", $"expected \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2], got {v}");
    }

    /// <summary>
    /// Extends a path by an array position: "bones" and 2 give "bones[2]".
    /// </summary>
    public static string Index(string where, int i) => where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
}
