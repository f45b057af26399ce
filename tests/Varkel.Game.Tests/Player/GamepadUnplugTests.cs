/*
 * Runs the player with one pad's stick, disconnects that pad without letting go of the stick, and
 * checks that the player goes idle in place. A second pad then drives it the other way.
 */
using System.Numerics;
using Varkel.Engine.Input;

namespace Varkel.Game.Tests.Player;

public class GamepadUnplugTests
{
    [Fact]
    public void A_running_character_stops_when_its_pad_is_unplugged_and_a_second_pad_takes_over()
    {
        using var rig = PlayerRig.Create();
        rig.Step();
        rig.Stick(1f);
        rig.StepSeconds(0.5f);
        Assert.True(rig.State.IsRun);
        Assert.True(rig.X > 1f);

        rig.Devices.SetGamepadConnected(0, false);
        rig.Step();
        // Taken one step after the disconnect, so that frame's movement is not counted as drift.
        float stoppedAt = rig.X;
        rig.StepSeconds(0.5f);

        Assert.True(rig.State.IsIdle);
        Assert.False(rig.Movement!.inputMovementPressed);
        Assert.Equal(stoppedAt, rig.X, 3);

        rig.Devices.SetStick(1, GamepadStick.LeftStick, new Vector2(-1f, 0f));
        rig.StepSeconds(0.5f);

        Assert.True(rig.State.IsRun);
        Assert.True(rig.X < stoppedAt - 1f);
    }
}
