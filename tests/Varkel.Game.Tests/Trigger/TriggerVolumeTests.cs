/*
 * Puts trigger components on a volume in a headless world and checks which hooks run, when they
 * run, and which objects get switched off. Each test builds its own TriggerRig, adds the
 * components and steps one frame before anything moves. Visitors are then teleported with
 * MoveAndStep, and StepFor or Host.Step lets delays run out. Hooks write to the rig's journal
 * under short names, and the assertions read counts and times back from it. Times fall on whole
 * frames, so they are compared as ranges and not as exact values.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Factory;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class TriggerVolumeTests
{
    /// <summary>
    /// Selects the component AddVolume attaches: one that matches visitors by object name, or one
    /// that matches them by layer name.
    /// </summary>
    public enum Filter
    {
        Name,
        Layer,
    }

    /// <summary>
    /// The two delays lie 0.2 s apart, far more than the slack in AssertAfter, so a hook that ran
    /// after the other hook's delay would fail the range check.
    /// </summary>
    private const float EnterDelay = 0.3f;
    private const float ExitDelay = 0.5f;

    // One frame of slack: a delay ends in the first frame at or after it.
    private static void AssertAfter(double from, double at, double delay, double frame = TriggerRig.Step) =>
        Assert.InRange(at - from, delay - 1e-4, delay + frame + 1e-4);

    /// <summary>A name or layer volume with both hooks recorded as "enter" and "exit".</summary>
    private static GameObject AddVolume(TriggerRig rig, Filter filter, string compareTo)
    {
        var volume = rig.Volume();
        if (filter == Filter.Name)
        {
            var t = volume.AddComponent<TriggerEvents>();
            t.CompareNameObject = compareTo;
            t.delayTriggerEnter = EnterDelay;
            t.delayTriggerExit = ExitDelay;
            rig.Record(t.OnTriggerEventsEnter, "enter");
            rig.Record(t.OnTriggerEventsExit, "exit");
        }
        else
        {
            // The two components name their delay fields differently, so each branch sets its own.
            // The journal names are the same in both, which lets one test body serve either
            // filter.
            var t = volume.AddComponent<TriggerEventsByLayer>();
            t.layerName = compareTo;
            t.eventEnterDelay = EnterDelay;
            t.eventExitDelay = ExitDelay;
            rig.Record(t.OnTriggerEventsEnter, "enter");
            rig.Record(t.OnTriggerEventsExit, "exit");
        }
        return volume;
    }

    /// <summary>
    /// The name rows show that a longer name with the same start and a name in other case both fail
    /// to match. In the unknown layer row the visitor is on layer 0, so a failed lookup that fell
    /// back to layer 0 would show up as a false match.
    /// </summary>
    [Theory]
    [InlineData(Filter.Name, "Player", "Player", 0, true)]
    [InlineData(Filter.Name, "Player", "Player Shadow", 0, false)]
    [InlineData(Filter.Name, "Player", "player", 0, false)]
    [InlineData(Filter.Layer, "Ghost", "Anything", TriggerRig.GhostLayer, true)]
    [InlineData(Filter.Layer, "Ghost", "Anything", 0, false)]
    [InlineData(Filter.Layer, "No Such Layer", "Anything", 0, false)]
    [InlineData(Filter.Layer, "", "Anything", 0, false)]
    public void Volume_runs_enter_and_exit_hooks_after_their_delays_only_for_what_counts(
        Filter filter, string compareTo, string visitorName, int visitorLayer, bool counts)
    {
        using var rig = new TriggerRig();
        AddVolume(rig, filter, compareTo);
        var visitor = rig.Visitor(visitorName, layer: visitorLayer);
        // Runs one frame with the visitor still outside, so that the move below is an entry the
        // volume sees happen.
        rig.Host.Step();

        double entered = rig.MoveAndStep(visitor, Vector3.Zero);
        // Stops two steps short of the delay, because StepFor works in whole frames and may run up
        // to one frame over. With a step of 0.02 s this is 0.26 s of the 0.3 s, so the hook must
        // still be pending.
        rig.StepFor(EnterDelay - 2 * TriggerRig.Step);
        Assert.Equal(0, rig.Count("enter"));
        // Goes well past the end of the delay, so the count below catches a hook that runs twice
        // as well as one that never runs.
        rig.StepFor(1f);
        Assert.Equal(counts ? 1 : 0, rig.Count("enter"));
        Assert.Equal(0, rig.Count("exit"));
        if (counts)
            AssertAfter(entered, rig.TimeOf("enter"), EnterDelay);

        double left = rig.MoveAndStep(visitor, TriggerRig.Away);
        rig.StepFor(ExitDelay - 2 * TriggerRig.Step);
        Assert.Equal(0, rig.Count("exit"));
        rig.StepFor(1f);
        Assert.Equal(counts ? 1 : 0, rig.Count("exit"));
        // Leaving must not run the enter hook again, so its count is checked a second time.
        Assert.Equal(counts ? 1 : 0, rig.Count("enter"));
        if (counts)
            AssertAfter(left, rig.TimeOf("exit"), ExitDelay);
    }

    [Theory]
    [InlineData(Filter.Name, "Player")]
    [InlineData(Filter.Layer, "Ghost")]
    public void A_quick_enter_leave_enter_runs_every_hook_after_its_own_delay(Filter filter, string compareTo)
    {
        using var rig = new TriggerRig();
        AddVolume(rig, filter, compareTo);
        // Named for the name filter and placed on the layer for the layer filter, so the same
        // visitor counts in both rows.
        var visitor = rig.Visitor("Player", layer: TriggerRig.GhostLayer);
        rig.Host.Step();

        // The three moves take successive frames, so both enters and the exit are pending
        // together. A component with a single shared timer would lose or shift one of them. The
        // enters fall due about 0.3 s and 0.34 s after the first entry, far enough apart for the
        // one-frame range to tell them apart.
        double firstIn = rig.MoveAndStep(visitor, Vector3.Zero);
        double outAt = rig.MoveAndStep(visitor, TriggerRig.Away);
        double secondIn = rig.MoveAndStep(visitor, Vector3.Zero);
        rig.StepFor(2f);

        Assert.Equal(2, rig.Count("enter"));
        Assert.Equal(1, rig.Count("exit"));
        AssertAfter(firstIn, rig.TimeOf("enter", 0), EnterDelay);
        AssertAfter(secondIn, rig.TimeOf("enter", 1), EnterDelay);
        AssertAfter(outAt, rig.TimeOf("exit"), ExitDelay);
    }

    [Fact]
    public void EventsOnEnter_runs_the_leave_hook_after_the_leave_delay_and_never_the_enter_hook()
    {
        using var rig = new TriggerRig();
        var events = AddVolume(rig, Filter.Name, "Player").GetComponent<TriggerEvents>()!;
        rig.Host.Step();

        // Read before the direct call, which moves no time, so the leave delay is measured from
        // the call itself. No visitor takes part in this test.
        double called = rig.Now;
        events.EventsOnEnter();
        rig.StepFor(ExitDelay - 2 * TriggerRig.Step);
        Assert.Equal(0, rig.Count("exit"));
        rig.StepFor(1f);
        Assert.Equal(1, rig.Count("exit"));
        Assert.Equal(0, rig.Count("enter"));
        AssertAfter(called, rig.TimeOf("exit"), ExitDelay);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void DelayActivateObject_switches_an_inactive_volume_on_after_the_delay_in_scaled_time(float delay, float timeScale)
    {
        using var rig = new TriggerRig();
        var volume = AddVolume(rig, Filter.Name, "Player");
        var events = volume.GetComponent<TriggerEvents>()!;
        rig.Host.Step();
        volume.SetActive(false);
        // Any row other than zero runs at full speed, so one frame is one step of scaled time and
        // the frame count below matches the delay.
        rig.World.Time.TimeScale = timeScale == 0f ? 0f : 1f;

        // Frames, not scaled time: a paused world's clock does not move.
        int frames = (int)MathF.Round(delay / TriggerRig.Step);
        // The object is already inactive when this is called, so the wait has to go on without its
        // own object being active.
        events.DelayActivateObject(delay);
        // For 0.5 s at 0.02 s a step, frames is 25: the volume must still be off after 23 frames,
        // and the 4 that follow reach 27, just past the delay.
        rig.Host.Step(frames - 2);
        Assert.False(volume.ActiveSelf);
        rig.Host.Step(4);
        // Paused, the wait holds; running, the volume comes back on.
        Assert.Equal(timeScale != 0f, volume.ActiveSelf);
    }

    [Fact]
    public void A_pending_hook_of_a_volume_switched_off_never_runs()
    {
        using var rig = new TriggerRig();
        var volume = AddVolume(rig, Filter.Name, "Player");
        var visitor = rig.Visitor("Player");
        rig.Host.Step();

        rig.MoveAndStep(visitor, Vector3.Zero);
        volume.SetActive(false);
        // One second outlasts the 0.3 s enter delay, so the hook falls due while the volume is
        // off.
        rig.StepFor(1f);
        // Away first: switching the volume back on with the visitor inside would be a new entry.
        visitor.Transform.Position = TriggerRig.Away;
        rig.Host.Step();
        volume.SetActive(true);
        // If switching off had only paused the wait, this second would let it finish and the count
        // below would be 1.
        rig.StepFor(1f);
        Assert.Equal(0, rig.Count("enter"));
    }

    [Theory]
    [InlineData(Filter.Name)]
    [InlineData(Filter.Layer)]
    public void Delays_run_in_scaled_time_and_hold_at_time_scale_zero(Filter filter)
    {
        using var rig = new TriggerRig();
        AddVolume(rig, filter, filter == Filter.Name ? "Player" : "Ghost");
        var visitor = rig.Visitor("Player", layer: TriggerRig.GhostLayer);
        rig.Host.Step();

        // At half speed a physics step takes two frames; step until the entry is seen.
        rig.World.Time.TimeScale = 0.5f;
        visitor.Transform.Position = Vector3.Zero;
        rig.Host.Step(2);
        double enteredReal = rig.RealNow;

        // Held for 1 s of real time halfway through the delay.
        rig.Host.Step((int)(EnterDelay / TriggerRig.Step));
        // About 15 frames have passed at half speed, which uses up roughly 0.15 s of the 0.3 s
        // delay.
        rig.World.Time.TimeScale = 0f;
        rig.Host.Step(50);
        Assert.Equal(0, rig.Count("enter"));
        rig.World.Time.TimeScale = 0.5f;
        // 200 frames at half speed give 2 s of scaled time, ample for the 0.15 s left. The
        // expected real wait is 2 × 0.3 s plus the 1 s pause, or 1.6 s.
        rig.Host.Step(200);

        Assert.Equal(1, rig.Count("enter"));
        // EnterDelay scaled seconds at half speed, plus the second of pause.
        Assert.InRange(rig.RealTimeOf("enter") - enteredReal, 2 * EnterDelay + 1f - 2 * TriggerRig.Step, 2 * EnterDelay + 1f + 2 * TriggerRig.Step + 1e-4);
    }

    [Theory]
    [InlineData(0.37f, 0.3f, "right")]
    [InlineData(0.37f, 0f, "right")]
    [InlineData(0.37f, -0.3f, "left")]
    [InlineData(0f, 0.3f, "right")]
    [InlineData(0f, -0.3f, "left")]
    public void Direction_entered_twice_runs_its_side_hooks_and_one_reset_timer_seconds_after_the_second_entry(
        float timer, float dx, string side)
    {
        using var rig = new TriggerRig();
        // Off the origin, so the side test uses the volume's own x.
        var volume = rig.Volume(x: 3f);
        var direction = volume.AddComponent<TriggerEventByDirection>();
        direction.tagTarget = "Player";
        direction.timer = timer;
        rig.Record(direction.EventEnterFromRight, "right");
        rig.Record(direction.EventEnterFromLeft, "left");
        rig.Record(direction.EventReset, "reset");
        var visitor = rig.Visitor("Anyone", tag: "Player");
        var stranger = rig.Visitor("Stranger", tag: "Box");
        rig.Host.Step();

        var at = new Vector3(3f + dx, 0f, 0f);
        // The stranger lacks the target tag and stays in the volume. Had it counted, the side hook
        // below would have run three times instead of twice.
        rig.MoveAndStep(stranger, at);
        rig.MoveAndStep(visitor, at);
        rig.MoveAndStep(visitor, TriggerRig.Away);
        // Half the timer keeps the first countdown running when the second entry comes. For 0.37 s
        // that entry falls about 0.24 s after the first, so a single reset timed from the second
        // entry shows that the countdown was restarted.
        rig.StepFor(timer / 2f);
        double second = rig.MoveAndStep(visitor, at);
        rig.StepFor(3f);

        Assert.Equal(2, rig.Count(side));
        Assert.Equal(0, rig.Count(side == "right" ? "left" : "right"));
        if (timer == 0f)
        {
            Assert.Equal(0, rig.Count("reset"));
        }
        else
        {
            Assert.Equal(1, rig.Count("reset"));
            // The reset runs in the frame after the countdown passes below zero.
            AssertAfter(second, rig.TimeOf("reset"), timer, 2 * TriggerRig.Step);
        }
        // The countdown must rest at exactly zero, not at the small negative value it passes
        // through; with a timer of 0 it stays there throughout.
        Assert.Equal(0f, direction.currentTimer);
    }

    [Theory]
    [InlineData("Box", "Box", true)]
    [InlineData("Box", "Player", false)]
    [InlineData("", "", false)]
    public void Disable_volume_switches_off_only_what_enters_with_its_tag(string tagTarget, string visitorTag, bool switchedOff)
    {
        using var rig = new TriggerRig();
        rig.Volume().AddComponent<TriggerDisableObjectOnEnter>().tagTarget = tagTarget;
        var visitor = rig.Visitor("Visitor", tag: visitorTag);
        rig.Host.Step();

        rig.MoveAndStep(visitor, Vector3.Zero);
        // Allows one more frame after the entry was noticed, so a switch-off that takes effect a
        // frame later still counts.
        rig.Host.Step();
        Assert.Equal(!switchedOff, visitor.ActiveSelf);
    }

    [Theory]
    [InlineData("Box", true, true)]
    [InlineData("Box", false, false)]
    [InlineData("Player", true, false)]
    public void A_box_moved_into_the_volume_switches_off_its_own_triggers(string tag, bool hasContainer, bool switchedOff)
    {
        using var rig = new TriggerRig();
        rig.Volume().AddComponent<TriggerDisableEvent>();
        // These three stand clear of both the volume at the origin and the box's waiting place at
        // x = 20, so the box never touches them and only its container can link it to them.
        var first = rig.Volume("Box Trigger A", x: -10f);
        var second = rig.Volume("Box Trigger B", x: 10f);
        var other = rig.Volume("Someone Else's Trigger", x: -20f);
        var box = rig.Visitor("Box", tag: tag);
        // The null between the two triggers checks that an empty slot is skipped: second must
        // still be switched off after it.
        if (hasContainer)
            box.AddComponent<EventContainer>().triggerEventObjs = new GameObject?[] { first, null, second };
        rig.Host.Step();

        rig.MoveAndStep(box, Vector3.Zero);
        rig.Host.Step();
        Assert.Equal(!switchedOff, first.ActiveSelf);
        Assert.Equal(!switchedOff, second.ActiveSelf);
        Assert.True(other.ActiveSelf);
        Assert.True(box.ActiveSelf);
    }
}
