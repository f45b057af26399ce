/*
 * Checks the player's shared state component: its lock and permissions, gravity, ground test,
 * initial facing and choice of touch input. PlayerRig builds a small world with a player, and the
 * tests set flags on the state, advance the simulation and read back what the component made of
 * them. Gravity tests choose their own frame step, because the expected speeds are worked out from
 * it. The last test covers the separate GroundCheck sensor.
 */
using System.Numerics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PlayerBaseStateTests
{
    /// <summary>
    /// Returns a snapshot of the flags, so it has to be called after the step whose result is being
    /// checked. The order matches the numbers used by Clear.
    /// </summary>
    private static bool[] SixPermissions(PlayerBaseState s) =>
        new[] { s.canFlip, s.canMovement, s.canJump, s.canPullAndPushBox, s.canLanding, s.canCrawl };

    [Fact]
    public void A_lock_on_the_ground_clears_the_six_permissions_and_leaves_the_other_four()
    {
        using var rig = PlayerRig.Create();
        rig.Step(2);
        Assert.True(rig.State.IsGrounded);

        rig.State.SetPlayerLock(true);
        rig.Step();

        Assert.All(SixPermissions(rig.State), Assert.False);
        Assert.True(rig.State.canUseGravity);
        Assert.True(rig.State.canClimbTheCliff);
        Assert.True(rig.State.canClimbTheRope);
        Assert.True(rig.State.canHoldBreaths);
        Assert.True(rig.State.IsPlayerLock);
    }

    /// <summary>
    /// Jumping is the one permission whose removal waits for the ground. The character starts 1.5
    /// units up and IsFall is set by hand, since gravity doesn't act on a living character without
    /// it.
    /// </summary>
    [Fact]
    public void A_lock_requested_in_the_air_keeps_the_jump_until_the_character_is_grounded()
    {
        using var rig = PlayerRig.Create(feet: new Vector3(0f, 1.5f, 0f));
        rig.State.IsFall = true;
        rig.State.SetPlayerLock(true);
        rig.Step();
        Assert.False(rig.State.IsGrounded);
        Assert.True(rig.State.canJump);
        Assert.False(rig.State.canMovement);

        bool landed = rig.Host.StepUntil(() => rig.State.IsGrounded, 200);
        Assert.True(landed);
        // Landing may be noticed late in a step, so the lock gets one more step to take the jump
        // away.
        rig.Step();
        Assert.False(rig.State.canJump);
    }

    /// <summary>
    /// Lifting a lock doesn't bring back the values from before it: the six flags become true even
    /// if other code had cleared one earlier. For instance, canJump cleared before the lock is true
    /// again afterwards.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void Lifting_the_lock_restores_all_six_permissions_whoever_cleared_one(int permission, bool clearedDuringLock)
    {
        using var rig = PlayerRig.Create();
        rig.Step(2);
        if (!clearedDuringLock)
            Clear(rig.State, permission);
        rig.State.SetPlayerLock(true);
        rig.Step(3);
        if (clearedDuringLock)
            Clear(rig.State, permission);

        rig.State.SetPlayerLock(false);
        rig.Step();

        Assert.All(SixPermissions(rig.State), Assert.True);
    }

    /// <summary>
    /// Counterpart of the lock tests: with no lock to lift, nothing resets the flag over five
    /// steps.
    /// </summary>
    [Fact]
    public void Without_a_lock_a_cleared_permission_stays_cleared()
    {
        using var rig = PlayerRig.Create();
        rig.State.canMovement = false;
        rig.Step(5);
        Assert.False(rig.State.canMovement);
    }

    private static void Clear(PlayerBaseState s, int permission)
    {
        switch (permission)
        {
            case 0: s.canFlip = false; break;
            case 1: s.canMovement = false; break;
            case 2: s.canJump = false; break;
            case 3: s.canPullAndPushBox = false; break;
            case 4: s.canLanding = false; break;
            default: s.canCrawl = false; break;
        }
    }

    /// <summary>
    /// Falling has two phases: 10 units/s² for 0.1 s gives -1, then 40 units/s² for 0.725 s adds
    /// -29 and reaches -30. Running it at several frame steps shows that the curve doesn't depend
    /// on the frame rate beyond one step of rounding.
    /// </summary>
    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    public void A_fall_reaches_minus_one_after_a_tenth_of_a_second_and_minus_thirty_after_a_further_0_725(float dt)
    {
        using var rig = PlayerRig.Create(frameStep: dt, floor: false, feet: new Vector3(0f, 100f, 0f));
        rig.State.IsFall = true;

        rig.StepSeconds(0.1f);
        // One step of the gentle phase is the most rounding can add or leave out.
        Assert.InRange(rig.State.CurrentGravity, -1f - 10f * dt - 1e-4f, -1f + 1e-4f);

        // Stops two steps short, where the speed should be near -30 + 80 * dt, for example -28.4
        // at dt = 0.02. This catches a fall that accelerates too fast.
        rig.StepSeconds(0.725f - 2f * dt);
        Assert.True(rig.State.CurrentGravity > -30f, $"terminal speed reached early: {rig.State.CurrentGravity}");
        rig.StepSeconds(2f * dt);
        // The last step may pass below the terminal speed by up to one step of 40 units/s².
        Assert.InRange(rig.State.CurrentGravity, -30f - 40f * dt - 1e-3f, -30f + 1e-3f);

        // Rounding may leave it a hair above the terminal speed for one more step; after that it holds.
        rig.Step(2);
        float terminal = rig.State.CurrentGravity;
        Assert.InRange(terminal, -30f - 40f * dt - 1e-3f, -30f + 1e-3f);
        float y = rig.Player.Transform.Position.Y;
        rig.StepSeconds(0.5f);
        // Exact equality is intended: once terminal speed is reached, the value must not drift. At
        // about -30 the half second then moves the character some 15 units down.
        Assert.Equal(terminal, rig.State.CurrentGravity);
        Assert.Equal(y + terminal * 0.5f, rig.Player.Transform.Position.Y, 2);
    }

    /// <summary>
    /// With no floor and IsFall unset, the character hangs still for half a second. The first
    /// falling step then gives -10 * 0.01 = -0.1, so no speed was built up during the wait.
    /// </summary>
    [Fact]
    public void Gravity_waits_for_the_fall_to_be_published_and_starts_from_rest()
    {
        using var rig = PlayerRig.Create(frameStep: 0.01f, floor: false, feet: new Vector3(0f, 10f, 0f));
        rig.StepSeconds(0.5f);
        Assert.Equal(0f, rig.State.CurrentGravity);
        Assert.Equal(10f, rig.Player.Transform.Position.Y, 4);

        rig.State.IsFall = true;
        rig.Step();
        Assert.Equal(-0.1f, rig.State.CurrentGravity, 5);
    }

    /// <summary>
    /// Death alone starts the fall, without IsFall and despite standing on the floor or a climbing
    /// flag. Ten steps of 0.01 s at 10 units/s² give -1, and the range leaves room for one step
    /// more.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void A_dead_character_falls_even_on_the_ground_or_a_ladder_rope_or_ledge(bool ladder, bool rope, bool climbing)
    {
        using var rig = PlayerRig.Create(frameStep: 0.01f);
        rig.Step(2);
        rig.State.isClimbLadder = ladder;
        rig.State.isClimbRope = rope;
        rig.State.isClimbing = climbing;
        rig.State.isDead = true;
        rig.StepSeconds(0.1f);
        Assert.InRange(rig.State.CurrentGravity, -1.1f, -0.99f);
    }

    /// <summary>
    /// The gravity permission outranks death. There is no floor here, so nothing else could hold
    /// the character at height 5.
    /// </summary>
    [Fact]
    public void Clearing_the_gravity_permission_holds_a_dead_character_where_it_is()
    {
        using var rig = PlayerRig.Create(frameStep: 0.01f, floor: false, feet: new Vector3(0f, 5f, 0f));
        rig.State.isDead = true;
        rig.State.canUseGravity = false;
        rig.StepSeconds(0.5f);
        Assert.Equal(0f, rig.State.CurrentGravity);
        Assert.Equal(5f, rig.Player.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The centre is given a wrong value before the player starts, and must already be (0, 1, 0)
    /// when Create returns. A set-up value for it therefore has no lasting effect.
    /// </summary>
    [Fact]
    public void The_controller_centre_is_set_and_the_ground_test_sees_the_floor()
    {
        using var rig = PlayerRig.Create(configure: go => go.GetComponent<Varkel.Engine.Physics.CharacterController>()!.center = new Vector3(0f, 3f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Controller.center);
        rig.Step();
        Assert.True(rig.State.IsGrounded);
    }

    /// <summary>
    /// No step runs before the check, so the flag must be derived from the yaw during start-up.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void The_facing_flag_starts_from_the_way_the_character_faces(float yaw, bool facingRight)
    {
        using var rig = PlayerRig.Create(euler: new Vector3(0f, yaw, 0f));
        Assert.Equal(facingRight, rig.State.IsFacingRight);
    }

    [Fact]
    public void Touch_controls_stay_off_on_desktop_unless_the_level_asks_for_them()
    {
        using var rig = PlayerRig.Create();
        Assert.False(rig.State.isActivateInputForMobile);
        rig.Step();
        Assert.False(rig.State.IsUsingInputMobile);

        // The flag is set in the configure callback because the choice is already made by the time
        // Create returns.
        using var mobile = PlayerRig.Create(configure: go => go.GetComponent<PlayerBaseState>()!.useMobileInput = true);
        Assert.True(mobile.State.isActivateInputForMobile);
    }

    [Fact]
    public void On_a_phone_the_touch_controls_turn_on_and_without_a_joystick_the_keyboard_still_works()
    {
        using var host = new Varkel.Engine.Hosting.HeadlessHost(new Varkel.Engine.Hosting.HeadlessOptions
        {
            FrameStep = 0.02f,
            Platform = Varkel.Engine.Core.PlatformKind.Android,
        });
        var floor = host.World.CreateObject("Floor");
        floor.Layer = PlayerRig.GroundLayer;
        // The box is one unit high, so centring it at -0.5 puts its top at height 0, where the
        // player stands.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Varkel.Engine.Physics.BoxCollider>().size = new Vector3(40f, 1f, 6f);
        // Created detached so that the radius and ground layers are in place before the components
        // start on entering the scene.
        var go = host.World.CreateDetached("Player");
        go.AddComponent<Varkel.Engine.Physics.CharacterController>().radius = 0.4f;
        var state = go.AddComponent<PlayerBaseState>();
        state.groundLayer = PlayerRig.Ground;
        go.AddComponent<PlayerMovement>().groundLayer = PlayerRig.Ground;
        host.World.EnterScene(go);
        host.Step(2);
        Assert.True(state.isActivateInputForMobile);
        // Touch controls being activated and touch input being in use are separate flags. With no
        // joystick the second stays false, which leaves the keyboard in charge.
        Assert.False(state.IsUsingInputMobile);

        Varkel.Engine.Input.InputSystem.For(host.World).Devices.SetKey("d", true);
        host.StepSeconds(0.5f);
        Assert.True(state.IsRun);
        Assert.True(go.Transform.Position.X > 1.5f);
    }

    [Fact]
    public void The_standalone_ground_sensor_tests_at_its_local_position()
    {
        using var rig = PlayerRig.Create();
        var parent = rig.World.CreateObject("Holder");
        parent.Transform.Position = new Vector3(0f, 50f, 0f);
        var sensorObject = rig.World.CreateDetached("Sensor");
        var sensor = sensorObject.AddComponent<GroundCheck>();
        sensor.groundCheckCenter = new Vector3(0f, 0.4f, 0f);
        sensor.groundRadius = 0.5f;
        sensor.groundLayer = PlayerRig.Ground;
        // Keeps the local position at zero. Preserving the world position instead would make it
        // -50 relative to the holder and spoil the test.
        sensorObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        rig.World.EnterScene(sensorObject);
        rig.Step();
        // Fifty units above the floor in the world, but at (0, 0, 0) relative to its parent: it reports ground.
        Assert.True(sensor.isGroundCheck);

        // The test centre is now at 3 + 0.4 = 3.4 and reaches down to 2.9, clear of the floor.
        // Before, it reached from 0.4 down to -0.1.
        sensorObject.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        rig.Step();
        Assert.False(sensor.isGroundCheck);
    }
}
