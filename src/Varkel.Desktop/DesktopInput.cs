/*
 * Polls raylib's current state and writes it into the InputDevices given to Fill, which drives
 * everything else here. Two static tables pair raylib's codes with the engine's, and Fill walks
 * them, so supporting another key or button means adding a pair. Pads are handled by index, with
 * padSeen carrying their connection state from one Fill to the next. Mouse and touch positions
 * both pass through ToReference, and touches then have their y turned over.
 */
using System.Numerics;
using Raylib_cs;
using Varkel.Engine.Input;
using EngineKey = Varkel.Engine.Input.Key;
using EngineMouse = Varkel.Engine.Input.MouseButton;
using EnginePad = Varkel.Engine.Input.GamepadButton;
using RayPad = Raylib_cs.GamepadButton;

namespace Varkel.Desktop;

/// <summary>
/// Copies raylib's keyboard, gamepad, mouse and touch state into the engine's devices once a frame.
/// Positions are mapped from the window into the 1920×1080 reference screen, through the letterbox.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey Ray, EngineKey Key)[] Keys = BuildKeyTable();

    /// <summary>
    /// Face buttons are paired by position, not by the letter printed on them. The two triggers are
    /// listed as plain buttons here, and Fill also sends their analogue values.
    /// </summary>
    private static readonly (RayPad Ray, EnginePad Button)[] Buttons =
    {
        (RayPad.RightFaceDown, EnginePad.ButtonSouth),
        (RayPad.RightFaceRight, EnginePad.ButtonEast),
        (RayPad.RightFaceLeft, EnginePad.ButtonWest),
        (RayPad.RightFaceUp, EnginePad.ButtonNorth),
        (RayPad.MiddleRight, EnginePad.Start),
        (RayPad.MiddleLeft, EnginePad.Select),
        (RayPad.LeftTrigger1, EnginePad.LeftShoulder),
        (RayPad.RightTrigger1, EnginePad.RightShoulder),
        (RayPad.LeftTrigger2, EnginePad.LeftTrigger),
        (RayPad.RightTrigger2, EnginePad.RightTrigger),
        (RayPad.LeftThumb, EnginePad.LeftStickPress),
        (RayPad.RightThumb, EnginePad.RightStickPress),
        (RayPad.LeftFaceUp, EnginePad.DpadUp),
        (RayPad.LeftFaceDown, EnginePad.DpadDown),
        (RayPad.LeftFaceLeft, EnginePad.DpadLeft),
        (RayPad.LeftFaceRight, EnginePad.DpadRight),
    };

    /// <summary>
    /// Reused by every Fill, so reading touches allocates no new array. Its length caps how many
    /// are read, and entries past the current count may be left over from earlier frames.
    /// </summary>
    private readonly (int FingerId, Vector2 Position)[] touches = new (int, Vector2)[10];
    /// <summary>
    /// Whether each pad was available when Fill last polled it; going from false to true is what
    /// triggers reading its layout.
    /// </summary>
    private readonly bool[] padSeen = new bool[InputDevices.MaxGamepads];

    /// <summary>Set while a scripted input file drives the devices, so live input does not fight it.</summary>
    public bool Suspended { get; set; }

    public void Fill(InputDevices devices, Rectangle letterbox, int referenceWidth, int referenceHeight)
    {
        // Set before the Suspended check, so the devices get the screen size even while a script
        // drives them.
        devices.SetScreenSize(referenceWidth, referenceHeight);
        if (Suspended)
            return;
        // Keys that are up are written too, so a release arrives as a plain false on the next
        // poll.
        foreach (var (ray, key) in Keys)
            devices.SetKey(key, Raylib.IsKeyDown(ray));

        for (int pad = 0; pad < InputDevices.MaxGamepads; pad++)
        {
            // An unplugged pad must let go of what it held, or the character keeps running.
            bool available = Raylib.IsGamepadAvailable(pad);
            devices.SetGamepadConnected(pad, available);
            // The name is read once per plugging in: it tells whether the pad prints letters or shapes.
            if (available && !padSeen[pad])
                devices.GetGamepad(pad).Layout = Gamepad.LayoutFromName(Raylib.GetGamepadName_(pad));
            // Stored before the continue below, so unplugging clears it and the next pad in this
            // slot has its name read afresh.
            padSeen[pad] = available;
            if (!available)
                continue;
            foreach (var (ray, button) in Buttons)
                devices.SetGamepadButton(pad, button, Raylib.IsGamepadButtonDown(pad, ray));
            // raylib's y axes point down; the engine's point up.
            var left = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            var right = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            devices.SetStick(pad, GamepadStick.LeftStick, DeadZone(left));
            devices.SetStick(pad, GamepadStick.RightStick, DeadZone(right));
            // raylib reports a trigger from -1 (released) to 1 (fully pressed); this maps it to 0
            // to 1, so a half-pulled trigger at 0 gives 0.5.
            devices.SetGamepadButtonValue(pad, EnginePad.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            devices.SetGamepadButtonValue(pad, EnginePad.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f);
        }

        // Unlike the touches below, the mouse is passed on with y still counted down from the top.
        Vector2 mouse = ToReference(Raylib.GetMousePosition(), letterbox, referenceWidth, referenceHeight);
        devices.SetMousePosition(mouse);
        devices.SetMouseButton(EngineMouse.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        devices.SetMouseButton(EngineMouse.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        devices.SetMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));

        // With 12 fingers down only the first 10 are read, which keeps the index inside the array.
        int count = Math.Min(Raylib.GetTouchPointCount(), touches.Length);
        for (int i = 0; i < count; i++)
        {
            // With a reference height of 1080, a touch mapped to y 1000, near the bottom, is
            // stored as 80.
            Vector2 p = ToReference(Raylib.GetTouchPosition(i), letterbox, referenceWidth, referenceHeight);
            // Touches count from the bottom left, as phones report them to the game.
            touches[i] = (Raylib.GetTouchPointId(i), new Vector2(p.X, referenceHeight - p.Y));
        }
        // Called with an empty span when nothing touches the screen, so lifted fingers are
        // reported too.
        devices.SetTouches(touches.AsSpan(0, count));
    }

    /// <summary>
    /// For a 1280×800 window with the letterbox at (0, 40) sized 1280×720, the point (640, 400)
    /// becomes (960, 540) in a 1920×1080 reference. Nothing is clamped: a point on the top bar, at
    /// y 0, comes out at -60.
    /// </summary>
    private static Vector2 ToReference(Vector2 window, Rectangle letterbox, int width, int height)
    {
        // An empty letterbox would mean dividing by zero, so the window position is returned
        // unscaled.
        if (letterbox.Width <= 0 || letterbox.Height <= 0)
            return window;
        return new Vector2((window.X - letterbox.X) / letterbox.Width * width, (window.Y - letterbox.Y) / letterbox.Height * height);
    }

    /// <summary>
    /// Tests the stick's whole length, not each axis, and compares squares to avoid a root. (0.1,
    /// 0.1) gives 0.02, under 0.0225, and becomes zero; (0.12, 0.12) gives 0.0288 and passes
    /// through without rescaling.
    /// </summary>
    private static Vector2 DeadZone(Vector2 v) => v.LengthSquared() < 0.15f * 0.15f ? Vector2.Zero : v;

    private static (KeyboardKey, EngineKey)[] BuildKeyTable()
    {
        // Keys whose order differs between the two enums are paired by hand; the regular runs are
        // added by the loops below.
        var table = new List<(KeyboardKey, EngineKey)>
        {
            (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Enter, EngineKey.Enter), (KeyboardKey.Tab, EngineKey.Tab),
            (KeyboardKey.Grave, EngineKey.Backquote), (KeyboardKey.Apostrophe, EngineKey.Quote), (KeyboardKey.Semicolon, EngineKey.Semicolon),
            (KeyboardKey.Comma, EngineKey.Comma), (KeyboardKey.Period, EngineKey.Period), (KeyboardKey.Slash, EngineKey.Slash),
            (KeyboardKey.Backslash, EngineKey.Backslash), (KeyboardKey.LeftBracket, EngineKey.LeftBracket), (KeyboardKey.RightBracket, EngineKey.RightBracket),
            (KeyboardKey.Minus, EngineKey.Minus), (KeyboardKey.Equal, EngineKey.Equals),
            (KeyboardKey.LeftShift, EngineKey.LeftShift), (KeyboardKey.RightShift, EngineKey.RightShift),
            (KeyboardKey.LeftAlt, EngineKey.LeftAlt), (KeyboardKey.RightAlt, EngineKey.RightAlt),
            (KeyboardKey.LeftControl, EngineKey.LeftCtrl), (KeyboardKey.RightControl, EngineKey.RightCtrl),
            (KeyboardKey.LeftSuper, EngineKey.LeftMeta), (KeyboardKey.RightSuper, EngineKey.RightMeta),
            (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Left, EngineKey.LeftArrow), (KeyboardKey.Right, EngineKey.RightArrow),
            (KeyboardKey.Up, EngineKey.UpArrow), (KeyboardKey.Down, EngineKey.DownArrow), (KeyboardKey.Backspace, EngineKey.Backspace),
            (KeyboardKey.PageDown, EngineKey.PageDown), (KeyboardKey.PageUp, EngineKey.PageUp), (KeyboardKey.Home, EngineKey.Home),
            (KeyboardKey.End, EngineKey.End), (KeyboardKey.Insert, EngineKey.Insert), (KeyboardKey.Delete, EngineKey.Delete),
            (KeyboardKey.CapsLock, EngineKey.CapsLock), (KeyboardKey.NumLock, EngineKey.NumLock), (KeyboardKey.PrintScreen, EngineKey.PrintScreen),
            (KeyboardKey.ScrollLock, EngineKey.ScrollLock), (KeyboardKey.Pause, EngineKey.Pause),
            (KeyboardKey.KpEnter, EngineKey.NumpadEnter), (KeyboardKey.KpDivide, EngineKey.NumpadDivide), (KeyboardKey.KpMultiply, EngineKey.NumpadMultiply),
            (KeyboardKey.KpAdd, EngineKey.NumpadPlus), (KeyboardKey.KpSubtract, EngineKey.NumpadMinus), (KeyboardKey.KpDecimal, EngineKey.NumpadPeriod),
            (KeyboardKey.KpEqual, EngineKey.NumpadEquals),
        };
        // Counting up from A works only while both enums keep the letters consecutive.
        for (int i = 0; i < 26; i++)
            table.Add((KeyboardKey.A + i, EngineKey.A + i));
        // raylib numbers Zero before One, while the engine's run is counted from Digit1, so this
        // list puts Zero last, where it pairs with Digit1 + 9.
        KeyboardKey[] digits = { KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four, KeyboardKey.Five, KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight, KeyboardKey.Nine, KeyboardKey.Zero };
        for (int i = 0; i < 10; i++)
            table.Add((digits[i], EngineKey.Digit1 + i));
        // Keypad digits start from 0 on both sides, so they need no reordering list.
        for (int i = 0; i < 10; i++)
            table.Add((KeyboardKey.Kp0 + i, EngineKey.Numpad0 + i));
        for (int i = 0; i < 12; i++)
            table.Add((KeyboardKey.F1 + i, EngineKey.F1 + i));
        return table.ToArray();
    }
}
