namespace Varkel.Engine.Rendering;

public enum DrawKind
{
    Rectangle = 0,
    Ellipse,
    Triangle,
    Gradient,
    Sprite,
    Line,
    Particle,
    /// <summary>A filled polygon from the frame's point list (skeleton attachments, silhouettes).</summary>
    Polygon,

    /// <summary>A line of text: Size.X is its height in world units, Size.Y its alignment.</summary>
    Text,
}
