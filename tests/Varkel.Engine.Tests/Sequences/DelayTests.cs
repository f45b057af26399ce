/*
 * Runs delays counted in milliseconds against a world whose clock advances 0.1 seconds per host
 * step, so the expected frames follow by division. Waiter awaits a delay owned by its component
 * and records the frame before and after it. Other tests go to World.Delays directly, where
 * Schedule and Wait are given no owner. Async calls that really wait are started through
 * RunInFrameContext or from Start, so that their continuations return to the frame loop. A second
 * class measures allocation.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.Sequences;

public class DelayTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Steps = new();
        public bool FailAfterWait;

        /// <summary>
        /// Being async void, the method hands its caller no task: it returns at the first
        /// unfinished await, and the caller cannot catch an exception thrown after the wait.
        /// </summary>
        public async void WaitThenMark(int milliseconds, string label)
        {
            Steps.Add(label + "-asked@" + World.Time.FrameCount);
            await DelayMilliseconds(milliseconds);
            Steps.Add(label + "@" + World.Time.FrameCount);
            if (FailAfterWait)
                throw new InvalidOperationException("async boom");
        }

        /// <summary>
        /// Begins the failing wait inside a frame, so the flag has to be set between AddComponent
        /// and the first step.
        /// </summary>
        protected internal override void Start()
        {
            if (FailAfterWait)
                WaitThenMark(50, "failing");
        }
    }

    [Fact]
    public void A_delay_resumes_at_the_start_of_the_first_frame_after_the_clock_passed_it()
    {
        using var host = Hosts.New(0.1f);
        var w = host.World.CreateObject("W").AddComponent<Waiter>();
        host.Step();
        var updates = host.World.CreateObject("U").AddComponent<UpdateCounter>();

        // The wait is asked for in frame 1. Frames 2 and 3 add 200 ms, short of 250; frame 4 makes
        // it 300, so the continuation runs there.
        host.World.RunInFrameContext(() => w.WaitThenMark(250, "done"));
        host.Step(2);
        Assert.DoesNotContain(w.Steps, s => s.StartsWith("done@", StringComparison.Ordinal));
        int updatesBefore = updates.Updates;
        host.Step();

        Assert.Contains("done@4", w.Steps);
        Assert.Equal(1, updates.Updates - updatesBefore);
    }

    [Fact]
    public void A_delay_is_not_paused_by_time_scale_zero()
    {
        using var host = Hosts.New(0.1f);
        var w = host.World.CreateObject("W").AddComponent<Waiter>();
        host.World.Time.TimeScale = 0f;

        // Three steps of 0.1 seconds cover the 300 ms although scaled time stands still, because
        // delays follow the unscaled clock.
        host.World.RunInFrameContext(() => w.WaitThenMark(300, "done"));
        host.Step(3);

        Assert.Contains(w.Steps, s => s.StartsWith("done@", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_zero_or_negative_delay_completes_within_the_call(int milliseconds)
    {
        using var host = Hosts.New();
        var w = host.World.CreateObject("W").AddComponent<Waiter>();

        // No frame context or step is needed here: the await finds the delay already complete and
        // goes straight on, so both marks carry frame 0.
        w.WaitThenMark(milliseconds, "now");

        Assert.Equal(new[] { "now-asked@0", "now@0" }, w.Steps);
    }

    [Fact]
    public void A_delay_owned_by_a_destroyed_component_never_resumes()
    {
        using var host = Hosts.New(0.1f);
        var w = host.World.CreateObject("W").AddComponent<Waiter>();
        // Started on the frame loop's context, as game code is: a dropped continuation then leaves nothing waiting.
        host.World.RunInFrameContext(() => w.WaitThenMark(100, "done"));

        host.World.Destroy(w.GameObject);
        host.Step(5);

        Assert.DoesNotContain(w.Steps, s => s.StartsWith("done@", StringComparison.Ordinal));
        Assert.Equal(0, host.World.Delays.PendingCount);
    }

    [Fact]
    public void A_scene_load_drops_owned_delays_but_unowned_ones_run()
    {
        using var host = Hosts.New(0.1f);
        var world = host.World;
        world.Scenes.RegisterCodeScene("Empty", _ => new List<GameObject>());
        var w = world.CreateObject("W").AddComponent<Waiter>();
        var log = new List<string>();
        world.Delays.Schedule(200, () => log.Add("scheduled"));
        async void Unowned()
        {
            await world.Delays.Wait(200);
            log.Add("awaited");
        }
        world.RunInFrameContext(() =>
        {
            w.WaitThenMark(200, "owned");
            Unowned();
        });

        // The load destroys the component before its 200 ms are up and takes its delay along. The
        // two ownerless delays fall due together and run in the order they were asked for.
        Assert.True(world.Scenes.LoadScene("Empty"));
        host.Step(3);

        Assert.True(w.IsDestroyed);
        Assert.DoesNotContain(w.Steps, s => s.StartsWith("owned@", StringComparison.Ordinal));
        Assert.Equal(new[] { "scheduled", "awaited" }, log);
    }

    [Fact]
    public void An_exception_after_an_await_in_an_async_void_method_is_logged()
    {
        using var host = Hosts.New(0.1f);
        var w = host.World.CreateObject("W").AddComponent<Waiter>();
        w.FailAfterWait = true;

        host.Step(4);

        Assert.Contains(w.Steps, s => s.StartsWith("failing@", StringComparison.Ordinal));
        Assert.Contains(host.Errors(), e => e.Contains("async boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(0.0019f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Seconds_turn_into_whole_milliseconds_rounded_down(float seconds, int expected)
    {
        // 0.0019 seconds is 1.9 ms and becomes 1; negative input is held at 0.
        Assert.Equal(expected, Varkel.Engine.Sequences.DelayScheduler.ToMilliseconds(seconds));
    }
}

[Collection(AllocationCollection.Name)]
public class DelayAllocationTests
{
    [Fact]
    public void A_new_worlds_first_delays_are_kept_and_run_without_growing_its_lists()
    {
        // Delays asked for and run in a world's first seconds (a death's fade, a ghost's pauses) are
        // ordinary frames of its first stage.
        using var host = Hosts.New(0.1f);
        int ran = 0;
        // Created before the measurement, since making the delegate allocates.
        Action count = () => ran++;
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Delays of 100 to 350 ms, all due within the 600 ms of the six steps that follow.
        for (int i = 0; i < 6; i++)
            host.World.Delays.Schedule(100 + i * 50, count);
        host.Step(6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(6, ran);
        Assert.Equal(0, allocated);
    }
}
