/*
 * Checks the timed way into and out of hiding, on a bare rig and with the shipped wardrobe prefab,
 * and that repeating it allocates nothing. A call to PlayerHideIn locks the player at once, plays
 * the animation shortly after and sets isHide when it ends; PlayerHideOut clears isHide at once
 * and unlocks after its own delay. The tests step fixed frames of 1/64 second, so each delay is a
 * known number of frames. Hiding records the animation events in order, which lets the tests check
 * sequence as well as state.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class HideTests
{
    /// <summary>
    /// 1/64 is exact in binary floating point, so adding frames up gathers no rounding error:
    /// HideIn is exactly 32 frames and HideOut exactly 48.
    /// </summary>
    private const float Step = 1f / 64f;
    private const float HideIn = 0.5f;
    private const float HideOut = 0.75f;

    private sealed class Hiding : IDisposable
    {
        public readonly List<string> Calls = new();

        public Hiding()
        {
            // The component order is given explicitly, because the frame counts and same-frame
            // flags checked below can depend on which component updates first.
            Rig = PlayerRig.Create(frameStep: Step,
                order: new[] { typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerHide), typeof(PlayerDeadByTrigger) },
                configure: go =>
                {
                    var hide = go.GetComponent<PlayerHide>()!;
                    hide.hideInAnimationDelay = HideIn;
                    hide.hideOutAnimationDelay = HideOut;
                    hide.OnHideInAnimation.AddListener(() => Calls.Add("in"));
                    hide.OnHideOutAnimation.AddListener(() => Calls.Add("out"));
                    hide.OnIdleAnimation.AddListener(() => Calls.Add("idle"));
                    hide.OnHiddenAnimation.AddListener(() => Calls.Add("hidden"));
                    var dead = go.GetComponent<PlayerDeadByTrigger>()!;
                    dead.targetTag = "Kill";
                    dead.targetName = "Kill Trigger";
                    // Far longer than the 1.25 seconds that the caught test runs after the hit.
                    dead.delayDead = 5f;
                });
            Hide = Rig.Player.GetComponent<PlayerHide>()!;
            Rig.Step(3);
        }

        public PlayerRig Rig { get; }
        public PlayerHide Hide { get; }
        public PlayerBaseState State => Rig.State;

        /// <summary>
        /// Rounds to the nearest whole frame, so 0.3 seconds is 19.2 and becomes 19 frames, and 0.2
        /// seconds is 12.8 and becomes 13.
        /// </summary>
        public void Seconds(float s) => Rig.Step((int)MathF.Round(s / Step));

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Hiding_locks_at_once_counts_as_hidden_after_the_animation_and_coming_out_unlocks_after_its_own()
    {
        using var h = new Hiding();
        h.Hide.PlayerHideIn();
        Assert.True(h.State.IsStartHide);
        Assert.True(h.State.isPlayerLock);
        Assert.False(h.State.isHide);
        Assert.Empty(h.Calls);

        // Six frames are 0.094 seconds and seven are 0.109, so the animation starts in between,
        // not in the call itself.
        h.Rig.Step(6);
        Assert.Empty(h.Calls);
        h.Rig.Step();
        Assert.Equal(new[] { "in" }, h.Calls);
        int frames = 0;
        // The cap of 100 frames turns a hide that does not finish into a failed range check
        // instead of an endless loop.
        while (!h.State.isHide && frames < 100)
        {
            h.Rig.Step();
            frames++;
        }
        // Half a second of 1/64 s frames.
        Assert.InRange(frames, 32, 33);
        Assert.Equal(new[] { "in", "hidden" }, h.Calls);
        Assert.False(h.State.canMovement);

        h.Hide.PlayerHideOut();
        Assert.False(h.State.isHide);
        Assert.True(h.State.IsStartHide);
        Assert.Equal(new[] { "in", "hidden", "out" }, h.Calls);
        // 0.75 seconds less two frames is 46 frames, still locked. The two further steps reach
        // frame 48, where the lock goes and the idle animation is called.
        h.Seconds(HideOut - 2 * Step);
        Assert.True(h.State.isPlayerLock);
        Assert.Equal(new[] { "in", "hidden", "out" }, h.Calls);
        h.Rig.Step(2);
        Assert.False(h.State.isPlayerLock);
        Assert.False(h.State.IsStartHide);
        Assert.Equal(new[] { "in", "hidden", "out", "idle" }, h.Calls);
        // Walking comes back one step after the lock is released, so canMovement is checked only
        // then.
        h.Rig.Step();
        Assert.True(h.State.canMovement);
    }

    // Before the hide-in animation, during it, and on its last frame: the call to come out is dropped.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.59f)]
    public void Coming_out_is_ignored_while_going_in(float after)
    {
        using var h = new Hiding();
        h.Hide.PlayerHideIn();
        h.Seconds(after);
        h.Hide.PlayerHideOut();
        h.Seconds(2f);
        Assert.True(h.State.isHide);
        Assert.True(h.State.isPlayerLock);
        Assert.DoesNotContain("out", h.Calls);

        h.Hide.PlayerHideOut();
        h.Seconds(1f);
        Assert.False(h.State.isHide);
        Assert.False(h.State.isPlayerLock);
    }

    [Fact]
    public void Going_in_twice_ends_hidden_once()
    {
        using var h = new Hiding();
        h.Hide.PlayerHideIn();
        // Thirteen frames in, the first call's animation has already started on frame 7, so the
        // second call adds an "in" of its own. The third call, made while hidden, adds none.
        h.Seconds(0.2f);
        h.Hide.PlayerHideIn();
        h.Seconds(1f);
        Assert.True(h.State.isHide);
        h.Hide.PlayerHideIn();
        h.Seconds(1f);
        // The second way in repeats the animation and then finds the player already hidden.
        Assert.Equal(new[] { "in", "in", "hidden", "hidden" }, h.Calls);
    }

    // Caught while coming out: the death keeps the player locked, so it cannot jump, and its animation is not
    // replaced by the idle one. A living player comes out free to jump.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_caught_while_coming_out_stays_locked_and_cannot_jump(bool caught)
    {
        using var h = new Hiding();
        h.Hide.PlayerHideIn();
        h.Seconds(1f);
        h.Hide.PlayerHideOut();
        // A third of the way through the 0.75 second way out, so the death arrives while the
        // unlock is still pending.
        h.Seconds(0.25f);
        if (caught)
            h.Rig.KillObject("Kill Trigger", "Kill", new Vector3(0f, 1f, 0f));
        h.Seconds(1f);
        Assert.Equal(caught, h.State.isDead);
        Assert.Equal(caught, h.State.isPlayerLock);
        Assert.Equal(!caught, h.Calls.Contains("idle"));
        Assert.False(h.State.IsStartHide);

        float y = h.Rig.Y;
        h.Rig.Key("space", true);
        h.Seconds(0.25f);
        Assert.Equal(!caught, h.Rig.Y > y + 0.5f);
        // A jump in progress may have cleared canJump, so either flag proves that the living
        // player was free to jump; the caught one must have neither.
        Assert.Equal(!caught, h.State.canJump || h.Rig.Jump!.isJump);
    }

    [Fact]
    public void A_dead_player_neither_hides_nor_comes_out_and_a_reset_clears_the_hiding_but_not_the_lock()
    {
        using var h = new Hiding();
        h.Hide.PlayerHideIn();
        h.Seconds(1f);
        h.State.isDead = true;
        h.Hide.PlayerHideOut();
        h.Seconds(1f);
        Assert.True(h.State.isHide);
        Assert.DoesNotContain("out", h.Calls);

        // The flags of hiding are cleared by hand here because a dead player's PlayerHideOut did
        // nothing. The lock stays, and the PlayerHideIn that follows is refused as well.
        h.Hide.ResetHide();
        Assert.False(h.State.isHide);
        Assert.False(h.State.IsStartHide);
        Assert.True(h.State.isPlayerLock);
        h.Hide.PlayerHideIn();
        h.Seconds(1f);
        Assert.False(h.State.IsStartHide);
    }

    // The shipped wardrobe: Interact inside it sends the player in and shuts the doors, the next press brings
    // it out; presses outside it do nothing.
    [Fact]
    public void The_hiding_spot_prefab_sends_the_player_in_and_out_on_interact()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = Step });
        World world = host.World;
        var floor = world.CreateObject("Floor");
        floor.Layer = world.Layers.NameToLayer("Ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
        GameObject player = world.Instantiate(library.LoadPrefab(world, "Player"), new Vector3(-6f, 0f, 0f), Vector3.Zero);
        var hide = player.AddComponent<PlayerHide>();
        hide.hideInAnimationDelay = HideIn;
        hide.hideOutAnimationDelay = HideOut;
        var state = player.GetComponent<PlayerBaseState>()!;
        GameObject spot = world.Instantiate(library.LoadPrefab(world, "HidingSpot"), new Vector3(0f, 0f, 0f), Vector3.Zero);
        GameObject doors = spot.Transform.Find("Doors")!.GameObject;
        GameObject prompt = spot.Transform.Find("Prompt")!.GameObject;
        var devices = InputSystem.For(world).Devices;
        // Key down for one frame and up for the next, so each call is a separate press and not one
        // long hold.
        void Press()
        {
            devices.SetKey("e", true);
            host.Step();
            devices.SetKey("e", false);
            host.Step();
        }

        host.Step(5);
        Press();
        // Sixty frames would be enough to end up hidden, so a press wrongly accepted from x = -6
        // would show.
        host.Step(60);
        Assert.False(state.IsStartHide);
        Assert.False(prompt.ActiveSelf);

        player.Transform.Position = new Vector3(0.1f, 0f, 0f);
        // The spot only notices the player once frames have run after the move, and the prompt
        // marks that it has.
        host.Step(3);
        Assert.True(prompt.ActiveSelf);
        Press();
        Assert.True(state.IsStartHide);
        Assert.True(state.isPlayerLock);
        Assert.True(doors.ActiveSelf);
        // 64 frames are one second, which covers both the way in and, further down, the 48 frames
        // of the way out.
        host.Step(64);
        Assert.True(state.isHide);

        Press();
        Assert.False(state.isHide);
        Assert.False(doors.ActiveSelf);
        host.Step(64);
        Assert.False(state.isPlayerLock);
        Assert.False(state.IsStartHide);
    }
}

[Collection(FrameAllocationCollection.Name)]
public class HideAllocationTests
{
    private const float Step = 1f / 64f;

    [Fact]
    public void Hiding_and_coming_out_again_allocate_nothing_after_the_first_time()
    {
        using var rig = PlayerRig.Create(frameStep: Step,
            order: new[] { typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerHide) },
            configure: go =>
            {
                var hide = go.GetComponent<PlayerHide>()!;
                hide.hideInAnimationDelay = 0.5f;
                hide.hideOutAnimationDelay = 0.75f;
            });
        var hide = rig.Player.GetComponent<PlayerHide>()!;
        rig.Step(3);

        // Measures one full round on this thread. Both waits of 64 frames outlast their delays, so
        // no leftover work spills into the next round. No listeners are attached, since a growing
        // list of calls would be charged to the hiding.
        long InAndOut()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            hide.PlayerHideIn();
            rig.Step(64);
            Assert.True(rig.State.isHide);
            hide.PlayerHideOut();
            rig.Step(64);
            Assert.False(rig.State.IsStartHide);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Two rounds fill whatever is created on first use; only the third must be free of
        // allocation.
        InAndOut();
        InAndOut();
        Assert.Equal(0, InAndOut());
        Assert.False(rig.State.isPlayerLock);
    }
}
