/*
 * Feeds simulated fingers, and once the mouse, to InputTouchControl and checks the taps, holds and
 * swipes it reports. A test sets the device state through the fixture and then steps the host,
 * because the control only sees a change when a frame runs. The control follows one finger at a
 * time, from its landing to its lift, and only if it landed in the right half below the top
 * quarter. The last test covers the tap event itself: subscribing without allocation and
 * unsubscribing from within a tap.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Input;

namespace Varkel.Game.Tests.Player;

public class InputTouchControlTests
{
    // The headless screen is 1920 × 1080: the right half starts past x = 960, the top quarter at y = 810.
    private static readonly Vector2 RightMiddle = new(1400f, 400f);

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
            var go = Host.World.CreateObject("Touch");
            Control = go.AddComponent<InputTouchControl>();
            // The fixture is itself a listener for the whole test, so the event already has one
            // subscriber when a test adds its own.
            Control.OnInputTapEvent += () => Taps++;
        }

        public HeadlessHost Host { get; }

        public InputTouchControl Control { get; }

        public int Taps { get; private set; }

        public InputDevices Devices => InputSystem.For(Host.World).Devices;

        /// <summary>
        /// Also moves a finger that is already down: calling it again with the same number and
        /// another position makes a drag.
        /// </summary>
        public void Down(int finger, Vector2 at) => Devices.SetTouch(finger, at);

        public void Up(int finger) => Devices.EndTouch(finger);

        /// <summary>
        /// Counts exact matches only, so "Input Tap" does not also count the "Input TapHold" lines.
        /// </summary>
        public int LogCount(string line)
        {
            int n = 0;
            foreach (var e in Host.LogLines.Entries)
                n += e.Message == line ? 1 : 0;
            return n;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.4f, 1)]
    [InlineData(0.6f, 0)]
    [InlineData(1.5f, 0)]
    public void A_press_released_within_half_a_second_is_one_tap_and_every_press_holds(float seconds, int taps)
    {
        using var f = new Fixture();
        f.Down(1, RightMiddle);
        f.Host.Step();
        Assert.True(f.Control.InputTapHold);
        Assert.Equal(1, f.LogCount("Input TapHold"));
        // One frame has already run since the touch, so it is taken off the wait. The hold must
        // still be set afterwards, even at 1.5 seconds, where the release no longer counts as a
        // tap.
        f.Host.StepSeconds(seconds - 1f / 60f);
        Assert.True(f.Control.InputTapHold);

        f.Up(1);
        f.Host.Step();
        Assert.False(f.Control.InputTapHold);
        // Extra frames give a late or repeated tap the chance to show up, and let the tap flag
        // fall back.
        f.Host.Step(10);
        Assert.Equal(taps, f.Taps);
        Assert.Equal(taps, f.LogCount("Input Tap"));
        Assert.False(f.Control.tap);
    }

    [Theory]
    [InlineData(1400f, 900f)]
    [InlineData(1400f, 810f)]
    [InlineData(960f, 400f)]
    [InlineData(300f, 400f)]
    public void A_touch_in_the_top_quarter_or_on_the_left_half_is_not_tracked(float x, float y)
    {
        using var f = new Fixture();
        f.Down(1, new Vector2(x, y));
        f.Host.Step();
        // A move of 200 pixels is well past the swipe distance, so a finger tracked by mistake
        // would set InputSwipeUp.
        f.Down(1, new Vector2(x, y + 200f));
        f.Host.Step();
        Assert.False(f.Control.InputTapHold);
        Assert.False(f.Control.isGetTouch);
        Assert.False(f.Control.InputSwipeUp);
        f.Up(1);
        f.Host.Step(2);
        Assert.Equal(0, f.Taps);
    }

    [Theory]
    [InlineData(0f, 79f, false, false, false, false)]
    [InlineData(0f, 80f, true, false, false, false)]
    [InlineData(0f, -80f, false, true, false, false)]
    [InlineData(80f, 0f, false, false, false, true)]
    [InlineData(-120f, 10f, false, false, true, false)]
    [InlineData(70f, 70f, false, false, false, false)]
    [InlineData(100f, 100f, false, false, false, false)]
    [InlineData(-100f, -100f, false, false, false, false)]
    public void A_drag_of_at_least_80_pixels_latches_its_main_direction(float dx, float dy, bool up, bool down, bool left, bool right)
    {
        using var f = new Fixture();
        f.Down(1, RightMiddle);
        f.Host.Step();
        f.Down(1, RightMiddle + new Vector2(dx, dy));
        f.Host.Step();
        Assert.Equal((up, down, left, right), (f.Control.InputSwipeUp, f.Control.InputSwipeDown, f.Control.InputSwipeLeft, f.Control.InputSwipeRight));
        Assert.Equal(new Vector2(dx, dy), f.Control.deltaTouchPos);
    }

    [Fact]
    public void A_swipe_stays_set_until_the_finger_lifts()
    {
        using var f = new Fixture();
        f.Down(1, RightMiddle);
        f.Host.Step();
        f.Down(1, RightMiddle + new Vector2(0f, 90f));
        f.Host.Step();
        // Back to 5 pixels from the start, far below the 80 needed, so the swipe can only still be
        // set because it was latched.
        f.Down(1, RightMiddle + new Vector2(0f, 5f));
        f.Host.Step(10);
        Assert.True(f.Control.InputSwipeUp);

        f.Up(1);
        f.Host.Step();
        Assert.False(f.Control.InputSwipeUp);
        Assert.False(f.Control.swipeVertical);
        Assert.Equal(Vector2.Zero, f.Control.deltaTouchPos);
    }

    [Fact]
    public void A_horizontal_swipe_then_a_long_vertical_drag_sets_both_directions()
    {
        using var f = new Fixture();
        f.Down(1, RightMiddle);
        f.Host.Step();
        f.Down(1, RightMiddle + new Vector2(100f, 0f));
        f.Host.Step();
        // The offset counts from where the finger landed, so it is now (100, 300) and the vertical
        // part leads. Up is added, and the latched right stays.
        f.Down(1, RightMiddle + new Vector2(100f, 300f));
        f.Host.Step();
        Assert.True(f.Control.InputSwipeRight);
        Assert.True(f.Control.InputSwipeUp);
        Assert.False(f.Control.InputSwipeLeft);
        Assert.False(f.Control.InputSwipeDown);
    }

    [Fact]
    public void A_second_finger_is_ignored_for_its_whole_life_even_after_the_first_lifts()
    {
        using var f = new Fixture();
        f.Down(1, RightMiddle);
        f.Host.Step();
        f.Down(2, RightMiddle + new Vector2(200f, 0f));
        f.Host.Step();
        f.Up(1);
        f.Host.Step();
        Assert.Equal(1, f.Taps);
        Assert.False(f.Control.isGetTouch);

        // The second finger is still down: its drag and its release change nothing.
        f.Down(2, RightMiddle + new Vector2(200f, 200f));
        f.Host.Step();
        Assert.False(f.Control.InputSwipeUp);
        Assert.False(f.Control.InputTapHold);
        // This release comes soon after the landing and would have made a second tap if the
        // control had adopted the finger when the first one lifted.
        f.Up(2);
        f.Host.Step(2);
        Assert.Equal(1, f.Taps);
        Assert.Equal(1, f.LogCount("Input TapHold"));

        // A new finger afterwards is tracked again.
        f.Down(3, RightMiddle);
        f.Host.Step();
        Assert.True(f.Control.InputTapHold);
    }

    [Fact]
    public void A_canceled_touch_ends_the_hold_like_a_lift()
    {
        using var f = new Fixture();
        f.Down(1, RightMiddle);
        f.Host.Step();
        f.Devices.CancelTouch(1);
        f.Host.Step();
        Assert.False(f.Control.InputTapHold);
        // The touch was cancelled within half a second, so it counts as a tap too, not just as the
        // end of the hold.
        Assert.Equal(1, f.Taps);
    }

    [Fact]
    public void Mouse_as_touch_drives_the_tracker()
    {
        using var f = new Fixture();
        f.Devices.MouseAsTouch = true;
        f.Devices.SetMousePosition(RightMiddle);
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Host.Step();
        Assert.True(f.Control.InputTapHold);
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Host.Step(2);
        Assert.Equal(1, f.Taps);
    }

    // A hiding spot or a switch listens for taps while the player stands by it, so listening and stopping
    // happen during play: neither may allocate, and a tap reaches exactly the listeners there are.
    [Fact]
    public void Listening_for_taps_and_stopping_allocates_nothing_and_a_listener_may_stop_during_a_tap()
    {
        using var f = new Fixture();
        int spot = 0, once = 0;
        Action onSpot = () => spot++;
        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        Action onOnce = null!;
        onOnce = () =>
        {
            once++;
            f.Control.OnInputTapEvent -= onOnce;
        };
        // One round before the measurement, so that storage made on first use is not counted.
        f.Control.OnInputTapEvent += onSpot;
        f.Control.OnInputTapEvent -= onSpot;

        // With the fixture's listener already there, an ordinary C# event would build a new
        // combined delegate on every add, so zero bytes requires storage that is reused.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            f.Control.OnInputTapEvent += onSpot;
            f.Control.OnInputTapEvent -= onSpot;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        f.Control.OnInputTapEvent += onSpot;
        f.Control.OnInputTapEvent += onOnce;
        // The first tap reaches both listeners and onOnce removes itself during it; the second
        // reaches only onSpot. After onSpot is removed, the third tap reaches only the fixture,
        // which gives 3, 2 and 1.
        for (int tap = 0; tap < 2; tap++)
        {
            f.Down(1, RightMiddle);
            f.Host.Step();
            f.Up(1);
            f.Host.Step(3);
        }
        f.Control.OnInputTapEvent -= onSpot;
        f.Down(1, RightMiddle);
        f.Host.Step();
        f.Up(1);
        f.Host.Step(3);

        Assert.Equal((3, 2, 1), (f.Taps, spot, once));
    }
}
