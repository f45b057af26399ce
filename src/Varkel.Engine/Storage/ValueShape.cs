using System.Collections;

namespace Varkel.Engine.Storage;

/// <summary>How one field's (or one list element's) value is written and read.</summary>
internal sealed class ValueShape
{
    public ValueShape(SaveValueKind kind, Type type, ValueShape? element = null, RecordShape? record = null)
    {
        Kind = kind;
        Type = type;
        Element = element;
        Record = record;
    }

    public SaveValueKind Kind { get; }

    public Type Type { get; }

    /// <summary>The element shape of a list or array.</summary>
    public ValueShape? Element { get; }

    public RecordShape? Record { get; }

    /// <summary>
    /// The value a missing key reads as. Null where the zeroed memory already is that value;
    /// the format has no nulls, so strings, lists and nested records get real empty values.
    /// </summary>
    public object? CreateZero()
    {
        switch (Kind)
        {
            case SaveValueKind.String:
                return "";
            case SaveValueKind.List:
                return (IList)Activator.CreateInstance(Type)!;
            case SaveValueKind.Array:
                return Array.CreateInstance(Element!.Type, 0);
            case SaveValueKind.Record:
                return Record!.CreateZero();
            default:
                return null;
        }
    }
}
