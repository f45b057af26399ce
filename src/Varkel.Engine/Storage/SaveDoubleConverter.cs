/*
 * Plugs JsonNumbers into the serializer for double values, turning a failed read into a
 * JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varkel.Engine.Storage;

/// <summary>Doubles as <see cref="JsonNumbers"/> writes and reads them.</summary>
internal sealed class SaveDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (JsonNumbers.TryReadDouble(ref reader, out double value))
            return value;
        // Worded without a subject because the serializer records the failing field in the
        // exception's Path.
        throw new JsonException("should be a number in the double range, \"NaN\", \"Infinity\" or \"-Infinity\".");
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        JsonNumbers.WriteDouble(writer, value);
}
