/*
 * Checks which way the player faces after stick or key input and after a forced turn. PlayerFlip
 * is driven through the rig's devices or by calling FacingRight directly, and the result is read
 * both as a yaw (0 is right, 180 is left) and as the IsFacingRight flag.
 */
using System.Numerics;

namespace Varkel.Game.Tests.Player;

public class PlayerFlipTests
{
    [Theory]
    [InlineData(-0.5f, 180f, false)]
    [InlineData(-0.11f, 180f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(1f, 0f, true)]
    public void The_stick_turns_the_character_and_releasing_it_keeps_the_facing(float x, float yaw, bool right)
    {
        // Starts with the opposite yaw, so a row can pass only if the character really turns.
        using var rig = PlayerRig.Create(euler: new Vector3(0f, 180f - yaw, 0f));
        rig.Step();
        rig.Stick(x);
        rig.Step();
        Assert.Equal(yaw, rig.Player.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(right, rig.State.IsFacingRight);

        rig.Stick(0f);
        rig.Step(5);
        Assert.Equal(yaw, rig.Player.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(right, rig.State.IsFacingRight);
    }

    [Fact]
    public void A_small_tilt_does_not_turn_the_character()
    {
        using var rig = PlayerRig.Create();
        rig.Step();
        // With -0.11 turning the character in the test above, this places the dead zone's edge
        // between 0.09 and 0.11.
        rig.Stick(-0.09f);
        rig.Step(3);
        Assert.True(rig.State.IsFacingRight);
        Assert.Equal(0f, rig.Player.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Without_the_flip_permission_the_character_keeps_its_facing_but_FacingRight_still_turns_it()
    {
        using var rig = PlayerRig.Create(euler: new Vector3(0f, 180f, 0f));
        rig.State.canFlip = false;
        rig.Step();
        rig.Stick(1f);
        rig.Step(3);
        Assert.False(rig.State.IsFacingRight);

        // A direct call ignores canFlip and acts at once: the flag and yaw are checked with no
        // step in between.
        rig.Flip!.FacingRight();
        Assert.True(rig.State.IsFacingRight);
        Assert.Equal(0f, rig.Player.Transform.LocalEulerAngles.Y, 2);
    }

    // Turned left by a key or the pad's stick that is then let go; a stage sequence turns the character right,
    // perhaps while turning is forbidden. The stick no longer held must not turn it back.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_forced_turn_right_is_not_undone_by_a_stick_already_let_go(bool pad, bool flipForbiddenMeanwhile)
    {
        using var rig = PlayerRig.Create();
        rig.Step();
        if (pad)
            rig.Stick(-1f);
        else
            rig.Key("a", true);
        rig.Step(2);
        Assert.False(rig.State.IsFacingRight);
        // With turning forbidden, the release below happens while canFlip is false, so letting go
        // must be noticed even then.
        if (flipForbiddenMeanwhile)
            rig.State.canFlip = false;
        if (pad)
            rig.Stick(0f);
        else
            rig.Key("a", false);
        rig.Step(2);

        rig.Flip!.FacingRight();
        rig.Step();
        // Allowing turns again is the critical moment: a remembered left input would turn the
        // character back within these three steps.
        rig.State.canFlip = true;
        rig.Step(3);

        Assert.True(rig.State.IsFacingRight);
        Assert.Equal(0f, rig.Player.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Facing_left_points_the_local_right_axis_toward_minus_x()
    {
        using var rig = PlayerRig.Create();
        rig.Step();
        rig.Key("a", true);
        rig.Step(2);
        // Facing left is a real half turn, so the local right axis itself points to -x. Code that
        // uses that axis gets the facing direction.
        Assert.True(rig.Player.Transform.Right.X < -0.99f);
    }
}
