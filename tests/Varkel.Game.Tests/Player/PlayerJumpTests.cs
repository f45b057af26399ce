/*
 * Drives a PlayerRig character frame by frame and checks its jump: speed profile, height, coyote
 * time, press buffer, short-jump cut, side jumps and locks. A typical test settles the character
 * on the floor, changes keys or state flags, steps the rig so the components react, then reads
 * rig.Jump, rig.State and the log, where a normal take-off leaves "Jump Up". Expected speeds are
 * worked out per frame, so they hold only for the fixed 0.01 s step. Tests whose result must not
 * depend on which component ticks first run with both AirOrder and ReversedAirOrder.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PlayerJumpTests
{
    /// <summary>
    /// Per-second rates become hundredths per frame: 30 per second is 0.3, 8 per second is 0.08.
    /// Changing this breaks the frame counts and speeds below.
    /// </summary>
    private const float Step = 0.01f;

    /// <summary>
    /// A null order becomes AirOrder here, because an array cannot be a parameter's default value;
    /// null feet are passed on to PlayerRig.Create.
    /// </summary>
    private static PlayerRig AirRig(Vector3? feet = null, bool floor = true, Type[]? order = null) =>
        PlayerRig.Create(frameStep: Step, floor: floor, feet: feet, order: order ?? PlayerRig.AirOrder);

    /// <summary>
    /// Matches the whole message, so a side jump, which logs "Jump Side 7", is not counted.
    /// </summary>
    private static int JumpsUp(PlayerRig rig) => rig.Host.LogLines.Entries.Count(e => e.Message == "Jump Up");

    /// <summary>
    /// Gets the character grounded before a press. The three frames also count in Host.FramesRun.
    /// </summary>
    private static void Settle(PlayerRig rig)
    {
        rig.Step(3);
        Assert.True(rig.State.IsGrounded);
    }

    // With a 0.01 s step the take-off frame already decelerates once: 11 − 0.3 per frame down to 1, then 0.08
    // per frame through the soft top, then the fall.
    [Theory]
    [InlineData(1, 10.7f)]
    [InlineData(10, 8.0f)]
    [InlineData(20, 5.0f)]
    [InlineData(33, 1.1f)]
    [InlineData(34, 0.8f)]
    [InlineData(39, 0.4f)]
    [InlineData(43, 0.08f)]
    public void A_held_jump_slows_by_30_then_by_8_per_second(int frames, float expectedSpeed)
    {
        using var rig = AirRig();
        Settle(rig);
        rig.Key("space", true);
        rig.Step(frames);

        // After 33 frames the speed is 11 − 33 × 0.3 = 1.1, still above 1, so frame 34 takes a
        // full 0.3 and leaves 0.8. Nine frames of 0.08 then leave 0.08 at frame 43. Comparing to
        // three decimals absorbs the float error that adds up.
        Assert.Equal(expectedSpeed, rig.Jump!.verticalMovement.Y, 3);
        Assert.True(rig.State.IsJump);
        Assert.False(rig.State.IsFall);
    }

    [Fact]
    public void A_spent_jump_speed_turns_into_a_fall_from_rest()
    {
        using var rig = AirRig();
        Settle(rig);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.State.IsFall, 100));

        Assert.Equal(0f, rig.Jump!.verticalMovement.Y);
        Assert.False(rig.State.IsJump);
        Assert.False(rig.Jump.isJump);
        // The 3 is the settling. The speed runs out on jump frame 44 (0.8 − 10 × 0.08 = 0), and
        // the range allows two more frames for rounding.
        Assert.InRange(rig.Host.FramesRun, 3 + 44, 3 + 46);
    }

    // 11 → 1 at 30/s rises 2.0 units, 1 → 0 at 8/s another 0.0625.
    [Theory]
    [InlineData(11f, 1.95f, 2.07f)]
    [InlineData(8f, 0.95f, 1.15f)]
    public void A_held_jump_peaks_at_the_height_of_its_speed_profile(float jumpHeigh, float low, float high)
    {
        using var rig = AirRig();
        // jumpHeigh is the take-off speed, not a height: 8 rises (8² − 1²) / 60 = 1.05 units down
        // to speed 1, plus 0.0625 through the soft top, about 1.11 in all.
        rig.Jump!.EventSetJumpHeigh(jumpHeigh);
        Settle(rig);
        float start = rig.Y;
        rig.Key("space", true);
        float peak = rig.PeakUntilGrounded();

        Assert.InRange(peak - start, low, high);
        Assert.True(rig.State.IsGrounded);
        Assert.Single(rig.Host.LogLines.Entries, e => e.Message == "Jump Up");
    }

    [Fact]
    public void A_press_while_standing_starts_the_jump_on_the_same_frame_and_a_second_press_in_the_air_does_nothing()
    {
        using var rig = AirRig();
        Settle(rig);
        float start = rig.Y;
        rig.Key("space", true);
        rig.Step();
        Assert.True(rig.Jump!.isJump);
        Assert.True(rig.Y > start);

        // The second press comes within 0.2 s of take-off, so the coyote time alone must not allow
        // another jump. The early release has cut the speed, but at about 4.5 the character is
        // still rising.
        rig.Key("space", false);
        rig.Step(2);
        rig.Key("space", true);
        rig.Step(2);
        Assert.Single(rig.Host.LogLines.Entries, e => e.Message == "Jump Up");
    }

    // Walking off: the floor is taken away under a standing character. The coyote time is 0.2 s.
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.15f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, false)]
    public void A_jump_works_for_the_coyote_time_after_leaving_the_ground(float after, bool jumps)
    {
        // Without a floor the ledge is the only support: centred at 4.5 and 1 high, its top is at
        // 5, right under the feet.
        using var rig = AirRig(floor: false, feet: new Vector3(0f, 5f, 0f));
        GameObject ledge = rig.Block("Ledge", new Vector3(0f, 4.5f, 0f), new Vector3(4f, 1f, 4f));
        Settle(rig);
        ledge.SetActive(false);
        rig.StepUntil(() => !rig.State.IsGrounded, 10);
        // Rounding matters because a quotient just under 15 would be cast to 14. The press is read
        // on the last of these frames, so 0.2 means 20 frames after the first airborne one, which
        // is already too late.
        int airborneFrames = (int)MathF.Round(after / Step);
        rig.Step(airborneFrames - 1);
        rig.Key("space", true);
        rig.Step();

        Assert.Equal(jumps, rig.Jump!.isJump);
        Assert.Equal(jumps ? 1 : 0, rig.Host.LogLines.Entries.Count(e => e.Message == "Jump Up"));
    }

    [Fact]
    public void Holding_the_button_through_a_landing_does_not_jump_again()
    {
        using var rig = AirRig(feet: new Vector3(0f, 3f, 0f));
        rig.Step();
        // Pressed near the start of a 3-unit drop, so the 0.2 s buffer has run out by touchdown
        // and only the held button could cause a jump.
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded && !rig.Jump!.isFall, 300));
        rig.Step(30);

        Assert.False(rig.Jump!.isJump);
        Assert.True(rig.Jump.buttonJumpPressedOnce);
        Assert.DoesNotContain(rig.Host.LogLines.Entries, e => e.Message == "Jump Up");

        // The button has to be seen up for a frame before a new press counts.
        rig.Key("space", false);
        rig.Step();
        rig.Key("space", true);
        rig.Step();
        Assert.True(rig.Jump.isJump);
    }

    [Fact]
    public void Only_the_press_edge_arms_the_buffer()
    {
        using var rig = AirRig(feet: new Vector3(0f, 3f, 0f));
        rig.Step();
        rig.Key("space", true);
        rig.Step();
        Assert.InRange(rig.Jump!.jumpBufferTimeCounter, 0.18f, 0.2f);

        rig.Step(10);
        Assert.InRange(rig.Jump.jumpBufferTimeCounter, 0.08f, 0.1f);
        // By now 26 frames have passed since the press, more than the 0.2 s buffer. The key is
        // still down, so a buffer refilled by holding would never run out.
        rig.Step(15);
        Assert.True(rig.Jump.jumpBufferTimeCounter <= 0f);
    }

    // A press shortly before touchdown is remembered and gives the whole jump, not a one-frame hop.
    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.2f)]
    public void A_buffered_press_before_touchdown_gives_a_full_jump(float pressAboveFloor)
    {
        using var rig = AirRig(feet: new Vector3(0f, 4f, 0f));
        rig.Step();
        Assert.True(rig.StepUntil(() => rig.Y < pressAboveFloor, 300));
        // The key stays down from here on, so the short-jump cut stays out and the peak must match
        // that of a jump from standing.
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.Jump!.isJump, 30), "the buffered press never jumped");
        float peak = rig.PeakUntilGrounded();
        float floor = rig.Y;

        Assert.InRange(peak - floor, 1.95f, 2.07f);
    }

    // Releasing early cuts the speed by jumpHeigh − shortJumpHeigh once; releasing near the top changes nothing.
    [Theory]
    [InlineData(5, true)]
    [InlineData(14, true)]
    [InlineData(16, false)]
    [InlineData(30, false)]
    public void Releasing_early_cuts_the_jump_once(int heldFrames, bool cut)
    {
        using var rig = AirRig();
        Settle(rig);
        rig.Key("space", true);
        rig.Step(heldFrames);
        float before = rig.Jump!.verticalMovement.Y;
        rig.Key("space", false);
        rig.Step();
        float after = rig.Jump.verticalMovement.Y;

        Assert.Equal(cut, rig.Jump.isShortJump);
        // The release frame still loses its usual 0.3. Held for 14 frames, the speed is 6.8 and
        // drops to 6.8 − 0.3 − 5 = 1.5; held for 16, it is 6.2 and only drops to 5.9.
        Assert.Equal(before - 0.3f - (cut ? 5f : 0f), after, 3);
    }

    [Fact]
    public void The_short_jump_cut_is_applied_only_once_per_jump()
    {
        using var rig = AirRig();
        // A tall jump keeps its speed above the cut's threshold after one cut.
        rig.Jump!.EventSetJumpHeigh(20f);
        rig.Jump.EventSetShortJumpHeigh(16f);
        Settle(rig);
        rig.Key("space", true);
        rig.Step();
        rig.Key("space", false);
        rig.Step();
        float afterFirst = rig.Jump.verticalMovement.Y;
        Assert.Equal(20f - 0.3f - 4f - 0.3f, afterFirst, 3);
        // A second press and release in the same flight must cost only two ordinary frames: 15.4 −
        // 0.6 = 14.8, with no further cut of 4.
        rig.Key("space", true);
        rig.Step();
        rig.Key("space", false);
        rig.Step();

        Assert.Equal(afterFirst - 0.6f, rig.Jump.verticalMovement.Y, 3);
        rig.PeakUntilGrounded();
        Assert.False(rig.Jump.isShortJump);

        rig.Jump.EventResetJumpHeigh();
        // 11 + 9 and 6 + 10 make 20 and 16, so the temp fields hold the ordinary speeds 11 and 6
        // rather than the ones set above, and the reset puts those back into jumpHeigh and
        // shortJumpHeigh.
        Assert.Equal((20f, 16f), (rig.Jump.tempJumpHeigh + 9f, rig.Jump.tempShortJumpHeigh + 10f));
        Assert.Equal((11f, 6f), (rig.Jump.jumpHeigh, rig.Jump.shortJumpHeigh));
    }

    [Fact]
    public void A_lock_while_airborne_lets_the_jump_finish_and_clears_the_jump_on_touchdown()
    {
        using var rig = AirRig();
        Settle(rig);
        float start = rig.Y;
        rig.Key("space", true);
        rig.Step(3);
        rig.State.SetPlayerLock(true);
        // One locked frame passes before the key comes up, so the release falls entirely within
        // the lock.
        rig.Step();
        rig.Key("space", false);
        float peak = rig.PeakUntilGrounded();

        // The released button cannot cut the jump: the locked input no longer reports the release.
        Assert.InRange(peak - start, 1.95f, 2.07f);
        Assert.True(rig.State.IsGrounded);
        rig.Step();
        Assert.False(rig.State.canJump);
        Assert.False(rig.State.IsJump);
        Assert.False(rig.State.IsFall);
    }

    // The button goes down either before the lock (a jump that the lock lets finish) or on the lock's first
    // frame, and comes up during the lock or only after it. Once the lock ends the character never jumps on
    // its own, and the next press jumps, whichever component ticks first.
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(1, true, false)]
    public void After_a_lock_the_jump_follows_the_button_as_it_really_is(int orderIndex, bool pressedOnFirstLockedFrame, bool releasedDuringLock)
    {
        using var rig = AirRig(order: orderIndex == 0 ? PlayerRig.AirOrder : PlayerRig.ReversedAirOrder);
        Settle(rig);
        if (pressedOnFirstLockedFrame)
        {
            rig.State.SetPlayerLock(true);
            rig.Key("space", true);
            rig.Step();
        }
        else
        {
            rig.Key("space", true);
            rig.Step(3);
            rig.State.SetPlayerLock(true);
        }
        // Counted after the press, so a jump started by the press itself belongs to the baseline
        // and only later ones fail the test.
        int jumpsBefore = JumpsUp(rig);
        rig.PeakUntilGrounded();
        rig.Step(5);
        if (releasedDuringLock)
            rig.Key("space", false);
        rig.Step(5);
        rig.State.SetPlayerLock(false);
        // Thirty frames are 0.3 s, longer than the 0.2 s buffer, so a press kept through the lock
        // would have had time to jump. In the rows without a release during the lock, the key is
        // still down here.
        rig.Step(30);

        Assert.Equal(jumpsBefore, JumpsUp(rig));
        Assert.False(rig.Jump!.isJump);
        // Does nothing if the key is already up; otherwise it makes the next press a new edge.
        rig.Key("space", false);
        rig.Step(2);
        rig.Key("space", true);
        rig.Step();
        Assert.True(rig.Jump.isJump);
        Assert.Equal(jumpsBefore + 1, JumpsUp(rig));
    }

    [Fact]
    public void A_locked_dead_player_loses_canJump()
    {
        using var rig = AirRig(feet: new Vector3(0f, 3f, 0f));
        rig.Step();
        rig.State.isPlayerLock = true;
        rig.State.isDead = true;
        // One frame in mid-air has to be enough; unlike a lock on a living player, this does not
        // wait for touchdown.
        rig.Step();

        Assert.False(rig.State.canJump);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_side_jump_starts_at_7_and_hangs_at_its_top_while_the_stick_is_sideways(bool sideways)
    {
        using var rig = AirRig(floor: false, feet: new Vector3(0f, 10f, 0f));
        rig.State.canUseGravity = false;
        rig.Step();
        // The button stays held as it does when jumping off a ladder, so the short-jump cut stays out of it.
        rig.Key("space", true);
        // Setting this flag starts the side jump on the next step.
        rig.Jump!.IsJumpSide = true;
        if (sideways)
            rig.Stick(0.8f);
        rig.Step();
        Assert.Equal(7f - 0.3f, rig.Jump.verticalMovement.Y, 3);
        Assert.Contains(rig.Host.LogLines.Entries, e => e.Message == "Jump Side 7");
        rig.StepUntil(() => rig.Jump.verticalMovement.Y <= 1f, 100);
        float top = rig.Jump.verticalMovement.Y;
        rig.Step(10);

        // The speed is about 1 here (7 − 20 × 0.3). Ten frames take 0.08 each with the stick at
        // rest but only 0.02 each with it sideways, so even the faster case is still rising at
        // about 0.2 and IsJumpSide must still be set.
        Assert.Equal(top - (sideways ? 0.2f : 0.8f), rig.Jump.verticalMovement.Y, 3);
        Assert.True(rig.Jump.IsJumpSide);
        rig.StepUntil(() => !rig.Jump.IsJumpSide, 1000);
        Assert.True(rig.Jump.isFall);
    }

    // A side jump starts at 7 whatever jumpHeigh a hook has set; any speed above the soft top slows by 30 per
    // second, so the jump always runs out and turns into a fall.
    [Theory]
    [InlineData(11f)]
    [InlineData(7f)]
    [InlineData(6.9f)]
    [InlineData(3f)]
    public void A_side_jump_slows_down_and_ends_whatever_jumpHeigh_is(float jumpHeigh)
    {
        using var rig = AirRig(floor: false, feet: new Vector3(0f, 10f, 0f));
        rig.State.canUseGravity = false;
        rig.Jump!.EventSetJumpHeigh(jumpHeigh);
        rig.Step();
        rig.Key("space", true);
        rig.Jump.IsJumpSide = true;
        rig.Step();
        Assert.Equal(7f - 0.3f, rig.Jump.verticalMovement.Y, 3);
        rig.Step(10);
        // Eleven frames have run: 11 × 0.3 = 3.3. The rows 6.9 and 3 put jumpHeigh below the
        // starting speed of 7 and must slow down just the same.
        Assert.Equal(7f - 3.3f, rig.Jump.verticalMovement.Y, 3);

        Assert.True(rig.StepUntil(() => !rig.Jump.IsJumpSide, 100), $"still rising at {rig.Jump.verticalMovement.Y}");
        Assert.True(rig.Jump.isFall);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_press_on_a_ladder_or_rope_does_not_jump(int climb)
    {
        using var rig = AirRig();
        Settle(rig);
        // Each row sets one flag and clears the other two, so each must block the jump by itself,
        // even though the character is grounded.
        rig.State.isClimbing = climb == 0;
        rig.State.isClimbLadder = climb == 1;
        rig.State.isClimbRope = climb == 2;
        rig.Key("space", true);
        rig.Step();

        Assert.False(rig.Jump!.isJump);
        Assert.False(rig.State.IsJump);
    }

    [Fact]
    public void Take_off_and_fall_hooks_fire_once_each()
    {
        using var rig = AirRig();
        int up = 0, fall = 0;
        // The listeners are added before settling, so a hook fired by the settling frames would
        // spoil the counts too.
        rig.Jump!.OnJumpUp.AddListener(() => up++);
        rig.Jump.OnJumpFall.AddListener(() => fall++);
        Settle(rig);
        rig.Key("space", true);
        rig.PeakUntilGrounded();

        Assert.Equal((1, 1), (up, fall));
    }

    // Crawling or holding the breath clears canJump; such a character must still fall off an edge.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_character_that_may_not_jump_still_falls_when_it_leaves_the_ground(int orderIndex)
    {
        using var rig = AirRig(feet: new Vector3(0f, 3f, 0f), order: orderIndex == 0 ? PlayerRig.AirOrder : PlayerRig.ReversedAirOrder);
        rig.State.canJump = false;
        // No landing reaction, which would give canJump back when it ends.
        rig.State.canLanding = false;
        rig.Step(2);

        Assert.True(rig.State.IsFall);
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded && !rig.State.IsFall, 300), $"hovering at {rig.Y}");
        Assert.InRange(rig.Y, -0.1f, 0.2f);
        // canJump was cleared by hand and this landing does not give it back, so a press on the
        // ground must still do nothing.
        rig.Key("space", true);
        rig.Step(3);
        Assert.False(rig.Jump!.isJump);
    }
}
