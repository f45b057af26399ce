/*
 * Checks the pieces an on-screen prompt needs: the label of an action for a given device, the
 * label set that suits a pad, and the device used last. BindingNames.For looks through the
 * action's bindings for the requested device and turns the match into text, optionally for one
 * part of a composite. Gamepad.LayoutFromName picks the label set from the pad's name, and
 * InputDevices.LastUsed is updated as the host steps. Each piece is tested by itself.
 */
using System.Numerics;
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class BindingNameTests
{
    // The shipped character controls, named for each device the way a prompt would print them.
    [Theory]
    [InlineData("Interact", InputDeviceKind.Keyboard, GamepadLayout.Standard, null, "E")]
    [InlineData("Interact", InputDeviceKind.Gamepad, GamepadLayout.Standard, null, "X")]
    [InlineData("Interact", InputDeviceKind.Gamepad, GamepadLayout.PlayStation, null, "Square")]
    [InlineData("Jump", InputDeviceKind.Keyboard, GamepadLayout.Standard, null, "Space")]
    [InlineData("Jump", InputDeviceKind.Gamepad, GamepadLayout.PlayStation, null, "Cross")]
    [InlineData("HoldBreath", InputDeviceKind.Gamepad, GamepadLayout.Standard, null, "B")]
    [InlineData("Movement", InputDeviceKind.Keyboard, GamepadLayout.Standard, "up", "W")]
    [InlineData("Movement", InputDeviceKind.Keyboard, GamepadLayout.Standard, "left", "A")]
    [InlineData("Movement", InputDeviceKind.Gamepad, GamepadLayout.Standard, "up", "Left Stick Up")]
    [InlineData("Movement", InputDeviceKind.Gamepad, GamepadLayout.Standard, null, "Left Stick")]
    [InlineData("Pause", InputDeviceKind.Keyboard, GamepadLayout.Standard, null, "Esc")]
    [InlineData("Pause", InputDeviceKind.Gamepad, GamepadLayout.Standard, null, "Start")]
    [InlineData("Interact", InputDeviceKind.Touch, GamepadLayout.Standard, null, "")]
    public void The_shipped_bindings_are_named_per_device(string action, InputDeviceKind device, GamepadLayout layout, string? part, string expected)
    {
        using var host = InputFixture.NewHost();
        InputAction a = host.CharacterControls().FindAction(action, throwIfNotFound: true)!;

        // With a null part, Movement on a pad names the whole stick, "Left Stick"; the part "up"
        // gives "Left Stick Up" there and "W" on the keyboard. A device without a binding gives an
        // empty string, not null or an exception, so a prompt has to allow for a blank label.
        Assert.Equal(expected, BindingNames.For(a, device, layout, part));
    }

    // The name follows the action map, not a fixed picture: rebinding changes it, and the first binding of
    // the device counts.
    [Theory]
    [InlineData("""[{"path": "<Keyboard>/f", "action": "A"}, {"path": "<Keyboard>/e", "action": "A"}]""", InputDeviceKind.Keyboard, "F")]
    [InlineData("""[{"path": "<Mouse>/leftButton", "action": "A"}, {"path": "<Keyboard>/enter", "action": "A"}]""", InputDeviceKind.Keyboard, "Enter")]
    [InlineData("""[{"path": "<Keyboard>/f", "action": "A"}, {"path": "<Gamepad>/rightShoulder", "action": "A"}]""", InputDeviceKind.Gamepad, "RB")]
    [InlineData("""[{"path": "<Gamepad>/dpad/up", "action": "A"}]""", InputDeviceKind.Gamepad, "D-pad Up")]
    public void The_name_comes_from_the_map_s_bindings(string bindings, InputDeviceKind device, string expected)
    {
        using var host = InputFixture.NewHost();
        string json = $$"""{"maps": [{"name": "M", "actions": [{"name": "A", "type": "Button"}], "bindings": {{bindings}}}]}""";
        InputAction a = InputSystem.For(host.World).CreateAsset(json).FindAction("A", throwIfNotFound: true)!;

        // With f listed before e the answer is "F". In the second row the mouse binding comes
        // first but is passed over for the keyboard, giving "Enter". The layout is left to its
        // default, which names the right shoulder "RB".
        Assert.Equal(expected, BindingNames.For(a, device));
    }

    /// <summary>
    /// "Wireless Controller" appears in an Xbox name as well, so those words alone must not select
    /// the PlayStation labels. An empty name falls back to Standard.
    /// </summary>
    [Theory]
    [InlineData("Wireless Controller (DualSense)", GamepadLayout.PlayStation)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", GamepadLayout.PlayStation)]
    [InlineData("Xbox Wireless Controller", GamepadLayout.Standard)]
    [InlineData("", GamepadLayout.Standard)]
    public void A_pad_s_name_tells_its_button_labels(string name, GamepadLayout expected) =>
        Assert.Equal(expected, Gamepad.LayoutFromName(name));

    // Pressing something makes its device the current one; letting go does not swing back.
    [Fact]
    public void The_last_used_device_follows_presses_not_releases()
    {
        using var host = InputFixture.NewHost();
        InputDevices devices = host.Devices();
        // Before any input the answer is already Keyboard, so a prompt has a device to name from
        // the first frame.
        Assert.Equal(InputDeviceKind.Keyboard, devices.LastUsed);

        devices.SetKey(Key.E, true);
        host.Step();
        // E is still held at this point; a key that stays down must not keep the keyboard current
        // once a pad button is pressed.
        devices.SetGamepadButton(0, GamepadButton.ButtonWest, true);
        host.Step();
        Assert.Equal(InputDeviceKind.Gamepad, devices.LastUsed);
        devices.SetKey(Key.E, false);
        host.Step();
        Assert.Equal(InputDeviceKind.Gamepad, devices.LastUsed);

        devices.SetTouch(1, new Vector2(1500f, 400f));
        host.Step();
        Assert.Equal(InputDeviceKind.Touch, devices.LastUsed);
        // Touch and pad button are released together, and two frames pass without either release
        // changing the answer.
        devices.EndTouch(1);
        devices.SetGamepadButton(0, GamepadButton.ButtonWest, false);
        host.Step(2);
        Assert.Equal(InputDeviceKind.Touch, devices.LastUsed);
        // Moving a stick counts as using the pad, just as pressing a button does.
        devices.SetStick(0, GamepadStick.LeftStick, new Vector2(0f, 1f));
        host.Step();
        Assert.Equal(InputDeviceKind.Gamepad, devices.LastUsed);

        // The mouse is reported as Keyboard. This differs from BindingNames.For, which skips a
        // mouse binding when asked for the keyboard.
        devices.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.Equal(InputDeviceKind.Keyboard, devices.LastUsed);
    }
}
