using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Varkel.Engine.Content;

/// <summary>
/// How the engine reads its JSON files (level data, art, input maps, replays, physics settings): one
/// set of options, and text that must be UTF-8 throughout. A file with a stray byte is refused whole
/// with one problem naming the line, instead of throwing from deep inside a reader later or loading a
/// name that nothing matches. Each caller wraps the problem in its own error with the file's name.
/// </summary>
internal static class JsonReading
{
    /// <summary>The files are edited by hand: comments and trailing commas are allowed.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The whole file as UTF-8 bytes, or false with a problem (unreadable, or not UTF-8).</summary>
    public static bool TryReadFile(string fullPath, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            problem = "could not be read: " + ex.Message;
            return false;
        }
        int bad = FirstBadByte(bytes);
        if (bad >= 0)
        {
            problem = $"not valid UTF-8 text (a bad byte on line {LineAt(bytes, bad)})";
            bytes = null;
            return false;
        }
        problem = null;
        return true;
    }

    /// <summary>The whole file as text (a leading byte-order mark dropped), or false with a problem.</summary>
    public static bool TryReadText(string fullPath, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? problem)
    {
        if (!TryReadFile(fullPath, out byte[]? bytes, out problem))
        {
            text = null;
            return false;
        }
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
            span = span[3..];
        text = Encoding.UTF8.GetString(span);
        return true;
    }

    /// <summary>Parses UTF-8 JSON (checked with <see cref="TryReadFile"/>), or false with a problem naming the line.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, [NotNullWhen(true)] out JsonDocument? document, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            document = JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException ex)
        {
            document = null;
            problem = $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}";
            return false;
        }
        // A \u escape of half a surrogate pair parses but cannot be read as a string: find it now.
        if (utf8.Span.IndexOf("\\u"u8) >= 0 && FirstBadEscape(utf8.Span) is int at and >= 0)
        {
            document.Dispose();
            document = null;
            problem = $"not valid UTF-8 text (a \\u escape that is half a character on line {LineAt(utf8.Span, at)})";
            return false;
        }
        problem = null;
        return true;
    }

    /// <summary>Parses JSON text, or false with a problem naming the line.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out JsonDocument? document, [NotNullWhen(false)] out string? problem) =>
        TryParse(Encoding.UTF8.GetBytes(text), out document, out problem);

    private static int FirstBadByte(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes))
            return -1;
        int i = 0;
        while (i < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != OperationStatus.Done)
                return i;
            i += used;
        }
        return -1;
    }

    private static int FirstBadEscape(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped)
                continue;
            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                return (int)reader.TokenStartIndex;
            }
        }
        return -1;
    }

    private static int LineAt(ReadOnlySpan<byte> bytes, int index) => bytes[..index].Count((byte)'\n') + 1;
}
