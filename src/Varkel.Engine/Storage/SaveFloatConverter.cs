/*
 * Plugs JsonNumbers into the serializer for float values, turning a failed read into a
 * JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varkel.Engine.Storage;

/// <summary>Floats as <see cref="JsonNumbers"/> writes and reads them.</summary>
internal sealed class SaveFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (JsonNumbers.TryReadFloat(ref reader, out float value))
            return value;
        // Worded without a subject because the serializer records the failing field in the
        // exception's Path.
        throw new JsonException("should be a number in the float range, \"NaN\", \"Infinity\" or \"-Infinity\".");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        JsonNumbers.WriteFloat(writer, value);
}
