namespace Varkel.Engine.Input;

/// <summary>
/// What a player would read on the key or button an action is bound to: "E", "Space", "X" or "Square".
/// Names come from the action's bindings in file order, so changing the action map changes the prompts.
/// The names are constants or built once per key, so asking again allocates nothing.
/// </summary>
public static class BindingNames
{
    private static readonly string[] KeyNames = BuildKeyNames();

    /// <summary>
    /// The first binding of <paramref name="action"/> on <paramref name="device"/>, named for a player; with
    /// <paramref name="part"/> ("up", "left", ...) a composite's part of that name, or a stick's direction.
    /// Empty when the action has no binding on that device (touch has none: its gestures are the game's).
    /// </summary>
    public static string For(InputAction action, InputDeviceKind device, GamepadLayout layout = GamepadLayout.Standard, string? part = null)
    {
        ControlDevice wanted = device switch
        {
            InputDeviceKind.Keyboard => ControlDevice.Keyboard,
            InputDeviceKind.Gamepad => ControlDevice.Gamepad,
            _ => ControlDevice.None,
        };
        if (wanted == ControlDevice.None)
            return "";
        IReadOnlyList<InputBinding> bindings = action.Bindings;
        bool inWantedComposite = false;
        for (int i = 0; i < bindings.Count; i++)
        {
            InputBinding b = bindings[i];
            if (b.IsComposite)
            {
                // A composite is taken only when a part is asked for; its parts follow it.
                inWantedComposite = part is not null;
                continue;
            }
            if (b.IsPartOfComposite)
            {
                if (!inWantedComposite || !string.Equals(b.Name, part, StringComparison.OrdinalIgnoreCase))
                    continue;
            }
            else
            {
                inWantedComposite = false;
            }
            // Mouse bindings are passed over on the keyboard: a prompt names the key the hand is on.
            if (!b.TryGetControl(out InputControl control) || control.Device != wanted)
                continue;
            string name = Name(control, layout, b.IsPartOfComposite ? null : part);
            if (name.Length > 0)
                return name;
        }
        return "";
    }

    /// <summary>A key's printed name: letters and digits as they are printed, the rest in words.</summary>
    public static string KeyName(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : "";

    /// <summary>A face button's printed name on the given layout; other buttons are named by place.</summary>
    public static string ButtonName(GamepadButton button, GamepadLayout layout)
    {
        bool shapes = layout == GamepadLayout.PlayStation;
        return button switch
        {
            GamepadButton.ButtonSouth => shapes ? "Cross" : "A",
            GamepadButton.ButtonEast => shapes ? "Circle" : "B",
            GamepadButton.ButtonWest => shapes ? "Square" : "X",
            GamepadButton.ButtonNorth => shapes ? "Triangle" : "Y",
            GamepadButton.Start => shapes ? "Options" : "Start",
            GamepadButton.Select => shapes ? "Share" : "Back",
            GamepadButton.LeftShoulder => shapes ? "L1" : "LB",
            GamepadButton.RightShoulder => shapes ? "R1" : "RB",
            GamepadButton.LeftTrigger => shapes ? "L2" : "LT",
            GamepadButton.RightTrigger => shapes ? "R2" : "RT",
            GamepadButton.LeftStickPress => shapes ? "L3" : "LS",
            GamepadButton.RightStickPress => shapes ? "R3" : "RS",
            GamepadButton.DpadUp => "D-pad Up",
            GamepadButton.DpadDown => "D-pad Down",
            GamepadButton.DpadLeft => "D-pad Left",
            GamepadButton.DpadRight => "D-pad Right",
            _ => "",
        };
    }

    private static string Name(InputControl control, GamepadLayout layout, string? part)
    {
        switch (control.Device)
        {
            case ControlDevice.Keyboard:
                return KeyName((Key)control.Index);
            case ControlDevice.Gamepad when control.Shape == ControlShape.Button:
                return ButtonName((GamepadButton)control.Index, layout);
            case ControlDevice.Gamepad:
                return StickName((GamepadStick)control.Index, control.Shape == ControlShape.StickAxis ? control.Part : PartIndex(part));
            default:
                return "";
        }
    }

    // A whole stick asked for one direction reads as that direction of the stick.
    private static int PartIndex(string? part) => part?.ToLowerInvariant() switch
    {
        "up" => 0,
        "down" => 1,
        "left" => 2,
        "right" => 3,
        _ => -1,
    };

    private static string StickName(GamepadStick stick, int part)
    {
        switch (stick)
        {
            case GamepadStick.LeftStick:
                return part switch { 0 => "Left Stick Up", 1 => "Left Stick Down", 2 => "Left Stick Left", 3 => "Left Stick Right", _ => "Left Stick" };
            case GamepadStick.RightStick:
                return part switch { 0 => "Right Stick Up", 1 => "Right Stick Down", 2 => "Right Stick Left", 3 => "Right Stick Right", _ => "Right Stick" };
            default:
                return part switch { 0 => "D-pad Up", 1 => "D-pad Down", 2 => "D-pad Left", 3 => "D-pad Right", _ => "D-pad" };
        }
    }

    private static string[] BuildKeyNames()
    {
        Key[] keys = Enum.GetValues<Key>();
        var names = new string[keys.Length];
        foreach (Key k in keys)
            names[(int)k] = BuildKeyName(k);
        return names;
    }

    private static string BuildKeyName(Key key)
    {
        if (key is >= Key.A and <= Key.Z)
            return ((char)('A' + (key - Key.A))).ToString();
        if (key is >= Key.Digit1 and <= Key.Digit9)
            return ((char)('1' + (key - Key.Digit1))).ToString();
        if (key is >= Key.Numpad0 and <= Key.Numpad9)
            return "Num " + (char)('0' + (key - Key.Numpad0));
        return key switch
        {
            Key.None => "",
            Key.Digit0 => "0",
            Key.Escape => "Esc",
            Key.Backquote => "`",
            Key.Quote => "'",
            Key.Semicolon => ";",
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Backslash => "\\",
            Key.LeftBracket => "[",
            Key.RightBracket => "]",
            Key.Minus => "-",
            Key.Equals => "=",
            Key.LeftShift or Key.RightShift => "Shift",
            Key.LeftAlt or Key.RightAlt => "Alt",
            Key.LeftCtrl or Key.RightCtrl => "Ctrl",
            Key.LeftArrow => "Left Arrow",
            Key.RightArrow => "Right Arrow",
            Key.UpArrow => "Up Arrow",
            Key.DownArrow => "Down Arrow",
            Key.PageDown => "Page Down",
            Key.PageUp => "Page Up",
            _ => key.ToString(),
        };
    }
}
