namespace Varkel.Engine.Input;

/// <summary>The kind of device the player last worked, which decides what a prompt names.</summary>
public enum InputDeviceKind
{
    /// <summary>Keyboard and mouse.</summary>
    Keyboard = 0,
    Gamepad,
    Touch,
}
