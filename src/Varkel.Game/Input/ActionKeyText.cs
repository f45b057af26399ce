using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>
/// What a prompt calls the control for one of the character's actions on a device: the bound key or button
/// from the action map, or on touch the gesture <see cref="InputTouchControl"/> and the joystick read for it.
/// </summary>
public static class ActionKeyText
{
    public static string For(InputAction action, InputDeviceKind device, GamepadLayout layout, string? part = null)
    {
        if (device == InputDeviceKind.Touch)
            return TouchGesture(action.Name, part);
        string name = BindingNames.For(action, device, layout, part);
        // A pad may lack a binding that the keyboard has (Pause): name the key rather than nothing.
        if (name.Length == 0 && device == InputDeviceKind.Gamepad)
            name = BindingNames.For(action, InputDeviceKind.Keyboard, layout, part);
        return name;
    }

    /// <summary>The touch gesture for an action; empty for an action that has none.</summary>
    public static string TouchGesture(string actionName, string? part = null) => actionName switch
    {
        "Interact" => "Tap",
        "InteractBox" or "InteractHold" => "Hold",
        "Jump" => "Swipe up",
        "HoldBreath" => "Swipe down",
        "Movement" => part switch
        {
            "up" => "Joystick up",
            "down" => "Joystick down",
            "left" => "Joystick left",
            "right" => "Joystick right",
            _ => "Joystick",
        },
        _ => "",
    };
}
