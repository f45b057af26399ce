namespace Varkel.Engine.UI;

/// <summary>How sliders and scroll bars read their direction, in one place.</summary>
public static class SliderDirectionExtensions
{
    public static bool IsHorizontal(this SliderDirection direction) =>
        direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    public static bool IsReversed(this SliderDirection direction) =>
        direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>+1 or −1 when a navigation move runs along the axis (reversal included), else 0.</summary>
    public static int StepSign(this SliderDirection direction, MoveDirection move)
    {
        bool horizontal = direction.IsHorizontal();
        int sign = (move, horizontal) switch
        {
            (MoveDirection.Right, true) or (MoveDirection.Up, false) => 1,
            (MoveDirection.Left, true) or (MoveDirection.Down, false) => -1,
            _ => 0,
        };
        return direction.IsReversed() ? -sign : sign;
    }
}
