namespace Varkel.Accessibility;

/// <summary>Where a captioned sound comes from, seen from the middle of the view.</summary>
public enum CaptionSide
{
    Ahead = 0,
    Left,
    Right,
}
