namespace Varkel.Engine.Storage;

/// <summary>One preference value; a struct so that reading a key allocates nothing.</summary>
internal readonly struct PrefEntry
{
    private PrefEntry(PrefKind kind, int intValue, float floatValue, string? stringValue, long order)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
        Order = order;
    }

    public PrefKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    /// <summary>When the key was first added; the file lists keys in this order.</summary>
    public long Order { get; }

    public static PrefEntry OfInt(int value, long order) => new(PrefKind.Int, value, 0f, null, order);

    public static PrefEntry OfFloat(float value, long order) => new(PrefKind.Float, 0, value, null, order);

    public static PrefEntry OfString(string value, long order) => new(PrefKind.String, 0, 0f, value, order);

    public PrefEntry WithOrder(long order) => new(Kind, Int, Float, String, order);

    /// <summary>Bitwise for floats, so 0 and -0 or two NaNs are told apart and a change is never missed.</summary>
    public bool SameValue(in PrefEntry other)
    {
        if (Kind != other.Kind)
            return false;
        return Kind switch
        {
            PrefKind.Int => Int == other.Int,
            PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }
}
