/*
 * Keeps mouse state in two layers: the setters write live values at any time, and BeginFrame
 * copies them into the values the game reads during the frame. Presses and releases are found by
 * comparing that snapshot with the previous one, so BeginFrame must run once per frame; a second
 * run straight after would clear them along with Delta and Scroll.
 */
using System.Numerics;

namespace Varkel.Engine.Input;

public enum MouseButton
{
    Left = 0,
    Right,
    Middle,
}

/// <summary>Mouse position in screen pixels with the origin at the bottom left, buttons and scroll.</summary>
public sealed class Mouse
{
    /// <summary>
    /// Must match the number of MouseButton values, since these index the three arrays.
    /// </summary>
    public const int ButtonCount = 3;

    private readonly bool[] live = new bool[ButtonCount];
    private readonly bool[] now = new bool[ButtonCount];
    private readonly bool[] before = new bool[ButtonCount];
    private Vector2 livePosition;
    private Vector2 liveScroll;

    public static bool TryParseButton(string name, out MouseButton button)
    {
        if (name.Equals("left", StringComparison.OrdinalIgnoreCase) || name.Equals("leftButton", StringComparison.OrdinalIgnoreCase))
            button = MouseButton.Left;
        else if (name.Equals("right", StringComparison.OrdinalIgnoreCase) || name.Equals("rightButton", StringComparison.OrdinalIgnoreCase))
            button = MouseButton.Right;
        else if (name.Equals("middle", StringComparison.OrdinalIgnoreCase) || name.Equals("middleButton", StringComparison.OrdinalIgnoreCase))
            button = MouseButton.Middle;
        else
        {
            // The default equals Left, so callers must check the result before using the button.
            button = default;
            return false;
        }
        return true;
    }

    public void SetPosition(Vector2 pixels) => livePosition = pixels;

    public void SetButton(MouseButton button, bool down)
    {
        // The cast turns a negative value into a very large one, so one comparison rejects both
        // ends of the range.
        if ((uint)button < ButtonCount)
            live[(int)button] = down;
    }

    /// <summary>Scroll since the last frame; consumed by the next frame.</summary>
    public void AddScroll(Vector2 delta) => liveScroll += delta;

    public Vector2 Position { get; private set; }

    public Vector2 Delta { get; private set; }

    public Vector2 Scroll { get; private set; }

    /// <summary>Held this frame.</summary>
    public bool IsDown(MouseButton button) => (uint)button < ButtonCount && now[(int)button];

    /// <summary>Went down this frame.</summary>
    public bool WentDown(MouseButton button) => (uint)button < ButtonCount && now[(int)button] && !before[(int)button];

    public bool WentUp(MouseButton button) => (uint)button < ButtonCount && !now[(int)button] && before[(int)button];

    /// <summary>
    /// Reads the state not yet in a snapshot, and has no range check, so the button must be a
    /// defined one.
    /// </summary>
    internal bool LiveDown(MouseButton button) => live[(int)button];

    internal Vector2 LivePosition => livePosition;

    internal void BeginFrame()
    {
        for (int i = 0; i < ButtonCount; i++)
        {
            // The old snapshot must be saved before it is overwritten, or no press or release
            // would show.
            before[i] = now[i];
            now[i] = live[i];
        }
        // Measured before Position is replaced: going from (10, 10) to (25, 10) gives (15, 0).
        Delta = livePosition - Position;
        Position = livePosition;
        Scroll = liveScroll;
        // Cleared so that scroll counts for one frame only: two calls adding (0, 1) give (0, 2),
        // then zero.
        liveScroll = Vector2.Zero;
    }
}
