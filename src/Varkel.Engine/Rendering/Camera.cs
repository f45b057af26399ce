using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>
/// An orthographic side camera looking down +z. <c>orthographicSize</c> is half the view's height in
/// world units. A camera with a smaller viewport is drawn as an inset over the main view, showing only
/// the layers of its culling mask.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.02f, 0.02f, 0.03f, 1f);
    public LayerMask cullingMask = LayerMask.Everything;

    /// <summary>Higher depth draws later; the main camera is the lowest.</summary>
    public float depth;

    /// <summary>Normalised viewport: x, y (from the bottom left), width, height.</summary>
    public Vector4 viewport = new(0f, 0f, 1f, 1f);

    public bool IsInset => viewport.Z < 0.999f || viewport.W < 0.999f;

    protected internal override void OnEnable() => RenderSystem.For(World).Add(this);

    protected internal override void OnDisable() => RenderSystem.For(World).Remove(this);

    /// <summary>World point to a position on the reference screen (pixels, origin top left).</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        Vector3 p = Transform.Position;
        float unitsToPixels = screenSize.Y / (2f * MathF.Max(orthographicSize, 0.001f));
        return new Vector2(
            screenSize.X * 0.5f + (world.X - p.X) * unitsToPixels,
            screenSize.Y * 0.5f - (world.Y - p.Y) * unitsToPixels);
    }
}
