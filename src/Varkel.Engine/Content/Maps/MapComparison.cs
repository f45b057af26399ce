using System.Globalization;
using System.Text;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// Whether two map files read to the same thing: the same layers and objects as read (ids, names, types,
/// shapes, positions, properties) and the same scene objects made from them. Used on a committed map and
/// the editor's fresh export of its source, so the reader keeps up with what the editor really writes.
/// </summary>
public static class MapComparison
{
    /// <summary>Null when both read the same; else the first line that differs, with both versions.</summary>
    public static string? FirstDifference(ContentLibrary library, string committedPath, string exportPath)
    {
        // Both are read under the committed map's name, so file properties and messages resolve alike.
        string relative = "maps/" + Path.GetFileName(committedPath);
        var a = Describe(library, TiledMapReader.Read(committedPath, relative));
        var b = Describe(library, TiledMapReader.Read(exportPath, relative));
        string[] la = a.Split('\n'), lb = b.Split('\n');
        for (int i = 0; i < Math.Max(la.Length, lb.Length); i++)
        {
            string x = i < la.Length ? la[i] : "(nothing)", y = i < lb.Length ? lb[i] : "(nothing)";
            if (x != y)
                return $"line {i + 1}: the committed map reads \"{x.Trim()}\", the export \"{y.Trim()}\"";
        }
        return null;
    }

    /// <summary>The map as read and as laid out, as text.</summary>
    public static string Describe(ContentLibrary library, TiledMap map)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"map {map.Width}x{map.Height} tiles of {map.TileWidth}x{map.TileHeight}, {map.PixelsPerUnit} px per unit, origin {map.Origin}\n");
        AppendProperties(text, map.Properties, "  ");
        foreach (var layer in map.Layers)
            AppendLayer(text, layer, "  ");
        // A map whose objects name prefabs of another content folder (a test fixture) still compares as read.
        try
        {
            text.Append(MapLayout.ToSceneJson(library, map));
        }
        catch (ContentException ex)
        {
            text.Append("not laid out here: ").Append(ex.Message).Append('\n');
        }
        return text.ToString();
    }

    private static void AppendLayer(StringBuilder text, TiledLayer layer, string indent)
    {
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{indent}layer {layer.Id} '{layer.Name}' {layer.Kind} visible={layer.Visible} opacity={layer.Opacity} offset={layer.Offset} parallax={layer.Parallax} tint={(layer.HasTint ? layer.Tint.ToString() : "none")}\n");
        AppendProperties(text, layer.Properties, indent + "  ");
        foreach (var o in layer.Objects)
        {
            text.Append(inv, $"{indent}  {o.Label} type='{o.Type}' {o.Shape} at ({o.X}, {o.Y}) size ({o.Width}, {o.Height}) rotation {o.Rotation} visible={o.Visible}");
            foreach (var p in o.Points)
                text.Append(inv, $" {p}");
            text.Append('\n');
            AppendProperties(text, o.Properties, indent + "    ");
        }
        foreach (var child in layer.Layers)
            AppendLayer(text, child, indent + "  ");
    }

    private static void AppendProperties(StringBuilder text, IReadOnlyList<TiledProperty> properties, string indent)
    {
        foreach (var p in properties)
            text.Append(indent).Append("property '").Append(p.Name).Append("' ").Append(p.Type).Append(' ').Append(p.Value.GetRawText()).Append('\n');
    }
}
