using System.Runtime.CompilerServices;

namespace Varkel.Engine.Storage;

/// <summary>The saved fields of one record type, in file order.</summary>
internal sealed class RecordShape
{
    private RecordField[] fields = Array.Empty<RecordField>();
    private Dictionary<string, int> index = new(StringComparer.Ordinal);

    public RecordShape(Type type)
    {
        Type = type;
    }

    public Type Type { get; }

    public RecordField[] Fields => fields;

    /// <summary>Filled in after construction so that a record can hold a list of its own type.</summary>
    public void SetFields(RecordField[] value)
    {
        var lookup = new Dictionary<string, int>(value.Length, StringComparer.Ordinal);
        for (int i = 0; i < value.Length; i++)
            lookup.Add(value[i].Key, i);
        fields = value;
        index = lookup;
    }

    public bool TryFind(string key, out int fieldIndex) => index.TryGetValue(key, out fieldIndex);

    /// <summary>
    /// A record with every field at its zero value. Constructors and field initializers do not run:
    /// a save that lacks a key must read the same whatever defaults the class has today.
    /// </summary>
    public object CreateZero()
    {
        object record = RuntimeHelpers.GetUninitializedObject(Type);
        for (int i = 0; i < fields.Length; i++)
        {
            object? zero = fields[i].Shape.CreateZero();
            if (zero != null)
                fields[i].Info.SetValue(record, zero);
        }
        return record;
    }
}
