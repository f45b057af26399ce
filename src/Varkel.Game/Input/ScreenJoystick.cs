using Varkel.Engine.Core;
using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>The on-screen joystick as a placeable object, so level data can reference it.</summary>
public sealed class ScreenJoystick : Component
{
    [NonSerialized]
    private OnScreenJoystick? joystick;

    /// <summary>Left and right in [−1, 1].</summary>
    public float Horizontal => Device.Horizontal;

    /// <summary>Down and up in [−1, 1].</summary>
    public float Vertical => Device.Vertical;

    private OnScreenJoystick Device => joystick ??= InputSystem.For(World).Devices.Joystick;
}
