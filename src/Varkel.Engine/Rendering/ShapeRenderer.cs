using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>A filled shape: the floors, walls and silhouettes of the game's look are made of these.</summary>
public sealed class ShapeRenderer : Renderer
{
    public Shape shape;
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public Color color = Color.Black;
    public Color topColor = Color.Black;

    /// <summary>A rectangle's material, painted over its colour; None keeps the plain fill.</summary>
    public SurfaceMaterial material;

    /// <summary>
    /// The lit lip along a rectangle's top edge, in world units (0: none): where a floor or a ledge meets the
    /// light, so a walkable top reads against the dark behind it.
    /// </summary>
    public float lipWidth;

    internal override void Emit(RenderFrame frame)
    {
        Vector3 scale = Transform.LossyScale;
        ref DrawItem item = ref frame.AddItem(this);
        item.Kind = shape switch
        {
            Shape.Ellipse => DrawKind.Ellipse,
            Shape.Triangle => DrawKind.Triangle,
            Shape.GradientRectangle => DrawKind.Gradient,
            _ => DrawKind.Rectangle,
        };
        item.Position = Transform.TransformPoint(new Vector3(offset, 0f));
        item.Size = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        item.Rotation = Transform.EulerAngles.Z;
        item.Color = color;
        item.Color2 = topColor;
        item.Material = material;
        item.Lip = lipWidth;
    }
}
