/*
 * Works out by reflection which fields of a type are saved, under which key and in which shape. Of
 * answers from the cache or builds under a lock: Build collects the fields and ShapeOf maps each
 * field's type to a ValueShape, calling Build again for nested records. Both share one dictionary
 * of unfinished shapes, which is checked for cycles and only then copied to the cache. A type that
 * cannot be saved raises NotSupportedException.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Varkel.Engine.Storage;

/// <summary>Builds and caches the <see cref="RecordShape"/> of each record type.</summary>
internal static class RecordShapes
{
    /// <summary>
    /// DeclaredOnly matters because Build visits each class of the hierarchy itself; without it an
    /// inherited public field would turn up twice and be refused as a duplicate.
    /// </summary>
    private const BindingFlags DeclaredInstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Read without the lock, but written only while BuildGate is held.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape> Cache = new();
    private static readonly object BuildGate = new();

    /// <summary>
    /// These kinds need no nested shape, so all fields of such a type share one instance.
    /// </summary>
    private static readonly ValueShape IntShape = new(SaveValueKind.Int, typeof(int));
    private static readonly ValueShape LongShape = new(SaveValueKind.Long, typeof(long));
    private static readonly ValueShape FloatShape = new(SaveValueKind.Float, typeof(float));
    private static readonly ValueShape DoubleShape = new(SaveValueKind.Double, typeof(double));
    private static readonly ValueShape BoolShape = new(SaveValueKind.Bool, typeof(bool));
    private static readonly ValueShape StringShape = new(SaveValueKind.String, typeof(string));
    private static readonly ValueShape Vector2Shape = new(SaveValueKind.Vector2, typeof(Vector2));
    private static readonly ValueShape Vector3Shape = new(SaveValueKind.Vector3, typeof(Vector3));

    public static RecordShape Of(Type type)
    {
        if (Cache.TryGetValue(type, out var shape))
            return shape;

        lock (BuildGate)
        {
            // Another thread may have built the shape while this one waited for the lock.
            if (Cache.TryGetValue(type, out shape))
                return shape;

            // Shapes under construction stay private until the whole graph checks out,
            // so a type that fails leaves nothing half-built in the cache.
            var building = new Dictionary<Type, RecordShape>();
            // ShapeOf makes this test for nested types, but the root type does not pass through
            // it.
            if (!IsRecordType(type))
                throw new NotSupportedException($"{Describe(type)} cannot be saved as a record: use a plain class or struct of its own.");
            shape = Build(type, building);
            RejectDirectCycles(building);
            // Nested records are published along with the root. A reader outside the lock may find
            // some before others, but each already has its fields set.
            foreach (var pair in building)
                Cache[pair.Key] = pair.Value;
            return shape;
        }
    }

    private static RecordShape Build(Type type, Dictionary<Type, RecordShape> building)
    {
        // A shape found in building may not have its fields yet. Returning it anyway is what ends
        // the recursion for types that refer to themselves.
        if (Cache.TryGetValue(type, out var shape) || building.TryGetValue(type, out shape))
            return shape;

        shape = new RecordShape(type);
        // Must come before the fields are examined: a Node with a List<Node> field then finds its
        // own shape instead of building it forever.
        building.Add(type, shape);

        var fields = new List<RecordField>();
        // Covers the whole hierarchy, so a derived field that hides a saved base field of the same
        // name is refused.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var chain = BaseFirst(type);
        for (int c = 0; c < chain.Count; c++)
        {
            var declared = chain[c].GetFields(DeclaredInstanceFields);
            // Reflection does not promise an order; the metadata token follows declaration order.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            for (int i = 0; i < declared.Length; i++)
            {
                var info = declared[i];
                if (!IsSaved(info))
                    continue;
                string key = KeyOf(info);
                string where = type.Name + "." + key;
                if (!keys.Add(key))
                    throw new NotSupportedException($"Field {where} is declared twice in the class hierarchy; saved keys must be unique.");
                fields.Add(new RecordField(key, info, ShapeOf(info.FieldType, where, building)));
            }
        }
        shape.SetFields(fields.ToArray());
        return shape;
    }

    /// <summary>
    /// The where text only serves error messages and gains "[]" per nesting level, so a bad element
    /// type in Hero.items is reported as Hero.items[].
    /// </summary>
    private static ValueShape ShapeOf(Type type, string where, Dictionary<Type, RecordShape> building)
    {
        if (type == typeof(int))
            return IntShape;
        if (type == typeof(long))
            return LongShape;
        if (type == typeof(float))
            return FloatShape;
        if (type == typeof(double))
            return DoubleShape;
        if (type == typeof(bool))
            return BoolShape;
        if (type == typeof(string))
            return StringShape;
        if (type == typeof(Vector2))
            return Vector2Shape;
        if (type == typeof(Vector3))
            return Vector3Shape;
        if (type.IsEnum)
        {
            // The reader takes enum numbers as long, and the upper half of the ulong range does
            // not fit in one.
            if (Enum.GetUnderlyingType(type) == typeof(ulong))
                throw new NotSupportedException($"Field {where} has the enum {type.Name} based on ulong, which a save file cannot hold.");
            return new ValueShape(SaveValueKind.Enum, type);
        }
        // True only for one-dimensional, zero-based arrays. An int[,] falls through to the
        // exception at the end, while int[][] works by recursion.
        if (type.IsSZArray)
            return new ValueShape(SaveValueKind.Array, type, ShapeOf(type.GetElementType()!, where + "[]", building));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new ValueShape(SaveValueKind.List, type, ShapeOf(type.GetGenericArguments()[0], where + "[]", building));
        if (IsRecordType(type))
            return new ValueShape(SaveValueKind.Record, type, record: Build(type, building));
        throw new NotSupportedException($"Field {where} has the type {Describe(type)}, which a save file cannot hold.");
    }

    /// <summary>
    /// NonSerialized wins over both public access and SaveField. Static fields and constants do not
    /// get here, as the binding flags ask for instance fields only.
    /// </summary>
    private static bool IsSaved(FieldInfo info)
    {
        if (info.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            return false;
        return info.IsPublic || info.IsDefined(typeof(SaveFieldAttribute), inherit: false);
    }

    private static string KeyOf(FieldInfo info)
    {
        // [field: SaveField] on an auto-property marks its hidden backing field.
        const string BackingSuffix = ">k__BackingField";
        string name = info.Name;
        // For "<Gold>k__BackingField" the length is 21 and the suffix 16, so 4 characters from
        // index 1 give "Gold". The length test demands at least one character between the
        // brackets.
        if (name.Length > BackingSuffix.Length + 1 && name[0] == '<' && name.EndsWith(BackingSuffix, StringComparison.Ordinal))
            return name.Substring(1, name.Length - BackingSuffix.Length - 1);
        return name;
    }

    /// <summary>
    /// Puts base classes first, so their fields precede those of derived classes in the file.
    /// </summary>
    private static List<Type> BaseFirst(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        return chain;
    }

    private static bool IsRecordType(Type type)
    {
        // Abstract types and interfaces are out because the reader creates an instance of exactly
        // the declared type.
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || type.IsPointer || type.IsByRef
            || type.IsByRefLike || type.IsArray || type.IsEnum || type.ContainsGenericParameters)
            return false;
        if (typeof(Delegate).IsAssignableFrom(type))
            return false;
        // Runtime types (DateTime, Dictionary, Nullable...) keep their state in private fields;
        // taking them as records would save them as empty objects and lose the data.
        return type.Assembly != typeof(object).Assembly;
    }

    /// <summary>
    /// A record that holds its own type directly (not through a list) would need an endless
    /// chain of nested zero records, since the format has no nulls.
    /// </summary>
    private static void RejectDirectCycles(Dictionary<Type, RecordShape> building)
    {
        var state = new Dictionary<RecordShape, bool>(); // false: on the current path, true: done
        // Cached shapes need no start of their own, having passed this check when they were built.
        foreach (var shape in building.Values)
            Visit(shape, state);
    }

    /// <summary>
    /// Depth-first search. If A holds B and B holds A, the second visit to A finds false and
    /// throws; if A merely has two B fields, the second visit to B finds true and returns.
    /// </summary>
    private static void Visit(RecordShape shape, Dictionary<RecordShape, bool> state)
    {
        if (state.TryGetValue(shape, out bool done))
        {
            if (!done)
                throw new NotSupportedException($"Record {shape.Type.Name} contains itself through nested record fields; hold such records in a list or array instead.");
            return;
        }
        state[shape] = false;
        var fields = shape.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var nested = fields[i].Shape.Record;
            // Lists and arrays are not followed, so a cycle through one of them is allowed.
            if (fields[i].Shape.Kind == SaveValueKind.Record && nested != null)
                Visit(nested, state);
        }
        state[shape] = true;
    }

    /// <summary>
    /// FullName is null for some types, such as generic type parameters.
    /// </summary>
    private static string Describe(Type type) => type.FullName ?? type.Name;
}
