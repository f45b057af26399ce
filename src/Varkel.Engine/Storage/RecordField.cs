/*
 * Ties a saved field's JSON key, also kept ready-escaped, to the reflection handle that sets it
 * and its value's shape.
 */
using System.Reflection;
using System.Text.Json;

namespace Varkel.Engine.Storage;

internal sealed class RecordField
{
    public RecordField(string key, FieldInfo info, ValueShape shape)
    {
        Key = key;
        EncodedKey = JsonEncodedText.Encode(key);
        Info = info;
        Shape = shape;
    }

    public string Key { get; }

    public JsonEncodedText EncodedKey { get; }

    public FieldInfo Info { get; }

    public ValueShape Shape { get; }
}
