using System.Numerics;
using Varkel.Engine.Input;
using Varkel.Input;

namespace Varkel.Game.Tests.Player;

public class BoxPushPullTests
{
    private static readonly Vector3 FacingLeft = new(0f, 180f, 0f);

    /// <summary>Records the box animation hooks in the order they fire.</summary>
    private sealed class Hooks
    {
        private readonly List<string> fired = new();

        public Hooks(BoxRig r)
        {
            var h = r.Hands;
            h.OnPushObjectStartAnimation.AddListener(() => fired.Add("push start"));
            h.OnPushObjectIdleAnimation.AddListener(() => fired.Add("push idle"));
            h.OnPushObjectLoopAnimation.AddListener(() => fired.Add("push loop"));
            h.OnPushObjectEndAnimation.AddListener(() => fired.Add("push end"));
            h.OnPullObjectStartAnimation.AddListener(() => fired.Add("pull start"));
            h.OnPullObjectIdleAnimation.AddListener(() => fired.Add("pull idle"));
            h.OnPullObjectLoopAnimation.AddListener(() => fired.Add("pull loop"));
            h.OnPullObjectEndAnimation.AddListener(() => fired.Add("pull end"));
        }

        public string Sequence => string.Join(", ", fired);
    }

    /// <summary>A rig holding a crate on the side it faces, the crate drawn to the grab point.</summary>
    private static BoxRig Holding(bool facingLeft, out Varkel.ObjectInteract.BoxBehaviour crate, Action<BoxRig>? beforeGrab = null)
    {
        var r = BoxRig.Create(euler: facingLeft ? FacingLeft : Vector3.Zero);
        crate = r.Crate("Crate", facingLeft ? -2f : 2f);
        r.Step(5);
        beforeGrab?.Invoke(r);
        Assert.True(r.Grab());
        r.StepSeconds(0.5f);
        return r;
    }

    // Stick towards the side the character faces pushes, away from it pulls; either way the character
    // goes at moveSpeed along the stick pressed half a unit down, and the box goes with it.
    [Theory]
    [InlineData(false, 1f, "push loop")]
    [InlineData(false, -1f, "pull loop")]
    [InlineData(true, -1f, "push loop")]
    [InlineData(true, 1f, "pull loop")]
    [InlineData(false, 0.5f, "push loop")]
    [InlineData(true, 0.3f, "pull loop")]
    public void The_stick_pushes_towards_the_facing_side_and_pulls_away_from_it(bool facingLeft, float stick, string loop)
    {
        using var r = Holding(facingLeft, out var crate);
        var hooks = new Hooks(r);
        r.Stick(stick);
        // The joint gives a little while the box picks up speed; after that it keeps pace.
        r.Step(30);
        float player = r.X;
        float box = crate.Transform.Position.X;
        r.Step(100);

        float speed = r.Hands.moveSpeed * stick / MathF.Sqrt(stick * stick + 0.25f);
        Assert.Equal(speed, r.X - player, 2);
        Assert.InRange(crate.Transform.Position.X - box - speed, -0.03f, 0.03f);
        Assert.Equal(1f, crate.Transform.Position.Y, 1);
        Assert.Equal(loop, hooks.Sequence);
        Assert.True(r.Hands.isGrabBox);
        // Turning is the box handling's: the character still faces the box.
        Assert.Equal(!facingLeft, r.State.IsFacingRight);
    }

    // Each hook fires once per change; letting go ends whichever of push or pull was last.
    [Theory]
    [InlineData(false, 0f, 0f, "push start, push end")]
    [InlineData(false, 1f, 0f, "push start, push loop, push idle, push end")]
    [InlineData(false, -1f, 0f, "push start, pull loop, pull idle, pull end")]
    [InlineData(true, -1f, 0f, "push start, push loop, push idle, push end")]
    [InlineData(true, 1f, 0f, "push start, pull loop, pull idle, pull end")]
    [InlineData(false, 1f, -1f, "push start, push loop, pull loop, pull end")]
    public void The_animation_hooks_follow_the_hold_from_start_to_end(bool facingLeft, float firstStick, float secondStick, string sequence)
    {
        Hooks? hooks = null;
        using var r = Holding(facingLeft, out _, beforeGrab: rig => hooks = new Hooks(rig));
        r.Stick(firstStick);
        r.Step(30);
        r.Stick(secondStick);
        r.Step(30);
        r.Interact(false);
        r.Step(5);

        Assert.Equal(sequence, hooks!.Sequence);
        Assert.False(r.Hands.isPushObjectStartAnim);
    }

    // On touch, a finger held on the right half is the button and the on-screen joystick is the stick.
    [Fact]
    public void With_touch_controls_a_held_tap_grabs_and_the_joystick_pushes()
    {
        using var r = BoxRig.Create();
        var controls = r.World.CreateObject("Touch Controls", r.Rig.Player.Transform);
        r.State.screenJoystick = controls.AddComponent<ScreenJoystick>();
        r.State.inputTouchControl = controls.AddComponent<InputTouchControl>();
        r.State.isActivateInputForMobile = true;
        var crate = r.Crate("Crate", 2f);
        r.Step(5);
        InputDevices devices = InputSystem.For(r.World).Devices;

        devices.SetTouch(1, new Vector2(1400f, 400f));
        r.Step(25);
        Assert.True(r.State.IsUsingInputMobile);
        Assert.False(r.Hands.isGrabBox);
        Assert.True(r.Rig.StepUntil(() => r.Hands.isGrabBox, 10));

        // A second finger on the left half grabs the joystick where it lands and drags it to the right.
        devices.SetTouch(2, new Vector2(300f, 300f));
        r.Step();
        devices.SetTouch(2, new Vector2(300f + devices.Joystick.Radius, 300f));
        r.StepSeconds(0.5f);
        Assert.InRange(r.X, 0.5f, 0.7f);
        Assert.True(crate.Transform.Position.X > 2.1f);

        devices.EndTouch(1);
        r.Step(2);
        Assert.False(r.Hands.isGrabBox);
        Assert.False(crate.IsGrabed);
    }

    [Fact]
    public void The_scrape_plays_only_while_a_held_box_is_moved()
    {
        using var r = BoxRig.Create();
        var scrape = r.AddScrapeSound();
        r.Crate("Crate", 4f);
        r.Stick(1f);
        r.Step(20);
        Assert.False(r.Hands.isGrabBox);
        Assert.False(scrape.IsPlaying);

        Assert.True(r.Grab());
        r.Step(20);
        Assert.True(scrape.IsPlaying);
        r.Stick(0f);
        r.Step();
        Assert.False(scrape.IsPlaying);
        r.Stick(-1f);
        r.Step();
        Assert.True(scrape.IsPlaying);

        r.Interact(false);
        r.Step();
        Assert.False(scrape.IsPlaying);
    }

    [Fact]
    public void Switching_box_handling_off_while_pushing_stops_the_scrape()
    {
        using var r = BoxRig.Create();
        var scrape = r.AddScrapeSound();
        r.Crate("Crate", 2f);
        r.Step(5);
        Assert.True(r.Grab());
        r.Stick(1f);
        r.Step(20);
        Assert.True(scrape.IsPlaying);

        r.Hands.SetInputsFunctional(false);
        r.Step();
        Assert.False(r.Hands.isGrabBox);
        Assert.False(scrape.IsPlaying);
    }
}
