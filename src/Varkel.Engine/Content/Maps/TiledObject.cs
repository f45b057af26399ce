using System.Numerics;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// One object of an object layer, in map pixels (y down). X and Y are its top-left corner (a rectangle
/// or ellipse), the point itself, or the origin its polygon or polyline points are relative to; the
/// editor rotates it clockwise, in degrees, about that same spot.
/// </summary>
public sealed class TiledObject
{
    internal TiledObject(int id, string name, string type, TiledShape shape)
    {
        Id = id;
        Name = name;
        Type = type;
        Shape = shape;
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>The editor's "type" of the object: a prefab or component name, or empty.</summary>
    public string Type { get; }

    public TiledShape Shape { get; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public float Rotation { get; internal set; }

    public bool Visible { get; internal set; } = true;

    /// <summary>Polygon or polyline points relative to (X, Y); empty for other shapes.</summary>
    public IReadOnlyList<Vector2> Points { get; internal set; } = Array.Empty<Vector2>();

    public IReadOnlyList<TiledProperty> Properties { get; internal set; } = Array.Empty<TiledProperty>();

    public TiledProperty? FindProperty(string name) => TiledProperty.Find(Properties, name);

    /// <summary>"object 7 'Floor'": how messages name it.</summary>
    public string Label => $"object {Id} '{Name}'";

    /// <summary>A point of the object's own space (relative to X, Y, before rotation) in map pixels.</summary>
    public Vector2 MapPoint(Vector2 local)
    {
        if (Rotation == 0f)
            return new Vector2(X + local.X, Y + local.Y);
        // Clockwise on screen is the usual rotation in a y-down frame.
        float r = Rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(X + local.X * c - local.Y * s, Y + local.X * s + local.Y * c);
    }

    /// <summary>The middle of a rectangle or ellipse (rotation included), or the object's own spot.</summary>
    public Vector2 MapCentre => MapPoint(new Vector2(Width / 2f, Height / 2f));
}
