namespace Varkel.Engine.Input;

/// <summary>Gamepad buttons by position (south = A on one layout, cross on another). Triggers have analog values.</summary>
public enum GamepadButton
{
    ButtonSouth = 0,
    ButtonEast,
    ButtonWest,
    ButtonNorth,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    LeftStickPress,
    RightStickPress,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>Two-axis controls of a gamepad; the d-pad reads as a stick too.</summary>
public enum GamepadStick
{
    LeftStick = 0,
    RightStick,
    Dpad,
}
