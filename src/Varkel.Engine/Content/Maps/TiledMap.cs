using System.Numerics;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// A map as the level editor saved it (its JSON map format), before it means anything to the game.
/// Positions stay in the editor's pixels with y pointing down; <see cref="ToWorld"/> turns them into our
/// units with y up, by the map's one setting, <c>pixelsPerUnit</c> (a map property; the tile width when
/// absent), and the world position of the map's bottom-left corner (<c>originX</c>, <c>originY</c>, in units).
/// </summary>
public sealed class TiledMap
{
    internal TiledMap(string file, int width, int height, int tileWidth, int tileHeight, List<TiledProperty> properties, List<TiledLayer> layers)
    {
        File = file;
        Width = width;
        Height = height;
        TileWidth = tileWidth;
        TileHeight = tileHeight;
        Properties = properties;
        Layers = layers;
    }

    /// <summary>The map file relative to the content root, e.g. "maps/Stage01.tmj".</summary>
    public string File { get; }

    /// <summary>Size in tiles.</summary>
    public int Width { get; }

    public int Height { get; }

    public int TileWidth { get; }

    public int TileHeight { get; }

    public IReadOnlyList<TiledProperty> Properties { get; }

    /// <summary>The top-level layers, bottom first (as the editor lists them from the bottom up).</summary>
    public IReadOnlyList<TiledLayer> Layers { get; }

    public float PixelWidth => Width * TileWidth;

    public float PixelHeight => Height * TileHeight;

    public float PixelsPerUnit { get; internal set; }

    /// <summary>Where the map's bottom-left corner lies in the world, in units.</summary>
    public Vector2 Origin { get; internal set; }

    public TiledProperty? FindProperty(string name) => TiledProperty.Find(Properties, name);

    /// <summary>A point in map pixels (y down) as a world position in units (y up).</summary>
    public Vector2 ToWorld(Vector2 pixels) =>
        new(Origin.X + pixels.X / PixelsPerUnit, Origin.Y + (PixelHeight - pixels.Y) / PixelsPerUnit);

    /// <summary>A displacement in map pixels as one in units: scaled, and y turned to point up.</summary>
    public Vector2 ToWorldOffset(Vector2 pixels) => new(pixels.X / PixelsPerUnit, -pixels.Y / PixelsPerUnit);

    /// <summary>Every object of every layer, groups included, in the map's order.</summary>
    public IEnumerable<(TiledLayer Layer, TiledObject Object)> AllObjects()
    {
        foreach (var layer in Layers)
        {
            foreach (var item in layer.AllObjects())
                yield return item;
        }
    }

    /// <summary>The object with this id, or null.</summary>
    public TiledObject? FindObject(int id)
    {
        foreach (var (_, o) in AllObjects())
        {
            if (o.Id == id)
                return o;
        }
        return null;
    }
}
