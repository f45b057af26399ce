namespace Varkel.Engine.Rendering;

public enum Shape
{
    Rectangle = 0,
    Ellipse = 1,
    Triangle = 2,
    /// <summary>A rectangle whose colour runs from <c>color</c> at the bottom to <c>topColor</c> at the top.</summary>
    GradientRectangle = 3,
}
