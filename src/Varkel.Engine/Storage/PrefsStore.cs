using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Storage;

/// <summary>
/// Player preferences (volume, language, options): ints, floats and strings by key, kept in
/// memory and written to prefs.json in the data folder by <see cref="Save"/>.
/// In the file every key names its kind: {"volume":{"float":0.8},"runs":{"int":3}}.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly AppData data;
    private readonly DebugLog log;
    private readonly Dictionary<string, PrefEntry> entries = new(StringComparer.Ordinal);
    private long nextOrder;

    public PrefsStore(AppData data, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        this.data = data;
        this.log = log;
        Load();
    }

    /// <summary>Something changed since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Kind == PrefKind.Int)
            return entry.Int;
        return defaultValue;
    }

    /// <summary>An int key reads as a float too; the reverse would lose the fraction, so it gives the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            if (entry.Kind == PrefKind.Float)
                return entry.Float;
            if (entry.Kind == PrefKind.Int)
                return entry.Int;
        }
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (entries.TryGetValue(key, out var entry) && entry.Kind == PrefKind.String)
            return entry.String!;
        return defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, PrefEntry.OfInt(value, nextOrder));

    public void SetFloat(string key, float value) => Put(key, PrefEntry.OfFloat(value, nextOrder));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PrefEntry.OfString(value, nextOrder));
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (entries.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0)
            return;
        entries.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the file if anything changed. A failed write is logged and the store stays dirty,
    /// so a later call can try again; losing a preference is not worth stopping the game for.
    /// </summary>
    public void Save()
    {
        if (!IsDirty)
            return;
        if (data.TryWriteText(FileName, ToJson(), out string problem))
            IsDirty = false;
        else
            log.Error($"Preferences could not be saved to {data.PathOf(FileName)}: {problem}");
    }

    private void Put(string key, PrefEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var existing))
        {
            if (existing.SameValue(entry))
                return;
            // Changing a key's value or kind keeps its place in the file.
            entries[key] = entry.WithOrder(existing.Order);
        }
        else
        {
            entries.Add(key, entry);
            nextOrder++;
        }
        IsDirty = true;
    }

    private string ToJson()
    {
        var ordered = new KeyValuePair<string, PrefEntry>[entries.Count];
        int n = 0;
        foreach (var pair in entries)
            ordered[n++] = pair;
        Array.Sort(ordered, (a, b) => a.Value.Order.CompareTo(b.Value.Order));

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            for (int i = 0; i < ordered.Length; i++)
            {
                var entry = ordered[i].Value;
                json.WritePropertyName(ordered[i].Key);
                json.WriteStartObject();
                switch (entry.Kind)
                {
                    case PrefKind.Int:
                        json.WriteNumber(IntTag, entry.Int);
                        break;
                    case PrefKind.Float:
                        json.WritePropertyName(FloatTag);
                        JsonNumbers.WriteFloat(json, entry.Float);
                        break;
                    default:
                        json.WriteString(StringTag, entry.String);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Load()
    {
        if (!SaveFile.TryRead(data, FileName, log, Parse, out var parsed))
            return;
        foreach (var (key, entry) in parsed)
            Put(key, entry.WithOrder(nextOrder));
        // Loading is not a change.
        IsDirty = false;
    }

    /// <summary>The file's entries in file order; all or nothing, so a damaged file leaves no half of itself.</summary>
    private static List<(string Key, PrefEntry Entry)> Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, SaveContract.DocumentOptions);
        }
        catch (JsonException error)
        {
            throw new JsonRecordException("", "The preferences are not valid JSON: " + error.Message, error);
        }
        var parsed = new List<(string Key, PrefEntry Entry)>();
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonRecordException("", "The preferences should be an object.");
            try
            {
                foreach (var property in root.EnumerateObject())
                    parsed.Add((property.Name, ParseEntry(property.Name, property.Value)));
            }
            catch (InvalidOperationException error)
            {
                // Valid JSON can still escape half a surrogate pair, which no .NET string can hold.
                throw new JsonRecordException("", "The preferences hold text that cannot be read: " + error.Message, error);
            }
        }
        return parsed;
    }

    /// <summary>The order is set when the entry is stored.</summary>
    private static PrefEntry ParseEntry(string key, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            using var tags = value.EnumerateObject();
            if (tags.MoveNext())
            {
                var tag = tags.Current;
                bool single = !tags.MoveNext();
                if (single && tag.NameEquals(IntTag) && tag.Value.ValueKind == JsonValueKind.Number && tag.Value.TryGetInt32(out int intValue))
                    return PrefEntry.OfInt(intValue, 0);
                if (single && tag.NameEquals(FloatTag) && JsonNumbers.TryReadFloat(tag.Value, out float floatValue))
                    return PrefEntry.OfFloat(floatValue, 0);
                if (single && tag.NameEquals(StringTag) && tag.Value.ValueKind == JsonValueKind.String)
                    return PrefEntry.OfString(tag.Value.GetString()!, 0);
            }
        }
        throw new JsonRecordException(key, $"Preference '{key}' should be one of {{\"int\":n}}, {{\"float\":n}} or {{\"string\":\"s\"}} but is {value.GetRawText()}.");
    }
}
