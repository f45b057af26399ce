/*
 * Checks that PlayerStateReadout turns the blackboard into text, with Read taking in the state and
 * Line then giving one entry per index up to Count.
 */
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PlayerStateReadoutTests
{
    [Fact]
    public void The_readout_shows_each_flag_as_it_is_on_the_blackboard()
    {
        using var rig = PlayerRig.Create();
        rig.Step(2);
        // With the lock set, isPlayerLock reads on and canMovement reads -, so both forms occur.
        rig.State.SetPlayerLock(true);
        rig.Step();
        var readout = new PlayerStateReadout();
        readout.Read(rig.State);

        var lines = new List<string>();
        for (int i = 0; i < readout.Count; i++)
            lines.Add(readout.Line(i));
        Assert.Contains("isPlayerLock  on", lines);
        Assert.Contains("canMovement  -", lines);
        Assert.Contains("isGrounded  on", lines);
        Assert.Contains("IsFacingRight  on", lines);
        Assert.Contains("canUseGravity  on", lines);
        Assert.Contains("isDead  -", lines);
        Assert.Equal(32, readout.Count);
    }
}
