using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varkel.Engine.Storage;

/// <summary>The save format has no nulls: a null string is written as "", and a null in the file is refused.</summary>
internal sealed class SaveStringConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
            return reader.GetString()!;
        throw new JsonException("should be a string.");
    }

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");
}
