/*
 * Checks which of several gamepads drives the bindings, how buttons, triggers and the d-pad read,
 * and what happens when a pad is unplugged. Tests change pads by index through the devices object
 * and call Step, after which the Gamepad property gives the pad in use. That choice carries over
 * from frame to frame, so the order of changes and steps within a test decides the outcome.
 */
using System.Numerics;
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class GamepadTests
{
    [Fact]
    public void The_pad_that_moves_drives_the_bindings()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Jump");
        map.Enable();
        var devices = host.Devices();
        devices.GetGamepad(0).Connected = true;
        devices.GetGamepad(1).Connected = true;

        // Pad 0 is connected too but stays idle, so being first in the list is not enough to be
        // chosen.
        devices.SetGamepadButton(1, GamepadButton.ButtonSouth, true);
        host.Step();

        Assert.Same(devices.GetGamepad(1), devices.Gamepad);
        Assert.Equal(new[] { "Jump:Started:True", "Jump:Performed:True" }, log.Lines);
    }

    [Fact]
    public void When_two_pads_move_in_the_same_frame_the_first_one_drives()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();

        // Pad 2 is set before pad 1 on purpose: the result has to follow the lower index, not the
        // order of the calls.
        devices.SetStick(2, GamepadStick.LeftStick, new Vector2(1f, 0f));
        devices.SetStick(1, GamepadStick.LeftStick, new Vector2(-1f, 0f));
        host.Step();

        Assert.Equal(1, devices.Gamepad.Index);
    }

    [Fact]
    public void A_resting_pad_does_not_take_over_from_the_one_in_use()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        devices.SetGamepadButton(1, GamepadButton.ButtonNorth, true);
        host.Step();

        // A deflection of 0.05 stands for a stick that does not rest exactly at its centre. It has
        // to count as no movement, or pad 0 would take over from pad 1 here.
        devices.SetStick(0, GamepadStick.LeftStick, new Vector2(0.05f, 0f));
        host.Step();

        Assert.Equal(1, devices.Gamepad.Index);
    }

    [Theory]
    [InlineData(GamepadButton.DpadUp, 0f, 1f)]
    [InlineData(GamepadButton.DpadDown, 0f, -1f)]
    [InlineData(GamepadButton.DpadLeft, -1f, 0f)]
    [InlineData(GamepadButton.DpadRight, 1f, 0f)]
    public void The_dpad_reads_as_a_stick(GamepadButton button, float x, float y)
    {
        using var host = InputFixture.NewHost();
        host.Devices().SetGamepadButton(0, button, true);
        host.Step();

        Assert.Equal(new Vector2(x, y), host.Devices().Gamepad.Stick(GamepadStick.Dpad));
    }

    /// <summary>
    /// The threshold includes 0.5 itself. The raw value is compared without tolerance, so a trigger
    /// below the threshold still reports how far it is pulled.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void A_trigger_counts_as_down_from_half_way(float value, bool down)
    {
        using var host = InputFixture.NewHost();
        host.Devices().SetGamepadButtonValue(0, GamepadButton.RightTrigger, value);
        host.Step();

        Assert.Equal(down, host.Devices().Gamepad.IsDown(GamepadButton.RightTrigger));
        Assert.Equal(value, host.Devices().Gamepad.ButtonValue(GamepadButton.RightTrigger));
    }

    [Fact]
    public void Went_down_is_true_only_in_the_frame_of_the_press()
    {
        using var host = InputFixture.NewHost();
        var pad = host.Devices().GetGamepad(0);
        host.Devices().SetGamepadButton(0, GamepadButton.Start, true);

        // The button is held through both steps, so the second frame tells the press edge, which
        // has gone, from the held state, which stays.
        host.Step();
        bool first = pad.WentDown(GamepadButton.Start);
        host.Step();

        Assert.True(first);
        Assert.False(pad.WentDown(GamepadButton.Start));
        Assert.True(pad.IsDown(GamepadButton.Start));
    }

    [Fact]
    public void An_unplugged_pad_lets_go_of_its_stick_and_buttons()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Movement", "Jump");
        map.Enable();
        var devices = host.Devices();
        devices.SetStick(0, GamepadStick.LeftStick, new Vector2(1f, 0f));
        devices.SetGamepadButton(0, GamepadButton.ButtonSouth, true);
        host.Step();
        // Drops the callbacks of the press, leaving the log with what the unplug alone causes.
        log.Lines.Clear();

        devices.SetGamepadConnected(0, false);
        host.Step();

        Assert.False(devices.GetGamepad(0).Connected);
        Assert.Equal(Vector2.Zero, map["Movement"].ReadValue<Vector2>());
        Assert.False(map["Jump"].IsPressed());
        // The two actions let go differently: Movement ends with Canceled at zero, while Jump
        // reports its release as Performed with the value False.
        Assert.Equal(new[] { "Movement:Canceled:(0,0)", "Jump:Performed:False" }, log.Lines);
    }

    [Fact]
    public void After_an_unplug_the_next_pad_that_moves_takes_over()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Movement");
        map.Enable();
        var devices = host.Devices();
        devices.SetStick(0, GamepadStick.LeftStick, new Vector2(1f, 0f));
        // Pad 1 gets a stick value at rest, so pad 0 is the one that moves in this first frame.
        devices.SetStick(1, GamepadStick.LeftStick, Vector2.Zero);
        host.Step();
        devices.SetGamepadConnected(0, false);
        host.Step();
        // Clears pad 0's callbacks, so a fresh Started from pad 1 shows that the unplug really
        // ended the earlier movement.
        log.Lines.Clear();

        devices.SetStick(1, GamepadStick.LeftStick, new Vector2(-1f, 0f));
        host.Step();

        Assert.Equal(1, devices.Gamepad.Index);
        Assert.Equal(new Vector2(-1f, 0f), map["Movement"].ReadValue<Vector2>());
        Assert.Equal(new[] { "Movement:Started:(-1,0)", "Movement:Performed:(-1,0)" }, log.Lines);
    }

    [Fact]
    public void A_pad_plugged_back_in_starts_from_rest()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        devices.SetGamepadButton(0, GamepadButton.ButtonSouth, true);
        host.Step();
        // The button is still down when the pad goes and no release is ever sent. Unplugging
        // itself has to drop the state, or the pad would come back with the button held.
        devices.SetGamepadConnected(0, false);
        host.Step();

        devices.SetGamepadConnected(0, true);
        host.Step();

        Assert.True(devices.GetGamepad(0).Connected);
        Assert.False(devices.GetGamepad(0).IsDown(GamepadButton.ButtonSouth));
    }
}
