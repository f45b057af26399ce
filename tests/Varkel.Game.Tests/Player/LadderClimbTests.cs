/*
 * Drives the ladder climber through a simulated player and checks where it gets on, climbs, is
 * caught in the air and lets go. Each test builds a rig with LadderRig.Create, adds a ladder, sets
 * keys, stick or touches where it needs them, and steps frames until a flag changes or a frame
 * limit runs out; then it reads position, state flags and log lines. Input stays as set until the
 * test changes it, so the order of key changes and steps is part of what is tested. A frame lasts
 * 0.01 seconds and climbing moves 2 units per second, so a tolerance of 0.021 is one frame of
 * climbing plus rounding.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class LadderClimbTests
{
    /// <summary>
    /// Must stay a const because attribute arguments are computed from it. With the foot at 0 the
    /// top is at 5, so the air catch ends at 4 and the top unit, where jumping off is refused,
    /// starts there too.
    /// </summary>
    private const float Height = 5f;

    // The floor's top is y = 0, where the character stands; the ladder's foot is placed relative to it.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(-0.2f, false)]
    public void Pushing_up_at_the_foot_gets_on_only_just_above_the_foot(float aboveFoot, bool getsOn)
    {
        using var rig = LadderRig.Create();
        rig.Step(3);
        Assert.Equal(0f, rig.Y);
        // The character stays on the floor and the ladder is shifted instead: 0.25 above the foot
        // puts the foot at y = -0.25, while -0.2 puts it 0.2 over the floor.
        rig.AddLadder(new Vector3(0.4f, rig.Y - aboveFoot, 0f), Height);
        rig.Step(2);
        // The volume reaches 1.5 below the foot, so the ladder is detected in the refused cases as
        // well. A refusal therefore comes from the height above the foot and not from a missed
        // ladder.
        Assert.True(rig.Climber().isLadderDetected);
        rig.Key("w", true);
        // In the refused cases the full 150 frames pass with up held, which shows that waiting
        // longer does not get the character on.
        bool climbing = rig.StepUntil(() => rig.Climber().IsClimbing, 150);

        Assert.Equal(getsOn, climbing);
        Assert.Equal(getsOn, rig.State.isClimbLadder);
        Assert.Equal(!getsOn, rig.State.canMovement);
        // A refused character must not even be pulled toward the ladder at x = 0.4.
        if (!getsOn)
        {
            Assert.Equal(0f, rig.X);
            return;
        }
        // Centred on the ladder, then lifted 0.6 onto the first rungs: the lift leaving the ground is no fall
        // to be caught again.
        Assert.Equal(0.4f, rig.X, 4);
        Assert.InRange(rig.Y, 0.6f - 0.001f, 0.6f + 0.021f);
        Assert.Equal(0, rig.Logged("Climb When Jump"));
        Assert.False(rig.State.canClimbTheCliff);
        Assert.False(rig.State.canLanding);
        float before = rig.Y;
        rig.StepSeconds(0.5f);
        // One unit in half a second pins the climbing speed at 2 units per second.
        Assert.Equal(before + 1f, rig.Y, 1);
    }

    [Fact]
    public void Pushing_down_high_above_the_foot_centres_lifts_a_little_and_climbs_down_through_the_platform()
    {
        // The platform is 1 thick around y = 2.5, so its top is at 3, level with the ladder's top
        // and with the feet. Starting at x = 0.3 leaves a sideways offset for the centring to
        // remove.
        using var rig = LadderRig.Create(feet: new Vector3(0.3f, 3f, 0f));
        GameObject platform = rig.Block("Platform", new Vector3(0f, 2.5f, 0f), new Vector3(6f, 1f, 4f));
        rig.AddLadder(new Vector3(0f, 0f, 0f), 3f, platform: platform);
        rig.Step(3);
        Assert.True(rig.State.IsGrounded);
        float top = rig.Y;
        rig.Key("s", true);
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 150));

        Assert.Equal(1, rig.Logged("Climb From Above"));
        Assert.Equal(0f, rig.X, 4);
        // The lift is 0.1, and the lower bound allows for one frame of climbing down, because the
        // key is still held when climbing starts.
        Assert.InRange(rig.Y, top + 0.1f - 0.021f, top + 0.1f + 0.001f);
        rig.StepSeconds(1f);
        Assert.True(platform.GetComponent<BoxCollider>()!.isTrigger);
        // One second down at 2 units per second from 0.1 above the top ends near top - 1.9. The
        // slab is only 1 thick, so the feet have passed right through it, which needs its collider
        // to be a trigger.
        Assert.InRange(rig.Y, top - 2.1f, top - 1.7f);
    }

    // Caught in the air, then held down until the ladder lets go.
    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0f)]
    public void Climbing_down_lets_go_above_a_standing_ladders_foot_and_at_a_hanging_ladders_foot(bool hanging, float releaseAboveFoot)
    {
        const float foot = 1f;
        using var rig = LadderRig.Create(feet: new Vector3(0f, 3f, 0f), floor: false);
        rig.AddLadder(new Vector3(0f, foot, 0f), Height, hanging);
        // With no floor the character starts in the air 2 above the foot, inside the catch window,
        // so the ladder takes it without a key.
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 150));
        rig.Key("s", true);
        Assert.True(rig.StepUntil(() => !rig.Climber().IsClimbing, 300));

        // The foot is at 1, so a standing ladder lets go at 1.6 and a hanging one at 1.0, or up to
        // one frame of climbing lower.
        Assert.InRange(rig.Y, foot + releaseAboveFoot - 0.021f, foot + releaseAboveFoot + 0.001f);
        Assert.Equal(1, rig.Logged("Release from ladder"));
        Assert.False(rig.State.isClimbLadder);
        Assert.True(rig.State.canMovement);
        Assert.True(rig.State.canClimbTheCliff);
        Assert.True(rig.State.canLanding);
        // Detection outlives the release, since the volume goes on for 1.5 below the foot and the
        // character is still in it.
        Assert.True(rig.Climber().isLadderDetected);
    }

    // The floor's top is y = 0. A standing ladder's foot is just below it and the climb starts there; a hanging
    // ladder hangs 1.5 above it from a platform and the climb starts on the platform.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Letting_go_at_the_foot_drops_the_character_to_the_floor_without_catching_it_again(bool hanging)
    {
        const float hangingFoot = 1.5f;
        // The hanging ladder runs from 1.5 to 4.5 and its platform's top is at 4.5, so the
        // character starts there, 0.3 to the side. On the standing ladder it starts on the floor,
        // 0.2 above the foot.
        using var rig = LadderRig.Create(feet: new Vector3(hanging ? 0.3f : 0f, hanging ? hangingFoot + 3f : 0f, 0f));
        if (hanging)
        {
            GameObject platform = rig.Block("Platform", new Vector3(0f, hangingFoot + 2.5f, 0f), new Vector3(6f, 1f, 4f));
            rig.AddLadder(new Vector3(0f, hangingFoot, 0f), 3f, hanging: true, platform: platform);
        }
        else
        {
            rig.AddLadder(new Vector3(0f, -0.2f, 0f), Height);
        }
        rig.Step(3);
        if (hanging)
        {
            rig.Key("s", true);
            Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 150));
        }
        else
        {
            rig.GetOnFromFoot();
        }
        // Taken before the descent, so the later comparison counts only catches made during the
        // drop.
        int catches = rig.Logged("Climb When Jump");
        rig.Key("s", true);
        Assert.True(rig.StepUntil(() => !rig.Climber().IsClimbing, 300));
        Assert.False(rig.State.IsGrounded);
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded, 100));

        // The drop passes through heights where a catch is otherwise possible: from 1.5 down to
        // 1.0 under the hanging ladder, and from about 0.4 to the floor on the standing one. An
        // unchanged count shows the release itself keeps the ladder from catching again.
        Assert.Equal(catches, rig.Logged("Climb When Jump"));
        Assert.Equal(1, rig.Logged("Release from ladder"));
        Assert.False(rig.State.isClimbLadder);
        Assert.True(rig.Climber().isLadderDetected);
        // Back on the floor the foot works as before.
        rig.Key("s", false);
        // Left out for the hanging ladder, whose foot is 1.5 over the floor and so out of reach
        // for getting on from below.
        if (!hanging)
            rig.GetOnFromFoot();
    }

    /// <summary>
    /// The turn of 180 degrees about the vertical makes the character face left, so the same climb
    /// has to end half a unit on the other side.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, -0.5f)]
    public void Reaching_the_top_carries_the_character_half_a_unit_toward_its_side_onto_the_platform(bool facingRight, float side)
    {
        const float ladderX = 1f;
        using var rig = LadderRig.Create(feet: new Vector3(ladderX, 0f, 0f), euler: facingRight ? null : new Vector3(0f, 180f, 0f));
        GameObject platform = rig.Block("Platform", new Vector3(ladderX, 2.5f, 0f), new Vector3(6f, 1f, 4f));
        var platformCollider = platform.GetComponent<BoxCollider>()!;
        // The foot at -0.2 and a height of 3.2 put the ladder's top at 3, exactly level with the
        // platform's top.
        rig.AddLadder(new Vector3(ladderX, -0.2f, 0f), 3.2f, platform: platform);
        rig.Step(3);
        Assert.False(platformCollider.isTrigger);
        rig.GetOnFromFoot();
        rig.Key("w", true);
        Assert.True(rig.StepUntil(() => rig.Climber().isMoveToClimbUpEnd, 400));
        Assert.True(platformCollider.isTrigger);
        Assert.True(rig.Y >= 3f);
        Assert.Equal(1, rig.Logged("Climb up End Ladder"));
        // Holds the frame counter first and the difference afterwards, so only the frames of the
        // carry are measured. Half a unit at 3 units per second takes about 0.167 seconds, or 17
        // frames.
        int carried = rig.Host.FramesRun;
        Assert.True(rig.StepUntil(() => !rig.Climber().IsClimbing, 100));
        carried = rig.Host.FramesRun - carried;

        // Half a unit (and the last climbing step back down) at 3 units per second.
        Assert.InRange(carried, 16, 19);
        Assert.Equal(ladderX + side, rig.X, 4);
        Assert.Equal(3f, rig.Y, 4);
        Assert.False(rig.State.isClimbLadder);
        rig.Key("w", false);
        rig.StepSeconds(0.5f);
        // The platform has to be solid again once the climb is over, or the character would sink
        // through it instead of standing at 3.
        Assert.False(platformCollider.isTrigger);
        Assert.True(rig.State.IsGrounded);
        Assert.Equal(3f, rig.Y, 2);
    }

    [Fact]
    public void A_character_falling_past_a_ladder_is_caught_one_unit_below_its_top()
    {
        using var rig = LadderRig.Create(feet: new Vector3(0f, 9f, 0f), floor: false);
        rig.AddLadder(new Vector3(0f, 0f, 0f), Height);
        Assert.True(rig.StepUntil(() => rig.State.isClimbLadder, 300));
        float caught = rig.Y;

        // The catch window ends at 4, one below the top. The lower bound of 3.5 leaves room for
        // the distance a fast fall covers between frames.
        Assert.InRange(caught, Height - 1.5f, Height - 1f);
        Assert.Equal(1, rig.Logged("Climb When Jump"));
        // isClimbLadder is set at the catch, and IsClimbing may follow some frames later; the
        // height must not change in between, nor afterwards while no key is held.
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 100));
        Assert.Equal(caught, rig.Y, 3);
        rig.StepSeconds(0.5f);
        Assert.Equal(caught, rig.Y, 3);
    }

    // Caught high up in a long fall, climbed down and let go near the foot: only the drop from where the ladder
    // let go counts, so a fall that would kill ends in a light landing at the foot.
    [Fact]
    public void A_fall_caught_by_a_ladder_is_measured_afresh_from_where_the_ladder_lets_go()
    {
        using var rig = LadderRig.Create(feet: new Vector3(0f, 12f, 0f));
        PlayerLanding landing = rig.Landing!;
        // The fall from 12 to the catch near 4.76 is already more than the 7 set here as the
        // limit. If it were still counted at the landing, the death listener would fire.
        landing.minFallDistance = 2.6f;
        landing.maxFallDistance = 7f;
        landing.useDead = true;
        int deaths = 0;
        landing.OnDeadByHeight.AddListener(() => deaths++);
        rig.AddLadder(new Vector3(0f, -0.2f, 0f), 5.96f);
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 300));
        // The top is at -0.2 + 5.96 = 5.76, so the catch begins at 4.76.
        Assert.InRange(rig.Y, 4.2f, 4.8f);
        rig.Key("s", true);
        Assert.True(rig.StepUntil(() => !rig.Climber().IsClimbing, 400));
        // A standing ladder lets go 0.6 above its foot, here at -0.2 + 0.6 = 0.4, and that short
        // drop is the landing distance expected below.
        Assert.InRange(rig.Y, 0.3f, 0.5f);
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded && !rig.State.IsFall, 100));
        rig.Step(2);

        Assert.Equal(0, deaths);
        Assert.False(rig.State.isDead);
        Assert.InRange(landing.landingDistance, 0.2f, 0.6f);
    }

    /// <summary>
    /// With the foot at 10 and the top at 15 the window runs from 9.5 to 14. The cases sit 0.1 to
    /// either side of its two ends, with one well inside.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, false)]
    [InlineData(-0.4f, true)]
    [InlineData(2f, true)]
    [InlineData(Height - 1.1f, true)]
    [InlineData(Height - 0.9f, false)]
    public void A_character_in_the_air_is_caught_from_half_a_unit_below_the_foot_to_one_below_the_top(float aboveFoot, bool caught)
    {
        const float foot = 10f;
        using var rig = LadderRig.Create(feet: new Vector3(0f, foot + aboveFoot, 0f), floor: false);
        // Hung by the ladder's own catch the character does not fall; otherwise it falls out of the window
        // only downward, so the test looks at the first frames.
        rig.AddLadder(new Vector3(0f, foot, 0f), Height);
        rig.Step(3);

        Assert.Equal(caught, rig.State.isClimbLadder);
        Assert.Equal(caught, rig.Climber().isClimbWhenJump);
    }

    [Fact]
    public void A_jump_from_the_floor_into_a_ladder_is_caught_just_above_the_floor()
    {
        using var rig = LadderRig.Create();
        // The foot is 1 under the floor, beyond the half unit in which pushing up gets on, so only
        // the jump can bring the character onto this ladder.
        rig.AddLadder(new Vector3(0.2f, -1f, 0f), Height);
        rig.Step(3);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.State.isClimbLadder, 50));
        float caught = rig.Y;
        Assert.InRange(caught, 0.05f, 0.5f);
        Assert.Equal(1, rig.Logged("Jump Up"));
        // The jump key is still held for this whole second, and holding it must neither throw the
        // character off nor leave the jump running.
        rig.StepSeconds(1f);

        Assert.True(rig.Climber().IsClimbing);
        Assert.Equal(0.2f, rig.X, 4);
        Assert.Equal(caught, rig.Y, 3);
        Assert.False(rig.Jump!.isJump);
        Assert.False(rig.State.IsJump);
    }

    [Fact]
    public void A_jump_held_while_coming_onto_the_ladder_must_be_let_go_and_pressed_again_to_jump_off()
    {
        using var rig = LadderRig.Create(feet: new Vector3(0f, 2f, 0f), floor: false);
        // Both keys go down before the ladder exists, so the climber meets a jump that is already
        // held. The sideways key stays down to the end, which leaves the fresh press as the only
        // thing missing for a jump off.
        rig.Key("space", true);
        rig.Key("d", true);
        rig.Step(2);
        rig.AddLadder(new Vector3(0f, 0f, 0f), Height);
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 150));
        rig.Step(20);
        Assert.True(rig.Climber().IsClimbing);
        Assert.Equal(0, rig.Logged("Jump from Ladder"));

        rig.Key("space", false);
        // The climber has to see the button up for at least a frame before the next press counts.
        rig.Step(2);
        Assert.True(rig.Climber().IsClimbing);
        rig.Key("space", true);
        rig.Step(2);
        Assert.False(rig.Climber().IsClimbing);
        Assert.Equal(1, rig.Logged("Jump from Ladder"));
    }

    // Caught at the given height above the foot, perhaps climbing on for a while, with or without a wall ahead
    // at head height.
    [Theory]
    [InlineData(2f, 0f, false, true)]
    [InlineData(2f, 0f, true, false)]
    [InlineData(Height - 1.2f, 0f, false, true)]
    [InlineData(Height - 1.2f, 0.2f, false, false)]
    public void Jumping_off_sideways_needs_no_wall_ahead_and_is_not_possible_in_the_top_unit(float aboveFoot, float climbSeconds, bool wall, bool jumps)
    {
        using var rig = LadderRig.Create(feet: new Vector3(0f, 0f, 0f), floor: false);
        rig.AddLadder(new Vector3(0f, -aboveFoot, 0f), Height);
        if (wall)
            rig.Block("Wall", new Vector3(1.5f, 1.8f, 0f), new Vector3(0.4f, 0.6f, 2f));
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 150));
        // One climbing frame with the button up clears the guard set on coming into the volume.
        rig.Step();
        if (climbSeconds > 0f)
        {
            rig.Key("w", true);
            rig.StepSeconds(climbSeconds);
            rig.Key("w", false);
            rig.Step();
            // Caught at 3.8 above the foot and climbing 0.2 seconds at 2 units per second gives
            // about 4.2, inside the top unit that starts at 4. Adding aboveFoot turns the world
            // height into height above the foot.
            Assert.InRange(rig.Y + aboveFoot, Height - 1f, Height - 0.5f);
        }
        float y = rig.Y;
        rig.Key("d", true);
        rig.Key("space", true);
        rig.Step(2);

        Assert.Equal(wall, rig.Climber().isWallDetected);
        Assert.Equal(!jumps, rig.Climber().IsClimbing);
        Assert.Equal(jumps ? 1 : 0, rig.Logged("Jump from Ladder"));
        if (!jumps)
            return;
        Assert.False(rig.Climber().isLadderDetected);
        Assert.False(rig.State.isClimbLadder);
        rig.Step(20);
        // The side jump of the jump component lifts the character and the walk carries it sideways.
        Assert.True(rig.Y > y + 0.3f);
        Assert.True(rig.X > 0.3f);
        Assert.Equal(1, rig.Logged("Jump Side 7"));
    }

    // (0.6, 0.8) climbs on a stick and on touch; jumping off needs |x| beyond 0.5 from keys or pad, beyond 0.7 on touch.
    [Theory]
    [InlineData(false, 0.6f, 0.8f, true)]
    [InlineData(true, 0.6f, 0.8f, false)]
    [InlineData(true, 0.8f, 0.6f, true)]
    public void Touch_needs_a_firmer_sideways_push_to_jump_off(bool touch, float x, float y, bool jumps)
    {
        using var rig = LadderRig.Create(feet: new Vector3(0f, 2f, 0f), floor: false, touch: touch);
        rig.AddLadder(new Vector3(0f, 0f, 0f), Height);
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 150));
        float start = rig.Y;
        InputDevices devices = rig.Devices;
        if (touch)
        {
            var centre = new Vector2(300f, 300f);
            // The first touch sets the centre of the joystick and needs a frame of its own; the
            // move after it, scaled by the radius, then becomes the push (x, y).
            devices.SetTouch(1, centre);
            rig.Step();
            devices.SetTouch(1, centre + new Vector2(x, y) * devices.Joystick.Radius);
        }
        else
        {
            rig.Stick(x, y);
        }
        rig.Step(10);
        Assert.True(rig.Climber().IsClimbing);
        // Only the 0.8 upward push climbs; 0.6 leaves the character where it is. Ten frames at 2
        // units per second give up to 0.2, hence the threshold of 0.1.
        Assert.Equal(y > 0.7f, rig.Y > start + 0.1f);
        if (touch)
        {
            var at = new Vector2(1400f, 400f);
            // On touch the jump is a second finger that goes down and then moves 90 along y, while
            // the first finger keeps pushing sideways.
            devices.SetTouch(2, at);
            rig.Step();
            devices.SetTouch(2, at + new Vector2(0f, 90f));
        }
        else
        {
            rig.Key("space", true);
        }
        rig.Step(3);

        Assert.Equal(!jumps, rig.Climber().IsClimbing);
        Assert.Equal(jumps ? 1 : 0, rig.Logged("Jump from Ladder"));
    }

    [Fact]
    public void Dying_on_the_ladder_lets_go_of_it_and_forgets_it()
    {
        using var rig = LadderRig.Create(feet: new Vector3(0f, 2f, 0f), floor: false);
        rig.AddLadder(new Vector3(0f, 0f, 0f), Height);
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 150));
        float y = rig.Y;
        // The name and tag have to match the ones LadderRig.Create gives to PlayerDeadByTrigger,
        // or the character does not die.
        rig.KillObject("Kill Trigger", "Kill", new Vector3(0f, y + 1f, 0f));
        Assert.True(rig.StepUntil(() => rig.State.isDead, 10));
        // PlayerDeadByTrigger comes after PlayerClimbsLadder in the rig's order, so the climber
        // gets one more frame to react to the death.
        rig.Step();

        var climber = rig.Climber();
        Assert.False(climber.IsClimbing);
        Assert.False(climber.isLadderDetected);
        Assert.Null(climber.ladder);
        Assert.False(rig.State.isClimbLadder);
        Assert.True(rig.State.canClimbTheCliff);
        Assert.Equal(1, rig.Logged("Release from ladder"));
        // Gravity takes the dead body down, and the ladder does not catch it again.
        rig.StepSeconds(0.5f);
        Assert.True(rig.Y < y - 0.5f);
        Assert.False(rig.State.isClimbLadder);
    }
}
