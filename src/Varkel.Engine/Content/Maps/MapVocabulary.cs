/*
 * Builds the text files that describe the game's content to the level editor, and writes them
 * under the content root when asked. Generate composes the texts in memory, keyed by relative
 * path, and Write compares each with the disk and replaces those that differ. The object types
 * come from walking the prefabs and then a few bare component types, with AddFields turning each
 * component's config fields into editor properties. EditorType decides whether a field is listed
 * and under which type, and FromJson or FromField renders its default in the matching form. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// What a designer sees in the level editor: a project file for content/maps/ and an object types file
/// listing every prefab with the fields of its root components (defaults as the prefab sets them, else
/// as the component starts), named as map properties are ("Component.field"). Generated from the content
/// and the loader's own types, so the list cannot fall behind them; a test checks the committed files.
/// </summary>
public static class MapVocabulary
{
    public const string ProjectFile = "maps/Varkel.tiled-project";
    public const string ObjectTypesFile = "maps/objecttypes.xml";

    // Components a map object is often made of on its own: a camera track, a light, a line of text.
    private static readonly string[] ComponentTypes = { "DollyPath", "Light2D", "WorldText" };

    /// <summary>The generated files by path relative to the content root, with their text.</summary>
    public static SortedDictionary<string, string> Generate(ContentLibrary library)
    {
        // Ordinal sorting keeps the order of the files, and so of the list Write returns,
        // independent of the machine's culture.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [ProjectFile] = Project(),
            [ObjectTypesFile] = ObjectTypes(library),
            [SceneSchema.File] = SceneSchema.Generate(library),
        };
        return files;
    }

    /// <summary>Writes the generated files; returns the ones whose text changed.</summary>
    public static List<string> Write(ContentLibrary library)
    {
        var changed = new List<string>();
        foreach (var (file, text) in Generate(library))
        {
            string full = Path.Combine(library.Root, file);
            // A missing file counts as changed. The comparison is exact, so a difference in line
            // endings alone causes a rewrite, while an equal file is left untouched.
            if (File.Exists(full) && File.ReadAllText(full) == text)
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            changed.Add(file);
        }
        return changed;
    }

    private static string Project()
    {
        // The objectTypesFile entry is relative to the project file's own folder, so it must keep
        // naming the file that ObjectTypesFile places in the same maps folder.
        var project = new JsonObject
        {
            ["automappingRulesFile"] = "",
            ["commands"] = new JsonArray(),
            ["extensionsPath"] = "extensions",
            ["folders"] = new JsonArray("."),
            ["objectTypesFile"] = "objecttypes.xml",
            ["propertyTypes"] = new JsonArray(),
        };
        return project.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private static string ObjectTypes(ContentLibrary library)
    {
        var root = new XElement("objecttypes");
        foreach (string file in library.EnumerateFiles("prefabs"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            JsonElement prefab = library.PrefabElement(name);
            var type = new XElement("objecttype", new XAttribute("name", name), new XAttribute("color", ColourFor(name)));
            // A prefab without a components array still gets its object type, just with no
            // properties.
            if (prefab.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in components.EnumerateArray())
                {
                    if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                        continue;
                    // Type names the library can't resolve, or that aren't components, are passed
                    // over, so one such entry doesn't stop the generation.
                    Type? componentType = library.Types.Find(t.GetString()!, out _);
                    if (componentType is null || !typeof(Component).IsAssignableFrom(componentType))
                        continue;
                    AddFields(type, t.GetString()!, componentType, c);
                }
            }
            root.Add(type);
        }
        foreach (string name in ComponentTypes)
        {
            Type? componentType = library.Types.Find(name, out _);
            if (componentType is null)
                continue;
            var type = new XElement("objecttype", new XAttribute("name", name), new XAttribute("color", ColourFor(name)));
            // An empty object makes every lookup in AddFields miss, so all defaults come from a
            // fresh instance. The document must stay undisposed until AddFields returns, because
            // its root element reads from it.
            using var empty = JsonDocument.Parse("{}");
            AddFields(type, name, componentType, empty.RootElement);
            root.Add(type);
        }
        var doc = new XDocument(new XDeclaration("1.0", "UTF-8", null), root);
        var text = new StringBuilder();
        using (var writer = new Utf8StringWriter(text))
            doc.Save(writer);
        // The XML writer uses the platform's newline, so line breaks are normalised to give the
        // same text on every system.
        return text.ToString().Replace("\r\n", "\n") + "\n";
    }

    private static void AddFields(XElement type, string componentName, Type componentType, JsonElement prefabValues)
    {
        // Stays null when the component has no usable parameterless constructor or its constructor
        // throws.
        object? fresh = null;
        try
        {
            fresh = Activator.CreateInstance(componentType);
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // Without an instance the defaults are left empty; the fields are still listed.
        }
        foreach (var field in ComponentTypeInfo.Of(componentType).ConfigFields)
        {
            // Fields with no editor type are dropped here; the pattern also binds the type name
            // used below.
            if (!ComponentTypeInfo.IsPublicValue(field) || EditorType(field.FieldType) is not string editorType)
                continue;
            string name = ComponentTypeInfo.DataName(field);
            // The prefab's own value wins; only a field it doesn't mention falls back to the
            // component's starting value.
            string value = prefabValues.TryGetProperty(name, out var v) ? FromJson(v, field.FieldType) : FromField(fresh is null ? null : field.GetValue(fresh), field.FieldType);
            type.Add(new XElement("property", new XAttribute("name", componentName + "." + name), new XAttribute("type", editorType), new XAttribute("default", value)));
        }
    }

    // The editor's type for a field, or null for what belongs in scene files (hooks, lists, records).
    private static string? EditorType(Type t)
    {
        if (t == typeof(bool))
            return "bool";
        // Other integer widths, such as short or uint, match nothing here and end up unlisted.
        if (t == typeof(int) || t == typeof(long))
            return "int";
        if (t == typeof(float) || t == typeof(double))
            return "float";
        if (t == typeof(Mathematics.Color))
            return "color";
        // A point list takes a polyline of the map: an object property pointing at it.
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(List<Vector3>) || t == typeof(Vector3[]))
            return "object";
        // Vectors travel as JSON array text, enums as their names and assets as their paths.
        if (t == typeof(string) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || typeof(DataAsset).IsAssignableFrom(t))
            return "string";
        return null;
    }

    private static string FromJson(JsonElement v, Type t)
    {
        // Missing or non-numeric colour channels become 0 and a missing alpha becomes 1, so [1,
        // 0.5] gives "#ffff8000".
        if (t == typeof(Mathematics.Color) && v.ValueKind == JsonValueKind.Array)
        {
            var f = v.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : 0f).ToArray();
            return Hex(new Mathematics.Color(f.ElementAtOrDefault(0), f.ElementAtOrDefault(1), f.ElementAtOrDefault(2), f.Length > 3 ? f[3] : 1f));
        }
        // Whatever the prefab holds for an object field is replaced by "0", the editor's value for
        // no object.
        if (EditorType(t) == "object")
            return "0";
        // Numbers keep the spelling they have in the prefab, so 1.50 stays 1.50. Arrays and
        // objects are parsed and serialized again, which strips their whitespace.
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.Null => "",
            _ => JsonSerializer.Serialize(JsonSerializer.Deserialize<JsonElement>(v.GetRawText())),
        };
    }

    private static string FromField(object? value, Type t)
    {
        switch (value)
        {
            case null:
                return EditorType(t) == "object" ? "0" : "";
            // Must precede the default case, which would print a point list as its type name.
            case System.Collections.IList when EditorType(t) == "object":
                return "0";
            case bool b:
                return b ? "true" : "false";
            case float f:
                return f.ToString("R", CultureInfo.InvariantCulture);
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture);
            // Tests the declared type because enums are formattable too; they fall through to the
            // default case and give their name.
            case IFormattable n when t == typeof(int) || t == typeof(long):
                return n.ToString(null, CultureInfo.InvariantCulture);
            case Mathematics.Color c:
                return Hex(c);
            case Vector2 v2:
                return Json(v2.X, v2.Y);
            case Vector3 v3:
                return Json(v3.X, v3.Y, v3.Z);
            case Vector4 v4:
                return Json(v4.X, v4.Y, v4.Z, v4.W);
            case DataAsset a:
                return a.ResourcePath ?? "";
            default:
                return value.ToString() ?? "";
        }
    }

    private static string Json(params float[] values) =>
        "[" + string.Join(", ", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture))) + "]";

    /// <summary>
    /// Puts alpha first, as #AARRGGBB. Channels are clamped before scaling so each fits two digits:
    /// 0.5 becomes 127.5, rounds to 128 and prints as 80.
    /// </summary>
    private static string Hex(Mathematics.Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.a):x2}{B(c.r):x2}{B(c.g):x2}{B(c.b):x2}");
    }

    // A steady colour per type, so a designer learns to tell them apart at a glance.
    private static string ColourFor(string name)
    {
        // An FNV-1a hash over the characters, relying on uint overflow wrapping around.
        // string.GetHashCode wouldn't do, since it varies between runs and the files would change
        // each time.
        uint h = 2166136261;
        foreach (char ch in name)
            h = (h ^ ch) * 16777619;
        // Seven bits per channel plus 0x60 keep each between 0x60 and 0xDF, so no colour comes out
        // very dark or fully white.
        return string.Create(CultureInfo.InvariantCulture, $"#{(h & 0x7F) + 0x60:x2}{((h >> 8) & 0x7F) + 0x60:x2}{((h >> 16) & 0x7F) + 0x60:x2}");
    }

    private sealed class Utf8StringWriter : StringWriter
    {
        public Utf8StringWriter(StringBuilder sb)
            : base(sb, CultureInfo.InvariantCulture)
        {
        }

        /// <summary>
        /// Saving the document takes the declared encoding from the writer, and a plain
        /// StringWriter reports UTF-16, which would contradict the UTF-8 that File.WriteAllText
        /// produces.
        /// </summary>
        public override Encoding Encoding => Encoding.UTF8;
    }
}
