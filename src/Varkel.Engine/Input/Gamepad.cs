using System.Numerics;

namespace Varkel.Engine.Input;

/// <summary>
/// One gamepad. The host writes the live state; the frame reads a snapshot. Sticks read through a radial
/// dead zone: below <see cref="StickDeadZoneMin"/> they are 0, above <see cref="StickDeadZoneMax"/> full,
/// rescaled in between, so a resting stick that drifts a little fires nothing.
/// </summary>
public sealed class Gamepad
{
    public const int ButtonCount = 16;
    public const float StickDeadZoneMin = 0.125f;
    public const float StickDeadZoneMax = 0.925f;
    public const float PressPoint = 0.5f;

    private static readonly Dictionary<string, GamepadButton> ButtonNames = BuildButtonNames();

    private readonly float[] liveButtons = new float[ButtonCount];
    private readonly float[] now = new float[ButtonCount];
    private readonly float[] before = new float[ButtonCount];
    private Vector2 liveLeft, liveRight;
    private Vector2 left, right, leftBefore, rightBefore;
    private bool connected;

    internal Gamepad(int index)
    {
        Index = index;
    }

    public int Index { get; }

    /// <summary>
    /// Whether the pad is plugged in. A pad that goes away lets go of everything it held, so actions it
    /// drove see their release at the next frame instead of keeping the last values for ever.
    /// </summary>
    public bool Connected
    {
        get => connected;
        set
        {
            if (!value)
                ReleaseAll();
            connected = value;
        }
    }

    /// <summary>What the face buttons are labelled, as the host tells from the pad's name; prompts read it.</summary>
    public GamepadLayout Layout { get; set; }

    /// <summary>The layout a pad's reported name suggests: Sony's pads print shapes, the rest letters.</summary>
    public static GamepadLayout LayoutFromName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return GamepadLayout.Standard;
        foreach (string hint in PlayStationNameHints)
        {
            if (name.Contains(hint, StringComparison.OrdinalIgnoreCase))
                return GamepadLayout.PlayStation;
        }
        return GamepadLayout.Standard;
    }

    private static readonly string[] PlayStationNameHints = { "PlayStation", "DualShock", "DualSense", "Sony", "PS3", "PS4", "PS5" };

    public static bool TryParseButton(string name, out GamepadButton button) => ButtonNames.TryGetValue(name, out button);

    public static bool TryParseStick(string name, out GamepadStick stick)
    {
        if (name.Equals("leftStick", StringComparison.OrdinalIgnoreCase))
            stick = GamepadStick.LeftStick;
        else if (name.Equals("rightStick", StringComparison.OrdinalIgnoreCase))
            stick = GamepadStick.RightStick;
        else if (name.Equals("dpad", StringComparison.OrdinalIgnoreCase))
            stick = GamepadStick.Dpad;
        else
        {
            stick = default;
            return false;
        }
        return true;
    }

    // ---- written by the host ------------------------------------------------------------------

    public void SetButton(GamepadButton button, bool down) => SetButtonValue(button, down ? 1f : 0f);

    /// <summary>Analog value 0..1 (triggers); other buttons count as down from <see cref="PressPoint"/>.</summary>
    public void SetButtonValue(GamepadButton button, float value)
    {
        if ((uint)button < ButtonCount)
            liveButtons[(int)button] = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Raw stick position, x right and y up, each in [−1, 1]. The d-pad is set through its buttons.</summary>
    public void SetStick(GamepadStick stick, Vector2 value)
    {
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        if (stick == GamepadStick.LeftStick)
            liveLeft = value;
        else if (stick == GamepadStick.RightStick)
            liveRight = value;
        else if (stick == GamepadStick.Dpad)
        {
            SetButton(GamepadButton.DpadRight, value.X > 0.5f);
            SetButton(GamepadButton.DpadLeft, value.X < -0.5f);
            SetButton(GamepadButton.DpadUp, value.Y > 0.5f);
            SetButton(GamepadButton.DpadDown, value.Y < -0.5f);
        }
    }

    public void ReleaseAll()
    {
        Array.Clear(liveButtons);
        liveLeft = liveRight = Vector2.Zero;
    }

    // ---- read by the game -------------------------------------------------------------------

    public float ButtonValue(GamepadButton button) => (uint)button < ButtonCount ? now[(int)button] : 0f;

    public bool IsDown(GamepadButton button) => ButtonValue(button) >= PressPoint;

    public bool WentDown(GamepadButton button) =>
        (uint)button < ButtonCount && now[(int)button] >= PressPoint && before[(int)button] < PressPoint;

    public bool WentUp(GamepadButton button) =>
        (uint)button < ButtonCount && now[(int)button] < PressPoint && before[(int)button] >= PressPoint;

    /// <summary>A stick after the dead zone; the d-pad as (right − left, up − down).</summary>
    public Vector2 Stick(GamepadStick stick) => stick switch
    {
        GamepadStick.LeftStick => ApplyDeadZone(left),
        GamepadStick.RightStick => ApplyDeadZone(right),
        GamepadStick.Dpad => new Vector2(
            (IsDown(GamepadButton.DpadRight) ? 1f : 0f) - (IsDown(GamepadButton.DpadLeft) ? 1f : 0f),
            (IsDown(GamepadButton.DpadUp) ? 1f : 0f) - (IsDown(GamepadButton.DpadDown) ? 1f : 0f)),
        _ => Vector2.Zero,
    };

    public Vector2 RawStick(GamepadStick stick) => stick == GamepadStick.LeftStick ? left : stick == GamepadStick.RightStick ? right : Stick(stick);

    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        float length = raw.Length();
        if (length < StickDeadZoneMin)
            return Vector2.Zero;
        float scaled = Math.Min((length - StickDeadZoneMin) / (StickDeadZoneMax - StickDeadZoneMin), 1f);
        return raw * (scaled / length);
    }

    /// <summary>Something on the pad changed this frame beyond the dead zone.</summary>
    internal bool Moved { get; private set; }

    /// <summary>A button went down or a stick was pushed further this frame: the player picked the pad up.</summary>
    internal bool Worked { get; private set; }

    internal void BeginFrame()
    {
        bool moved = false, worked = false;
        for (int i = 0; i < ButtonCount; i++)
        {
            before[i] = now[i];
            now[i] = liveButtons[i];
            moved |= (now[i] >= PressPoint) != (before[i] >= PressPoint);
            worked |= now[i] >= PressPoint && before[i] < PressPoint;
        }
        leftBefore = left;
        rightBefore = right;
        left = liveLeft;
        right = liveRight;
        Vector2 l = ApplyDeadZone(left), lb = ApplyDeadZone(leftBefore), r = ApplyDeadZone(right), rb = ApplyDeadZone(rightBefore);
        moved |= l != lb || r != rb;
        worked |= l.LengthSquared() > lb.LengthSquared() || r.LengthSquared() > rb.LengthSquared();
        Moved = Connected && moved;
        Worked = Connected && worked;
    }

    private static Dictionary<string, GamepadButton> BuildButtonNames()
    {
        var names = new Dictionary<string, GamepadButton>(StringComparer.OrdinalIgnoreCase);
        foreach (GamepadButton b in Enum.GetValues<GamepadButton>())
            names[b.ToString()] = b;
        names["dpad/up"] = GamepadButton.DpadUp;
        names["dpad/down"] = GamepadButton.DpadDown;
        names["dpad/left"] = GamepadButton.DpadLeft;
        names["dpad/right"] = GamepadButton.DpadRight;
        names["leftStickButton"] = GamepadButton.LeftStickPress;
        names["rightStickButton"] = GamepadButton.RightStickPress;
        names["back"] = GamepadButton.Select;
        return names;
    }
}
