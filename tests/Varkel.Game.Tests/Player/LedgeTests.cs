using System.Numerics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class LedgeTests
{
    // The character starts in the air with its feet at y = 3, the ledge's face 0.6 ahead (the capsule is 0.4
    // wide a side): the chest probe is at 4.4, the blocking line at 4.8, the top probe reaches from 5.5 to 3.5.
    private const float Feet = 3f;
    private const float Face = 0.6f;

    [Theory]
    [InlineData(1.3f, 1f, false)]   // the chest probe passes over the top
    [InlineData(1.45f, 1f, true)]
    [InlineData(1.6f, 1f, true)]
    [InlineData(1.75f, 1f, true)]
    [InlineData(1.85f, 1f, false)]  // something at 1.8 up blocks the way onto the top
    [InlineData(1.6f, 4f, true)]    // a deep block below the edge is still a ledge
    [InlineData(3f, 4f, false)]     // a wall going on above the head is no ledge
    public void A_ledge_is_caught_only_with_its_edge_between_chest_and_head_height(float top, float thickness, bool catches)
    {
        using var rig = MoveAreaRig.Create(feet: new Vector3(0f, Feet, 0f));
        rig.Ledge(Face, Feet + top, thickness: thickness);
        rig.Step(3);

        Assert.Equal(catches, rig.Cliff().isHanging);
        Assert.Equal(catches, rig.State.isClimbing);
        Assert.Equal(!catches, rig.State.canUseGravity);
        Assert.Equal(!catches, rig.State.canMovement);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.15f, false)]   // beyond the chest probe's reach of 1
    public void The_face_must_be_within_reach_ahead(float face, bool catches)
    {
        using var rig = MoveAreaRig.Create(feet: new Vector3(0f, Feet, 0f));
        rig.Ledge(face, Feet + 1.6f);
        rig.Step(3);
        Assert.Equal(catches, rig.Cliff().isHanging);
    }

    [Fact]
    public void A_caught_ledge_holds_the_character_half_a_unit_off_the_face_and_one_and_a_half_below_the_top()
    {
        using var rig = MoveAreaRig.Create(feet: new Vector3(0f, Feet, 0f));
        rig.Ledge(Face, Feet + 1.6f);
        Assert.True(rig.StepUntil(() => rig.Cliff().isPlayerHanging, 100));

        Assert.Equal(Face - 0.5f, rig.X, 4);
        Assert.Equal(Feet + 1.6f - 1.5f, rig.Y, 4);
        rig.StepSeconds(1f);
        Assert.Equal(Feet + 0.1f, rig.Y, 4);
        Assert.True(rig.State.isClimbing);
    }

    // A face too thin for the top probe (1 ahead) to land on: there is no top to hang from, and a hang worked out
    // from a missing hit would put the character 1.5 below the world's origin.
    [Fact]
    public void A_face_whose_top_the_top_probe_misses_is_not_caught()
    {
        using var rig = MoveAreaRig.Create(feet: new Vector3(0f, Feet, 0f));
        rig.Ledge(Face, Feet + 1.6f, width: 0.2f);
        rig.Step(3);

        Assert.True(rig.Cliff().wallDetected);
        Assert.False(rig.Cliff().climbPosDetected);
        Assert.False(rig.Cliff().isHanging);
        Assert.False(rig.State.isClimbing);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Y > 0f - 0.01f);
    }

    [Fact]
    public void Walking_into_a_ledge_on_the_ground_never_catches_it()
    {
        using var rig = MoveAreaRig.Create();
        rig.Ledge(1.5f, 1.6f);
        rig.Key("d", true);
        rig.StepSeconds(1f);
        Assert.True(rig.X > 0.9f);
        Assert.True(rig.Cliff().wallDetected);
        Assert.False(rig.Cliff().isHanging);
        Assert.True(rig.State.canMovement);
    }

    [Fact]
    public void No_ledge_is_caught_while_ledges_are_switched_off()
    {
        using var rig = MoveAreaRig.Create(feet: new Vector3(0f, Feet, 0f));
        rig.State.canClimbTheCliff = false;
        rig.Ledge(Face, Feet + 1.6f);
        rig.Step(3);
        Assert.False(rig.Cliff().isHanging);
    }

    private static PlayerRig Hanging()
    {
        var rig = MoveAreaRig.Create(feet: new Vector3(0f, Feet, 0f));
        rig.Ledge(Face, Feet + 1.6f);
        Assert.True(rig.StepUntil(() => rig.Cliff().isPlayerHanging, 100));
        return rig;
    }

    public enum Outcome { Hangs, Climbs, LetsGo }

    [Theory]
    [InlineData(0.2f, 0f, Outcome.Hangs)]
    [InlineData(-0.2f, 0f, Outcome.Hangs)]
    [InlineData(0.21f, -0.4f, Outcome.Climbs)]
    [InlineData(-0.6f, 0f, Outcome.Climbs)]
    [InlineData(0f, 1f, Outcome.Hangs)]
    [InlineData(0f, -0.6f, Outcome.Hangs)]
    [InlineData(0f, -0.8f, Outcome.LetsGo)]
    [InlineData(0.5f, -0.8f, Outcome.LetsGo)]
    public void The_stick_on_a_ledge_climbs_sideways_and_lets_go_downwards(float x, float y, Outcome outcome)
    {
        using var rig = Hanging();
        rig.Stick(x, y);
        rig.Step();

        Assert.Equal(outcome == Outcome.Climbs, rig.Cliff().isClimb);
        Assert.Equal(outcome == Outcome.LetsGo, rig.Cliff().isHangingDown);
        Assert.Equal(outcome != Outcome.LetsGo, rig.State.isClimbing);
        Assert.Equal(outcome == Outcome.LetsGo, rig.State.canUseGravity);
    }

    [Fact]
    public void The_climb_moves_after_a_tenth_of_a_second_and_ends_a_tenth_above_the_top_one_unit_further_on()
    {
        using var rig = Hanging();
        float hangX = rig.X, hangY = rig.Y;
        int climbAnimations = 0;
        rig.Cliff().OnClimbAnimation.AddListener(() => climbAnimations++);
        rig.Stick(1f, 0f);
        rig.Step(2);
        Assert.True(rig.Cliff().isClimb);
        Assert.Equal(1, climbAnimations);
        rig.StepSeconds(0.08f);
        Assert.False(rig.Cliff().isMoveClimbing);
        Assert.Equal(hangY, rig.Y, 4);
        rig.StepSeconds(0.04f);
        Assert.True(rig.Cliff().isMoveClimbing);
        Assert.True(rig.Y > hangY);

        // From the hang to the top at 5 units a second: about 1.8 units, well under half a second.
        Assert.True(rig.StepUntil(() => rig.Cliff().isFinishClimbing, 60));
        Assert.Equal(hangX + 1f, rig.X, 3);
        Assert.Equal(Feet + 1.6f + 0.1f, rig.Y, 3);
        Assert.False(rig.State.isClimbing);
        Assert.True(rig.State.canMovement);
        Assert.True(rig.State.canUseGravity);
        Assert.True(rig.State.canFlip);
        Assert.Equal(1, climbAnimations);
        rig.Stick(0f, 0f);
        rig.StepSeconds(0.5f);
        Assert.True(rig.State.IsGrounded);
        // Standing on the top: the ground test reaches a tenth below the feet, so the last tenth is not fallen.
        Assert.InRange(rig.Y, Feet + 1.6f - 0.01f, Feet + 1.6f + 0.11f);
    }

    [Fact]
    public void After_letting_go_the_same_ledge_is_not_caught_again_until_the_ground_is_reached()
    {
        using var rig = Hanging();
        int letGo = 0;
        rig.Cliff().OnHangingDownAnimation.AddListener(() => letGo++);
        rig.Stick(0f, -1f);
        rig.Step();
        rig.Stick(0f, 0f);
        Assert.Equal(1, letGo);
        // Falls past the ledge's face, where the probes see it again on the way down.
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded, 300));
        Assert.Equal(1, letGo);
        Assert.InRange(rig.Y, -0.01f, 0.11f);
        rig.Step(2);
        Assert.False(rig.Cliff().isHangingDown);
        Assert.False(rig.Cliff().isHanging);
    }

    // Ropes come with a later stage; until then the flag a rope grab checks is what shows the harm.
    [Fact]
    public void A_death_on_a_ledge_and_the_reset_at_respawn_leave_ropes_and_landings_allowed()
    {
        using var rig = Hanging();
        rig.State.isDead = true;
        rig.Step();
        Assert.False(rig.State.isClimbing);
        Assert.True(rig.State.canClimbTheRope);
        Assert.False(rig.State.canUseGravity);

        rig.Cliff().TestResetClimbCliffOnDead();
        Assert.True(rig.State.canClimbTheRope);
        Assert.True(rig.State.canLanding);
        Assert.False(rig.State.isClimbing);
        Assert.False(rig.Cliff().isHanging);
        Assert.False(rig.Cliff().isHangingDown);
    }
}
