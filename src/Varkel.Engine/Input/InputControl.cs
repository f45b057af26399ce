/*
 * Turns a binding path into a small value naming one control, and reads that control from the
 * current devices. TryParse matches the device, then looks the name up through Keyboard, Gamepad
 * or Mouse and stores the result as a number in Index. The read methods use Device and Shape to
 * cast Index back to the right enum, so the parsing and reading sides must agree on what each
 * combination holds.
 */
using System.Numerics;

namespace Varkel.Engine.Input;

/// <summary>
/// None must stay the zero value: TryParse returns default for an empty path, and IsNone relies on
/// it.
/// </summary>
internal enum ControlDevice : byte { None, Keyboard, Gamepad, Mouse }

/// <summary>
/// Vector2 is a whole stick, StickAxis one direction or axis of it; keys and mouse buttons are
/// Button.
/// </summary>
internal enum ControlShape : byte { Button, Vector2, StickAxis }

/// <summary>A parsed binding path: which device, which control, and how it reads.</summary>
internal readonly struct InputControl
{
    public readonly ControlDevice Device;
    public readonly ControlShape Shape;
    /// <summary>
    /// A Key, MouseButton, GamepadButton or GamepadStick cast to int; Device and Shape tell which.
    /// </summary>
    public readonly int Index;

    /// <summary>For a stick's direction or axis: 0 up, 1 down, 2 left, 3 right, 4 x, 5 y.</summary>
    public readonly int Part;

    private InputControl(ControlDevice device, ControlShape shape, int index, int part = 0)
    {
        Device = device;
        Shape = shape;
        Index = index;
        Part = part;
    }

    public bool IsNone => Device == ControlDevice.None;

    /// <summary>Parses "&lt;Keyboard&gt;/w", "&lt;Gamepad&gt;/leftStick", "&lt;Gamepad&gt;/leftStick/up", "&lt;Mouse&gt;/leftButton"; an empty path binds nothing.</summary>
    public static bool TryParse(string path, out InputControl control, out string problem)
    {
        control = default;
        problem = "";
        // Succeeds with a control whose IsNone is true, so callers that need a real control must
        // check that as well as the result.
        if (string.IsNullOrWhiteSpace(path))
            return true;
        int close = path.IndexOf('>');
        // The length test guards the index after it: "<Mouse>" has '>' at 6 and length 7, so 8 > 7
        // refuses it before path[7] is read.
        if (!path.StartsWith('<') || close < 0 || close + 2 > path.Length || path[close + 1] != '/')
        {
            problem = $"binding path '{path}' is not of the form <Device>/control";
            return false;
        }
        // For "<Gamepad>/leftStick/up", device is "Gamepad" and name is "leftStick/up".
        string device = path[1..close];
        string name = path[(close + 2)..];
        if (device.Equals("Keyboard", StringComparison.OrdinalIgnoreCase))
        {
            if (Keyboard.TryParseKey(name, out Key key))
            {
                control = new InputControl(ControlDevice.Keyboard, ControlShape.Button, (int)key);
                return true;
            }
            problem = $"binding path '{path}': the keyboard has no key '{name}'";
            return false;
        }
        if (device.Equals("Gamepad", StringComparison.OrdinalIgnoreCase))
        {
            // The whole name, slash included, is tried as a button before it is cut up as a stick.
            if (Gamepad.TryParseButton(name, out GamepadButton button))
            {
                control = new InputControl(ControlDevice.Gamepad, ControlShape.Button, (int)button);
                return true;
            }
            int slash = name.IndexOf('/');
            string stickName = slash < 0 ? name : name[..slash];
            if (Gamepad.TryParseStick(stickName, out GamepadStick stick))
            {
                if (slash < 0)
                {
                    control = new InputControl(ControlDevice.Gamepad, ControlShape.Vector2, (int)stick);
                    return true;
                }
                // Lowercased to match the table, so "Up" works too. An unknown part gives -1 and
                // falls through to the error below.
                int part = Array.IndexOf(StickParts, name[(slash + 1)..].ToLowerInvariant());
                if (part >= 0)
                {
                    control = new InputControl(ControlDevice.Gamepad, ControlShape.StickAxis, (int)stick, part);
                    return true;
                }
            }
            problem = $"binding path '{path}': the gamepad has no control '{name}'";
            return false;
        }
        if (device.Equals("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            if (Mouse.TryParseButton(name, out MouseButton mb))
            {
                control = new InputControl(ControlDevice.Mouse, ControlShape.Button, (int)mb);
                return true;
            }
            problem = $"binding path '{path}': the mouse has no button '{name}'";
            return false;
        }
        problem = $"binding path '{path}': unknown device '{device}'";
        return false;
    }

    /// <summary>
    /// The position in this table is stored as Part and chosen by number in ReadFloat, so the order
    /// here and the cases there must change together.
    /// </summary>
    private static readonly string[] StickParts = { "up", "down", "left", "right", "x", "y" };

    /// <summary>How far the control is pushed: 0..1 for buttons, the length for sticks.</summary>
    public float ReadActuation(InputDevices devices) => Shape == ControlShape.Vector2 ? ReadVector(devices).Length() : MathF.Abs(ReadFloat(devices));

    /// <summary>
    /// The four stick directions read 0 when pushed the opposite way, while x and y keep their
    /// sign. With the stick's X at -0.6, left gives 0.6, right 0 and x -0.6; ReadActuation takes
    /// the absolute value.
    /// </summary>
    public float ReadFloat(InputDevices devices)
    {
        switch (Device)
        {
            case ControlDevice.Keyboard:
                return devices.Keyboard.IsDown((Key)Index) ? 1f : 0f;
            case ControlDevice.Mouse:
                return devices.Mouse.IsDown((MouseButton)Index) ? 1f : 0f;
            case ControlDevice.Gamepad:
                Gamepad pad = devices.Gamepad;
                if (Shape == ControlShape.Button)
                    return pad.ButtonValue((GamepadButton)Index);
                // A whole stick has Part 0, so read through here it yields its upward push only;
                // ReadVector returns both axes.
                Vector2 v = pad.Stick((GamepadStick)Index);
                return Part switch
                {
                    0 => Math.Max(v.Y, 0f),
                    1 => Math.Max(-v.Y, 0f),
                    2 => Math.Max(-v.X, 0f),
                    3 => Math.Max(v.X, 0f),
                    4 => v.X,
                    5 => v.Y,
                    _ => 0f,
                };
            // Reached by a control with no device, so an unbound composite part reads as not
            // pushed.
            default:
                return 0f;
        }
    }

    /// <summary>
    /// Anything but a whole stick puts its single value in X: a held key gives (1, 0), and even a
    /// stick's y axis at 0.4 gives (0.4, 0).
    /// </summary>
    public Vector2 ReadVector(InputDevices devices)
    {
        if (Device == ControlDevice.Gamepad && Shape == ControlShape.Vector2)
            return devices.Gamepad.Stick((GamepadStick)Index);
        return new Vector2(ReadFloat(devices), 0f);
    }
}
