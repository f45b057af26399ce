using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>
/// One thing to draw, in world space. The shape is centred on <see cref="Transform"/>'s origin in its own
/// space, Width × Height in size (rectangle, ellipse, capsule, sprite quad); a polygon's points are
/// already in world space in the list's vertex buffer.
/// </summary>
public struct SkeletonDrawItem
{
    public AttachmentKind Kind;
    public Color Color;

    /// <summary>Shape space to world space (includes the object's facing, so it may mirror).</summary>
    public Matrix3x2 Transform;
    public float Width;
    public float Height;

    /// <summary>Polygon: the range of its world-space points in <see cref="SkeletonDrawList.Vertices"/>.</summary>
    public int VertexStart;
    public int VertexCount;

    /// <summary>Region: the image path and the pixel rectangle to take from it.</summary>
    public string? Image;
    public RegionRect Region;

    /// <summary>Lower draws first; within one order, skeletons keep their registration order.</summary>
    public int SortingOrder;

    /// <summary>World z of the skeleton's object.</summary>
    public float Depth;

    /// <summary>True when the transform flips the shape (facing left).</summary>
    public bool Mirrored;

    /// <summary>The four corners of the shape's Width × Height box, in world space.</summary>
    public readonly void GetCorners(out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight, out Vector2 topLeft)
    {
        float hw = Width * 0.5f, hh = Height * 0.5f;
        bottomLeft = Vector2.Transform(new Vector2(-hw, -hh), Transform);
        bottomRight = Vector2.Transform(new Vector2(hw, -hh), Transform);
        topRight = Vector2.Transform(new Vector2(hw, hh), Transform);
        topLeft = Vector2.Transform(new Vector2(-hw, hh), Transform);
    }
}

/// <summary>A growable list of draw items and polygon points, cleared and refilled each frame without allocating.</summary>
public sealed class SkeletonDrawList
{
    private SkeletonDrawItem[] items = new SkeletonDrawItem[256];
    private Vector2[] vertices = new Vector2[256];

    public int Count { get; private set; }

    public int VertexCount { get; private set; }

    public ref readonly SkeletonDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public ReadOnlySpan<SkeletonDrawItem> Items => new(items, 0, Count);

    public ReadOnlySpan<Vector2> Vertices => new(vertices, 0, VertexCount);

    public void Clear()
    {
        Count = 0;
        VertexCount = 0;
    }

    /// <summary>Grows the buffers to hold this many items and vertices.</summary>
    internal void Reserve(int itemCount, int vertexCount)
    {
        if (items.Length < itemCount)
            Array.Resize(ref items, itemCount);
        if (vertices.Length < vertexCount)
            Array.Resize(ref vertices, vertexCount);
    }

    internal ref SkeletonDrawItem Add()
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        ref SkeletonDrawItem item = ref items[Count++];
        item = default;
        return ref item;
    }

    internal int AddVertices(int count)
    {
        int start = VertexCount;
        if (start + count > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, start + count));
        VertexCount += count;
        return start;
    }

    internal Span<Vector2> VertexSpan(int start, int count) => new(vertices, start, count);
}
