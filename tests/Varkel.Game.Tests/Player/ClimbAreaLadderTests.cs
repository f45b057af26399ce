/*
 * Checks climbing a ladder that passes through a platform: getting on from the bottom, the top or
 * a fall, getting off, jumping away and dying. Setup builds the rig, the platform and the ladder,
 * and steps a few frames so that a character placed in an area is already detected. The tests then
 * drive keys and flags and follow three parties that must agree: the climber component, the shared
 * State permissions and the ladder, which makes the platform passable. A climb has two stages,
 * first isClimbing while the character slides to the ladder's line at x = 0, then
 * isClampingToLadder once it is there.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.ObjectInteract;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class ClimbAreaLadderTests
{
    // The ladder's middle 4.5 above the floor: the bottom area at 0.6, the top area and its landing at 7.5.
    private static readonly Vector3 Middle = new(0f, 4.5f, 0f);
    /// <summary>
    /// Three above Middle. Setup also places the platform by it, so it has to change together with
    /// Middle.
    /// </summary>
    private const float TopY = 7.5f;
    /// <summary>
    /// 3.9 below Middle, the lowest height a climb down reaches.
    /// </summary>
    private const float BottomY = 0.6f;

    /// <summary>A ladder up through a platform whose top is level with the top landing point.</summary>
    private static (PlayerRig rig, LadderBehaviour ladder, BoxCollider platform) Setup(Vector3? feet = null, bool disableLandingBottom = false)
    {
        var rig = RopeRig.Create(feet: feet ?? new Vector3(-0.6f, 0f, 0f));
        // Centred half a unit below TopY and one unit thick, so its top is at 7.5. It spans x from
        // -0.5 to 3.5 and so blocks the ladder's line at x = 0 while its collider is enabled.
        GameObject platform = rig.Block("Platform", new Vector3(1.5f, TopY - 0.5f, 0f), new Vector3(4f, 1f, 4f));
        LadderBehaviour ladder = rig.AddClimbLadder(Middle, platform, disableLandingBottom);
        rig.Step(3);
        return (rig, ladder, platform.GetComponent<BoxCollider>()!);
    }

    [Fact]
    public void Up_from_the_bottom_area_through_the_passable_platform_and_off_at_the_top_landing()
    {
        var (rig, ladder, platform) = Setup();
        // Setup returns a tuple, which disposes of nothing, so the test takes over the rig here.
        using var _ = rig;
        PlayerClimbsTheLadder climber = rig.AreaClimber();
        Assert.NotNull(climber.bottomLadderPos);
        Assert.False(climber.isClimbing);
        rig.Key("w", true);
        rig.Step();
        Assert.True(climber.isClimbing);
        Assert.True(rig.State.isClimbing);
        // One joined check: a single permission still set among the four fails it.
        Assert.False(rig.State.canUseGravity || rig.State.canMovement || rig.State.canJump || rig.State.canClimbTheCliff);
        // Slid sideways onto the line at the clamp speed, then climbing at two units a second.
        Assert.True(rig.StepUntil(() => climber.isClampingToLadder, 100));
        Assert.Equal(0f, rig.X, 5);
        Assert.True(climber.canJump);
        rig.Step(2);
        Assert.False(platform.Enabled);
        Assert.True(ladder.playerInLadder);
        float y0 = rig.Y;
        rig.StepSeconds(1f);
        Assert.Equal(2f, rig.Y - y0, 1);

        float highest = 0f;
        Assert.True(rig.StepUntil(() =>
        {
            // The condition doubles as a sampler: it records the height on each poll, up to the
            // moment the climber leaves. The peak must equal TopY, so the climb may not overshoot
            // before stepping off.
            highest = MathF.Max(highest, rig.Y);
            return climber.isOutFromLadder;
        }, 600));
        Assert.Equal(TopY, highest, 4);
        Assert.True(rig.State.IsFacingRight);
        Assert.True(rig.StepUntil(() => !climber.isClimbing, 100));
        rig.Key("w", false);
        Assert.Equal(1f, rig.X, 3);
        Assert.False(rig.State.isClimbing);
        Assert.True(rig.State.canUseGravity && rig.State.canJump && rig.State.canFlip);
        // Walking is the one permission that comes back late, within 0.15 seconds after the climb
        // ends, while gravity, jumping and turning are back at once.
        Assert.False(rig.State.canMovement);
        rig.StepSeconds(0.15f);
        Assert.True(rig.State.canMovement);
        // The platform has to be solid again before the character's weight rests on it; the
        // landing at x = 1 is over the platform.
        rig.Step(2);
        Assert.True(platform.Enabled);
        Assert.False(ladder.playerInLadder);
        rig.StepSeconds(0.5f);
        Assert.True(rig.State.IsGrounded);
        Assert.Equal(TopY, rig.Y, 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Down_from_the_top_area_and_off_at_the_bottom_unless_the_ladder_forbids_it(bool disableLandingBottom, bool getsOff)
    {
        var (rig, ladder, platform) = Setup(feet: new Vector3(0.6f, TopY, 0f), disableLandingBottom: disableLandingBottom);
        using var _ = rig;
        PlayerClimbsTheLadder climber = rig.AreaClimber();
        Assert.True(rig.State.IsGrounded);
        Assert.NotNull(climber.topLadderPos);
        rig.Key("s", true);
        Assert.True(rig.StepUntil(() => climber.isClampingToLadder, 100));
        Assert.True(rig.StepUntil(() => rig.Y <= BottomY + 1e-4f, 600), $"stuck at {rig.Player.Transform.Position}");
        // The key stays down for 20 more frames, so a ladder without a bottom landing is shown to
        // resist continued pressing, not just the first touch of the lower end.
        rig.Step(20);
        if (getsOff)
        {
            Assert.True(rig.StepUntil(() => !climber.isClimbing, 100));
            // The bottom exit is one unit to the left, opposite to the top exit, and leaves the
            // character facing left.
            Assert.Equal(-1f, rig.X, 3);
            Assert.False(rig.State.IsFacingRight);
            Assert.True(rig.StepUntil(() => rig.State.IsGrounded, 100));
            Assert.True(platform.Enabled);
        }
        else
        {
            Assert.True(climber.isClimbing);
            Assert.False(climber.isOutFromLadder);
            Assert.Equal(BottomY, rig.Y, 4);
            // The character is still on the ladder, so the platform has to stay passable.
            Assert.False(platform.Enabled);
        }
        rig.Key("s", false);
    }

    [Fact]
    public void Falling_through_the_automatic_area_catches_the_character_where_it_is_but_walking_through_it_does_not()
    {
        var (rig, _, platform) = Setup(feet: new Vector3(-4f, 0f, 0f));
        using var __ = rig;
        // Taken away so that the later fall from 8.5 meets nothing before the automatic area.
        platform.GameObject.SetActive(false);
        PlayerClimbsTheLadder climber = rig.AreaClimber();
        // A shelf through the middle of the ladder: walking across it passes the automatic area.
        GameObject shelf = rig.Block("Shelf", new Vector3(-3f, 3f, 0f), new Vector3(8f, 1f, 4f));
        // The shelf's top is 3 + 0.5 = 3.5, so the character starts right on it. The shelf ends at
        // x = 1, which keeps the character on the ground while it crosses the ladder's line and
        // reaches 0.5.
        rig.Player.Transform.Position = new Vector3(-4f, 3.5f, 0f);
        rig.Step(5);
        rig.Key("d", true);
        Assert.True(rig.StepUntil(() => rig.X > 0.5f, 300), $"at {rig.Player.Transform.Position} climbing {climber.isClimbing} grounded {rig.State.IsGrounded}");
        rig.Key("d", false);
        Assert.False(climber.isClimbing);

        shelf.SetActive(false);
        rig.Player.Transform.Position = new Vector3(0.5f, 8.5f, 0f);
        Assert.True(rig.StepUntil(() => climber.isClimbing, 300));
        // Read in the frame the climb begins and compared again after the slide to the line, so
        // any drop or snap to another height in between would show.
        float caughtAt = rig.Y;
        Assert.InRange(caughtAt, 3f - 2f, 6f);
        Assert.True(rig.StepUntil(() => climber.isClampingToLadder, 100));
        rig.StepSeconds(0.5f);
        Assert.Equal(0f, rig.X, 5);
        Assert.Equal(caughtAt, rig.Y, 2);
    }

    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, -6f)]
    public void A_jump_off_moves_at_six_units_a_second_and_peaks_one_unit_above_the_start(bool left, float speed)
    {
        var (rig, _, _) = Setup(feet: new Vector3(0.5f, 4f, 0f));
        using var __ = rig;
        if (left)
            rig.Player.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // Turning the body and setting the flag go together, as a jump is expected to follow the
        // side the character faces.
        rig.State.IsFacingRight = !left;
        PlayerClimbsTheLadder climber = rig.AreaClimber();
        // No key is pressed: starting at height 4 without ground, the character is caught by the
        // automatic area.
        Assert.True(rig.StepUntil(() => climber.isClampingToLadder, 100));
        float y0 = rig.Y, x0 = rig.X, peak = y0;
        rig.Key("space", true);
        rig.Step();
        Assert.True(climber.isJump);
        rig.Key("space", false);
        // Measured after the first jump frame, so the speed is averaged over the 40 frames that
        // follow and the take-off frame does not count.
        float x1 = rig.X;
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            peak = MathF.Max(peak, rig.Y);
        }
        Assert.Equal(speed, (rig.X - x1) / (40 * RopeRig.Step), 1);
        Assert.InRange(peak - y0, 0.9f, 1.05f);
        // Grounded is asserted without another step, so by the time the climb state clears the
        // character must have landed.
        Assert.True(rig.StepUntil(() => !climber.isClimbing, 300));
        Assert.True(rig.State.IsGrounded);
        Assert.NotEqual(x0, x1);
    }

    [Fact]
    public void A_wall_ahead_at_head_height_turns_the_jump_into_nothing()
    {
        var (rig, _, _) = Setup(feet: new Vector3(0.5f, 4f, 0f));
        using var __ = rig;
        // Covers x from 1.4 to 1.8 and heights from 3 to 7, to the right of the ladder's line and
        // beside the height where the character hangs.
        rig.Block("Wall", new Vector3(1.6f, 5f, 0f), new Vector3(0.4f, 4f, 4f));
        PlayerClimbsTheLadder climber = rig.AreaClimber();
        Assert.True(rig.StepUntil(() => climber.isClampingToLadder, 100));
        rig.Step(2);
        Assert.True(climber.wallDetected);
        float y = rig.Y;
        rig.Key("space", true);
        // Twenty frames with the button down: the jump must neither start late nor nudge the
        // character off the line or along it.
        rig.Step(20);
        Assert.False(climber.isJump);
        Assert.True(climber.isClimbing);
        Assert.Equal(0f, rig.X, 5);
        Assert.Equal(y, rig.Y, 4);
    }

    // A death before the character is on the ladder's line must still end the climb.
    [Fact]
    public void A_death_during_the_approach_is_reset_completely_a_second_later()
    {
        var (rig, _, _) = Setup(feet: new Vector3(-0.9f, 0f, 0f));
        using var __ = rig;
        PlayerClimbsTheLadder climber = rig.AreaClimber();
        // Slows the slide from x = -0.9, so that two frames later the climb has begun but the line
        // is not reached; the two asserts below confirm that stage.
        climber.clampSpeed = 0.5f;
        rig.Key("w", true);
        rig.Step(2);
        rig.Key("w", false);
        Assert.True(climber.isClimbing);
        Assert.False(climber.isClampingToLadder);
        rig.State.isDead = true;
        climber.EventPlayerDeadOnLadder();
        // Waits past the one second delay, with 0.2 seconds to spare, before expecting the flags
        // and permissions back.
        rig.StepSeconds(1.2f);
        Assert.False(climber.isClimbing);
        Assert.False(rig.State.isClimbing);
        Assert.True(rig.State.canUseGravity && rig.State.canJump && rig.State.canFlip && rig.State.canClimbTheCliff && rig.State.canMovement);

        // Back at a checkpoint, nothing pulls the character to the ladder.
        rig.State.isDead = false;
        rig.Player.Transform.Position = new Vector3(-5f, 0f, 0f);
        // A slide that was left running would move the character away from x = -5 during these
        // frames.
        rig.Step(30);
        Assert.Equal(-5f, rig.X, 3);
        Assert.False(climber.isClimbing);
    }

    [Fact]
    public void A_death_on_the_ladder_makes_the_platform_solid_again()
    {
        var (rig, ladder, platform) = Setup();
        using var _ = rig;
        rig.Key("w", true);
        Assert.True(rig.StepUntil(() => !platform.Enabled, 100));
        rig.Key("w", false);
        // Only the flag is set here, without calling EventPlayerDeadOnLadder, so the ladder has to
        // notice the death by itself within two frames.
        rig.State.isDead = true;
        rig.Step(2);
        Assert.True(platform.Enabled);
        Assert.False(ladder.playerInLadder);
        Assert.Null(ladder.playerDetected);
        Assert.False(rig.State.isClimbing);
    }

    [Fact]
    public void The_platform_stays_solid_for_a_player_near_the_ladder_who_does_not_climb()
    {
        var (rig, ladder, platform) = Setup(feet: new Vector3(0.6f, TopY, 0f));
        using var _ = rig;
        // The character stands on the platform inside the top area. If being detected were enough
        // to open the platform, it would fall through during these frames.
        rig.Step(30);
        Assert.NotNull(ladder.playerDetected);
        Assert.True(platform.Enabled);
        Assert.True(rig.State.IsGrounded);
        Assert.Equal(TopY, rig.Y, 2);
    }
}
