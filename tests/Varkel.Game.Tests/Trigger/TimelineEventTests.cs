/*
 * Checks TimelineEventManager, which runs a list of events in order: an automatic one fires by
 * itself, an interact one waits for a press, and each event's duration has to pass before the next
 * can fire. Fixture builds the list on a detached object, records the index and world time of each
 * firing, and then enters the object into the scene. A list marked active in its data starts on
 * entry, while the others wait for StartEvent. The tests advance time in fixed frames and compare
 * the recorded firings with the expected times and counts.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Input;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class TimelineEventTests
{
    private const float Step = 0.02f;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The short form makes a list that is inactive in its data, so nothing fires until the
        /// test calls StartEvent, and it includes a touch control.
        /// </summary>
        public Fixture(params (EventTrigger Trigger, float Duration)[] events) : this(false, true, events)
        {
        }

        /// <summary>A list on an object that enters the scene (enabled, then started), as level data puts it.</summary>
        public Fixture(bool activeInData, bool withTouch, params (EventTrigger Trigger, float Duration)[] events)
        {
            Host = new HeadlessHost(new HeadlessOptions { FrameStep = Step });
            if (withTouch)
                Touch = Host.World.CreateObject("Touch").AddComponent<InputTouchControl>();
            // Detached, so that the list is completely filled in before EnterScene enables and
            // starts it. An active list may fire its first event at that moment, and the listeners
            // must already be there to record it.
            var go = Host.World.CreateDetached("Timeline");
            List = go.AddComponent<TimelineEventManager>();
            List.isActive = activeInData;
            List.inputTouchControl = Touch;
            List.evenTimelines = new EvenTimeline[events.Length];
            for (int i = 0; i < events.Length; i++)
            {
                var e = new EvenTimeline { eventTrigger = events[i].Trigger, duration = events[i].Duration };
                // Each listener needs its own copy. The loop variable is shared by the lambdas, so
                // capturing it would record events.Length for each firing.
                int index = i;
                e.OnEventTimeline.AddListener(() => Fired.Add((index, Now)));
                List.evenTimelines[i] = e;
            }
            Object = go;
            Host.World.EnterScene(go);
        }

        public HeadlessHost Host { get; }

        public GameObject Object { get; }

        public TimelineEventManager List { get; }

        public InputTouchControl? Touch { get; }

        public List<(int Index, double At)> Fired { get; } = new();

        public double Now => Host.World.Time.TimeAsDouble;

        public int Count(int index) => Fired.Count(f => f.Index == index);

        public double TimeOf(int index) => Fired.First(f => f.Index == index).At;

        public void StepTo(double time)
        {
            // The small margin keeps rounding in the summed frame times from costing an extra
            // frame when the clock is already at the asked time.
            while (Now < time - 1e-9)
                Host.Step();
        }

        /// <summary>Presses and releases Interact on the keyboard, one frame each.</summary>
        public void Press()
        {
            var devices = InputSystem.For(Host.World).Devices;
            devices.SetKey("e", true);
            Host.Step();
            devices.SetKey("e", false);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    // One frame of slack: a wait ends in the first frame at or after it.
    private static void AssertAt(double expected, double actual) => Assert.InRange(actual, expected - 1e-4, expected + Step + 1e-4);

    /// <summary>
    /// The first event's duration of 2 s is the wait before the interact event listens. A press at
    /// 1.9 s has its two frames at about 1.92 and 1.94 s and is lost, so a second one at 2.5 s has
    /// to do the work; a press at 2.1 s counts at once.
    /// </summary>
    [Theory]
    [InlineData(1.9, false)]
    [InlineData(2.1, true)]
    public void Automatic_interact_automatic_list_fires_on_start_then_on_a_press_after_two_seconds_then_a_second_later(
        double firstPressAt, bool firstPressCounts)
    {
        using var f = new Fixture((EventTrigger.Automatic, 2f), (EventTrigger.InteractInput, 1f), (EventTrigger.Automatic, 0f));
        f.Host.Step();
        double started = f.Now;
        f.List.StartEvent();
        // No frame is stepped in between: StartEvent fires an automatic first event before it
        // returns.
        Assert.Equal(1, f.Count(0));

        f.StepTo(started + firstPressAt);
        f.Press();
        Assert.Equal(firstPressCounts ? 1 : 0, f.Count(1));
        if (!firstPressCounts)
        {
            f.StepTo(started + 2.5);
            f.Press();
            Assert.Equal(1, f.Count(1));
        }
        // The last event is timed from the press that was accepted, not from the start of the
        // list, because the interact event's own duration of 1 s begins when it fires.
        double pressed = f.TimeOf(1);
        Assert.True(pressed >= started + 2f - 1e-4, $"the press counted at {pressed - started} s");
        Assert.Equal(0, f.Count(2));

        f.StepTo(pressed + 1.5);
        Assert.Equal(1, f.Count(2));
        AssertAt(pressed + 1f, f.TimeOf(2));

        // Resting on the last event: presses do nothing more, and the list stays running on its last index.
        f.Press();
        f.Press();
        f.StepTo(f.Now + 1.0);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { f.Count(0), f.Count(1), f.Count(2) });
        Assert.Equal(2, f.List.CurrentEventIndex);
        Assert.True(f.List.isActive);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum PressKind
    {
        Keyboard,
        Gamepad,
        Tap,
    }

    /// <summary>
    /// Both presses take a few frames, far less than the first event's 2 s duration. The second
    /// therefore lands while that wait is running, and must neither repeat the first event nor
    /// reach the next one, which is also an interact event.
    /// </summary>
    [Theory]
    [InlineData(PressKind.Keyboard)]
    [InlineData(PressKind.Gamepad)]
    [InlineData(PressKind.Tap)]
    public void Two_presses_on_one_interact_event_fire_it_once(PressKind kind)
    {
        using var f = new Fixture(activeInData: true, withTouch: true, (EventTrigger.InteractInput, 2f), (EventTrigger.InteractInput, 1f));
        f.Host.Step(2);
        var devices = InputSystem.For(f.Host.World).Devices;
        for (int i = 0; i < 2; i++)
        {
            switch (kind)
            {
                case PressKind.Keyboard:
                    f.Press();
                    break;
                case PressKind.Gamepad:
                    devices.SetGamepadButton(0, GamepadButton.ButtonWest, true);
                    f.Host.Step();
                    devices.SetGamepadButton(0, GamepadButton.ButtonWest, false);
                    f.Host.Step();
                    break;
                case PressKind.Tap:
                    devices.SetTouch(1, new System.Numerics.Vector2(1400f, 400f));
                    f.Host.Step();
                    devices.EndTouch(1);
                    f.Host.Step(2);
                    break;
            }
        }
        Assert.Equal(1, f.Count(0));
        Assert.Equal(0, f.Count(1));
        // The index stays on the fired event while its duration runs.
        Assert.Equal(0, f.List.CurrentEventIndex);
    }

    [Fact]
    public void A_list_active_in_the_data_at_scene_start_is_started_once()
    {
        // StartEvent is not called here. Entering the scene both enables and starts the component,
        // and a list begun by each of those would show up as counts of 2.
        using var f = new Fixture(activeInData: true, withTouch: false,
            (EventTrigger.Automatic, 0.5f), (EventTrigger.Automatic, 0.5f), (EventTrigger.Automatic, 0f));
        double start = f.Now;
        f.StepTo(start + 2.0);

        Assert.Equal(1, f.Count(0));
        Assert.Equal(1, f.Count(1));
        Assert.Equal(1, f.Count(2));
        AssertAt(start + 0.5, f.TimeOf(1));
        AssertAt(start + 1.0, f.TimeOf(2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_enabling_of_an_active_list_starts_it_again_from_the_first_event(int enablings)
    {
        using var f = new Fixture(activeInData: true, withTouch: false, (EventTrigger.Automatic, 0.5f), (EventTrigger.Automatic, 0f));
        f.StepTo(f.Now + 1.0);
        // Entering the scene was the first enabling, so the loop adds only the rest: none for 1,
        // two for 3.
        for (int i = 1; i < enablings; i++)
        {
            f.List.Enabled = false;
            // Disabling returns the index to the first event at once, without a frame in between.
            Assert.Equal(0, f.List.CurrentEventIndex);
            f.List.Enabled = true;
            f.StepTo(f.Now + 1.0);
        }
        Assert.Equal(enablings, f.Count(0));
        Assert.Equal(enablings, f.Count(1));
    }

    [Fact]
    public void An_interact_first_event_pressed_before_a_disable_can_be_pressed_again_after_it()
    {
        using var f = new Fixture(activeInData: true, withTouch: false, (EventTrigger.InteractInput, 3f), (EventTrigger.Automatic, 0f));
        f.Host.Step(2);
        f.Press();
        Assert.Equal(1, f.Count(0));

        // The first event's 3 s wait is still running here, and a press during it would be
        // ignored. Disabling has to clear that wait as well as the index for the next press to
        // fire the event again.
        f.List.Enabled = false;
        f.List.Enabled = true;
        f.Host.Step();
        f.Press();
        Assert.Equal(2, f.Count(0));
    }

    [Fact]
    public void ResetOnCheckpoint_stops_the_running_delay_and_returns_to_idle_at_the_first_event()
    {
        using var f = new Fixture((EventTrigger.Automatic, 1f), (EventTrigger.Automatic, 0f));
        f.Host.Step();
        f.List.StartEvent();
        f.StepTo(f.Now + 0.5);
        Assert.True(f.List.isActive);

        f.List.ResetOnCheckpoint();
        // The second event was due half a second after the reset, so two more seconds show that
        // its delay was really cancelled.
        f.StepTo(f.Now + 2.0);
        Assert.Equal(0, f.Count(1));
        Assert.False(f.List.isActive);
        Assert.Equal(0, f.List.CurrentEventIndex);

        // After a reset the list is idle but not used up: StartEvent runs it from the first event
        // again, which makes that event's count 2.
        f.List.StartEvent();
        Assert.Equal(2, f.Count(0));
    }
}
