using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PlayerLandingTests
{
    private const float Step = 0.01f;

    /// <summary>Counts every landing hook of one rig.</summary>
    private sealed class Hooks
    {
        public int Soft, Heavy, Roll, After, Death, Idle;

        public Hooks(PlayerRig rig)
        {
            PlayerLanding l = rig.Landing!;
            l.OnLandingAnimation.AddListener(() => Soft++);
            l.OnLandingFallAnimation.AddListener(() => Heavy++);
            l.OnLandingFallAndRunAnimation.AddListener(() => Roll++);
            l.OnAfterAnimation.AddListener(() => After++);
            l.OnDeadByHeight.AddListener(() => Death++);
            rig.Movement!.OnIdleAnimation.AddListener(() => Idle++);
        }

        public string Outcome => (Soft, Heavy, Roll, Death) switch
        {
            (0, 0, 0, 0) => "none",
            (1, 0, 0, 0) => "soft",
            (0, 1, 0, 0) => "heavy",
            (0, 0, 1, 0) => "roll",
            (0, 0, 0, 1) => "death",
            _ => $"mixed {Soft}/{Heavy}/{Roll}/{Death}",
        };
    }

    private static PlayerRig Rig(Vector3 feet, bool useDead = false, float delay = 0.3f, Type[]? order = null,
        bool floor = true)
    {
        return PlayerRig.Create(frameStep: Step, floor: floor, feet: feet, order: order ?? PlayerRig.AirOrder, configure: go =>
        {
            PlayerLanding l = go.GetComponent<PlayerLanding>()!;
            l.minFallDistance = 2f;
            l.maxFallDistance = 6f;
            l.useDead = useDead;
            l.moveSpeed = 5f;
            l.landingAnimationDelay = delay;
            l.landingFallAnimationDelay = delay;
            l.landingFallAndRunAnimationDelay = delay;
        });
    }

    private static void Land(PlayerRig rig)
    {
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded && !rig.State.IsFall, 600), $"never landed; y = {rig.Y}");
        rig.Step();
    }

    // Soft up to minFallDistance (2), heavy beyond it, deadly beyond maxFallDistance (6) when useDead is set;
    // a stick beyond 0.7 runs through a soft landing and rolls out of a heavy one.
    [Theory]
    [InlineData(0.4f, 0f, false, "none")]
    [InlineData(0.8f, 0f, false, "soft")]
    [InlineData(0.8f, 1f, false, "none")]
    [InlineData(1.9f, 0f, true, "soft")]
    [InlineData(1.9f, 0.5f, false, "soft")]
    [InlineData(3f, 0f, false, "heavy")]
    [InlineData(3f, 0.5f, true, "heavy")]
    [InlineData(3f, 1f, false, "roll")]
    [InlineData(3f, -1f, true, "roll")]
    [InlineData(8f, 0f, false, "heavy")]
    [InlineData(8f, 1f, false, "roll")]
    [InlineData(8f, 0f, true, "death")]
    [InlineData(8f, 1f, true, "death")]
    public void A_drop_is_classified_by_its_height_the_stick_and_useDead(float height, float stick, bool useDead, string outcome)
    {
        using var rig = Rig(new Vector3(0f, height, 0f), useDead);
        var hooks = new Hooks(rig);
        rig.Stick(stick);
        Land(rig);

        Assert.Equal(outcome, hooks.Outcome);
        Assert.InRange(rig.Landing!.landingDistance, height - 0.1f, height + 0.1f);
        Assert.False(rig.Landing.isStartToLanding);
        Assert.Equal(outcome is "soft" or "heavy" or "roll", rig.State.isLanding);
        Assert.Equal(outcome == "death", rig.State.isDead);
    }

    // The no-fall-death assist turns a deadly height into the heaviest landing the stick allows.
    [Theory]
    [InlineData(0f, "heavy")]
    [InlineData(1f, "roll")]
    public void With_the_no_fall_death_assist_a_deadly_drop_lands_alive(float stick, string outcome)
    {
        using var rig = Rig(new Vector3(0f, 8f, 0f), useDead: true);
        Varkel.Accessibility.AccessibilityOptions.For(rig.World).Set(Varkel.Accessibility.AccessibilityOptions.NoFallDeathKey, true);
        var hooks = new Hooks(rig);
        rig.Stick(stick);
        Land(rig);

        Assert.Equal(outcome, hooks.Outcome);
        Assert.False(rig.State.isDead);
        Assert.True(rig.State.isLanding);
    }

    [Fact]
    public void A_heavy_landing_holds_the_character_and_gives_everything_back_when_it_ends()
    {
        using var rig = Rig(new Vector3(0f, 3f, 0f), delay: 0.5f);
        var hooks = new Hooks(rig);
        Land(rig);
        Assert.False(rig.State.canJump);
        Assert.False(rig.State.canMovement);
        Assert.False(rig.State.canFlip);
        Assert.False(rig.State.canPullAndPushBox);
        rig.Key("space", true);
        rig.Step(5);
        Assert.False(rig.Jump!.isJump);

        rig.StepSeconds(0.5f);
        Assert.Equal(1, hooks.After);
        Assert.True(rig.State.canJump && rig.State.canMovement && rig.State.canFlip && rig.State.canPullAndPushBox);
        Assert.False(rig.State.isLanding);
        Assert.True(rig.State.IsIdle);
    }

    [Fact]
    public void A_heavy_landing_with_the_stick_held_rolls_out_into_a_run_after_standing_up()
    {
        using var rig = Rig(new Vector3(0f, 3f, 0f), delay: 1f);
        rig.Stick(1f);
        Land(rig);
        Assert.True(rig.Landing!.isLandingFallAndRun);
        float x = rig.X;
        rig.StepSeconds(0.15f);
        Assert.Equal(x, rig.X, 3);

        rig.StepSeconds(0.35f);
        Assert.True(rig.Landing.isStandUp);
        // 4 units/s² for about 0.3 s after standing up.
        Assert.InRange(rig.Landing.currentMoveSpeed, 1.0f, 1.4f);
        Assert.True(rig.X > x + 0.1f);
        Assert.True(rig.State.canJump);
    }

    // A soft landing holds movement; a roll-out holds it too. A jump ends either at once.
    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(3f, 1f)]
    public void Jumping_during_a_landing_reaction_ends_it(float height, float stick)
    {
        using var rig = Rig(new Vector3(0f, height, 0f), delay: 1f);
        var hooks = new Hooks(rig);
        rig.Stick(stick);
        Land(rig);
        Assert.True(rig.State.isLanding);
        Assert.False(rig.State.canMovement);
        rig.StepSeconds(0.25f);
        rig.Key("space", true);
        rig.Step(2);

        Assert.True(rig.State.IsJump);
        Assert.False(rig.State.isLanding);
        Assert.False(rig.Landing!.isLandingFallAndRun);
        Assert.True(rig.State.canMovement && rig.State.canFlip && rig.State.canPullAndPushBox);
        rig.StepSeconds(1.5f);
        Assert.Equal(0, hooks.After);
    }

    [Fact]
    public void A_locked_player_is_not_classified_and_a_dead_one_is_not_measured()
    {
        using var rig = Rig(new Vector3(0f, 3f, 0f));
        var hooks = new Hooks(rig);
        rig.State.isPlayerLock = true;
        Land(rig);
        Assert.Equal("none", hooks.Outcome);

        using var dead = Rig(new Vector3(0f, 3f, 0f));
        var deadHooks = new Hooks(dead);
        dead.State.isDead = true;
        dead.StepSeconds(1f);
        Assert.Equal("none", deadHooks.Outcome);
        Assert.False(dead.Landing!.isStartToLanding);
    }

    // A drop too short to count still closes the measurement, so a later descent while grounded (down a slope,
    // or carried down) never counts against the old top.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_short_drop_closes_the_measurement_in_either_order(int orderIndex)
    {
        using var rig = Rig(new Vector3(0f, 3.3f, 0f), useDead: true, order: orderIndex == 0 ? PlayerRig.AirOrder : PlayerRig.ReversedAirOrder);
        rig.Block("Platform", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 1f, 4f));
        var hooks = new Hooks(rig);
        Land(rig);
        Assert.Equal("none", hooks.Outcome);
        Assert.False(rig.Landing!.isStartToLanding);
        Assert.False(rig.Landing.isSetHighestJump);

        rig.Player.Transform.Position = new Vector3(10f, 0f, 0f);
        rig.Step(10);
        Assert.True(rig.State.IsGrounded);
        Assert.Equal("none", hooks.Outcome);
        Assert.False(rig.State.isLanding);
    }

    // After one measured fall, walking off a ledge must be measured again whichever component ticks first.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_walk_off_drop_after_an_earlier_fall_is_measured_in_either_order(int orderIndex)
    {
        using var rig = Rig(new Vector3(0f, 4f, 0f), order: orderIndex == 0 ? PlayerRig.AirOrder : PlayerRig.ReversedAirOrder);
        rig.Block("Platform", new Vector3(0f, 2.5f, 0f), new Vector3(6f, 1f, 4f));
        var hooks = new Hooks(rig);
        Land(rig);
        Assert.Equal("soft", hooks.Outcome);
        rig.StepSeconds(0.5f);
        Assert.False(rig.State.isLanding);

        rig.Stick(1f);
        Assert.True(rig.StepUntil(() => !rig.State.IsGrounded, 300), "never left the platform");
        Land(rig);

        Assert.Equal(1, hooks.Roll);
        Assert.InRange(rig.Landing!.landingDistance, 2.6f, 3.1f);
    }

    [Fact]
    public void Death_by_height_is_a_death_like_any_other_and_a_respawn_brings_back_the_idle_hook()
    {
        using var rig = Rig(new Vector3(0f, 8f, 0f), useDead: true);
        var hooks = new Hooks(rig);
        Land(rig);
        Assert.Equal(1, hooks.Death);
        Assert.True(rig.State.isDead);
        Assert.True(rig.State.isPlayerLock);
        Assert.False(rig.State.isLanding);
        Assert.False(rig.Landing!.isLanding);
        rig.Step(10);
        Assert.False(rig.State.canJump);

        // What the respawn does: clear the death and the lock.
        rig.State.isDead = false;
        rig.State.isPlayerLock = false;
        int idleBefore = hooks.Idle;
        rig.Step(5);

        Assert.True(hooks.Idle > idleBefore);
        Assert.True(rig.State.canJump && rig.State.canMovement && rig.State.canLanding);
        Assert.Equal(1, hooks.Death);
    }

    [Fact]
    public void A_jump_records_the_top_of_its_arc_not_the_take_off_point()
    {
        using var rig = Rig(Vector3.Zero);
        var hooks = new Hooks(rig);
        rig.Step(3);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.Landing!.isSetHighestJump, 200));
        Assert.InRange(rig.Landing!.highestJumping, 1.95f, 2.07f);
        Land(rig);

        // A two-unit drop is the soft landing (up to minFallDistance 2).
        Assert.Equal("soft", hooks.Outcome);
        Assert.Contains(rig.Host.LogLines.Entries, e => e.Message == "Set Highest jump");
    }

    // The smallest landing is strictly above minimalHightForLanding: a drop of exactly that much is no landing.
    [Theory]
    [InlineData(0f, "none")]
    [InlineData(-0.01f, "soft")]
    public void A_drop_of_exactly_the_minimal_height_is_no_landing(float offset, string outcome)
    {
        float measured;
        using (var probe = Rig(new Vector3(0f, 0.8f, 0f)))
        {
            Land(probe);
            measured = probe.Landing!.landingDistance;
        }
        using var rig = Rig(new Vector3(0f, 0.8f, 0f));
        rig.Landing!.minimalHightForLanding = measured + offset;
        var hooks = new Hooks(rig);
        Land(rig);

        Assert.Equal(measured, rig.Landing.landingDistance);
        Assert.Equal(outcome, hooks.Outcome);
        Assert.False(rig.Landing.isStartToLanding);
    }

    // Killed in mid-fall and put back lower down by the respawn (gravity held, the body moved, the death cleared,
    // then gravity and the lock given back): the fall before the death must not count against the new place.
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 1.2f)]
    [InlineData(1, 0f)]
    [InlineData(1, 1.2f)]
    public void A_fall_cut_short_by_a_death_is_not_measured_after_the_respawn(int orderIndex, float respawnAboveFloor)
    {
        using var rig = Rig(new Vector3(0f, 10f, 0f), useDead: true, order: orderIndex == 0 ? PlayerRig.AirOrder : PlayerRig.ReversedAirOrder);
        var hooks = new Hooks(rig);
        Assert.True(rig.StepUntil(() => rig.Y < 8f, 300));
        Assert.True(rig.Landing!.isStartToLanding);
        rig.State.isPlayerLock = true;
        rig.State.isDead = true;
        rig.Step(5);

        rig.State.canUseGravity = false;
        rig.Player.Transform.Position = new Vector3(5f, respawnAboveFloor, 0f);
        rig.State.isDead = false;
        rig.StepSeconds(0.5f);
        rig.State.canUseGravity = true;
        rig.State.isPlayerLock = false;
        rig.StepSeconds(1f);

        Assert.Equal(0, hooks.Death);
        Assert.False(rig.State.isDead);
        Assert.Equal(respawnAboveFloor > 0.5f ? "soft" : "none", hooks.Outcome);
        Assert.True(rig.State.IsGrounded);
    }

    // The press comes just before the touchdown of a heavy landing and is let go at once. The landing is
    // classified before any buffered jump may start, whichever component ticks first: a hold longer than the
    // buffer swallows the press, a shorter one lets it jump once the hold ends. Either way jumping comes back.
    [Theory]
    [InlineData(0, 0.5f, false)]
    [InlineData(1, 0.5f, false)]
    [InlineData(0, 0.05f, true)]
    [InlineData(1, 0.05f, true)]
    public void A_press_buffered_into_a_heavy_landing_gives_the_same_outcome_in_either_order(int orderIndex, float hold, bool jumps)
    {
        using var rig = Rig(new Vector3(0f, 4f, 0f), delay: hold, order: orderIndex == 0 ? PlayerRig.AirOrder : PlayerRig.ReversedAirOrder);
        var hooks = new Hooks(rig);
        rig.Step();
        Assert.True(rig.StepUntil(() => rig.Y < 0.6f, 300));
        rig.Key("space", true);
        rig.Step(3);
        rig.Key("space", false);
        Land(rig);
        Assert.Equal("heavy", hooks.Outcome);
        rig.StepSeconds(hold + 1f);

        Assert.Equal(jumps ? 1 : 0, rig.Host.LogLines.Entries.Count(e => e.Message == "Jump Up"));
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded && !rig.State.IsFall && !rig.State.isLanding, 300));
        rig.StepSeconds(0.5f);
        Assert.True(rig.State.canJump);
        rig.Key("space", true);
        rig.Step(2);
        Assert.True(rig.Jump!.isJump);
    }

    // The landing's own sequence gives the permissions back; a player switched off mid-landing (a cutscene
    // hiding it) stops that sequence, so switching off must end the landing too.
    [Fact]
    public void A_player_switched_off_during_a_heavy_landing_can_walk_and_jump_when_switched_back_on()
    {
        using var rig = Rig(new Vector3(0f, 4f, 0f), delay: 0.5f);
        var hooks = new Hooks(rig);
        Land(rig);
        Assert.Equal("heavy", hooks.Outcome);
        Assert.False(rig.State.canJump);

        rig.Player.SetActive(false);
        rig.Step(5);
        rig.Player.SetActive(true);
        rig.StepSeconds(1f);

        Assert.False(rig.State.isLanding);
        Assert.True(rig.State.canJump && rig.State.canMovement && rig.State.canFlip);
        rig.Key("space", true);
        rig.Step(2);
        Assert.True(rig.Jump!.isJump);
    }
}
