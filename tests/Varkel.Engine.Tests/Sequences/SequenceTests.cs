/*
 * Tests sequences, iterator methods that a component starts with StartSequence and the world
 * resumes frame by frame. The routines leave marks as they go, and the tests compare these and the
 * handles' IsRunning with the frames the host has stepped. A routine's code up to its first yield
 * runs inside StartSequence, so some marks exist before the next step. Make supplies a host
 * already one frame in with a Runner attached; tests that need another component build the host
 * themselves.
 */
using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Sequences;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.Sequences;

public class SequenceTests
{
    /// <summary>Runs the routines it is given and notes the frame of each step.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();
        public int UpdateFrame = -1;

        public void Mark(string step) => Steps.Add($"{step}@{World.Time.FrameCount}");

        protected internal override void Update()
        {
            UpdateFrame = World.Time.FrameCount;
            Steps.Add($"update@{World.Time.FrameCount}");
        }
    }

    /// <summary>
    /// Takes one step first, so the runner's first frame is behind it, then clears the marks that
    /// step left. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Make(float frameStep = 0.1f)
    {
        var host = Hosts.New(frameStep);
        var runner = host.World.CreateObject("Runner").AddComponent<Runner>();
        host.Step();
        runner.Steps.Clear();
        return (host, runner);
    }

    /// <summary>
    /// Makes count + 1 marks: "begin" during the start itself, then one after each yield. Frames(r,
    /// 2) gives begin, frame0 and frame1 and is over two frames after its start.
    /// </summary>
    private static IEnumerator Frames(Runner r, int count)
    {
        r.Mark("begin");
        for (int i = 0; i < count; i++)
        {
            yield return null;
            r.Mark("frame" + i);
        }
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_yield_and_resumes_each_frame_after_update()
    {
        var (host, r) = Make();
        using var _ = host;
        int frame = host.World.Time.FrameCount;

        r.StartSequence(Frames(r, 2));
        Assert.Equal(new[] { $"begin@{frame}" }, r.Steps.Where(s => !s.StartsWith("update", StringComparison.Ordinal)));

        host.Step(3);

        // In a frame the update comes first and the resumed sequence after it. The third frame has
        // an update alone, because the routine ended in the second.
        Assert.Equal(
            new[] { $"begin@{frame}", $"update@{frame + 1}", $"frame0@{frame + 1}", $"update@{frame + 2}", $"frame1@{frame + 2}", $"update@{frame + 3}" },
            r.Steps);
    }

    [Fact]
    public void A_sequence_started_in_update_first_resumes_on_the_next_frame()
    {
        using var host = Hosts.New(0.1f);
        var starter = host.World.CreateObject("S").AddComponent<StartsInUpdate>();

        host.Step(3);

        // The loop notes frame 1 from inside Update, when it is started. Had the sequence pass of
        // that same frame resumed it, 1 would stand here twice.
        Assert.Equal(new[] { 1, 2, 3 }, starter.StepFrames);
    }

    private sealed class StartsInUpdate : Component
    {
        public readonly List<int> StepFrames = new();
        private bool started;

        protected internal override void Update()
        {
            // Without this guard each update would start a further loop and frames would be noted
            // several times.
            if (started)
                return;
            started = true;
            StartSequence(Loop());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                StepFrames.Add(World.Time.FrameCount);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Hands whatever it is given to the scheduler as a single yield; null means waiting for one
    /// frame.
    /// </summary>
    private static IEnumerator WaitThenMark(Runner r, object wait, string label)
    {
        yield return wait;
        r.Mark(label);
    }

    [Theory]
    [InlineData(1f, 0.5f, 5)]
    [InlineData(0.5f, 0.5f, 10)]
    public void Wait_seconds_counts_scaled_time(float timeScale, float seconds, int frames)
    {
        var (host, r) = Make();
        using var _ = host;
        host.World.Time.TimeScale = timeScale;

        // Each step adds 0.1 times the scale, so 0.5 seconds take five frames at full speed and
        // ten at half. Checking one frame earlier as well pins the exact frame.
        var handle = r.StartSequence(WaitThenMark(r, Wait.Seconds(seconds), "done"));
        host.Step(frames - 1);
        Assert.True(handle.IsRunning);
        host.Step();

        Assert.False(handle.IsRunning);
        Assert.Contains(r.Steps, s => s.StartsWith("done@", StringComparison.Ordinal));
    }

    [Fact]
    public void At_time_scale_zero_only_real_second_waits_go_on()
    {
        var (host, r) = Make();
        using var _ = host;
        host.World.Time.TimeScale = 0f;

        // Even a plain frame wait and a condition that is already true stay put while the scale is
        // 0. The real wait needs only three of the ten steps.
        var scaled = r.StartSequence(WaitThenMark(r, Wait.Seconds(0.2f), "scaled"));
        var frame = r.StartSequence(WaitThenMark(r, null!, "frame"));
        var until = r.StartSequence(WaitThenMark(r, Wait.Until(() => true), "until"));
        var real = r.StartSequence(WaitThenMark(r, Wait.RealSeconds(0.3f), "real"));
        host.Step(10);

        Assert.True(scaled.IsRunning);
        Assert.True(frame.IsRunning);
        Assert.True(until.IsRunning);
        Assert.False(real.IsRunning);

        host.World.Time.TimeScale = 1f;
        host.Step(3);
        Assert.False(scaled.IsRunning);
        Assert.False(frame.IsRunning);
        Assert.False(until.IsRunning);
    }

    [Fact]
    public void Wait_real_seconds_follows_the_clock()
    {
        var (host, r) = Make(0.1f);
        using var _ = host;
        var handle = r.StartSequence(WaitThenMark(r, Wait.RealSeconds(0.35f), "done"));

        // Three steps reach 0.3 seconds, below 0.35; the fourth reaches 0.4.
        host.Step(3);
        Assert.True(handle.IsRunning);
        host.Step();

        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Wait_until_and_while_check_their_condition_each_frame()
    {
        var (host, r) = Make();
        using var _ = host;
        bool flag = false;
        var until = r.StartSequence(WaitThenMark(r, Wait.Until(() => flag), "until"));
        // While waits for its condition to turn false and Until for true, so the negated flag lets
        // both end on the same change.
        var whileNot = r.StartSequence(WaitThenMark(r, Wait.While(() => !flag), "while"));

        host.Step(5);
        Assert.True(until.IsRunning);
        Assert.True(whileNot.IsRunning);

        flag = true;
        host.Step();
        Assert.False(until.IsRunning);
        Assert.False(whileNot.IsRunning);
    }

    private static IEnumerator Outer(Runner r)
    {
        r.Mark("outer-begin");
        // Yielding an iterator makes the scheduler run it to its end before this routine goes on.
        yield return Inner(r);
        r.Mark("outer-end");
    }

    private static IEnumerator Inner(Runner r)
    {
        r.Mark("inner-begin");
        yield return null;
        r.Mark("inner-end");
    }

    [Fact]
    public void A_yielded_routine_runs_nested_and_the_outer_one_goes_on_when_it_ends()
    {
        var (host, r) = Make();
        using var _ = host;
        int f = host.World.Time.FrameCount;

        r.StartSequence(Outer(r));
        host.Step();

        // Nesting costs no frame: the inner routine begins within the start call, and the outer
        // one continues in the very frame the inner one ends.
        Assert.Equal(
            new[] { $"outer-begin@{f}", $"inner-begin@{f}", $"inner-end@{f + 1}", $"outer-end@{f + 1}" },
            r.Steps.Where(s => !s.StartsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void StopSequence_and_StopAllSequences_end_sequences()
    {
        var (host, r) = Make();
        using var _ = host;
        var a = r.StartSequence(Frames(r, 100));
        var b = r.StartSequence(Frames(r, 100));
        var c = r.StartSequence(Frames(r, 100));

        r.StopSequence(a);
        host.Step();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        r.StopAllSequences();
        // Checked without a step in between, since stopping from outside a sequence takes effect
        // at once.
        Assert.False(b.IsRunning);
        Assert.False(c.IsRunning);
        int steps = r.Steps.Count(s => !s.StartsWith("update", StringComparison.Ordinal));
        host.Step(2);
        Assert.Equal(steps, r.Steps.Count(s => !s.StartsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stale_handle_does_not_stop_a_later_sequence_that_reuses_the_record()
    {
        var (host, r) = Make();
        using var _ = host;
        // With one yield the routine is over after the first step, so its handle is stale before
        // the second run starts.
        var first = r.StartSequence(Frames(r, 1));
        host.Step(3);
        Assert.False(first.IsRunning);

        var second = r.StartSequence(Frames(r, 100));
        r.StopSequence(first);
        host.Step();

        Assert.True(second.IsRunning);
        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// The slot holds 1 after the start and grows by one with each resumed frame, up to frames + 1.
    /// </summary>
    private static IEnumerator Counting(int[] counts, int index, int frames)
    {
        counts[index]++;
        for (int i = 0; i < frames; i++)
        {
            yield return null;
            counts[index]++;
        }
    }

    // Past the first few dozen runs the scheduler grows its storage while the pass is in use.
    [Theory]
    [InlineData(10)]
    [InlineData(300)]
    public void Many_overlapping_sequences_each_resume_once_a_frame_and_end_on_their_own_frame(int runs)
    {
        var (host, r) = Make();
        using var _ = host;
        var counts = new int[runs];
        var handles = new SequenceHandle[runs];
        // Lengths cycle from 1 to 7 frames, so runs end in each pass while others go on. Run 9 has
        // length 3: its count is 3 after frame 2 and 4 after frame 3, when it ends and stays at 4.
        for (int i = 0; i < runs; i++)
            handles[i] = r.StartSequence(Counting(counts, i, 1 + i % 7));

        for (int frame = 1; frame <= 7; frame++)
        {
            host.Step();
            int running = 0;
            for (int i = 0; i < runs; i++)
            {
                int length = 1 + i % 7;
                Assert.Equal(1 + Math.Min(frame, length), counts[i]);
                Assert.Equal(frame < length, handles[i].IsRunning);
                if (frame < length)
                    running++;
            }
            Assert.Equal(running, host.World.Sequences.RunningCount);
        }

        // The records are handed out again; the old handles stop none of the new runs.
        var again = new SequenceHandle[runs];
        for (int i = 0; i < runs; i++)
            again[i] = r.StartSequence(Counting(counts, i, 100));
        for (int i = 0; i < runs; i++)
            r.StopSequence(handles[i]);
        host.Step();
        // A stale handle that still matched would lower this count, since the new runs last 100
        // frames and none has ended by itself.
        Assert.Equal(runs, host.World.Sequences.RunningCount);
        Assert.All(again, h => Assert.True(h.IsRunning));
        Assert.Empty(host.Errors());
    }

    private sealed class SelfStopper : Component
    {
        public readonly List<string> Steps = new();
        public SequenceHandle Other;

        public IEnumerator StopsEverything()
        {
            Steps.Add("before");
            yield return null;
            Steps.Add("stopping");
            // The call comes from the step being executed, which is not cut off: it runs on to the
            // next yield and is not resumed after that.
            StopAllSequences();
            Steps.Add("after-stop");
            yield return null;
            Steps.Add("never");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add("other");
                yield return null;
            }
        }
    }

    [Fact]
    public void StopAllSequences_from_inside_a_sequence_lets_the_step_finish_then_stops()
    {
        using var host = Hosts.New(0.1f);
        var s = host.World.CreateObject("S").AddComponent<SelfStopper>();
        host.Step();
        var self = s.StartSequence(s.StopsEverything());
        s.Other = s.StartSequence(s.Forever());

        host.Step(3);

        Assert.Empty(host.Errors());
        Assert.False(self.IsRunning);
        Assert.False(s.Other.IsRunning);
        Assert.Contains("after-stop", s.Steps);
        Assert.DoesNotContain("never", s.Steps);

        // The freed records are handed out again and behave.
        var again = s.StartSequence(s.Forever());
        // Its next step stops the Forever run started just before it as well as itself.
        var more = s.StartSequence(s.StopsEverything());
        host.Step();
        Assert.False(again.IsRunning);
        Assert.False(more.IsRunning);
        var fresh = s.StartSequence(s.Forever());
        host.Step(2);
        Assert.True(fresh.IsRunning);
        Assert.Equal(1, host.World.Sequences.RunningCount);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void StopAllSequences_inside_the_first_step_is_safe()
    {
        using var host = Hosts.New(0.1f);
        var s = host.World.CreateObject("S").AddComponent<SelfStopper>();
        host.Step();

        // The stop comes while StartSequence is still executing the first step, before the caller
        // has the handle. That step still runs to its yield, but the code after the yield must not
        // be reached.
        var h = s.StartSequence(StopAtOnce(s));
        host.Step(2);

        Assert.False(h.IsRunning);
        Assert.Equal(new[] { "first", "still-running" }, s.Steps);
        Assert.Empty(host.Errors());
    }

    private static IEnumerator StopAtOnce(SelfStopper s)
    {
        s.Steps.Add("first");
        s.StopAllSequences();
        s.Steps.Add("still-running");
        yield return null;
        s.Steps.Add("never");
    }

    [Fact]
    public void Disabling_the_owner_keeps_its_sequences_but_deactivating_or_destroying_stops_them()
    {
        using var host = Hosts.New(0.1f);
        var world = host.World;
        var disabled = world.CreateObject("D").AddComponent<Runner>();
        var deactivated = world.CreateObject("A").AddComponent<Runner>();
        var destroyed = world.CreateObject("X").AddComponent<Runner>();
        host.Step();
        var h1 = disabled.StartSequence(Frames(disabled, 100));
        var h2 = deactivated.StartSequence(Frames(deactivated, 100));
        var h3 = destroyed.StartSequence(Frames(destroyed, 100));

        disabled.Enabled = false;
        deactivated.GameObject.SetActive(false);
        world.Destroy(destroyed.GameObject);
        host.Step(2);

        Assert.True(h1.IsRunning);
        Assert.Contains(disabled.Steps, s => s.StartsWith("frame1@", StringComparison.Ordinal));
        Assert.False(h2.IsRunning);
        Assert.False(h3.IsRunning);
        Assert.DoesNotContain(deactivated.Steps, s => s.StartsWith("frame", StringComparison.Ordinal));

        // Activating the object again does not revive a stopped sequence.
        deactivated.GameObject.SetActive(true);
        host.Step();
        Assert.False(h2.IsRunning);
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_and_ends_only_that_sequence()
    {
        var (host, r) = Make();
        using var _ = host;
        // The failing run is started ahead of the good one, which must go on being resumed after
        // the error.
        var bad = r.StartSequence(Throws());
        var good = r.StartSequence(Frames(r, 100));

        host.Step(2);

        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Contains(host.Errors(), e => e.Contains("sequence boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_condition_that_throws_ends_its_sequence_before_the_code_after_the_wait(bool until)
    {
        var (host, r) = Make();
        using var _ = host;
        Func<bool> boom = () => throw new InvalidOperationException("condition boom");
        // The exception arises in the condition, not in the routine's own code, yet the routine
        // must end without passing its yield.
        var bad = r.StartSequence(WaitThenMark(r, until ? Wait.Until(boom) : Wait.While(boom), "after-wait"));
        var good = r.StartSequence(Frames(r, 100));

        host.Step(3);

        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.DoesNotContain(r.Steps, s => s.StartsWith("after-wait", StringComparison.Ordinal));
        // Exactly one entry after three steps: the condition is not tried again once it has
        // thrown.
        Assert.Single(host.Errors(), e => e.Contains("condition boom", StringComparison.Ordinal));
    }

    private static IEnumerator Throws()
    {
        // The yield moves the exception out of the StartSequence call into a later frame.
        yield return null;
        throw new InvalidOperationException("sequence boom");
    }

    private sealed class Restarter : Component
    {
        public readonly List<string> Steps = new();
        public SequenceHandle Second;

        public IEnumerator First()
        {
            yield return null;
            // The stop has to precede the new start, or it would take the new loop along. This
            // step itself still runs to its yield, hence the mark after the restart.
            StopAllSequences();
            Second = StartSequence(Loop());
            Steps.Add("first-after-restart");
            yield return null;
            Steps.Add("never");
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                Steps.Add("loop");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_sequence_may_stop_everything_and_start_a_new_one_in_the_same_step()
    {
        using var host = Hosts.New(0.1f);
        var r = host.World.CreateObject("R").AddComponent<Restarter>();
        var first = r.StartSequence(r.First());

        host.Step(4);
        // The first handle is stale by now, and stopping it must not touch the loop started from
        // inside that run.
        r.StopSequence(first);
        host.Step();

        Assert.True(r.Second.IsRunning);
        // One mark comes from the start in frame 1 and one from each of the four frames after it;
        // a second resume in frame 1 would make six.
        Assert.Equal(5, r.Steps.Count(s => s == "loop"));
        Assert.Contains("first-after-restart", r.Steps);
        Assert.DoesNotContain("never", r.Steps);
        Assert.Empty(host.Errors());
    }
}
