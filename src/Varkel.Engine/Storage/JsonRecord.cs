using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Storage;

/// <summary>
/// Save files as JSON, through System.Text.Json with the rules of <see cref="SaveContract"/>. A record
/// is a plain class or struct; its public instance fields (and non-public ones marked
/// <see cref="SaveFieldAttribute"/>) are the keys, base class first, in declaration order. The declared
/// type decides the keys, not the runtime type. The format has no nulls: a null string is saved as "",
/// a null list as [], a null nested record as its zero record; a missing key reads as its type's zero value.
/// </summary>
public static class JsonRecord
{
    public static string ToJson<T>(T record)
    {
        if (record is null)
            throw new ArgumentNullException(nameof(record));
        return ToJson(record, typeof(T));
    }

    /// <exception cref="JsonRecordException">The text is not JSON or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    internal static string ToJson(object record, Type type) => JsonSerializer.Serialize(record, SaveContract.TypeInfo(type));

    internal static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        var info = SaveContract.TypeInfo(type);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, SaveContract.DocumentOptions);
        }
        catch (JsonException error)
        {
            throw new JsonRecordException("", "The save data is not valid JSON: " + error.Message, error);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonRecordException("", $"The save data should be an object but is {Describe(root.ValueKind)}.");
            try
            {
                return root.Deserialize(info)!;
            }
            catch (JsonException error)
            {
                string where = FieldPathOf(error);
                throw new JsonRecordException(where, $"Save field '{where}' {ReasonOf(error)}", error);
            }
        }
    }

    /// <summary>
    /// Reads a save; never throws for what is on the disk. False when there is none, and also when
    /// it cannot be opened or parsed: that file is then moved aside to name + ".corrupt" and one
    /// warning is logged, so the game starts fresh.
    /// </summary>
    public static bool TryLoad<T>(AppData data, string name, DebugLog log, [MaybeNullWhen(false)] out T record)
    {
        SaveContract.Check(typeof(T));
        return SaveFile.TryRead(data, name, log, FromJson<T>, out record);
    }

    /// <summary>
    /// As <see cref="TryLoad{T}(AppData, string, DebugLog, out T)"/>, and a record that parses but holds values the
    /// caller cannot use (<paramref name="problemOf"/> names what is wrong, or returns null) counts as damaged too:
    /// it is set aside and the last good copy, held to the same check, stands in.
    /// </summary>
    public static bool TryLoad<T>(AppData data, string name, DebugLog log, Func<T, string?> problemOf, [MaybeNullWhen(false)] out T record)
    {
        SaveContract.Check(typeof(T));
        return SaveFile.TryRead(data, name, log, text =>
        {
            T parsed = FromJson<T>(text);
            string? problem = problemOf(parsed);
            return problem is null ? parsed : throw new JsonRecordException("", problem);
        }, out record);
    }

    /// <summary>
    /// Writes the save crash-safely, keeping the one it replaces as the last good copy. Never throws
    /// for the disk's sake: false when the disk refused the write, and the old save is then untouched.
    /// </summary>
    public static bool Save<T>(AppData data, string name, T record) => Save(data, name, record, out _);

    /// <inheritdoc cref="Save{T}(AppData, string, T)"/>
    /// <param name="problem">Why the write failed, for the caller's log line; empty when it did not.</param>
    public static bool Save<T>(AppData data, string name, T record, out string problem)
    {
        if (record is null)
            throw new ArgumentNullException(nameof(record));
        // Straight to UTF-8 in a buffer kept for the next save: the same bytes as the text would give.
        SaveBuffer buffer = SaveBuffer.ForThisThread();
        buffer.Output.ResetWrittenCount();
        buffer.Writer.Reset(buffer.Output);
        JsonSerializer.Serialize(buffer.Writer, record, SaveContract.TypeInfo(typeof(T)));
        buffer.Writer.Flush();
        return data.TryWriteUtf8(name, buffer.Output.WrittenSpan, out problem);
    }

    /// <summary>
    /// Writes a save whose keys <paramref name="write"/> puts down by hand, through the writer and buffer
    /// the record saves use (same escaping, same numbers), crash-safely as <see cref="Save{T}(AppData, string, T)"/>.
    /// For a save made while a stage plays: the serializer's own state is never made.
    /// </summary>
    public static bool Save<TState>(AppData data, string name, TState state, Action<Utf8JsonWriter, TState> write, out string problem)
    {
        ArgumentNullException.ThrowIfNull(write);
        SaveBuffer buffer = SaveBuffer.ForThisThread();
        buffer.Output.ResetWrittenCount();
        buffer.Writer.Reset(buffer.Output);
        write(buffer.Writer, state);
        buffer.Writer.Flush();
        return data.TryWriteUtf8(name, buffer.Output.WrittenSpan, out problem);
    }

    /// <summary>A float as a record's field is written: a number, or "NaN", "Infinity", "-Infinity".</summary>
    public static void WriteFloat(Utf8JsonWriter writer, float value) => JsonNumbers.WriteFloat(writer, value);

    private sealed class SaveBuffer
    {
        [ThreadStatic]
        private static SaveBuffer? current;

        public readonly ArrayBufferWriter<byte> Output = new(4096);
        public readonly Utf8JsonWriter Writer;

        private SaveBuffer()
        {
            JsonSerializerOptions o = SaveContract.Options;
            Writer = new Utf8JsonWriter(Output, new JsonWriterOptions
            {
                Encoder = o.Encoder,
                Indented = o.WriteIndented,
                IndentCharacter = o.IndentCharacter,
                IndentSize = o.IndentSize,
                NewLine = o.NewLine,
                MaxDepth = o.MaxDepth,
            });
        }

        public static SaveBuffer ForThisThread() => current ??= new SaveBuffer();
    }

    /// <summary>"stages[2].bestTime" from the serializer's "$.stages[2].bestTime"; empty for the top level.</summary>
    private static string FieldPathOf(JsonException error)
    {
        string path = error.Path ?? "$";
        if (path.StartsWith('$'))
            path = path.Substring(1);
        if (path.StartsWith('.'))
            path = path.Substring(1);
        return error is SaveNullException inNull ? path + inNull.Inside : path;
    }

    /// <summary>The serializer's own words, without the position it appends (the field path says it better).</summary>
    private static string ReasonOf(JsonException error)
    {
        string message = error.Message;
        // Our own converters say what they expected ("should be a string.").
        if (message.StartsWith("should ", StringComparison.Ordinal))
            return message;
        int position = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return "does not fit: " + (position < 0 ? message : message.Substring(0, position));
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
