using System.Globalization;
using System.Text.Json;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// A custom property as saved: its name, its editor type and its value (a string, a whole number, a
/// number, a bool, a colour, a file path relative to the map, an object id, or a class's members).
/// </summary>
public sealed class TiledProperty
{
    internal TiledProperty(string name, TiledPropertyType type, JsonElement value, string propertyType)
    {
        Name = name;
        Type = type;
        Value = value;
        PropertyType = propertyType;
    }

    public string Name { get; }

    public TiledPropertyType Type { get; }

    /// <summary>The value as written in the map (a clone, independent of the file's document).</summary>
    public JsonElement Value { get; }

    /// <summary>The name of a custom enum or class the property was made from, or empty.</summary>
    public string PropertyType { get; }

    public string AsString() => Value.ValueKind == JsonValueKind.String ? Value.GetString()! : Value.GetRawText();

    public bool AsBool() => Value.ValueKind == JsonValueKind.True;

    public int AsInt() => Value.ValueKind == JsonValueKind.Number && Value.TryGetInt32(out int i) ? i : 0;

    public double AsNumber() => Value.ValueKind == JsonValueKind.Number ? Value.GetDouble() : 0d;

    /// <summary>The id of the object a reference names; 0 for none.</summary>
    public int AsObjectId() => AsInt();

    /// <summary>A colour property: the editor writes "#AARRGGBB" (or "#RRGGBB"); empty means unset.</summary>
    public bool TryGetColor(out Color color) => TryParseColor(AsString(), out color);

    internal static bool TryParseColor(string text, out Color color)
    {
        color = Color.White;
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        uint a = text.Length == 9 ? v >> 24 : 0xFFu;
        color = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, (a & 0xFF) / 255f);
        return true;
    }

    internal static TiledProperty? Find(IReadOnlyList<TiledProperty> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Name == name)
                return list[i];
        }
        return null;
    }
}
