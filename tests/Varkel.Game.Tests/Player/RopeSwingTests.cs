/*
 * Checks how the character catches, climbs, leaves and loses a swing rope, stepping a PlayerRig by
 * a hundredth of a second at a time. Some tests play the catch for real: Setup hangs the rope and
 * JumpInto runs and jumps at it. Others need a known segment, so they raise the jump flag with
 * InJump, place the character with TouchSegment on a rope of long segments, and lower the flag
 * once caught. Results are read from the swing climber, from the permissions on the shared player
 * state and from the rope's own playerClimbing mark.
 */
using System.Numerics;
using Varkel.ObjectInteract;

namespace Varkel.Game.Tests.Player;

public class RopeSwingTests
{
    /// <summary>
    /// Segments with this tag belong to the swing climber; a rope without it is taken by the
    /// hanging-rope climber instead.
    /// </summary>
    private const string SwingTag = "Rope";

    /// <summary>A swing rope hanging two units ahead of the character, its foot at head height.</summary>
    private static (PlayerRig rig, RopeBehaviour rope) Setup(float ropeX = 2f, int segments = 8)
    {
        var rig = RopeRig.Create();
        RopeBehaviour rope = rig.AddRope(new Vector3(ropeX, 6.5f, 0f), segments, tag: SwingTag);
        rig.Step(3);
        return (rig, rope);
    }

    /// <summary>
    /// Expects the character on the ground to the left of the rope. It returns with space still
    /// down, so the caller decides when to release it; a jump off needs a fresh press.
    /// </summary>
    private static void JumpInto(PlayerRig rig)
    {
        rig.Key("d", true);
        rig.Step(5);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.Swinger().isPlayerUsingRope, 200), $"not caught, at {rig.Player.Transform.Position}");
        rig.Key("d", false);
    }

    [Fact]
    public void Walking_or_falling_into_a_swing_rope_does_nothing_but_a_jump_catches_it_and_pulls_the_character_under_the_segment()
    {
        // Ten segments of 0.5 reach about 5 units down from 6.5, so the rope ends near 1.5, low
        // enough for a walking character to touch. The default eight would end near 2.5.
        var (rig, rope) = Setup(ropeX: 2f, segments: 10);
        using var _ = rig;
        // Walked into: the low end of the rope reaches the character's chest.
        rig.Key("d", true);
        Assert.True(rig.StepUntil(() => rig.X > 2.6f, 300));
        rig.Key("d", false);
        Assert.False(rig.Swinger().isPlayerClimb);
        // Dropped through it from above.
        rig.Player.Transform.Position = new Vector3(2f, 4f, 0f);
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded, 300));
        rig.Step(5);
        Assert.False(rig.Swinger().isPlayerClimb);
        Assert.False(rope.playerClimbing);

        // Back to the start, which gives the jump its two units of run-up.
        rig.Player.Transform.Position = Vector3.Zero;
        rig.Step(5);
        JumpInto(rig);
        rig.Key("space", false);
        var swinger = rig.Swinger();
        Assert.True(rope.playerClimbing);
        Assert.True(rig.State.isClimbRope);
        Assert.False(rig.State.canUseGravity);
        Assert.False(rig.State.canJump);
        Assert.True(rig.State.canFlip);
        // The segment in hand is made heavier while it is held; the jump-off test expects 0.5 on
        // every segment afterwards.
        Assert.Equal(2.5f, rope.BodyAt(swinger.currentRopePointIndex)!.mass);
        // The pull takes time, so the position is compared after a full second: level with the
        // segment in x and one unit below it in y.
        rig.StepSeconds(1f);
        Vector3 segment = swinger.currentRopePoint!.Position;
        Assert.Equal(segment.X, rig.X, 2);
        Assert.Equal(segment.Y - 1f, rig.Y, 2);
    }

    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, -6f)]
    public void A_jump_off_moves_at_six_units_a_second_towards_the_facing_side_and_peaks_one_unit_above_the_take_off(bool left, float speed)
    {
        // Starting at x = 6 keeps the character off the rope until TouchSegment moves it there,
        // and without a floor no landing can cut the flight short.
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false, euler: left ? new Vector3(0f, 180f, 0f) : null);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, tag: SwingTag, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.InJump();
        rig.TouchSegment(rope, 2);
        Assert.True(rig.StepUntil(() => rig.Swinger().isPlayerUsingRope, 5));
        // From here the rig no longer raises IsJump, so the check after the flight does not rest
        // on HeldInJump.
        rig.InJump(false);
        rig.StepSeconds(1f);
        Assert.Equal(left, !rig.State.IsFacingRight);
        float x0 = rig.X, y0 = rig.Y, peak = rig.Y;
        rig.Key("space", true);
        rig.Step();
        Assert.True(rig.Swinger().isJumpOut);
        // The speed is measured from after the take-off step. At 6 units a second, 60 steps of
        // 0.01 should cover 3.6 units, to the left when facing left.
        float x1 = rig.X;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            peak = MathF.Max(peak, rig.Y);
        }
        Assert.Equal(speed, (rig.X - x1) / (60 * RopeRig.Step), 1);
        // The peak is sampled once a step and measured from the height before the press, hence a
        // range around one unit.
        Assert.InRange(peak - y0, 0.9f, 1.05f);
        Assert.True(rig.State.IsJump);
        Assert.False(rig.State.canFlip);
        // Ledges may be caught during the flight, although turning round is blocked.
        Assert.True(rig.State.canClimbTheCliff);
        Assert.All(rope.ropePoint, s => Assert.Equal(0.5f, s.GameObject.GetComponent<Varkel.Engine.Physics.Rigidbody>()!.mass));
        Assert.NotEqual(x0, x1);
    }

    [Fact]
    public void The_jump_held_at_the_grab_must_be_let_go_before_it_jumps_off()
    {
        var (rig, rope) = Setup();
        using var _ = rig;
        JumpInto(rig);
        // Fifty steps with space still down from the grab must not count as a jump off.
        rig.StepSeconds(0.5f);
        Assert.False(rig.Swinger().isJumpOut);
        rig.Key("space", false);
        // The release needs a step of its own; without it the climber would see the key as held
        // throughout.
        rig.Step();
        rig.Key("space", true);
        rig.Step();
        Assert.True(rig.Swinger().isJumpOut);
        Assert.True(rope.playerClimbing);
    }

    [Fact]
    public void Jumping_from_one_rope_into_a_second_switches_to_it_frees_the_first_and_landing_ends_it_all()
    {
        using var rig = RopeRig.Create(feet: new Vector3(-3f, 0f, 0f));
        RopeBehaviour first = rig.AddRope(new Vector3(0f, 7f, 0f), 8, tag: SwingTag, name: "First");
        RopeBehaviour second = rig.AddRope(new Vector3(3.5f, 7f, 0f), 8, tag: SwingTag, name: "Second");
        rig.Step(3);
        rig.Key("d", true);
        rig.Step(5);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => first.playerClimbing, 200));
        rig.Key("d", false);
        rig.Key("space", false);
        // Time to be pulled under the segment before leaving, so that the flight starts from a
        // settled hang.
        rig.StepSeconds(0.6f);
        rig.Key("space", true);
        rig.Step();
        rig.Key("space", false);
        // The rope just left stays marked as held until another is caught.
        Assert.True(first.playerClimbing);
        // At 6 units a second the 3.5 between the ropes takes about 0.58 seconds, so 100 steps
        // leave some margin.
        Assert.True(rig.StepUntil(() => second.playerClimbing, 100), $"missed the second rope, at {rig.Player.Transform.Position}");
        Assert.False(first.playerClimbing);
        Assert.Same(second, rig.Swinger().ropeBehaviour);
        // The new catch clears the jump-off state, which lets the second rope be left in the same
        // way.
        Assert.False(rig.Swinger().isJumpOut);

        // Off the second one and down to the floor: the episode ends and every permission is back.
        rig.StepSeconds(0.6f);
        rig.Key("space", true);
        rig.Step();
        rig.Key("space", false);
        Assert.True(rig.StepUntil(() => !rig.Swinger().isPlayerClimb, 300));
        Assert.False(second.playerClimbing);
        Assert.False(rig.State.isClimbRope);
        Assert.True(rig.State.canMovement && rig.State.canJump && rig.State.canUseGravity && rig.State.canFlip && rig.State.canClimbTheRope);
        Assert.True(rig.State.IsGrounded);
        rig.Step(2);
        Assert.False(rig.State.IsJump);
    }

    // The swing rope moves along at 0.6 of the stick, the hanging rope needs 0.9.
    [Theory]
    [InlineData(true, 0.65f, true)]
    [InlineData(false, 0.65f, false)]
    [InlineData(true, 0.55f, false)]
    [InlineData(false, 0.95f, true)]
    public void A_stick_of_0_65_climbs_a_swing_rope_but_not_a_hanging_one(bool swingRope, float stickDown, bool climbs)
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        // The tag alone decides which climber takes the rope; the geometry is the same in all
        // cases.
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, tag: swingRope ? SwingTag : "", length: RopeRig.LongSegment);
        rig.Step(2);
        rig.InJump();
        rig.TouchSegment(rope, 4);
        Assert.True(rig.StepUntil(() => rig.Swinger().isPlayerUsingRope || rig.Hanger().isPlayerClimbing, 5));
        rig.InJump(false);
        rig.StepSeconds(1f);
        int before = swingRope ? rig.Swinger().currentRopePointIndex : rig.Hanger().currentRopePointIndex;
        Assert.Equal(4, before);
        // Pushing down raises the index, since segments are numbered from the top. A swing rope at
        // 0.65 goes from 4 to 5 and at 0.55 stays on 4; a hanging rope stays at 0.65 and moves at
        // 0.95.
        rig.Stick(0f, -stickDown);
        // Three steps are enough for one move, and the exact 5 also demands that a held stick has
        // not gone on to segment 6 by then.
        rig.Step(3);
        int after = swingRope ? rig.Swinger().currentRopePointIndex : rig.Hanger().currentRopePointIndex;
        Assert.Equal(climbs ? 5 : 4, after);
    }

    [Fact]
    public void A_death_on_a_swing_rope_frees_it_and_blocks_new_catches_for_two_seconds()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, tag: SwingTag, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.InJump();
        rig.TouchSegment(rope, 3);
        Assert.True(rig.StepUntil(() => rig.Swinger().isPlayerUsingRope, 5));
        rig.InJump(false);
        // Rope, permissions and the segment's collider must be restored within this call, as no
        // step runs before they are checked.
        rig.Swinger().EventResetPlayerDeadOnRope();
        Assert.False(rope.playerClimbing);
        Assert.False(rig.State.isClimbRope);
        Assert.True(rig.State.canUseGravity && rig.State.canMovement);
        Assert.True(rope.ropePoint[3].GameObject.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.Enabled);
        // This flag outlives the hold and serves as the block: still up after 1.9 seconds, down by
        // 2.1.
        Assert.True(rig.Swinger().isPlayerUsingRope);
        rig.StepSeconds(1.9f);
        Assert.True(rig.Swinger().isPlayerUsingRope);
        rig.StepSeconds(0.2f);
        Assert.False(rig.Swinger().isPlayerUsingRope);
    }

    // A ledge caught in the jump off sets the blackboard's isClimbing; here the test sets it as the ledge would.
    [Fact]
    public void A_ledge_caught_in_the_jump_off_releases_the_rope_and_gives_the_jump_back()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, tag: SwingTag, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.InJump();
        rig.TouchSegment(rope, 3);
        Assert.True(rig.StepUntil(() => rig.Swinger().isPlayerUsingRope, 5));
        rig.InJump(false);
        rig.StepSeconds(0.3f);
        rig.Key("space", true);
        rig.Step(5);
        Assert.True(rig.Swinger().isJumpOut);
        Assert.False(rig.State.canJump);

        rig.State.isClimbing = true;
        // Taken before the step that notices the ledge, so the last check covers eleven steps.
        // With no floor to rest on, an unchanged height shows that neither the jump's motion nor
        // gravity still moves the character.
        float y = rig.Y;
        rig.Step();
        var swinger = rig.Swinger();
        Assert.False(swinger.isPlayerClimb);
        Assert.False(swinger.isJumpOut);
        Assert.Null(swinger.ropeBehaviour);
        Assert.False(rope.playerClimbing);
        Assert.False(rig.State.isClimbRope);
        Assert.True(rig.State.canJump);
        rig.Step(10);
        Assert.Equal(y, rig.Y, 3);
    }
}
