/*
 * An immutable position and size from which corners, centre and hit tests are computed on demand;
 * sizes are stored as given, negative ones included.
 */
using System.Numerics;

namespace Varkel.Engine.UI;

/// <summary>A rectangle with its origin at the bottom left, y up (canvas units or screen pixels).</summary>
public readonly struct UIRect : IEquatable<UIRect>
{
    public UIRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Points on all four edges count as inside, so rectangles that share an edge both contain a
    /// point on it.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>
    /// Scales about (0, 0), so the position moves too: (10, 20, 30, 40) by 2 becomes (20, 40, 60,
    /// 80).
    /// </summary>
    public UIRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    public bool Equals(UIRect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => obj is UIRect r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}
