/*
 * Checks the handover from a rope or climb-area ladder to a ledge caught in the jump off it. Each
 * test gets the character holding on, records its height, places a ledge relative to that height
 * and taps jump. Once the ledge is caught, the old hold must be released and the character must
 * hang still. It then climbs up and jumps again, which shows that no flag from the earlier hold is
 * left blocking it.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.ObjectInteract;

namespace Varkel.Game.Tests.Player;

/// <summary>A ledge caught in the jump off a swing rope or a climb-area ladder takes the character over.</summary>
public class LedgeFromRopesAndLaddersTests
{
    /// <summary>A block whose face is at <paramref name="faceX"/> and whose top is at <paramref name="topY"/>.</summary>
    private static GameObject Ledge(PlayerRig rig, float faceX, float topY, float thickness = 2f, float width = 3f) =>
        rig.Block("Ledge", new Vector3(faceX + width / 2f, topY - thickness / 2f, 0f), new Vector3(width, thickness, 4f));

    // Holding still at the hang means nothing else moves the character meanwhile.
    private static void AssertHangsStill(PlayerRig rig)
    {
        // isHanging is set at the catch and isPlayerHanging only once the character has reached
        // the hang position, so the wait is for the second.
        Assert.True(rig.StepUntil(() => rig.LedgeClimber().isPlayerHanging, 120), $"never settled at the hang, at {rig.Player.Transform.Position}");
        Vector3 hang = rig.Player.Transform.Position;
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            // Each frame is compared with the first position and not with the one before, so a
            // slow drift adds up and fails too.
            Assert.True(Vector3.Distance(hang, rig.Player.Transform.Position) < 1e-3f, $"moved from {hang} to {rig.Player.Transform.Position}");
        }
    }

    [Fact]
    public void A_ledge_caught_in_the_jump_off_a_ladder_stops_the_jump_and_the_jump_comes_back_after_the_climb()
    {
        using var rig = RopeRig.Create(feet: new Vector3(0.5f, 4f, 0f), ledges: true);
        rig.AddClimbLadder(new Vector3(0f, 4.5f, 0f));
        // The ledge is placed from the height at which the character really settled, so it must
        // not be added before this call.
        PlayerClimbsTheLadderFacts(rig, out float y0);
        // The ledge's face is beyond the ladder's wall probe, its top where the arc brings the chest.
        Ledge(rig, 2.2f, y0 + 2.55f);
        rig.Key("space", true);
        rig.Step();
        // The key is down for a single frame, enough to start the jump without holding it into the
        // catch.
        rig.Key("space", false);
        Assert.True(rig.AreaClimber().isJump);
        Assert.True(rig.StepUntil(() => rig.LedgeClimber().isHanging, 60), $"no ledge caught, at {rig.Player.Transform.Position}");
        AssertHangsStill(rig);
        Assert.False(rig.AreaClimber().isJump);
        Assert.False(rig.AreaClimber().isClimbing);
        // isClimbing on the state now belongs to the ledge, while the ladder's own isClimbing
        // above is already false.
        Assert.True(rig.State.isClimbing);

        // Pushing toward the ledge climbs onto it; its top is 3 wide, so there is room to land and
        // stand.
        rig.Key("d", true);
        Assert.True(rig.StepUntil(() => !rig.State.isClimbing, 200));
        rig.Key("d", false);
        rig.Step(10);
        Assert.True(rig.State.IsGrounded);
        Assert.True(rig.State.canJump && rig.State.canMovement && rig.State.canUseGravity);
        float top = rig.Y;
        // The flags alone would not prove much, so a real jump is made and has to lift the
        // character by more than half a unit.
        rig.Key("space", true);
        rig.Step(15);
        rig.Key("space", false);
        Assert.True(rig.Y > top + 0.5f, "the jump did not come back");
    }

    /// <summary>
    /// Waits until the climb-area ladder holds the character, lets two frames pass and hands back
    /// the height reached, which the caller uses as its base.
    /// </summary>
    private static void PlayerClimbsTheLadderFacts(PlayerRig rig, out float y0)
    {
        Assert.True(rig.StepUntil(() => rig.AreaClimber().isClampingToLadder, 100));
        rig.Step(2);
        y0 = rig.Y;
    }

    [Fact]
    public void A_ledge_caught_in_the_jump_off_a_swing_rope_releases_the_rope_and_the_jump_comes_back_after_the_climb()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: true, ledges: true);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 9f, 0f), 10, tag: "Rope", length: RopeRig.LongSegment);
        rig.Step(2);
        rig.InJump();
        // The rope is grabbed by a touch on segment 2 while the character is marked as jumping, so
        // the mark has to be set before the touch and is taken off once the rope is in use.
        rig.TouchSegment(rope, 2);
        Assert.True(rig.StepUntil(() => rig.Swinger().isPlayerUsingRope, 5));
        rig.InJump(false);
        rig.StepSeconds(1f);
        float y0 = rig.Y;
        // The block's top is 2.2 above the recorded height and its underside 1 above it, so the
        // ledge is there to be caught only after the jump has lifted the character.
        Ledge(rig, 1.6f, y0 + 2.2f, thickness: 1.2f);
        rig.Key("space", true);
        rig.Step();
        rig.Key("space", false);
        Assert.True(rig.StepUntil(() => rig.LedgeClimber().isHanging, 60), $"no ledge caught, at {rig.Player.Transform.Position}");
        // Leaves a frame after the catch for the rope to be released before its flags are read.
        rig.Step();
        Assert.False(rope.playerClimbing);
        Assert.False(rig.Swinger().isPlayerClimb);
        Assert.False(rig.State.isClimbRope);
        AssertHangsStill(rig);

        rig.Key("d", true);
        Assert.True(rig.StepUntil(() => !rig.State.isClimbing, 200));
        rig.Key("d", false);
        rig.Step(10);
        Assert.True(rig.State.IsGrounded);
        // canClimbTheRope has to be back as well, or the character could not take a rope again
        // after the ledge.
        Assert.True(rig.State.canJump && rig.State.canClimbTheRope);
        float top = rig.Y;
        rig.Key("space", true);
        rig.Step(15);
        rig.Key("space", false);
        Assert.True(rig.Y > top + 0.5f, "the jump did not come back");
    }
}
