using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>One thing to draw this frame, in world units (y up). The host turns it into pixels.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int SortingLayer;
    public int SortingOrder;
    public long Sequence;
    public bool Lit;

    /// <summary>The object's layer (0..31), for a camera's culling mask.</summary>
    public int ObjectLayer;

    /// <summary>Centre for shapes and sprites (the pivot for sprites).</summary>
    public Vector3 Position;

    /// <summary>Width and height; for lines the start and end width.</summary>
    public Vector2 Size;

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float Rotation;

    public Color Color;

    /// <summary>Top colour of a gradient, end colour of a line.</summary>
    public Color Color2;

    public Sprite? Sprite;

    /// <summary>Rectangles: the surface painted over the colour, and the width of the lit lip along the top.</summary>
    public SurfaceMaterial Material;
    public float Lip;

    public string? Text;
    public bool FlipX;
    public bool FlipY;

    /// <summary>Lines and polygons: their points in <see cref="RenderFrame.Points"/>.</summary>
    public int PointStart;
    public int PointCount;
}
