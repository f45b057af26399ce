using Varkel.Engine.Mathematics;

namespace Varkel.Engine.UI;

/// <summary>
/// The default look: dark panels, near-white text, and a deep red focus that reads at a distance
/// on a television. Selectables tint their (usually white) target graphic with these.
/// </summary>
public static class UITheme
{
    public static readonly Color Text = new(0.93f, 0.92f, 0.90f, 1f);
    public static readonly Color Panel = new(0.06f, 0.06f, 0.07f, 0.92f);
    public static readonly Color Normal = new(0.17f, 0.17f, 0.19f, 1f);
    public static readonly Color Highlighted = new(0.30f, 0.30f, 0.33f, 1f);
    public static readonly Color Selected = new(0.55f, 0.10f, 0.10f, 1f);
    public static readonly Color Pressed = new(0.85f, 0.22f, 0.18f, 1f);
    public static readonly Color Disabled = new(0.12f, 0.12f, 0.12f, 0.55f);
}

/// <summary>The tints of a selectable's states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>The theme's tints, so level data that sets only some of them keeps the rest.</summary>
    public ColorBlock()
    {
        normalColor = UITheme.Normal;
        highlightedColor = UITheme.Highlighted;
        pressedColor = UITheme.Pressed;
        selectedColor = UITheme.Selected;
        disabledColor = UITheme.Disabled;
    }

    public static ColorBlock Default => new();

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

public enum SelectionState
{
    Normal = 0,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum NavigationMode
{
    /// <summary>The nearest element in the pressed direction.</summary>
    Automatic = 0,
    Horizontal,
    Vertical,
    /// <summary>Only the elements named in selectOnUp/Down/Left/Right.</summary>
    Explicit,
    None,
}

public enum MoveDirection
{
    None = 0,
    Up,
    Down,
    Left,
    Right,
}

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
