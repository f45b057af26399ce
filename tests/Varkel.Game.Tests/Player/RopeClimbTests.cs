/*
 * Covers how the character grabs a rope, climbs and swings on it, and lets go. All tests but the
 * first start with the character aside and no floor, step two frames, put it on a chosen segment
 * with TouchSegment and wait for isPlayerClimbing. They then push the stick or keys and check both
 * sides of the hold: the hanger's index and current point, and the rope's playerClimbing, bodies
 * and colliders. Log lines are counted to show that a grab or release happened exactly as often as
 * expected.
 */
using System.Numerics;
using Varkel.Engine.Input;
using Varkel.ObjectInteract;

namespace Varkel.Game.Tests.Player;

public class RopeClimbTests
{
    [Fact]
    public void Walking_into_a_hanging_rope_does_not_grab_it_but_jumping_into_it_does()
    {
        // The rope's last segment hangs at chest height over the floor, two units ahead.
        using var rig = RopeRig.Create();
        RopeBehaviour rope = rig.AddRope(new Vector3(2f, 6f, 0f), 10);
        rig.Step(3);
        rig.Key("d", true);
        // The rope hangs at x = 2, so reaching 2.5 means the character has walked right through
        // it.
        Assert.True(rig.StepUntil(() => rig.X > 2.5f, 300));
        Assert.False(rig.Hanger().isPlayerClimbing);
        Assert.False(rope.playerClimbing);
        rig.Key("d", false);
        rig.Key("a", true);
        // Walking back gives the second attempt a run-up from the same side, so the jump is the
        // only difference between the two.
        Assert.True(rig.StepUntil(() => rig.X < 0.5f, 300));
        rig.Key("a", false);
        rig.Step(5);

        rig.Key("d", true);
        rig.Step(10);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 200));
        rig.Key("space", false);
        rig.Key("d", false);
        Assert.True(rope.playerClimbing);
        Assert.True(rig.State.isClimbRope);
        Assert.False(rig.State.canMovement);
        // The jump may brush several segments, but it must count as one grab.
        Assert.Equal(1, rig.Logged("Climb When Jump"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void Touching_a_segment_hangs_the_character_half_a_unit_below_it_and_it_follows_the_rope(int index)
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, index);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        Assert.Equal(index, rig.Hanger().currentRopePointIndex);
        for (int i = 0; i < 30; i++)
        {
            // The position is compared after each frame and to four decimals, so the character
            // must sit exactly on the segment and may not trail it by a frame.
            rig.Step();
            Vector3 segment = rope.ropePoint[index].Position;
            Assert.Equal(segment.X, rig.X, 4);
            Assert.Equal(segment.Y - 0.5f, rig.Y, 4);
        }
        // Light above the hand, heavy at it.
        Assert.Equal(0.02f, rope.BodyAt(index - 1)!.mass);
        // The neighbours on both sides are read as well, so the index must have a segment above
        // and below it; 3, 5 and 8 all do among ten.
        Assert.Equal(3f, rope.BodyAt(index)!.mass);
        Assert.Equal(0.1f, rope.BodyAt(index + 1)!.mass);
        // A held rope's segments do not collide.
        Assert.All(rope.ropePoint, s => Assert.False(s.GameObject.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.Enabled));
    }

    // Ten segments: index 0 is the fixed top, the highest that can be held is 1 and the lowest is 8.
    [Theory]
    [InlineData(5, 1f, 4)]
    [InlineData(5, -1f, 6)]
    [InlineData(1, 1f, 1)]
    [InlineData(8, -1f, 8)]
    [InlineData(2, 1f, 1)]
    [InlineData(7, -1f, 8)]
    public void Pushing_up_or_down_moves_one_segment_and_stops_at_the_highest_and_lowest_allowed(int start, float stickY, int expected)
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, start);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        rig.Stick(0f, stickY);
        // The stick is pushed for three frames only, and the following 0.6 s let the move finish.
        // Indices grow downward, so pushing up from 5 ends at 4 and pushing down ends at 6.
        rig.Step(3);
        rig.Stick(0f, 0f);
        rig.StepSeconds(0.6f);
        PlayerClimbsRopeState(rig, expected, rope);
    }

    /// <summary>
    /// Checks a climb that has come to rest: both move flags are clear, the index and the segment
    /// object agree, and the character is back at half a unit below that segment.
    /// </summary>
    private static void PlayerClimbsRopeState(PlayerRig rig, int expected, RopeBehaviour rope)
    {
        var hanger = rig.Hanger();
        Assert.Equal(expected, hanger.currentRopePointIndex);
        Assert.False(hanger.isMoveUp || hanger.isMoveDown);
        Assert.Same(rope.ropePoint[expected], hanger.currentRopePoint);
        Assert.Equal(rope.ropePoint[expected].Position.Y - 0.5f, rig.Y, 3);
    }

    /// <summary>
    /// The rows bracket the thresholds. A sideways 0.8 swings on touch but not on the pad, where
    /// 0.95 does. An upward 0.95 climbs on the pad, while 0.85 is not enough on touch.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f, 0f, false, false)]
    [InlineData(true, 0.8f, 0f, true, false)]
    [InlineData(false, 0.95f, 0f, true, false)]
    [InlineData(false, 0f, 0.95f, false, true)]
    [InlineData(true, 0f, 0.85f, false, false)]
    public void The_stick_swings_beyond_its_threshold_and_moving_takes_precedence(bool touch, float x, float y, bool swings, bool moves)
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false, touch: touch);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        if (touch)
            rig.TouchStick(x, y);
        else
            rig.Stick(x, y);
        float before = rope.ropePoint[5].Position.X;
        rig.Step(10);
        var hanger = rig.Hanger();
        Assert.Equal(swings, hanger.isSwing);
        Assert.Equal(moves, hanger.isMoving);
        // A swing pushes the held segment along the stick; a climb does not push.
        bool pushed = rope.ropePoint[5].Position.X - before > 0.05f;
        // No row sets both flags, so the push here follows the swing flag alone; the case with
        // both is posed in the next test.
        Assert.Equal(swings && !moves, pushed);
    }

    // A stick that is past both thresholds (a touch thumb pushed into the corner): the climb wins, and the
    // side jump, which needs only the swing, still lets go.
    [Fact]
    public void Moving_takes_precedence_over_swinging_and_the_side_jump_still_works()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        var hanger = rig.Hanger();
        // The input and both flags are written straight to the hanger so that swing and climb are
        // certain to be active in the same frame.
        hanger.movementInput = new Vector2(0.95f, 0.95f);
        hanger.isSwing = true;
        hanger.isMoving = true;
        float before = rope.ropePoint[5].Position.X;
        rig.Step();
        Assert.True(hanger.isMoveUp);
        // The index changes in the very frame the climb starts, from 5 to 4, while the segment
        // that was held keeps its x because no swing force reached it.
        Assert.Equal(4, hanger.currentRopePointIndex);
        Assert.Equal(before, rope.ropePoint[5].Position.X, 3);
        rig.Key("space", true);
        rig.Step();
        Assert.False(hanger.isPlayerClimbing);
        Assert.Equal(1, rig.Logged("Jump from Rope"));
    }

    [Theory]
    [InlineData(0f, 0, false)]
    [InlineData(0f, 3, true)]
    [InlineData(1.6f, 3, false)]
    public void Swinging_does_nothing_at_the_top_segment_or_far_from_the_ropes_origin(float offsetX, int index, bool swings)
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        // Grab as usual, then pose the hold the case needs.
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        var hanger = rig.Hanger();
        // The index and the segment must be changed together, since they describe the same hold.
        // Index 0 has to be set by hand because the fixed top cannot be held in normal play.
        hanger.currentRopePointIndex = index;
        hanger.currentRopePoint = rope.ropePoint[index];
        rope.BodyAt(index)!.Transform.Position += new Vector3(offsetX, 0f, 0f);
        // One frame passes before the start position is read, so that shifting the body is not
        // counted as movement from the stick.
        rig.Step();
        float before = rope.ropePoint[index].Position.X;
        rig.Stick(1f, 0f);
        rig.Step(2);
        // The value is signed. A segment displaced by 1.6 that falls back toward the rope's origin
        // gives a negative number, which correctly counts as not being pushed along the stick.
        float moved = rope.ropePoint[index].Position.X - before;
        if (swings)
            Assert.True(moved > 0.02f, $"moved {moved}");
        else
            Assert.True(moved < 0.02f, $"moved {moved}");
    }

    [Fact]
    public void Pushing_sideways_swings_the_whole_rope_and_it_swings_back_when_let_go()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, 7);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        rig.Stick(1f, 0f);
        rig.StepSeconds(0.4f);
        rig.Stick(0f, 0f);
        float pushedTo = rope.ropePoint[7].Position.X;
        Assert.True(pushedTo > 0.3f, $"pushed to {pushedTo}");
        // The segments stay joined: each one a segment's length from the next.
        for (int i = 1; i < rope.SegmentCount; i++)
            Assert.InRange(Vector3.Distance(rope.ropePoint[i].Position, rope.ropePoint[i - 1].Position), 2.4f, 2.6f);
        // The lowest x over 150 frames is kept, because the rope may already be swinging forward
        // again by the last one. It must have come back by at least 0.2.
        float least = pushedTo;
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            least = MathF.Min(least, rope.ropePoint[7].Position.X);
        }
        Assert.True(least < pushedTo - 0.2f, $"swung back only to {least}");
        // The character must still be on the held segment after the whole swing.
        Assert.Equal(rope.ropePoint[7].Position.X, rig.X, 3);
    }

    [Fact]
    public void Letting_go_with_a_side_jump_frees_the_rope_and_its_segments_report_the_touch_again_half_a_second_later()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        // The jump is already down before the grab, to show that a held key does not count as a
        // new press.
        rig.Key("space", true);
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        // The jump held while grabbing does not let go.
        rig.Key("d", true);
        rig.Step(5);
        Assert.True(rig.Hanger().isPlayerClimbing);
        // Letting go needs a fresh press, so the key goes up for a frame and down again, with the
        // sideways key still held.
        rig.Key("space", false);
        rig.Step();
        rig.Key("space", true);
        rig.Step();
        Assert.False(rig.Hanger().isPlayerClimbing);
        Assert.False(rope.playerClimbing);
        Assert.False(rig.State.isClimbRope);
        Assert.True(rig.State.canMovement);
        Assert.Equal(1, rig.Logged("Jump from Rope"));
        float takeOff = rig.Y;
        // The release and the jump are a frame apart: the hanger lets go first and isJump is seen
        // on the next step.
        rig.Step();
        Assert.True(rig.Jump!.isJump);
        rig.Step(5);
        Assert.True(rig.Y > takeOff + 0.1f, $"rose from {takeOff} to {rig.Y}");
        rig.Key("space", false);
        rig.Key("d", false);
        // The character is moved away so that it is not touching the rope when the colliders
        // return; otherwise it would grab again by itself.
        rig.Player.Transform.Position = RopeRig.Aside;

        // Still off for a while, then the segments collide again and a touch grabs once more.
        rig.StepSeconds(0.3f);
        var collider = rope.ropePoint[5].GameObject.GetComponent<Varkel.Engine.Physics.BoxCollider>()!;
        Assert.False(collider.Enabled);
        // The two waits fall on either side of the half second: the first ends before it and the
        // second after it.
        rig.StepSeconds(0.3f);
        Assert.True(collider.Enabled);
        // Still one grab, so the return of the colliders alone does not cause another.
        Assert.Equal(1, rig.Logged("Climb When Jump"));
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        Assert.Equal(2, rig.Logged("Climb When Jump"));
    }

    [Fact]
    public void A_second_rope_touched_while_hanging_and_a_swing_rope_are_left_alone()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        // Only 0.1 from the first rope, so the hanging character is across both at once and the
        // second gets every chance to take it.
        RopeBehaviour beside = rig.AddRope(new Vector3(0.1f, 6f, 0f), 10, name: "Beside", length: RopeRig.LongSegment);
        RopeBehaviour swing = rig.AddRope(new Vector3(8f, 6f, 0f), 10, tag: "Rope", name: "Swing", length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        rig.Step(10);
        Assert.True(rope.playerClimbing);
        Assert.False(beside.playerClimbing);

        // Freeing the character first means that the swing rope is refused for what it is, not
        // because another rope is already held.
        rig.Hanger().ResetClimbRope();
        rig.Player.Transform.Position = new Vector3(8f, 2f, 0f);
        rig.Step(10);
        Assert.False(rig.Hanger().isPlayerClimbing);
        Assert.False(swing.playerClimbing);
    }

    [Fact]
    public void A_death_on_the_rope_lets_go_of_it()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        rig.State.isDead = true;
        // One frame is enough for the hanger to see the death. The log line differs from that of a
        // side jump, so the count also shows which way the rope was let go.
        rig.Step();
        Assert.False(rig.Hanger().isPlayerClimbing);
        Assert.False(rope.playerClimbing);
        Assert.False(rig.State.isClimbRope);
        Assert.Equal(1, rig.Logged("Release from rope"));
    }

    // The rope's colliders come back while the character is still across them: their enter comes again
    // and the character holds on once more.
    [Fact]
    public void A_character_still_across_the_rope_when_its_segments_come_back_grabs_it_again()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
        rig.Step(2);
        rig.TouchSegment(rope, 5);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
        rig.Hanger().ResetClimbRope();
        int frames = 0;
        // The condition does work of its own: on each check it counts and puts the character back
        // on the segment, since nothing else would keep it there while the rope is not holding it.
        bool again = rig.StepUntil(() =>
        {
            frames++;
            rig.TouchSegment(rope, 5);
            return rig.Hanger().isPlayerClimbing;
        }, 100);
        Assert.True(again);
        // The count times the frame length is the time until the new grab, which is half a second
        // plus a few frames for the contact to be reported.
        Assert.InRange(frames * RopeRig.Step, 0.49f, 0.56f);
        Assert.Equal(2, rig.Logged("Climb When Jump"));
        Assert.True(rope.playerClimbing);
    }
}
