using System.Text.Json;

namespace Varkel.Engine.Storage;

/// <summary>
/// Floating-point values in save files. Finite values use the shortest text that reads back
/// bit-identical; NaN and the infinities have no JSON number form and are written as strings.
/// A number too large for its type is refused rather than read as infinity: that is a damaged
/// file, not a value.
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

    public static bool TryReadFloat(ref Utf8JsonReader reader, out float value)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.TryGetSingle(out value) && float.IsFinite(value);
        if (reader.TokenType == JsonTokenType.String && TryReadNonFinite(ref reader, out double special))
        {
            value = (float)special;
            return true;
        }
        value = 0f;
        return false;
    }

    public static bool TryReadDouble(ref Utf8JsonReader reader, out double value)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.TryGetDouble(out value) && double.IsFinite(value);
        if (reader.TokenType == JsonTokenType.String && TryReadNonFinite(ref reader, out value))
            return true;
        value = 0d;
        return false;
    }

    public static bool TryReadFloat(JsonElement element, out float value)
    {
        if (element.ValueKind == JsonValueKind.Number)
            return element.TryGetSingle(out value) && float.IsFinite(value);
        value = 0f;
        if (element.ValueKind != JsonValueKind.String)
            return false;
        if (element.ValueEquals(NaN))
            value = float.NaN;
        else if (element.ValueEquals(PositiveInfinity))
            value = float.PositiveInfinity;
        else if (element.ValueEquals(NegativeInfinity))
            value = float.NegativeInfinity;
        else
            return false;
        return true;
    }

    private static bool TryReadNonFinite(ref Utf8JsonReader reader, out double value)
    {
        // Exact spelling only: any other string is a wrong value, not a lenient parse.
        if (reader.ValueTextEquals(NaN))
            value = double.NaN;
        else if (reader.ValueTextEquals(PositiveInfinity))
            value = double.PositiveInfinity;
        else if (reader.ValueTextEquals(NegativeInfinity))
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
