/*
 * Runs the real Player prefab, loaded from the game's content, in a headless world at 60 frames
 * per second and checks that its parts work together. Fixture builds a floor, places the player on
 * it and steps three frames, so each test begins with a grounded, idle character. Tests then feed
 * keys or touches or move the transform, and read the outcome from the blackboard, the skeleton's
 * animation name, the audio sources and the shadow's colour. Fixture owns the host, so each test
 * must dispose of it.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PlayerPrefabTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // The content root has to be found on disk; without it the fixture cannot load the
            // prefab and the tests fail here.
            var library = GameContent.Open(ContentLibrary.FindRoot()!);
            Host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
            var floor = Host.World.CreateObject("Floor");
            floor.Layer = Host.World.Layers.NameToLayer("Ground");
            // Centred at −0.5 with a height of 1, so the walking surface is y = 0, where the
            // player is placed. Its layer is looked up by name.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
            Player = Host.World.Instantiate(library.LoadPrefab(Host.World, "Player"), new Vector3(0f, 0f, 0f), Vector3.Zero);
            Host.Step(3);
        }

        public HeadlessHost Host { get; }

        public GameObject Player { get; }

        /// <summary>
        /// Looked up by path on each access. A renamed child in the prefab makes the test throw
        /// here instead of failing an assertion.
        /// </summary>
        public SkeletonAnimation Figure => Player.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;

        /// <summary>
        /// Footstep loops sit under Footsteps, while the one-off effects that Effect returns sit
        /// under Sounds, so a name has to be asked for in the right group.
        /// </summary>
        public AudioSource Sound(string name) => Player.Transform.Find("Footsteps/" + name)!.GameObject.GetComponent<AudioSource>()!;

        public AudioSource Effect(string name) => Player.Transform.Find("Sounds/" + name)!.GameObject.GetComponent<AudioSource>()!;

        /// <summary>
        /// A key stays down until it is set to false, however many frames are stepped in between.
        /// </summary>
        public void Key(string name, bool down) => InputSystem.For(Host.World).Devices.SetKey(name, down);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_prefab_is_the_tagged_player_with_its_controller_and_blackboard()
    {
        using var f = new Fixture();
        Assert.Equal("Player", f.Player.Name);
        Assert.True(f.Player.CompareTag("Player"));
        var cc = f.Player.GetComponent<CharacterController>()!;
        // A centre 1 above the origin with a height of 2 puts the bottom of the controller at the
        // transform's position, so that position is the character's feet.
        Assert.Equal(new Vector3(0f, 1f, 0f), cc.center);
        Assert.Equal(2f, cc.height);
        var state = f.Player.GetComponent<PlayerBaseState>()!;
        Assert.True(state.IsGrounded);
        Assert.True(state.IsFacingRight);
        Assert.Same(f.Figure, state.skeletonPlayer);
        Assert.NotNull(f.Player.GetComponent<PlayerDeadByTrigger>());
        Assert.False(state.IsUsingInputMobile);
        Assert.Equal("idle", f.Figure.AnimationName);
    }

    [Fact]
    public void A_jump_plays_the_take_off_sound_the_jump_then_the_fall_and_lands_back_in_idle()
    {
        using var f = new Fixture();
        // The key is never released in this test, so the jump is a full one and is not cut short.
        f.Key("space", true);
        f.Host.Step(2);
        Assert.Equal("jump_up", f.Figure.AnimationName);
        Assert.False(f.Figure.Loop);
        Assert.True(f.Effect("Jump").IsPlaying);
        f.Host.StepSeconds(0.5f);
        Assert.Equal("fall", f.Figure.AnimationName);
        Assert.True(f.Figure.Loop);

        f.Host.StepSeconds(1f);
        Assert.Equal("idle", f.Figure.AnimationName);
        Assert.True(f.Player.GetComponent<PlayerBaseState>()!.IsGrounded);
        // The whole cycle must also pass without a logged warning.
        Assert.Equal(0, f.Host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }

    // The prefab's bounds: soft up to 2.6, heavy beyond, deadly beyond 7.
    [Theory]
    [InlineData(1.5f, false, "landing_soft")]
    [InlineData(4f, false, "landing_heavy")]
    [InlineData(4f, true, "roll_out")]
    [InlineData(9f, false, "death_height")]
    [InlineData(9f, true, "death_height")]
    public void A_drop_plays_its_landing_animation_and_the_landing_sound(float height, bool running, string animation)
    {
        using var f = new Fixture();
        var state = f.Player.GetComponent<PlayerBaseState>()!;
        f.Player.Transform.Position = new Vector3(0f, height, 0f);
        f.Key("d", running);
        // IsGrounded is still true from standing on the floor. This frame lets the blackboard
        // notice the drop, so that the wait below does not end before the fall has begun.
        f.Host.Step();
        Assert.True(f.Host.StepUntil(() => state.IsGrounded && !state.IsFall, 300));
        // One more frame gives the animation and the sound time to follow the landing, whichever
        // component runs first.
        f.Host.Step();

        Assert.Equal(animation, f.Figure.AnimationName);
        Assert.True(f.Effect("Landing").IsPlaying);
        Assert.Equal(animation == "death_height", state.isDead);
        Assert.Equal(0, f.Host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Running_plays_the_run_animation_and_footsteps_and_stopping_goes_back_to_idle()
    {
        using var f = new Fixture();
        f.Key("d", true);
        f.Host.StepSeconds(0.5f);
        Assert.Equal("run", f.Figure.AnimationName);
        Assert.True(f.Figure.Loop);
        Assert.True(f.Sound("Run").IsPlaying);
        Assert.False(f.Sound("Walk").IsPlaying);
        Assert.True(f.Player.Transform.Position.X > 1.5f);

        f.Key("d", false);
        // Twelve frames are allowed for the character to stop and the loop to end.
        f.Host.StepSeconds(0.2f);
        Assert.Equal("idle", f.Figure.AnimationName);
        Assert.False(f.Sound("Run").IsPlaying);
    }

    [Fact]
    public void The_shadow_fades_out_in_the_air_and_back_in_on_the_ground()
    {
        using var f = new Fixture();
        var shadow = f.Player.Transform.Find("Shadow")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(1f, shadow.color.a, 3);
        f.Player.Transform.Position = new Vector3(0f, 5f, 0f);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0f, shadow.color.a, 3);

        // Putting the character straight back on the floor tests the fade in alone. After 0.1 s
        // the shadow must be only partly visible, which rules out a jump to full opacity.
        f.Player.Transform.Position = Vector3.Zero;
        f.Host.StepSeconds(0.1f);
        Assert.InRange(shadow.color.a, 0.1f, 0.5f);
        f.Host.StepSeconds(3f);
        Assert.Equal(1f, shadow.color.a, 2);
    }

    [Fact]
    public void The_mobile_controls_drive_the_player_when_the_level_asks_for_them()
    {
        using var f = new Fixture();
        var state = f.Player.GetComponent<PlayerBaseState>()!;
        state.isActivateInputForMobile = true;
        var devices = InputSystem.For(f.Host.World).Devices;
        // A finger on the left half grabs the joystick where it lands and drags it to the right.
        devices.SetTouch(1, new Vector2(300f, 300f));
        f.Host.Step();
        devices.SetTouch(1, new Vector2(300f + 0.5f * devices.Joystick.Radius, 300f));
        f.Host.StepSeconds(0.5f);
        Assert.True(state.IsUsingInputMobile);
        Assert.True(state.IsWalk);
        Assert.Equal("walk", f.Figure.AnimationName);
        Assert.True(f.Player.Transform.Position.X > 0.3f);
    }

    // On touch a swipe up on the right half is the held jump button; lifting the finger early cuts the jump.
    [Theory]
    [InlineData(40, false)]
    [InlineData(3, true)]
    public void A_swipe_up_jumps_and_lifting_the_finger_early_cuts_it_short(int heldFrames, bool cut)
    {
        using var f = new Fixture();
        var state = f.Player.GetComponent<PlayerBaseState>()!;
        var jump = f.Player.GetComponent<PlayerJump>()!;
        state.isActivateInputForMobile = true;
        var devices = InputSystem.For(f.Host.World).Devices;
        var at = new Vector2(1400f, 400f);
        devices.SetTouch(2, at);
        f.Host.Step();
        devices.SetTouch(2, at + new Vector2(0f, 90f));
        // The touch area may tick after the jump: the swipe then reaches it one frame later.
        Assert.True(f.Host.StepUntil(() => jump.isJump, 3));
        float peak = 0f;
        // At 60 frames per second this is 1.5 s, enough for the full jump to land. The finger
        // lifts just before frame heldFrames is stepped, so 3 ends the hold after 0.05 s and 40
        // after 0.67 s.
        for (int i = 0; i < 90; i++)
        {
            if (i == heldFrames)
                devices.EndTouch(2);
            f.Host.Step();
            peak = MathF.Max(peak, f.Player.Transform.Position.Y);
        }

        // The wide gap between 1.2 and 1.9 separates a cut jump from a full one without depending
        // on the exact height of either.
        Assert.True(cut ? peak < 1.2f : peak > 1.9f, $"peak {peak}");
        Assert.True(state.IsGrounded);
    }
}
