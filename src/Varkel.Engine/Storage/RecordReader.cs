/*
 * Turns save JSON into an object graph by walking the parsed document and a RecordShape side by
 * side. Read parses the text and hands the root to ReadRecord, which gives each known field to
 * ReadValue; that picks a conversion by kind and recurses into records, lists and arrays. One
 * FieldPath is shared by the whole walk: a key or index is pushed before a child is read and
 * popped after it, so a mismatch at any depth can name its exact place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Varkel.Engine.Storage;

internal static class RecordReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        // Whatever the writer can nest, the reader must accept.
        MaxDepth = RecordWriter.MaxDepth,
    };

    public static object Read(RecordShape shape, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException error)
        {
            throw new JsonRecordException("", "The save data is not valid JSON: " + error.Message, error);
        }
        // Elements are views into the document, so the whole record must be built before the
        // document is disposed.
        using (document)
            return ReadRecord(document.RootElement, shape, new FieldPath());
    }

    private static object ReadRecord(JsonElement element, RecordShape shape, FieldPath path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Mismatch(path, "an object", element);

        // No constructor and no initializers: a key the file lacks reads as zero, see below.
        object record = RuntimeHelpers.GetUninitializedObject(shape.Type);
        var fields = shape.Fields;
        // Marks the fields the file supplied, so that the loop at the end fills in only the
        // others.
        var seen = new bool[fields.Length];
        foreach (var property in element.EnumerateObject())
        {
            // Keys this build does not know come from a newer or older save; skip them.
            if (!shape.TryFind(property.Name, out int i))
                continue;
            // If the read throws, the pop is skipped; that does no harm because each call to Read
            // starts a new path.
            path.Push(fields[i].Key);
            // The record stays boxed as object, so for a struct SetValue changes this very box and
            // not a copy. A key that occurs twice is set twice, and the last value wins.
            fields[i].Info.SetValue(record, ReadValue(property.Value, fields[i].Shape, path));
            path.Pop();
            seen[i] = true;
        }
        for (int i = 0; i < fields.Length; i++)
        {
            if (seen[i])
                continue;
            // A null here means the field keeps what the uninitialized object already holds.
            object? zero = fields[i].Shape.CreateZero();
            if (zero != null)
                fields[i].Info.SetValue(record, zero);
        }
        return record;
    }

    /// <summary>
    /// Returns the value boxed in the exact type of the shape, since SetValue and IList.Add take it
    /// without further conversion.
    /// </summary>
    private static object ReadValue(JsonElement element, ValueShape shape, FieldPath path)
    {
        switch (shape.Kind)
        {
            case SaveValueKind.Int:
                // TryGetInt32 throws on anything but a number, so the kind is tested first. It
                // returns false for 1.5 and for 3000000000, and both end in the mismatch below.
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int intValue))
                    return intValue;
                throw Mismatch(path, "a whole number in the int range", element);
            case SaveValueKind.Long:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long longValue))
                    return longValue;
                throw Mismatch(path, "a whole number in the long range", element);
            case SaveValueKind.Float:
                return ReadFloat(element, path);
            case SaveValueKind.Double:
                if (JsonNumbers.TryReadDouble(element, out double doubleValue))
                    return doubleValue;
                throw Mismatch(path, "a number in the double range, \"NaN\", \"Infinity\" or \"-Infinity\"", element);
            case SaveValueKind.Bool:
                if (element.ValueKind == JsonValueKind.True)
                    return true;
                if (element.ValueKind == JsonValueKind.False)
                    return false;
                throw Mismatch(path, "true or false", element);
            case SaveValueKind.String:
                if (element.ValueKind == JsonValueKind.String)
                    return element.GetString()!;
                throw Mismatch(path, "a string", element);
            case SaveValueKind.Enum:
                return ReadEnum(element, shape.Type, path);
            case SaveValueKind.Vector2:
            {
                // With a count of 2 a "z" key is ignored like any unknown key, and the unused Z is
                // dropped here.
                var components = ReadComponents(element, path, 2);
                return new Vector2(components.X, components.Y);
            }
            case SaveValueKind.Vector3:
                return ReadComponents(element, path, 3);
            case SaveValueKind.Record:
                return ReadRecord(element, shape.Record!, path);
            case SaveValueKind.List:
            {
                if (element.ValueKind != JsonValueKind.Array)
                    throw Mismatch(path, "an array", element);
                // The length goes to the list constructor as capacity, not as count, so the items
                // still have to be added.
                var list = (IList)Activator.CreateInstance(shape.Type, element.GetArrayLength())!;
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // The index is pushed before it is incremented, so the first item is reported
                    // as 0.
                    path.Push(i++);
                    list.Add(ReadValue(item, shape.Element!, path));
                    path.Pop();
                }
                return list;
            }
            case SaveValueKind.Array:
            {
                if (element.ValueKind != JsonValueKind.Array)
                    throw Mismatch(path, "an array", element);
                // An array cannot grow, so it gets its full length first and each item is stored
                // by index.
                var array = Array.CreateInstance(shape.Element!.Type, element.GetArrayLength());
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    path.Push(i);
                    array.SetValue(ReadValue(item, shape.Element, path), i);
                    path.Pop();
                    i++;
                }
                return array;
            }
            default:
                // A kind without a case above stops the load instead of yielding a wrong value.
                throw new InvalidOperationException("Unhandled save value kind " + shape.Kind + ".");
        }
    }

    private static float ReadFloat(JsonElement element, FieldPath path)
    {
        if (JsonNumbers.TryReadFloat(element, out float value))
            return value;
        throw Mismatch(path, "a number in the float range, \"NaN\", \"Infinity\" or \"-Infinity\"", element);
    }

    /// <summary>Missing components read as zero, like missing fields.</summary>
    private static Vector3 ReadComponents(JsonElement element, FieldPath path, int count)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Mismatch(path, count == 3 ? "an object with x, y and z" : "an object with x and y", element);
        var result = Vector3.Zero;
        foreach (var property in element.EnumerateObject())
        {
            int axis = property.Name switch
            {
                "x" => 0,
                "y" => 1,
                "z" when count == 3 => 2,
                _ => -1,
            };
            // Unknown keys are skipped here as they are in ReadRecord.
            if (axis < 0)
                continue;
            path.Push(property.Name);
            result[axis] = ReadFloat(property.Value, path);
            path.Pop();
        }
        return result;
    }

    /// <summary>
    /// Enums are read as numbers, not names. Any number in the underlying range is accepted, even
    /// one that no member of the enum has.
    /// </summary>
    private static object ReadEnum(JsonElement element, Type type, FieldPath path)
    {
        // Enum.ToObject drops the high bits without complaint: for an enum based on byte, 300
        // would become 44. Fits turns that into a mismatch.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long value) && Fits(Enum.GetUnderlyingType(type), value))
            return Enum.ToObject(type, value);
        throw Mismatch(path, "a whole number in the range of " + type.Name, element);
    }

    /// <summary>
    /// Tells whether the value survives conversion to the underlying type unchanged. A type not
    /// listed, such as ulong, gives false.
    /// </summary>
    private static bool Fits(Type underlying, long value)
    {
        switch (Type.GetTypeCode(underlying))
        {
            case TypeCode.SByte:
                return value >= sbyte.MinValue && value <= sbyte.MaxValue;
            case TypeCode.Byte:
                return value >= byte.MinValue && value <= byte.MaxValue;
            case TypeCode.Int16:
                return value >= short.MinValue && value <= short.MaxValue;
            case TypeCode.UInt16:
                return value >= ushort.MinValue && value <= ushort.MaxValue;
            case TypeCode.Int32:
                return value >= int.MinValue && value <= int.MaxValue;
            case TypeCode.UInt32:
                return value >= uint.MinValue && value <= uint.MaxValue;
            // The value is already a long, so there is nothing to compare.
            case TypeCode.Int64:
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller, so the compiler sees that the
    /// caller's branch ends there. The path is turned into text at this moment, while it still
    /// points at the failing value.
    /// </summary>
    private static JsonRecordException Mismatch(FieldPath path, string expected, JsonElement found)
    {
        string where = path.ToString();
        // The path is empty only at the top level, where there is no field to name.
        string subject = where.Length == 0 ? "The save data" : $"Save field '{where}'";
        return new JsonRecordException(where, $"{subject} should be {expected} but is {Describe(found)}.");
    }

    /// <summary>
    /// Objects and arrays are named by kind alone, because their raw text could be as long as the
    /// save itself.
    /// </summary>
    private static string Describe(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                return "an array";
            case JsonValueKind.String:
                // Raw text keeps the quotes and escapes, so the string "5" can be told from the
                // number 5 in the message.
                return "the string " + Shorten(element.GetRawText());
            case JsonValueKind.Number:
                return "the number " + Shorten(element.GetRawText());
            case JsonValueKind.True:
            case JsonValueKind.False:
                return element.GetRawText();
            case JsonValueKind.Null:
                return "null";
            default:
                return element.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Text of 40 characters stays whole; 41 or more become the first 40 plus three dots.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw.Substring(0, 40) + "...";
}
