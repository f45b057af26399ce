/*
 * Turns JSON values into .NET objects, guided by the type of the field that receives them.
 * ApplyAssignments works through the queue filled while the tree was built and sends each value to
 * ReadValue, which picks a reader by type and recurses through lists and records. Readers report a
 * bad value as a ValueException that knows only the local problem; ReadElement and ReadRecord add
 * the index or field name as it passes, and ApplyAssignments turns it into a ContentException with
 * file, object and field. The scope is handed down for references and hooks, and is null for
 * transforms and data assets.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Content;

// Field values: numbers, vectors, colours, enums, layer masks, lists, records and data assets.
internal sealed partial class ObjectTreeBuilder
{
    /// <summary>
    /// Must run after the whole tree is built, since a value may refer to an object created later
    /// than its owner. Entries are applied in queue order, so the last one for a field decides its
    /// value.
    /// </summary>
    private void ApplyAssignments()
    {
        foreach (var a in assignments)
        {
            try
            {
                a.Field.SetValue(a.Target, ReadValue(a.Value, a.Field.FieldType, a.Scope));
            }
            catch (MissingReferenceException) when (referencesOutside)
            {
                // Checked where the map is placed: the scene has what the map alone lacks.
            }
            catch (ValueException ex)
            {
                throw new ContentException($"{a.File}: {a.ObjectPath}: {a.Target.GetType().Name}.{a.Field.Name}: {ex.Message}");
            }
        }
        // Hooks without data are empty hooks, never null, so code can always add to them.
        foreach (var a in assignments)
            FillEmptyHooks(a.Target);
        assignments.Clear();
    }

    /// <summary>
    /// The order of the tests matters: exact types and the Component and DataAsset families come
    /// before the general record case, which would otherwise try to build a new object from their
    /// fields.
    /// </summary>
    private object? ReadValue(JsonElement v, Type type, Scope? scope)
    {
        // Asked first, so a converter found for a type takes precedence over the built-in handling
        // below, even for int or string.
        var converter = library.FindConverter(type);
        if (converter is not null)
            return converter(v, context);

        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail("expected true or false", v);
        // 2.5 is refused and not rounded, and 3000000000 is refused because it does not fit an
        // int, though a long field takes it.
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Fail("expected a whole number", v);
        if (type == typeof(long))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Fail("expected a whole number", v);
        if (type == typeof(float))
            return v.ValueKind == JsonValueKind.Number ? ReadSingle(v, "expected a number") : throw Fail("expected a number", v);
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Fail("expected a number", v);
        if (type == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Fail("expected a string", v),
            };
        if (type.IsEnum)
            return ReadEnum(v, type);
        if (type == typeof(Vector2))
        {
            var f = ReadFloats(v, 2, 2, "[x, y]");
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = ReadFloats(v, 2, 3, "[x, y, z]");
            // [4, 5] becomes (4, 5, 0), so flat positions can leave out z. The object form comes
            // back with three numbers whatever keys it has.
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
        }
        if (type == typeof(Vector4))
        {
            var f = ReadFloats(v, 4, 4, "[x, y, z, w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            // Written as the rotation's own four numbers; a rotation is unit length, so it is normalised.
            var f = ReadFloats(v, 4, 4, "[x, y, z, w]");
            var q = new Quaternion(f[0], f[1], f[2], f[3]);
            // [0, 0, 0, 2] becomes [0, 0, 0, 1]. Four zeros have no direction to normalise, and
            // dividing by their length would give NaN.
            return q.LengthSquared() > 0f ? Quaternion.Normalize(q) : throw Fail("a rotation cannot be [0, 0, 0, 0]", v);
        }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(v.GetString()!, out var hex) ? hex : throw Fail("expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]", v);
            var f = ReadFloats(v, 3, 4, "[r, g, b, a]");
            // A list of three numbers is opaque. ReadFloats fills in the alpha for the object form
            // itself, because its result has four entries either way.
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type == typeof(LayerMask))
            return ReadLayerMask(v);
        if (type == typeof(EventHook))
            return ReadHook(v, scope);
        if (type == typeof(GameObject))
            return ReadObjectReference(v, scope);
        if (typeof(Component).IsAssignableFrom(type))
            return ReadComponentReference(v, type, scope);
        if (typeof(DataAsset).IsAssignableFrom(type))
            return ReadAsset(v, type);
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            // Null is refused for arrays and lists, because this test comes before the one that
            // lets null through for other reference types.
            if (v.ValueKind != JsonValueKind.Array)
                throw Fail("expected a list", v);
            var array = Array.CreateInstance(element, v.GetArrayLength());
            int k = 0;
            foreach (var item in v.EnumerateArray())
            {
                array.SetValue(ReadElement(item, element, scope, k), k);
                k++;
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
                throw Fail("expected a list", v);
            // The element type is known only at run time, so the list is filled through the
            // non-generic IList, which still checks that each item fits.
            var list = (IList)Activator.CreateInstance(type)!;
            int k = 0;
            foreach (var item in v.EnumerateArray())
                list.Add(ReadElement(item, element, scope, k++));
            return list;
        }
        // Reached only by types that no case above has claimed. A struct cannot hold null and
        // falls through to the error at the end.
        if (v.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        // A struct can be created without a declared constructor, but a class needs a public
        // parameterless one. Abstract classes, interfaces and delegates are kept out because there
        // is nothing to create or fill.
        if (v.ValueKind == JsonValueKind.Object && !type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
            && !typeof(Delegate).IsAssignableFrom(type))
            return ReadRecord(v, type, scope);
        throw Fail($"fields of type {type.Name} cannot be set from level data", v);
    }

    /// <summary>
    /// Adds the position in the list to a failure, so in a long list the message points at the bad
    /// item.
    /// </summary>
    private object? ReadElement(JsonElement item, Type element, Scope? scope, int index)
    {
        try
        {
            return ReadValue(item, element, scope);
        }
        catch (ValueException ex)
        {
            throw ex.Within($"[{index}]");
        }
    }

    private object ReadRecord(JsonElement v, Type type, Scope? scope)
    {
        // Kept as object on purpose: a struct stays in one box, and SetValue changes that box. In
        // a variable of the struct type, each call would change a boxed copy and the values would
        // be lost. Fields the data leaves out keep what the constructor gave them.
        object record = Activator.CreateInstance(type)!;
        foreach (var p in v.EnumerateObject())
        {
            FieldInfo? field = FindField(type, p.Name);
            if (field is null)
                throw new ValueException($"{p.Name}: unknown field of {type.Name}");
            try
            {
                field.SetValue(record, ReadValue(p.Value, field.FieldType, scope));
            }
            catch (ValueException ex)
            {
                throw ex.Within(p.Name);
            }
        }
        return record;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Climbs one class at a time because GetField on a derived type does not return private
        // fields of its base classes. If two levels declare the same name, the most derived field
        // that passes IsConfigField wins.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && ComponentTypeInfo.IsConfigField(f))
                return f;
        }
        return null;
    }

    private static object ReadEnum(JsonElement v, Type type)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // Names are compared exactly before parsing, since Enum.Parse alone would also take
            // text such as "3" or "A, B".
            foreach (string name in Enum.GetNames(type))
            {
                if (name == s)
                    return Enum.Parse(type, name);
            }
            throw new ValueException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        // Only numbers with a named member pass: with members 1 and 2, the combination 3 is
        // refused unless it has a name of its own.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(type, n))
            return Enum.ToObject(type, n);
        throw Fail($"expected one of {string.Join(", ", Enum.GetNames(type))}", v);
    }

    // A number past the float range would come in as infinity and poison whatever uses it.
    private static float ReadSingle(JsonElement v, string problem)
    {
        return v.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Fail(problem + " in the float range", v);
    }

    /// <summary>
    /// Reads either a list or an object with named parts. A list returns as many numbers as it
    /// holds, between min and max; an object returns max numbers, with 0 for parts left out, and
    /// min is not applied to it. With max 3, {"y": 2} gives [0, 2, 0].
    /// </summary>
    private static float[] ReadFloats(JsonElement v, int min, int max, string shape)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            int count = v.GetArrayLength();
            if (count < min || count > max)
                throw Fail($"expected {shape}", v);
            var result = new float[count];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                    throw Fail($"expected {shape}", v);
                result[i++] = ReadSingle(item, $"expected {shape}");
            }
            return result;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            string[] names = { "x", "y", "z", "w" };
            // The shape text is more than message wording: one that starts with "[r" switches the
            // accepted keys to colour parts, so rewording it changes what is read.
            if (shape.StartsWith("[r", StringComparison.Ordinal))
                names = new[] { "r", "g", "b", "a" };
            var result = new float[max];
            foreach (var p in v.EnumerateObject())
            {
                int i = Array.IndexOf(names, p.Name);
                // The check against max refuses keys the type has no room for, such as "z" for a
                // Vector2, before they index past the end of the result.
                if (i < 0 || i >= max || p.Value.ValueKind != JsonValueKind.Number)
                    throw Fail($"expected {shape}", v);
                result[i] = ReadSingle(p.Value, $"expected {shape}");
            }
            // A missing alpha means opaque, not the 0 the array starts with. Writing index 3
            // relies on colours being read with a max of 4.
            if (names[0] == "r" && !v.TryGetProperty("a", out _))
                result[3] = 1f;
            return result;
        }
        throw Fail($"expected {shape}", v);
    }

    private LayerMask ReadLayerMask(JsonElement v)
    {
        // A number is taken as the finished bit mask, not as a layer index: 8 selects layer 3
        // alone.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int bits))
            return new LayerMask(bits);
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail("expected a list of layer names", v);
        int mask = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw Fail("expected a list of layer names", v);
            int layer = world.Layers.NameToLayer(item.GetString()!);
            if (layer < 0)
                throw new ValueException($"unknown layer '{item.GetString()}'");
            // Layers 0 and 3 give 1 | 8 = 9. A repeated name changes nothing, and an empty list
            // gives the mask 0.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    private object ReadAsset(JsonElement v, Type type)
    {
        // Accepts "assets/Name" or {"asset": "assets/Name"}. Anything else, null included, ends in
        // the error below, so a data asset field cannot be cleared from data.
        string? path = v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Object when v.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String => a.GetString(),
            _ => null,
        };
        if (path is null)
            throw Fail("expected a data asset path such as \"assets/Name\"", v);
        DataAsset asset;
        try
        {
            asset = library.LoadAsset(world, path);
        }
        catch (ContentException ex)
        {
            // Changed to a ValueException so that the callers can add the field and object that
            // asked for the asset.
            throw new ValueException($"data asset '{path}': {ex.Message}");
        }
        // An asset of a derived type is accepted. Without this test a wrong type would fail only
        // in SetValue, with an exception that the handlers here do not turn into a content error.
        if (!type.IsInstanceOfType(asset))
            throw new ValueException($"data asset '{path}' is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }
}
