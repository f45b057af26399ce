using System.Numerics;

namespace Varkel.Engine.Input;

/// <summary>
/// Every device the game reads. The host writes live state through the Set... operations between
/// frames (or at any time); the input system takes a snapshot at the start of each frame, so a frame
/// sees one consistent state and "went down this frame" means since the previous frame.
/// </summary>
public sealed class InputDevices
{
    public const int MaxGamepads = 4;

    private readonly Gamepad[] gamepads = new Gamepad[MaxGamepads];
    private int currentPad;
    private int liveWidth = 1920, liveHeight = 1080;

    public InputDevices()
    {
        for (int i = 0; i < gamepads.Length; i++)
            gamepads[i] = new Gamepad(i);
    }

    public Keyboard Keyboard { get; } = new();

    public Mouse Mouse { get; } = new();

    public Touchscreen Touchscreen { get; } = new();

    /// <summary>
    /// A click of the left mouse button or a new finger on the screen this frame: the one press that closes a
    /// box or moves a story on, whatever points. A mouse standing in for a finger counts once, as the click.
    /// </summary>
    public bool PointerWentDown()
    {
        if (Mouse.WentDown(MouseButton.Left))
            return true;
        ReadOnlySpan<Touch> touches = Touchscreen.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].Phase == TouchPhase.Began && touches[i].FingerId != Touchscreen.MouseFingerId)
                return true;
        }
        return false;
    }

    public OnScreenJoystick Joystick { get; } = new();

    /// <summary>The pad that drives gamepad bindings: the first one that moved most recently.</summary>
    public Gamepad Gamepad => gamepads[currentPad];

    public Gamepad GetGamepad(int index) => gamepads[Math.Clamp(index, 0, MaxGamepads - 1)];

    public int ScreenWidth { get; private set; } = 1920;

    public int ScreenHeight { get; private set; } = 1080;

    /// <summary>The mouse's left button acts as a finger too (finger id <see cref="Touchscreen.MouseFingerId"/>).</summary>
    public bool MouseAsTouch { get; set; }

    /// <summary>
    /// The kind of device the player worked last: a key or mouse button going down, a pad's button or stick
    /// moving, or a finger touching. The host may set it at start (a phone starts on touch); from then on
    /// each frame's snapshot keeps it up to date.
    /// </summary>
    public InputDeviceKind LastUsed { get; set; }

    /// <summary>Frames processed so far.</summary>
    public int FrameCount { get; private set; }

    // ---- host conveniences -------------------------------------------------------------------

    public void SetScreenSize(int width, int height)
    {
        liveWidth = Math.Max(1, width);
        liveHeight = Math.Max(1, height);
    }

    public void SetKey(Key key, bool down) => Keyboard.SetKey(key, down);

    public bool SetKey(string name, bool down) => Keyboard.SetKey(name, down);

    /// <summary>Setting a button or stick of a pad marks it connected.</summary>
    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        Gamepad g = GetGamepad(pad);
        g.Connected = true;
        g.SetButton(button, down);
    }

    public void SetGamepadButtonValue(int pad, GamepadButton button, float value)
    {
        Gamepad g = GetGamepad(pad);
        g.Connected = true;
        g.SetButtonValue(button, value);
    }

    public void SetStick(int pad, GamepadStick stick, Vector2 value)
    {
        Gamepad g = GetGamepad(pad);
        g.Connected = true;
        g.SetStick(stick, value);
    }

    /// <summary>
    /// The host reports whether a pad is plugged in, every frame or when it changes. Unplugging releases
    /// the pad's sticks and buttons; if it was driving the bindings, another connected pad takes over, and
    /// after that whichever pad moves next. An index out of range is ignored.
    /// </summary>
    public void SetGamepadConnected(int pad, bool connected)
    {
        if ((uint)pad < MaxGamepads)
            gamepads[pad].Connected = connected;
    }

    public void SetMousePosition(Vector2 pixels) => Mouse.SetPosition(pixels);

    public void SetMouseButton(MouseButton button, bool down) => Mouse.SetButton(button, down);

    public void SetTouch(int fingerId, Vector2 position) => Touchscreen.SetTouch(fingerId, position);

    public void EndTouch(int fingerId) => Touchscreen.EndTouch(fingerId);

    public void CancelTouch(int fingerId) => Touchscreen.CancelTouch(fingerId);

    public void SetTouches(ReadOnlySpan<(int FingerId, Vector2 Position)> down) => Touchscreen.SetTouches(down);

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Keyboard.ReleaseAll();
        foreach (var g in gamepads)
            g.ReleaseAll();
        for (int b = 0; b < Mouse.ButtonCount; b++)
            Mouse.SetButton((MouseButton)b, false);
        Touchscreen.ReleaseAll();
    }

    // ---- the frame --------------------------------------------------------------------------

    internal void BeginFrame()
    {
        FrameCount++;
        ScreenWidth = liveWidth;
        ScreenHeight = liveHeight;
        Keyboard.BeginFrame();
        Mouse.BeginFrame();
        int moved = -1;
        for (int i = 0; i < gamepads.Length; i++)
        {
            gamepads[i].BeginFrame();
            if (moved < 0 && gamepads[i].Moved)
                moved = i;
        }
        if (moved >= 0)
            currentPad = moved;
        else if (!gamepads[currentPad].Connected)
        {
            for (int i = 0; i < gamepads.Length; i++)
            {
                if (gamepads[i].Connected)
                {
                    currentPad = i;
                    break;
                }
            }
        }
        if (MouseAsTouch)
            Touchscreen.SyncMouse(Mouse.LiveDown(MouseButton.Left), Mouse.LivePosition);
        Touchscreen.BeginFrame();
        Joystick.Update(Touchscreen, ScreenWidth, ScreenHeight);
        NoteLastUsed();
    }

    // Only a press counts, not a release or a resting mouse: letting go of a key after picking up the pad
    // must not swing the prompts back.
    private void NoteLastUsed()
    {
        if (Keyboard.Changed && Keyboard.AnyKeyDown)
            LastUsed = InputDeviceKind.Keyboard;
        if (!MouseAsTouch)
        {
            for (int b = 0; b < Mouse.ButtonCount; b++)
            {
                if (Mouse.WentDown((MouseButton)b))
                    LastUsed = InputDeviceKind.Keyboard;
            }
        }
        for (int i = 0; i < gamepads.Length; i++)
        {
            if (gamepads[i].Worked)
                LastUsed = InputDeviceKind.Gamepad;
        }
        ReadOnlySpan<Touch> touches = Touchscreen.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].Phase == TouchPhase.Began)
                LastUsed = InputDeviceKind.Touch;
        }
    }
}
