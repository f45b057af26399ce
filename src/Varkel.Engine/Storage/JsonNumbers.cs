using System.Text.Json;

namespace Varkel.Engine.Storage;

/// <summary>
/// Floating-point values in save files. Finite values use the shortest text that reads back
/// bit-identical; NaN and the infinities have no JSON number form and are written as strings.
/// </summary>
internal static class JsonNumbers
{
    public const string NaN = "NaN";
    public const string PositiveInfinity = "Infinity";
    public const string NegativeInfinity = "-Infinity";

    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteStringValue(NonFiniteName(value));
    }

    public static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteStringValue(NonFiniteName(value));
    }

    public static bool TryReadFloat(JsonElement element, out float value)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            // The parser turns an out-of-range number into infinity; that is a damaged file, not a value.
            return element.TryGetSingle(out value) && float.IsFinite(value);
        }
        if (element.ValueKind == JsonValueKind.String && TryReadNonFinite(element, out double special))
        {
            value = (float)special;
            return true;
        }
        value = 0f;
        return false;
    }

    public static bool TryReadDouble(JsonElement element, out double value)
    {
        if (element.ValueKind == JsonValueKind.Number)
            return element.TryGetDouble(out value) && double.IsFinite(value);
        if (element.ValueKind == JsonValueKind.String && TryReadNonFinite(element, out value))
            return true;
        value = 0d;
        return false;
    }

    private static bool TryReadNonFinite(JsonElement element, out double value)
    {
        // Exact spelling only: any other string is a wrong value, not a lenient parse.
        if (element.ValueEquals(NaN))
            value = double.NaN;
        else if (element.ValueEquals(PositiveInfinity))
            value = double.PositiveInfinity;
        else if (element.ValueEquals(NegativeInfinity))
            value = double.NegativeInfinity;
        else
        {
            value = 0d;
            return false;
        }
        return true;
    }

    private static string NonFiniteName(double value)
    {
        if (double.IsNaN(value))
            return NaN;
        return value > 0 ? PositiveInfinity : NegativeInfinity;
    }
}
