/*
 * Translates between control paths and what the player sees or presses. Of turns a path into a
 * display name, while KeyPath, ButtonPath and StickPath turn an input value into a path. Key and
 * button paths come from tables built once, when the type is initialised, and indexed by the
 * enum's numeric value.
 */
using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>What a player reads for a control path, and the path of a key or button the player pressed.</summary>
public static class ControlNames
{
    private static readonly string[] KeyPaths = BuildKeyPaths();
    private static readonly string[] ButtonPaths = BuildButtonPaths();

    /// <summary>"Space", "E", "A" or "Cross", "Left Stick"; empty for a path that is none of these.</summary>
    public static string Of(string path, GamepadLayout layout)
    {
        int slash = path.IndexOf('/');
        if (slash < 0)
            return "";
        // The name is what follows the first slash: "<Keyboard>/space" gives "space".
        string name = path[(slash + 1)..];
        if (path.StartsWith("<Keyboard>/", StringComparison.Ordinal))
            return Keyboard.TryParseKey(name, out Key key) ? BindingNames.KeyName(key) : "";
        if (!path.StartsWith("<Gamepad>/", StringComparison.Ordinal))
            return "";
        // Buttons are tried before sticks, and only button names depend on the pad's layout.
        if (Gamepad.TryParseButton(name, out GamepadButton button))
            return BindingNames.ButtonName(button, layout);
        if (Gamepad.TryParseStick(name, out GamepadStick stick))
        {
            return stick switch
            {
                GamepadStick.LeftStick => "Left Stick",
                GamepadStick.RightStick => "Right Stick",
                _ => "D-pad",
            };
        }
        return "";
    }

    /// <summary>"&lt;Keyboard&gt;/space", spelled as the shipped map spells it.</summary>
    public static string KeyPath(Key key) => KeyPaths[(int)key];

    public static string ButtonPath(GamepadButton button) => ButtonPaths[(int)button];

    /// <summary>
    /// Any value other than the left or right stick gives the d-pad's path, matching the fallback
    /// in Of.
    /// </summary>
    public static string StickPath(GamepadStick stick) => stick switch
    {
        GamepadStick.LeftStick => "<Gamepad>/leftStick",
        GamepadStick.RightStick => "<Gamepad>/rightStick",
        _ => "<Gamepad>/dpad",
    };

    /// <summary>
    /// Each enum value is used as an index, so it must lie from 0 to KeyCount - 1; one outside
    /// would throw while the type initialises.
    /// </summary>
    private static string[] BuildKeyPaths()
    {
        var paths = new string[Keyboard.KeyCount];
        foreach (Key k in Enum.GetValues<Key>())
            paths[(int)k] = "<Keyboard>/" + LowerFirst(k.ToString());
        return paths;
    }

    private static string[] BuildButtonPaths()
    {
        var paths = new string[Gamepad.ButtonCount];
        foreach (GamepadButton b in Enum.GetValues<GamepadButton>())
            paths[(int)b] = "<Gamepad>/" + LowerFirst(b.ToString());
        return paths;
    }

    /// <summary>
    /// Turns an enum name into path spelling, "LeftStick" to "leftStick". The invariant culture
    /// keeps the paths the same under any system language; the name must not be empty.
    /// </summary>
    private static string LowerFirst(string s) => char.ToLowerInvariant(s[0]) + s[1..];
}
