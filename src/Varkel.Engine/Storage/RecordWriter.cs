/*
 * Turns a record into JSON text by walking its RecordShape instead of going through
 * JsonSerializer. Write resets a buffer and JSON writer kept per thread, then WriteRecord emits
 * one key per field and WriteValue picks the JSON form by kind, calling back into WriteRecord or
 * itself for nested records and elements. Since both objects are reused, a second Write started on
 * the same thread before the first returns would wipe its output.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Varkel.Engine.Storage;

internal static class RecordWriter
{
    /// <summary>
    /// Each object or array, the root and vectors included, takes one level. Going deeper makes the
    /// writer throw InvalidOperationException, which also ends a record that loops back to itself
    /// through a list.
    /// </summary>
    public const int MaxDepth = 256;

    private static readonly JsonWriterOptions Options = new()
    {
        Indented = false,
        MaxDepth = MaxDepth,
        // Save files are never embedded in HTML; keep accented names readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    /// <summary>
    /// Created on first use in Write, because an initializer on a thread-static field runs for one
    /// thread only.
    /// </summary>
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    public static string Write(RecordShape shape, object record)
    {
        var output = buffer ??= new ArrayBufferWriter<byte>(1024);
        output.ResetWrittenCount();
        var json = writer ??= new Utf8JsonWriter(output, Options);
        // Reset also clears whatever an earlier failed write left half done.
        json.Reset(output);
        WriteRecord(json, shape, record);
        // Moves the writer's pending bytes into the buffer; without it WrittenSpan would miss
        // them.
        json.Flush();
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    /// <summary>
    /// Keys come out in the order of shape.Fields, and a field holding null or zero is still
    /// written.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter json, RecordShape shape, object record)
    {
        json.WriteStartObject();
        var fields = shape.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            json.WritePropertyName(fields[i].EncodedKey);
            WriteValue(json, fields[i].Shape, fields[i].Info.GetValue(record));
        }
        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, ValueShape shape, object? value)
    {
        // The unboxing casts need the exact type: a boxed long under Kind Int throws
        // InvalidCastException.
        switch (shape.Kind)
        {
            case SaveValueKind.Int:
                json.WriteNumberValue((int)value!);
                break;
            case SaveValueKind.Long:
                json.WriteNumberValue((long)value!);
                break;
            case SaveValueKind.Float:
                JsonNumbers.WriteFloat(json, (float)value!);
                break;
            case SaveValueKind.Double:
                JsonNumbers.WriteDouble(json, (double)value!);
                break;
            case SaveValueKind.Bool:
                json.WriteBooleanValue((bool)value!);
                break;
            case SaveValueKind.String:
                json.WriteStringValue((string?)value ?? "");
                break;
            case SaveValueKind.Enum:
                // Stored by number, so renaming a member keeps old saves valid but renumbering
                // does not. A ulong-based value above long.MaxValue throws OverflowException.
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case SaveValueKind.Vector2:
                var v2 = (Vector2)value!;
                json.WriteStartObject();
                json.WritePropertyName(X);
                JsonNumbers.WriteFloat(json, v2.X);
                json.WritePropertyName(Y);
                JsonNumbers.WriteFloat(json, v2.Y);
                json.WriteEndObject();
                break;
            case SaveValueKind.Vector3:
                var v3 = (Vector3)value!;
                json.WriteStartObject();
                json.WritePropertyName(X);
                JsonNumbers.WriteFloat(json, v3.X);
                json.WritePropertyName(Y);
                JsonNumbers.WriteFloat(json, v3.Y);
                json.WritePropertyName(Z);
                JsonNumbers.WriteFloat(json, v3.Z);
                json.WriteEndObject();
                break;
            case SaveValueKind.Record:
                // No nulls in the format: a missing nested record is saved as its zero record.
                WriteRecord(json, shape.Record!, value ?? shape.Record!.CreateZero());
                break;
            case SaveValueKind.List:
            case SaveValueKind.Array:
                json.WriteStartArray();
                // Null fails this test and is written as []. Null elements go through WriteValue
                // too, so a list of "a" and null strings gives ["a",""].
                if (value is IList items)
                {
                    for (int i = 0; i < items.Count; i++)
                        WriteValue(json, shape.Element!, items[i]);
                }
                json.WriteEndArray();
                break;
            default:
                throw new InvalidOperationException("Unhandled save value kind " + shape.Kind + ".");
        }
    }
}
