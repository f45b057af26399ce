/*
 * Carries one constant from level data to a hook callback as a small tagged value. The factories
 * set the kind together with the field that matches it, and HookBinding switches on the kind to
 * decide which parameter types the value can fill. Fields that do not belong to the kind stay at
 * their defaults, except that an int also fills the float field.
 */
using Varkel.Engine.Core;

namespace Varkel.Engine.Events;

public enum HookArgumentKind
{
    /// <summary>
    /// Zero on purpose: a default HookArgument then reads as no argument.
    /// </summary>
    None = 0,
    Bool,
    Int,
    Float,
    String,
    Object,
}

/// <summary>The one fixed argument a configured hook callback passes, if any.</summary>
public readonly struct HookArgument
{
    private HookArgument(HookArgumentKind kind, bool b = false, int i = 0, float f = 0f, string? s = null, object? o = null)
    {
        Kind = kind;
        BoolValue = b;
        IntValue = i;
        FloatValue = f;
        StringValue = s;
        ObjectValue = o;
    }

    public HookArgumentKind Kind { get; }
    public bool BoolValue { get; }
    public int IntValue { get; }
    public float FloatValue { get; }
    public string? StringValue { get; }

    /// <summary>A <see cref="GameObject"/> or a <see cref="Component"/>.</summary>
    public object? ObjectValue { get; }

    public static HookArgument None => default;
    public static HookArgument Of(bool value) => new(HookArgumentKind.Bool, b: value);
    /// <summary>
    /// The float copy is rounded above 16,777,216, where float can't hold every int: 16777217 is
    /// stored there as 16777216.
    /// </summary>
    public static HookArgument Of(int value) => new(HookArgumentKind.Int, i: value, f: value);
    public static HookArgument Of(float value) => new(HookArgumentKind.Float, f: value);
    public static HookArgument Of(string value) => new(HookArgumentKind.String, s: value);
    public static HookArgument OfObject(object? value) => new(HookArgumentKind.Object, o: value);

    /// <summary>
    /// Numbers print the same under every culture, and the quotes tell the text "1" from the int 1.
    /// </summary>
    public override string ToString() => Kind switch
    {
        HookArgumentKind.Bool => BoolValue ? "true" : "false",
        HookArgumentKind.Int => IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        HookArgumentKind.Float => FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        HookArgumentKind.String => "\"" + StringValue + "\"",
        HookArgumentKind.Object => ObjectValue?.ToString() ?? "null",
        _ => "",
    };
}
