/*
 * Checks two ways to set off an event: by a number of presses and by a countdown. ClickCountEvent
 * is driven by direct calls and needs no frames, while TimerEvent counts down only as the host
 * steps, so its tests count frames. Both fire once when their limit is reached. The timer can be
 * armed again with ResetEvent followed by ActivateEvent, while the counter goes on counting
 * without firing.
 */
using Varkel.Engine.Core;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class CounterEventTests
{
    /// <summary>Configured before it wakes, as the level data does, so its countdown starts from its timer.</summary>
    private static TimerEvent Timer(TriggerRig rig, float timer, bool isActive = false)
    {
        var go = rig.World.CreateDetached("Timer");
        var counter = go.AddComponent<TimerEvent>();
        counter.timer = timer;
        counter.isActive = isActive;
        rig.Record(counter.OnEvent, "fired");
        rig.World.EnterScene(go);
        // Entering the scene must have loaded the countdown from timer; the frame counts in the
        // tests rest on it.
        Assert.Equal(timer, counter.currenTimer);
        return counter;
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData(1)]
    public void The_press_that_reaches_the_count_fires_once_and_then_switches_the_objects_off(int? maxCount)
    {
        using var rig = new TriggerRig();
        var lamp = rig.World.CreateObject("Lamp");
        var door = rig.World.CreateObject("Door");
        var counter = rig.World.CreateObject("Counter").AddComponent<ClickCountEvent>();
        if (maxCount is { } n)
            counter.maxCount = n;
        // The null in the middle shows that an empty entry is passed over and the door after it is
        // still switched off.
        counter.disableObject = new GameObject?[] { lamp, null, door };
        bool activeDuringHook = false;
        // Noted while the hook runs, since afterwards both objects are off in any case: it proves
        // that the hook comes before the switching off.
        counter.OnEventTriggered.AddListener(() => activeDuringHook = lamp.ActiveSelf && door.ActiveSelf);
        rig.Record(counter.OnEventTriggered, "fired");
        // Null leaves maxCount untouched, so that row checks the default of 10.
        int needed = maxCount ?? 10;

        for (int press = 1; press < needed; press++)
        {
            counter.ButtonAddCount();
            Assert.Equal(0, rig.Count("fired"));
            Assert.True(lamp.ActiveSelf);
        }
        counter.ButtonAddCount();
        Assert.Equal(1, rig.Count("fired"));
        Assert.True(activeDuringHook);
        Assert.False(lamp.ActiveSelf);
        Assert.False(door.ActiveSelf);
        Assert.True(counter.isTriggered);

        // Turned on again to show that a press past the count neither fires nor switches objects
        // off, though clickCount still goes up.
        lamp.SetActive(true);
        counter.ButtonAddCount();
        Assert.Equal(1, rig.Count("fired"));
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(needed + 1, counter.clickCount);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.05f, 4)]
    public void Timer_fires_in_the_first_frame_that_finds_the_countdown_spent_and_again_only_after_a_reset(float timer, int frames)
    {
        using var rig = new TriggerRig();
        var counter = Timer(rig, timer);
        rig.Host.Step(10);
        Assert.Equal(0, rig.Count("fired"));

        for (int round = 0; round < 2; round++)
        {
            counter.ActivateEvent();
            // One frame short of firing: a timer of 0 gets no frames here and fires in the first,
            // one of 0.05 fires in the fourth.
            rig.Host.Step(frames - 1);
            Assert.Equal(round, rig.Count("fired"));
            rig.Host.Step();
            Assert.Equal(round + 1, rig.Count("fired"));
            Assert.True(counter.eventOn);
            rig.Host.Step(20);
            Assert.Equal(round + 1, rig.Count("fired"));

            // Refills the countdown and leaves it inactive, so the 20 frames below stay quiet
            // until the next round activates it.
            counter.ResetEvent();
            Assert.Equal(timer, counter.currenTimer);
            Assert.False(counter.isActive);
            rig.Host.Step(20);
            Assert.Equal(round + 1, rig.Count("fired"));
        }
    }

    [Fact]
    public void Timer_holds_at_time_scale_zero()
    {
        using var rig = new TriggerRig();
        var counter = Timer(rig, 0.05f, isActive: true);
        rig.Host.Step();
        rig.World.Time.TimeScale = 0f;
        rig.Host.Step(50);
        Assert.Equal(0, rig.Count("fired"));
        rig.World.Time.TimeScale = 1f;
        // One frame before the stop and three after it make the four that 0.05 needs, so the 50
        // frames between added nothing.
        rig.Host.Step(3);
        Assert.Equal(1, rig.Count("fired"));
    }
}
