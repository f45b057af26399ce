/*
 * Checks how holding the breath button drains the meter, when a hold starts and ends, and what the
 * player may do meanwhile, by stepping a headless player rig frame by frame. Each test builds a
 * Breath, which wires PlayerHoldBreath to a bar, a fill image and two hook counters. The test then
 * changes keys, touches or state flags, steps the rig and reads the result, so frames have to run
 * between a change and its asserts. The hold shows in two flags that are checked side by side, one
 * on the shared State and one on the component. Expected meter values are worked out from the
 * Drain and Refill rates.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.UI;
using Varkel.Input;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class BreathHoldTests
{
    // 1/64 s: exact in binary, so counted frames are counted seconds.
    private const float Step = 1f / 64f;
    /// <summary>
    /// Meter lost per second of holding, out of a full 1, so a full meter lasts 1 / 0.3 = 3.33
    /// seconds.
    /// </summary>
    private const float Drain = 0.3f;
    /// <summary>
    /// Meter regained per second, so empty to full takes 1 / 0.35 = 2.86 seconds.
    /// </summary>
    private const float Refill = 0.35f;
    /// <summary>
    /// Just over one frame at either rate: 0.35 / 64 = 0.0055 and 0.3 / 64 = 0.0047. Being one
    /// frame off passes, two frames off fails.
    /// </summary>
    private const float OneFrameOfMeter = 0.006f;

    private sealed class Breath : IDisposable
    {
        public Breath(Vector3? feet = null, bool floor = true, bool touch = false)
        {
            GameObject? bar = null;
            Image? fill = null;
            // Create has to run the configure callback before it returns, because bar and fill are
            // read as non-null right after it. They travel through locals since a lambda cannot
            // assign the get-only properties.
            Rig = PlayerRig.Create(frameStep: Step, floor: floor, feet: feet,
                order: new[] { typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerHoldBreath) },
                configure: go =>
                {
                    bar = go.World.CreateObject("Bar");
                    fill = go.World.CreateObject("Fill").AddComponent<Image>();
                    var hold = go.GetComponent<PlayerHoldBreath>()!;
                    hold.barBreath = bar;
                    hold.BreathBarFill = fill;
                    // Both hooks only count their calls, so a test can compare the counts with the
                    // number of frames it stepped.
                    hold.OnHoldBreathIdle.AddListener(() => Idle++);
                    hold.OnHoldBreathMove.AddListener(() => Move++);
                    if (touch)
                    {
                        var controls = go.World.CreateObject("Touch Controls");
                        var state = go.GetComponent<PlayerBaseState>()!;
                        state.screenJoystick = controls.AddComponent<ScreenJoystick>();
                        state.inputTouchControl = controls.AddComponent<InputTouchControl>();
                        state.useMobileInput = true;
                    }
                });
            Bar = bar!;
            Fill = fill!;
            Hold = Rig.Player.GetComponent<PlayerHoldBreath>()!;
        }

        public PlayerRig Rig { get; }
        public GameObject Bar { get; }
        public Image Fill { get; }
        public PlayerHoldBreath Hold { get; }
        public PlayerBaseState State => Rig.State;
        public int Idle, Move;

        public void Button(bool down) => Rig.Key("q", down);

        /// <summary>
        /// Rounds to whole frames, so a time that is no multiple of 1/64 second shifts a little:
        /// 0.1 seconds is 6.4 frames and becomes 6.
        /// </summary>
        public void Seconds(float s) => Rig.Step((int)MathF.Round(s / Step));

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_bar_is_hidden_and_the_meter_full_when_created()
    {
        using var b = new Breath();
        b.Rig.Step(3);
        Assert.False(b.Bar.ActiveSelf);
        Assert.Equal(1f, b.Hold.holdBreathCount);
        Assert.False(b.State.isHoldBreath);
        Assert.Equal(ImageType.Filled, b.Fill.type);
    }

    // A release ends the hold at once; the meter then refills at its own rate and the bar hides when full.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void Holding_drains_the_meter_and_a_release_ends_the_hold_and_refills_it(float held)
    {
        using var b = new Breath();
        b.Rig.Step(3);
        b.Button(true);
        b.Rig.Step();
        Assert.True(b.State.isHoldBreath);
        Assert.True(b.Hold.isHoldBreath);
        Assert.True(b.Bar.ActiveSelf);
        Assert.False(b.State.canMovement);
        Assert.False(b.State.canJump);
        Assert.False(b.State.canPullAndPushBox);
        Assert.True(b.State.canFlip);

        // The frame stepped above already drained the meter, so this completes held * 64 frames;
        // for 2 seconds that is 1 + 127 = 128.
        b.Seconds(held - Step);
        // Leaves 0.7, 0.4 and 0.1 for the three rows, none of them empty, so only the release can
        // end the hold.
        float left = 1f - Drain * held;
        Assert.InRange(b.Hold.holdBreathCount, left - OneFrameOfMeter, left + OneFrameOfMeter);
        Assert.Equal(b.Hold.holdBreathCount, b.Fill.fillAmount, 5);
        Assert.True(b.State.isHoldBreath);

        b.Button(false);
        b.Rig.Step();
        Assert.False(b.State.isHoldBreath);
        Assert.False(b.Hold.isHoldBreath);
        Assert.True(b.State.canMovement);
        Assert.True(b.State.canJump);
        Assert.True(b.State.canPullAndPushBox);

        // Time to regain what was used: after two seconds, 0.6 / 0.35 = 1.71 seconds. Looking
        // shortly before and shortly after that moment catches both a wrong rate and a bar that
        // hides too soon.
        float refill = (1f - left) / Refill;
        b.Seconds(refill - 0.05f);
        Assert.True(b.Bar.ActiveSelf);
        Assert.True(b.Hold.holdBreathCount < 1f);
        b.Seconds(0.1f);
        Assert.False(b.Bar.ActiveSelf);
        Assert.Equal(1f, b.Fill.FillAmount);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.5f)]
    public void The_longer_breath_assist_drains_the_meter_that_much_slower(bool assist, float lasts)
    {
        using var b = new Breath();
        // Set before the button goes down, so the whole hold drains at one rate.
        Varkel.Accessibility.AccessibilityOptions.For(b.Rig.World).Set(Varkel.Accessibility.AccessibilityOptions.LongerBreathKey, assist);
        b.Rig.Step(3);
        b.Button(true);
        b.Rig.Step();
        b.Seconds(2f - Step);
        // Two seconds leave 1 - 0.3 * 2 = 0.4 without the assist and 1 - 0.2 * 2 = 0.6 with it.
        float left = 1f - Drain / lasts * 2f;
        Assert.InRange(b.Hold.holdBreathCount, left - OneFrameOfMeter, left + OneFrameOfMeter);
        Assert.True(b.State.isHoldBreath);
    }

    [Fact]
    public void An_empty_meter_ends_the_hold_and_stays_empty_until_the_button_is_released()
    {
        using var b = new Breath();
        b.Rig.Step(3);
        b.Button(true);
        // These 205 frames use up about 0.96 of the meter, so the hold is still on; the 16 frames
        // after them cross the 3.33 second limit.
        b.Seconds(3.2f);
        Assert.True(b.State.isHoldBreath);
        b.Seconds(0.25f);
        Assert.False(b.State.isHoldBreath);
        Assert.True(b.State.canMovement);
        // Kept as measured, because the last drained frame can carry the meter slightly below
        // zero. The fill image must still show exactly 0.
        float empty = b.Hold.holdBreathCount;
        Assert.True(empty <= 0f);

        // Still held: no refill and no new hold.
        b.Seconds(2f);
        Assert.Equal(empty, b.Hold.holdBreathCount);
        Assert.False(b.State.isHoldBreath);
        Assert.True(b.Bar.ActiveSelf);
        Assert.Equal(0f, b.Fill.FillAmount);

        b.Button(false);
        // Refilling starts from empty here: 173 frames bring the meter to about 0.95, and the next
        // 19 take it past full.
        b.Seconds(2.7f);
        Assert.True(b.Bar.ActiveSelf);
        b.Seconds(0.3f);
        Assert.False(b.Bar.ActiveSelf);
        Assert.True(b.Hold.holdBreathCount >= 1f);
    }

    [Fact]
    public void A_locked_player_refills_with_the_button_held_and_keeps_the_hold_until_it_dies()
    {
        using var b = new Breath();
        b.Rig.Step(3);
        b.Button(true);
        b.Seconds(1f);
        float before = b.Hold.holdBreathCount;
        // The button stays down. The lock turns draining into refilling, about 0.7 + 0.35 * 0.5 =
        // 0.875 after half a second, yet leaves both hold flags set.
        b.State.isPlayerLock = true;
        b.Seconds(0.5f);
        Assert.InRange(b.Hold.holdBreathCount, before + Refill * 0.5f - OneFrameOfMeter, before + Refill * 0.5f + OneFrameOfMeter);
        Assert.True(b.State.isHoldBreath);
        Assert.True(b.Hold.isHoldBreath);

        b.State.isDead = true;
        b.Rig.Step();
        Assert.False(b.State.isHoldBreath);
        Assert.False(b.Hold.isHoldBreath);
        // Taken after the frame that ended the hold, so one further idle call on the dead player
        // would show.
        int idle = b.Idle;
        b.Seconds(0.5f);
        Assert.Equal(idle, b.Idle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cleared_permission_freezes_the_meter_whether_the_button_is_held_or_not(bool held)
    {
        using var b = new Breath();
        b.Rig.Step(3);
        b.Button(true);
        b.Seconds(1f);
        if (!held)
            b.Button(false);
        // No frame runs between letting go and clearing the permission, so in the released case
        // the release has not been handled yet and the hold must stay on.
        b.State.canHoldBreaths = false;
        float frozen = b.Hold.holdBreathCount;
        int idle = b.Idle;
        b.Seconds(1.5f);
        Assert.Equal(frozen, b.Hold.holdBreathCount);
        Assert.True(b.Bar.ActiveSelf);
        // Nothing runs at all: a hold in progress is neither released nor animated.
        Assert.True(b.Hold.isHoldBreath);
        Assert.Equal(idle, b.Idle);

        b.State.canHoldBreaths = true;
        // One frame is enough to show the meter moving again, down if the button is held and up if
        // it was released, and the pending release now ends the hold.
        b.Rig.Step();
        Assert.NotEqual(frozen, b.Hold.holdBreathCount);
        Assert.Equal(held, b.State.isHoldBreath);
    }

    [Fact]
    public void Held_in_the_air_the_meter_drains_but_the_hold_starts_only_on_the_ground()
    {
        using var b = new Breath(feet: new Vector3(0f, 1.5f, 0f));
        b.Button(true);
        b.Rig.Step();
        Assert.False(b.State.IsGrounded);
        Assert.True(b.Bar.ActiveSelf);
        Assert.True(b.Hold.holdBreathCount < 1f);
        Assert.False(b.State.isHoldBreath);
        Assert.True(b.Rig.StepUntil(() => b.State.IsGrounded, 200));
        // The landing may only just have been noticed, so the hold gets one more frame to start.
        b.Rig.Step();
        Assert.True(b.State.isHoldBreath);
    }

    // Full stick: 1.5 / sqrt(1.09) units a second sideways, the move hook every frame, the idle hook without stick.
    [Theory]
    [InlineData(1f, 1.4367f)]
    [InlineData(-1f, -1.4367f)]
    public void Holding_breath_creeps_slowly_with_its_own_animation_hooks(float stick, float perSecond)
    {
        using var b = new Breath();
        b.Rig.Step(3);
        b.Button(true);
        b.Seconds(0.25f);
        // A quarter of a second is 16 frames, one idle call for each.
        Assert.Equal(16, b.Idle);
        Assert.Equal(0, b.Move);

        float x = b.Rig.X;
        b.Rig.Stick(stick);
        b.Seconds(1f);
        // The margin is just over one frame of travel, 1.4367 / 64 = 0.022.
        Assert.InRange(b.Rig.X - x, perSecond - 0.03f, perSecond + 0.03f);
        Assert.Equal(64, b.Move);
        Assert.True(b.State.isHoldBreath);
    }

    // The right half of the headless 1920 × 1080 screen; a swipe is 80 pixels.
    [Fact]
    public void On_touch_a_held_downward_swipe_holds_the_breath_and_lifting_the_finger_releases_it()
    {
        using var b = new Breath(touch: true);
        var devices = b.Rig.Devices;
        b.Rig.Step(3);
        Assert.True(b.State.IsUsingInputMobile);
        // The frame after this touch fixes where the swipe begins; x = 1400 lies right of the
        // middle at 960.
        devices.SetTouch(1, new Vector2(1400f, 500f));
        b.Rig.Step();
        // Moves 120 pixels, more than a swipe needs; a smaller y is further down. The finger then
        // rests, so the hold has to outlast the movement.
        devices.SetTouch(1, new Vector2(1400f, 380f));
        b.Rig.Step(2);
        Assert.True(b.State.isHoldBreath);
        b.Seconds(1f);
        Assert.True(b.State.isHoldBreath);
        // 66 frames have run since the swipe and 60 are enough to get below 0.72, which leaves a
        // few frames for recognising it.
        Assert.True(b.Hold.holdBreathCount < 0.72f);

        devices.EndTouch(1);
        b.Rig.Step(2);
        Assert.False(b.State.isHoldBreath);
        Assert.True(b.State.canMovement);
    }
}
