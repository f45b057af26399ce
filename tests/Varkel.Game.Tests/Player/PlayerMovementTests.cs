/*
 * Exercises PlayerMovement on the headless PlayerRig, with stick and key input going in through
 * simulated devices and results read back from the blackboard, the component's fields and the
 * character's x. The tests follow one pattern: build a rig, step it until the character has
 * settled, set an input, step again and compare. Speed is measured as distance over a known time,
 * after a short lead-in that keeps the start of the movement out of the figure. OnRim builds the
 * ledge for the slip tests, and Orders supplies the component orders for the last one.
 */
using System.Numerics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PlayerMovementTests
{
    /// <summary>
    /// The rows sit on both sides of each bound: 0.1 is still idle and 0.1001 walks, 0.7 still
    /// walks and 0.7001 runs. The sign does not matter, so -0.5 walks and -0.9 runs. With running
    /// disabled a full stick counts as a walk, while idle is unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, true, false, false)]
    [InlineData(0.1001f, false, false, true, false)]
    [InlineData(0.7f, false, false, true, false)]
    [InlineData(0.7001f, false, false, false, true)]
    [InlineData(1.0f, false, false, false, true)]
    [InlineData(1.0f, true, false, true, false)]
    [InlineData(0.1f, true, true, false, false)]
    [InlineData(-0.5f, false, false, true, false)]
    [InlineData(-0.9f, false, false, false, true)]
    public void The_stick_is_classified_as_idle_walk_or_run(float x, bool disableRun, bool idle, bool walk, bool run)
    {
        using var rig = PlayerRig.Create();
        rig.State.IsDisableRun = disableRun;
        rig.Step();
        rig.Stick(x);
        rig.Step();

        // The rig looks for a raw stick position that the dead zone maps back to x, so the
        // component should see the row's value itself.
        Assert.Equal(x, rig.Movement!.movementInput.X, 5);
        Assert.Equal((idle, walk, run), (rig.State.IsIdle, rig.State.IsWalk, rig.State.IsRun));
        Assert.Equal((idle, walk, run), (rig.Movement.isIdle, rig.Movement.isWalk, rig.Movement.isRun));
    }

    [Fact]
    public void Releasing_the_stick_publishes_idle()
    {
        using var rig = PlayerRig.Create();
        rig.Step();
        rig.Stick(0.5f);
        rig.Step();
        Assert.True(rig.State.IsWalk);

        // Walking first matters: idle must replace a walk that was already published, not just be
        // the starting state.
        rig.Stick(0f);
        rig.Step();
        Assert.True(rig.State.IsIdle);
        Assert.False(rig.State.IsWalk);
        Assert.False(rig.Movement!.inputMovementPressed);
    }

    [Fact]
    public void The_keyboard_runs_unless_running_is_disabled()
    {
        using var rig = PlayerRig.Create();
        rig.Step();
        rig.Key("d", true);
        rig.Step();
        Assert.True(rig.State.IsRun);

        // The first key is released and a frame stepped before running is disabled, so the second
        // half starts from no input and tests the left key alone.
        rig.Key("d", false);
        rig.Step();
        rig.State.IsDisableRun = true;
        rig.Key("a", true);
        rig.Step();
        Assert.True(rig.State.IsWalk);
        Assert.False(rig.State.IsRun);
    }

    // Horizontal speed = speed × x / |(x, −0.6)| on the ground, and the full speed (× 1.2 when running) in the air.
    [Theory]
    [InlineData(1.0f, true, 4.2875f)]
    [InlineData(0.5f, true, 1.9206f)]
    [InlineData(-1.0f, true, -4.2875f)]
    [InlineData(1.0f, false, 6.0f)]
    [InlineData(0.5f, false, 3.0f)]
    [InlineData(-0.8f, false, -6.0f)]
    public void Ground_and_air_speeds_follow_the_normalized_direction(float x, bool onGround, float expectedSpeed)
    {
        // The air rows start 10 units up with no floor at all, so the character cannot land while
        // its speed is being measured.
        using var rig = PlayerRig.Create(floor: onGround, feet: onGround ? Vector3.Zero : new Vector3(0f, 10f, 0f));
        rig.Step(2);
        Assert.Equal(onGround, rig.State.IsGrounded);
        rig.Stick(x);
        rig.StepSeconds(0.2f);

        // Movement over exactly one second equals the speed. For x = 1 on the ground that is 5 × 1
        // / 1.1662 = 4.2875, for x = 0.5 it is 3 × 0.5 / 0.7810 = 1.9206, and in the air a run
        // gives 5 × 1.2 = 6.
        float before = rig.X;
        rig.StepSeconds(1f);
        Assert.Equal(expectedSpeed, rig.X - before, 1);
        // The check above compares values rounded to one decimal; this one holds the real
        // difference to 0.03.
        Assert.InRange(MathF.Abs(rig.X - before - expectedSpeed), 0f, 0.03f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_locked_or_dead_player_does_not_move(float x)
    {
        using var rig = PlayerRig.Create();
        rig.Step();
        rig.State.SetPlayerLock(true);
        rig.Stick(x);
        rig.StepSeconds(0.5f);
        Assert.Equal(0f, rig.X, 3);

        // A second rig is used so that the lock from the first half cannot be what holds the dead
        // character still.
        using var dead = PlayerRig.Create();
        dead.State.isDead = true;
        dead.State.canUseGravity = false;
        dead.Step();
        dead.Stick(x);
        dead.StepSeconds(0.5f);
        Assert.Equal(0f, dead.X, 3);
    }

    [Fact]
    public void Resetting_the_speed_restores_what_the_level_gave_not_the_default()
    {
        // The configure callback runs before the player enters the world, so 2 and 7 stand in for
        // values a level has set. No frame is stepped in this test, so the reset cannot depend on
        // one.
        using var rig = PlayerRig.Create(configure: go =>
        {
            var m = go.GetComponent<PlayerMovement>()!;
            m.walkSpeed = 2f;
            m.runSpeed = 7f;
        });
        rig.Movement!.EventSetSpeedWalk(1f);
        rig.Movement.EventSetSpeedRun(1.5f);
        Assert.Equal(1f, rig.Movement.walkSpeed);
        Assert.Equal(1.5f, rig.Movement.runSpeed);

        rig.Movement.EventResetSpeedMovement();
        Assert.Equal(2f, rig.Movement.walkSpeed);
        Assert.Equal(7f, rig.Movement.runSpeed);
    }

    [Fact]
    public void A_slower_walk_speed_from_a_hook_slows_the_character()
    {
        using var rig = PlayerRig.Create();
        rig.Step(2);
        rig.Movement!.EventSetSpeedWalk(1f);
        rig.Stick(1f);
        rig.State.IsDisableRun = true;
        rig.Step();
        rig.Stick(0.99f);
        rig.StepSeconds(0.2f);
        float before = rig.X;
        rig.StepSeconds(1f);
        // At walk speed 1 the ground formula gives 0.99 / |(0.99, −0.6)| = 0.855 units in a
        // second, while the usual walk speed of 3 would give about 2.57.
        Assert.InRange(rig.X - before, 0.8f, 0.9f);
    }

    // A ledge whose rim is at x = 0 on the given side; the character stands 0.2 past it with nothing below.
    private static PlayerRig OnRim(bool groundOnLeft, Action<PlayerRig>? before = null)
    {
        // The ledge is 5 wide and centred 2.5 from zero, so its rim is at x = 0 and its top at y =
        // 0. With a controller radius of 0.4 the character still overlaps the rim by 0.2. The
        // callback runs before the first frame.
        var rig = PlayerRig.Create(floor: false, feet: new Vector3(groundOnLeft ? 0.2f : -0.2f, 0f, 0f));
        rig.Block("Ledge", new Vector3(groundOnLeft ? -2.5f : 2.5f, -0.5f, 0f), new Vector3(5f, 1f, 4f));
        before?.Invoke(rig);
        return rig;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standing_on_a_rim_slips_toward_the_open_side_for_0_22_seconds_at_2_units_per_second(bool groundOnLeft)
    {
        using var rig = OnRim(groundOnLeft);
        float start = rig.X;
        // The first frame establishes that the character is grounded; the slip is expected on the
        // next one.
        rig.Step();
        Assert.True(rig.State.IsGrounded);
        rig.Step();
        Assert.Equal(groundOnLeft, rig.Movement!.slipRight);
        Assert.Equal(!groundOnLeft, rig.Movement.slipLeft);
        Assert.Equal(groundOnLeft, rig.Movement.isLeftSlipCheck);
        Assert.Equal(!groundOnLeft, rig.Movement.isRightSlipCheck);

        rig.StepSeconds(0.4f);
        Assert.False(rig.Movement.slipRight || rig.Movement.slipLeft);
        float moved = (rig.X - start) * (groundOnLeft ? 1f : -1f);
        // 0.22 s at 2 units/s, give or take a frame of 0.02 s.
        Assert.InRange(moved, 0.44f - 0.041f, 0.44f + 0.041f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Walking_or_running_never_starts_a_slip(float x)
    {
        using var rig = OnRim(groundOnLeft: true);
        // The stick is pushed before the first frame, so there is no idle moment on the rim in
        // which a slip could begin. The flags are then checked after each of 30 frames, not only
        // at the end.
        rig.Stick(x);
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            Assert.False(rig.Movement!.slipRight || rig.Movement.slipLeft);
        }
    }

    [Fact]
    public void The_stick_does_not_walk_until_a_slip_ends()
    {
        using var rig = OnRim(groundOnLeft: true);
        rig.Step(2);
        Assert.True(rig.Movement!.slipRight);
        float start = rig.X;
        // Walking left would take the character back onto the ledge; the slip still carries it right.
        rig.Stick(-0.5f);
        // Two frames plus 0.16 s come to 0.20 s, still inside the 0.22 s slip. At 2 units per
        // second the slip covers 0.32, where walking left would have given about −0.31.
        rig.StepSeconds(0.16f);
        Assert.True(rig.X > start + 0.25f, $"x went from {start} to {rig.X}");
        // The input is still classified as a walk during the slip; only the displacement ignores
        // it.
        Assert.True(rig.State.IsWalk);
    }

    [Fact]
    public void A_locked_character_does_not_slip()
    {
        using var rig = OnRim(groundOnLeft: true, r => r.State.SetPlayerLock(true));
        // Longer than a whole slip, so one that began late would show up in x as well.
        rig.StepSeconds(0.3f);
        Assert.False(rig.Movement!.slipRight);
        Assert.Equal(0.2f, rig.X, 3);
    }

    [Fact]
    public void The_animation_hooks_follow_walk_run_and_idle_on_the_ground_only()
    {
        using var rig = PlayerRig.Create();
        var calls = new List<string>();
        rig.Movement!.OnIdleAnimation.AddListener(() => calls.Add("idle"));
        rig.Movement.OnWalkAnimation.AddListener(() => calls.Add("walk"));
        rig.Movement.OnRunAnimation.AddListener(() => calls.Add("run"));
        rig.Step(3);
        Assert.Equal("idle", calls[^1]);

        rig.Stick(0.5f);
        rig.Step(2);
        Assert.Equal("walk", calls[^1]);
        rig.Stick(1f);
        rig.Step(2);
        Assert.Equal("run", calls[^1]);

        // One frame passes after the lock before the calls are counted; the five frames after that
        // must not add another.
        rig.State.SetPlayerLock(true);
        rig.Step();
        int count = calls.Count;
        rig.Step(5);
        Assert.Equal(count, calls.Count);
    }

    // No order of the player's components is fixed: each must work whichever runs first.
    public static IEnumerable<object[]> Orders() => new[]
    {
        new object[] { new[] { typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip) } },
        new object[] { new[] { typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerBaseState) } },
        new object[] { new[] { typeof(PlayerFlip), typeof(PlayerBaseState), typeof(PlayerMovement) } },
        new object[] { new[] { typeof(PlayerFlip), typeof(PlayerMovement), typeof(PlayerBaseState) } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Running_left_then_walking_right_works_in_any_component_order(Type[] order)
    {
        using var rig = PlayerRig.Create(order: order);
        rig.Step(2);
        rig.Key("a", true);
        // The lead-in lets the turn and the change of speed finish, so the next half second covers
        // half the steady ground speed.
        rig.StepSeconds(0.3f);
        float before = rig.X;
        rig.StepSeconds(0.5f);
        Assert.True(rig.State.IsRun);
        Assert.False(rig.State.IsFacingRight);
        Assert.Equal(180f, rig.Player.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(-4.2875f * 0.5f, rig.X - before, 1);

        rig.Key("a", false);
        rig.Stick(0.5f);
        rig.StepSeconds(0.3f);
        before = rig.X;
        rig.StepSeconds(0.5f);
        Assert.True(rig.State.IsWalk);
        Assert.True(rig.State.IsFacingRight);
        Assert.Equal(1.9206f * 0.5f, rig.X - before, 1);
    }
}
