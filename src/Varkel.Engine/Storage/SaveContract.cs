using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Varkel.Engine.Storage;

/// <summary>
/// How save records map onto System.Text.Json. The serializer does the reading and writing; the
/// resolver modifier here adds the rules of our format it lacks: the keys are the instance fields
/// (public ones and those marked <see cref="SaveFieldAttribute"/>), base class first, in declaration
/// order; a missing key reads as its type's zero value and never as a field initializer; there are no
/// nulls (written as empty values, refused when read); vectors are {"x":..,"y":..(,"z":..)}.
/// </summary>
internal static class SaveContract
{
    /// <summary>Whatever the writer can nest, the reader must accept.</summary>
    public const int MaxDepth = 256;

    private const BindingFlags DeclaredInstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, SavedField[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, bool> CheckedTypes = new();

    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    public static JsonTypeInfo TypeInfo(Type type)
    {
        Check(type);
        return Options.GetTypeInfo(type);
    }

    /// <summary>Refuses, by type and field name, what a save file cannot hold, before anything is read or written.</summary>
    public static void Check(Type type)
    {
        if (CheckedTypes.ContainsKey(type))
            return;
        if (!IsRecordType(type))
            throw new NotSupportedException($"{Describe(type)} cannot be saved as a record: use a plain class or struct of its own.");
        CheckRecord(type, new HashSet<Type>());
        RejectDirectCycles(type, new Dictionary<Type, bool>());
        CheckedTypes[type] = true;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ApplyRecordRules } },
            // Save files are never embedded in HTML; keep accented names readable in the file.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = MaxDepth,
            // So the resolver makes its own (typed) entries for fields; which fields are keys is decided above.
            IncludeFields = true,
        };
        options.Converters.Add(new SaveFloatConverter());
        options.Converters.Add(new SaveDoubleConverter());
        options.Converters.Add(new SaveStringConverter());
        options.MakeReadOnly();
        return options;
    }

    private static void ApplyRecordRules(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        Type type = info.Type;
        // The resolver's own entries for public fields read them without boxing: kept for fields of value
        // types (numbers, flags, vectors), so writing a save does not box every number in it.
        var own = new List<JsonPropertyInfo>(info.Properties);
        info.Properties.Clear();
        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            AddComponent(info, own, "x", nameof(Vector3.X));
            AddComponent(info, own, "y", nameof(Vector3.Y));
            if (type == typeof(Vector3))
                AddComponent(info, own, "z", nameof(Vector3.Z));
            return;
        }

        var fields = FieldsOf(type);
        for (int i = 0; i < fields.Length; i++)
        {
            JsonPropertyInfo? typed = fields[i].Field.FieldType.IsValueType ? OwnEntryFor(own, fields[i].Field) : null;
            if (typed is not null)
            {
                typed.Name = fields[i].Key;
                info.Properties.Add(typed);
            }
            else
            {
                info.Properties.Add(PropertyFor(info, fields[i]));
            }
        }
        // No constructor and no initializers: a key the file lacks reads as zero whatever defaults the class has today.
        info.CreateObject = () => ZeroRecord(type);
    }

    private static JsonPropertyInfo? OwnEntryFor(List<JsonPropertyInfo> own, FieldInfo field)
    {
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i].AttributeProvider is FieldInfo f && f.MetadataToken == field.MetadataToken && f.Module == field.Module
                && own[i].PropertyType == field.FieldType && own[i].Get is not null)
                return own[i];
        }
        return null;
    }

    private static void AddComponent(JsonTypeInfo info, List<JsonPropertyInfo> own, string key, string fieldName)
    {
        FieldInfo field = info.Type.GetField(fieldName)!;
        if (OwnEntryFor(own, field) is { } typed)
        {
            typed.Name = key;
            info.Properties.Add(typed);
            return;
        }
        var property = info.CreateJsonPropertyInfo(typeof(float), key);
        property.Get = field.GetValue;
        // The serializer holds a struct boxed while reading it, so this sets the value it returns.
        property.Set = field.SetValue;
        info.Properties.Add(property);
    }

    private static JsonPropertyInfo PropertyFor(JsonTypeInfo info, SavedField saved)
    {
        FieldInfo field = saved.Field;
        Type type = field.FieldType;
        var property = info.CreateJsonPropertyInfo(type, saved.Key);
        if (type.IsValueType)
        {
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            return property;
        }
        property.Get = owner => WithoutNulls(field.GetValue(owner), type);
        property.Set = (owner, value) =>
        {
            RefuseNulls(value, type, "");
            field.SetValue(owner, value);
        };
        return property;
    }

    /// <summary>The value to write for a field: nulls in it (or the field itself) become empty values.</summary>
    private static object WithoutNulls(object? value, Type type)
    {
        if (value is null)
            return Zero(type);
        Type? element = NullableElementOf(type);
        if (element is null)
            return value;
        var items = (IList)value;
        IList? copy = null;
        for (int i = 0; i < items.Count; i++)
        {
            object? item = items[i];
            object written = WithoutNulls(item, element);
            if (ReferenceEquals(written, item))
                continue;
            // Copied, never changed in place: writing a save must not alter the game's own record.
            copy ??= CopyOf(items, type);
            copy[i] = written;
        }
        return copy ?? value;
    }

    private static void RefuseNulls(object? value, Type type, string inside)
    {
        if (value is null)
            throw new SaveNullException(inside);
        Type? element = NullableElementOf(type);
        if (element is null)
            return;
        var items = (IList)value;
        for (int i = 0; i < items.Count; i++)
            RefuseNulls(items[i], element, inside + "[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
    }

    /// <summary>
    /// The element type of a list or array whose elements could be null here. Strings are left to
    /// <see cref="SaveStringConverter"/>, and records check their own fields.
    /// </summary>
    private static Type? NullableElementOf(Type type)
    {
        Type? element = ElementOf(type);
        if (element is null || element.IsValueType || element == typeof(string))
            return null;
        return element;
    }

    private static Type? ElementOf(Type type)
    {
        if (type.IsSZArray)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static IList CopyOf(IList items, Type type)
    {
        if (items is Array array)
            return (IList)array.Clone();
        var copy = (IList)Activator.CreateInstance(type, items.Count)!;
        for (int i = 0; i < items.Count; i++)
            copy.Add(items[i]);
        return copy;
    }

    /// <summary>
    /// The value a missing key reads as, for types whose zeroed memory is not already that value:
    /// the format has no nulls, so strings, lists and nested records get real empty values.
    /// </summary>
    private static object Zero(Type type)
    {
        if (type == typeof(string))
            return "";
        if (type.IsSZArray)
            return Array.CreateInstance(type.GetElementType()!, 0);
        if (ElementOf(type) is not null)
            return Activator.CreateInstance(type)!;
        return ZeroRecord(type);
    }

    private static object ZeroRecord(Type type)
    {
        object record = RuntimeHelpers.GetUninitializedObject(type);
        var fields = FieldsOf(type);
        for (int i = 0; i < fields.Length; i++)
        {
            Type fieldType = fields[i].Field.FieldType;
            if (NeedsZeroValue(fieldType))
                fields[i].Field.SetValue(record, Zero(fieldType));
        }
        return record;
    }

    private static bool NeedsZeroValue(Type type) => !type.IsValueType || IsRecordType(type);

    private static SavedField[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, CollectFields);

    private static SavedField[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var fields = new List<SavedField>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type declaring in chain)
        {
            var declared = declaring.GetFields(DeclaredInstanceFields);
            // Reflection does not promise an order; the metadata token follows declaration order.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo info in declared)
            {
                if (!IsSaved(info))
                    continue;
                string key = KeyOf(info);
                if (!keys.Add(key))
                    throw new NotSupportedException($"Field {type.Name}.{key} is declared twice in the class hierarchy; saved keys must be unique.");
                fields.Add(new SavedField(key, info));
            }
        }
        return fields.ToArray();
    }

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
        if (name.Length > BackingSuffix.Length + 1 && name[0] == '<' && name.EndsWith(BackingSuffix, StringComparison.Ordinal))
            return name.Substring(1, name.Length - BackingSuffix.Length - 1);
        return name;
    }

    private static void CheckRecord(Type type, HashSet<Type> visited)
    {
        if (!visited.Add(type))
            return;
        foreach (var saved in FieldsOf(type))
            CheckValue(saved.Field.FieldType, type.Name + "." + saved.Key, visited);
    }

    private static void CheckValue(Type type, string where, HashSet<Type> visited)
    {
        if (type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)
            || type == typeof(bool) || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3))
            return;
        if (type.IsEnum)
        {
            if (Enum.GetUnderlyingType(type) == typeof(ulong))
                throw new NotSupportedException($"Field {where} has the enum {type.Name} based on ulong, which a save file cannot hold.");
            return;
        }
        Type? element = ElementOf(type);
        if (element is not null)
        {
            CheckValue(element, where + "[]", visited);
            return;
        }
        if (IsRecordType(type))
        {
            CheckRecord(type, visited);
            return;
        }
        throw new NotSupportedException($"Field {where} has the type {Describe(type)}, which a save file cannot hold.");
    }

    /// <summary>
    /// A record that holds its own type directly (not through a list) would need an endless
    /// chain of nested zero records, since the format has no nulls.
    /// </summary>
    private static void RejectDirectCycles(Type type, Dictionary<Type, bool> state)
    {
        // false: on the current path, true: done
        if (state.TryGetValue(type, out bool done))
        {
            if (!done)
                throw new NotSupportedException($"Record {type.Name} contains itself through nested record fields; hold such records in a list or array instead.");
            return;
        }
        state[type] = false;
        foreach (var saved in FieldsOf(type))
        {
            if (IsRecordType(saved.Field.FieldType))
                RejectDirectCycles(saved.Field.FieldType, state);
        }
        state[type] = true;
    }

    private static bool IsRecordType(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || type.IsPointer || type.IsByRef
            || type.IsByRefLike || type.IsArray || type.IsEnum || type.ContainsGenericParameters)
            return false;
        if (typeof(Delegate).IsAssignableFrom(type))
            return false;
        // Runtime types (DateTime, Dictionary, Nullable...) keep their state in private fields;
        // taking them as records would save them as empty objects and lose the data.
        return type.Assembly != typeof(object).Assembly;
    }

    private static string Describe(Type type) => type.FullName ?? type.Name;

    private readonly record struct SavedField(string Key, FieldInfo Field);
}
