/*
 * Checks Granny's sequence from roll to crawling half, with its timing, its interruptions and its
 * restore from a checkpoint, and the table that maps states to animations. The tests build a
 * GrannyRig, call a sequence method and mostly let Watch record when conditions first hold;
 * AssertAt and AssertArrived then compare those times with sums of the configured durations. Waits
 * and movements have different tolerances, so the right helper matters. Logged state lines show
 * how often a step ran, which a first-time probe cannot.
 */
using System.Numerics;
using Varkel.Engine.Events;
using Varkel.Ghost;

namespace Varkel.Game.Tests.Ghost;

public class GrannyTests
{
    private const double Tick = GrannyRig.FrameStep;

    /// <summary>A wait ends on the first frame at or after its time.</summary>
    private static void AssertAt(double expected, double actual, string what)
    {
        // Watch returns NaN for a probe that never held; checking it first gives a clearer message
        // than a failed range.
        Assert.False(double.IsNaN(actual), what + " never happened");
        // Expecting 1.9 s, the first frame at or after it is number 122, at 1.90625 s, which
        // passes; one frame later, 1.921875 s, fails.
        Assert.True(actual >= expected - 1e-6 && actual < expected + Tick - 1e-6, $"{what} at {actual:0.######} s, expected {expected} s");
    }

    /// <summary>A tween writes its start on its first frame, so it lands one frame after its duration.</summary>
    private static void AssertArrived(double expected, double actual, string what)
    {
        Assert.False(double.IsNaN(actual), what + " never happened");
        // A 3 s move normally lands at 3.015625 s; the window allows one frame more, up to 3.03125
        // s.
        Assert.True(actual >= expected - 1e-6 && actual <= expected + 2 * Tick + 1e-6, $"{what} at {actual:0.######} s, expected {expected} s");
    }

    /// <summary>
    /// Moves end on a float position, so the target is matched within a ten-thousandth of a unit
    /// rather than exactly.
    /// </summary>
    private static bool At(float x, float target) => MathF.Abs(x - target) < 1e-4f;

    /// <summary>
    /// Roll, wait and run times. The wait stays above 0.5 s in every case, because the idle pose
    /// comes 0.5 s after getting up and would not be seen if the run began first.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f, 2f)]
    [InlineData(1f, 4f, 0.5f)]
    [InlineData(6f, 0.75f, 3f)]
    public void The_chase_runs_from_the_roll_to_the_upper_half_on_the_level_times(float r, float w, float m)
    {
        using var rig = new GrannyRig(rollTime: r, waitTime: w, runTime: m, halfTime: 4f);
        var g = rig.Granny;
        Assert.Equal("wheel chair idle", rig.Body.AnimationName);

        g.Sequence2();
        // Read before any frame is stepped: the call itself changes the pose.
        Assert.Equal("wheel chair move", rig.Body.AnimationName);
        Assert.True(rig.Body.Loop);

        // The one Sequence2 call must carry her through the whole chain. The crawl ends at r + w +
        // m + 8, so 9 leaves about a second to spare; for 1, 4 and 0.5 that is 13.5 s within 14.5
        // s.
        var seen = rig.Watch(r + w + m + 9f,
            ("rolled", () => At(rig.X, GrannyRig.RollTarget)),
            ("stand", () => rig.Body.AnimationName == "stand"),
            ("idle beside the chair", () => rig.Body.AnimationName == "idle" && rig.WheelChair.ActiveSelf && rig.WheelChair.Transform.Parent is null),
            ("run", () => rig.Body.AnimationName == "run"),
            ("door", () => rig.DoorClosed),
            ("at the door", () => At(rig.X, GrannyRig.RunTarget)),
            ("cut", () => rig.Body.AnimationName == "half" && rig.CutPlayed),
            ("upper half", () => !rig.Body.GameObject.ActiveSelf && rig.Half.GameObject.ActiveSelf),
            ("half arrived", () => At(rig.X, GrannyRig.HalfTarget)));

        AssertArrived(r, seen["rolled"], "the roll's end");
        AssertAt(r + 2, seen["stand"], "getting up");
        AssertAt(r + 2.5, seen["idle beside the chair"], "standing beside the empty chair");
        AssertAt(r + 2 + w, seen["run"], "the run");
        AssertAt(r + 2 + w + m - 0.1, seen["door"], "the door trigger");
        AssertArrived(r + 2 + w + m, seen["at the door"], "arriving at the door");
        AssertAt(r + 2 + w + m, seen["cut"], "the cut");
        AssertAt(r + 4 + w + m, seen["upper half"], "the upper half");
        AssertArrived(r + 4 + w + m + 4, seen["half arrived"], "the upper half's end");

        // The chair stays where she rose from it; each pose was asked for once.
        Assert.Equal(GrannyRig.RollTarget + 0.3f, rig.WheelChair.Transform.Position.X, 4);
        // The probes note only the first time a pose is seen, so a step that ran twice would show
        // up only in this count.
        foreach (string state in new[] { "SitWalk", "Stand", "StandIdle", "StandRun", "CutHalf" })
            Assert.Equal(1, rig.StateLines(state));
        Assert.True(g.isSequence4Run);
    }

    /// <summary>
    /// Distance is taken without its sign, and exactly 8 already restarts.
    /// </summary>
    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(-7.9f, false)]
    [InlineData(8f, true)]
    [InlineData(-8f, true)]
    [InlineData(15f, true)]
    public void A_speed_up_restarts_only_a_roll_at_least_eight_units_from_its_end(float distance, bool restarts)
    {
        // Far longer than the 6 s of a hurried roll, so the two outcomes cannot be confused.
        using var rig = new GrannyRig(rollTime: 20f);
        rig.Granny.Transform.Position = new Vector3(GrannyRig.RollTarget + distance, 0f, 0f);
        rig.Granny.Sequence2();
        // One frame of the slow roll passes before the speed-up and before Watch starts counting;
        // this is why the times without a restart are one Tick short.
        rig.Host.Step();

        rig.Granny.Sequence2SpeedUp();
        var seen = rig.Watch(24f,
            ("rolled", () => At(rig.X, GrannyRig.RollTarget)),
            ("stand", () => rig.Body.AnimationName == "stand"));

        if (restarts)
        {
            // A restarted roll takes 6 s from the speed-up call whatever distance is left, and
            // getting up follows 2 s later.
            AssertArrived(6, seen["rolled"], "the hurried roll's end");
            AssertAt(8, seen["stand"], "getting up after the hurried roll");
            Assert.Equal(2, rig.StateLines("SitWalk"));
        }
        else
        {
            AssertArrived(20 - Tick, seen["rolled"], "the roll's end");
            AssertAt(22 - Tick, seen["stand"], "getting up after the roll");
            Assert.Equal(1, rig.StateLines("SitWalk"));
        }
        // The watch lasts past 22 s, when the first roll would have made her stand, so a restart
        // that left the old steps pending would log a second line.
        Assert.Equal(1, rig.StateLines("Stand"));
    }

    [Fact]
    public void An_early_run_drops_the_pending_getting_up_and_leaves_the_chair_on_her()
    {
        using var rig = new GrannyRig(waitTime: 5f, runTime: 2f);
        rig.Granny.Sequence3();
        Assert.Equal("stand", rig.Body.AnimationName);
        // Getting up turns to idle after 0.5 s, so at 0.3 s that step is still pending when the
        // run is called.
        rig.Host.StepSeconds(0.3f);

        rig.Granny.Sequence4();
        Assert.Equal("run", rig.Body.AnimationName);
        // Long enough to pass the 5 s wait of the dropped Sequence3, which would otherwise start
        // the run again.
        var seen = rig.Watch(8f,
            ("idle", () => rig.Body.AnimationName == "idle"),
            ("door", () => rig.DoorClosed),
            ("cut", () => rig.Body.AnimationName == "half" && rig.CutPlayed));

        Assert.True(double.IsNaN(seen["idle"]), "the dropped getting-up step still ran");
        // The chair is shown and let go in the idle step, so dropping that step leaves it hidden
        // and still her child.
        Assert.False(rig.WheelChair.ActiveSelf);
        Assert.Same(rig.Granny.Transform, rig.WheelChair.Transform.Parent);
        AssertAt(1.9, seen["door"], "the door trigger");
        AssertAt(2, seen["cut"], "the cut");
        Assert.Equal(1, rig.StateLines("StandRun"));
    }

    /// <summary>
    /// With a 2 s run these fall in the middle of it, between the door trigger at 1.9 s and the
    /// cut, between the cut and the half at 4 s, and after the crawl ends at about 7 s.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.95f)]
    [InlineData(2.5f)]
    [InlineData(8f)]
    public void A_second_run_call_during_or_after_the_run_changes_nothing(float secondCallAfter)
    {
        using var rig = new GrannyRig(runTime: 2f, halfTime: 3f);
        rig.Granny.Sequence4();
        double start = rig.Now;
        bool called = false;
        var seen = rig.Watch(12f,
            ("second call", () =>
            {
                // Watch calls this probe after every frame until it returns true, so the second
                // call is made once, on the first frame at or after its time.
                if (!called && rig.Now - start >= secondCallAfter - 1e-6)
                {
                    called = true;
                    rig.Granny.Sequence4();
                }
                return called;
            }),
            ("door", () => rig.DoorClosed),
            ("cut", () => rig.Body.AnimationName == "half"),
            ("upper half", () => rig.Half.GameObject.ActiveSelf),
            ("half arrived", () => At(rig.X, GrannyRig.HalfTarget)));

        Assert.True(called);
        AssertAt(1.9, seen["door"], "the door trigger");
        AssertAt(2, seen["cut"], "the cut");
        AssertAt(4, seen["upper half"], "the upper half");
        AssertArrived(7, seen["half arrived"], "the upper half's end");
        // The arrival above is only the first time she was at the target; this shows that nothing
        // moved her away later.
        Assert.True(At(rig.X, GrannyRig.HalfTarget), $"she ended at {rig.X}");
        Assert.Equal(1, rig.StateLines("StandRun"));
        // The last case calls at 8 s, and a run started then would cut at 10 s, inside the 12 s
        // watch.
        Assert.Equal(1, rig.StateLines("CutHalf"));
    }

    [Fact]
    public void A_run_stopped_by_a_respawn_and_rearmed_runs_again_and_ends_at_the_door()
    {
        using var rig = new GrannyRig(runTime: 2f, halfTime: 3f);
        rig.Granny.Sequence4();
        rig.Host.StepSeconds(1f);
        rig.Granny.StopMoving();
        // Stopping does not clear the mark of a run already made, so this call is refused until
        // RearmRun.
        rig.Granny.Sequence4();
        rig.Host.StepSeconds(0.5f);
        // Stopped and not rearmed: the second call is ignored and she stays where the stop left her.
        float stoppedAt = rig.X;
        Assert.True(stoppedAt < GrannyRig.RunTarget);
        Assert.False(rig.DoorClosed);

        rig.Granny.RearmRun();
        rig.Granny.Sequence4();
        // Past the cut 2 s after the new run begins, but short of the half, which would come at 4
        // s.
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(2, rig.StateLines("StandRun"));
        Assert.True(rig.DoorClosed);
        // The stopped run's cut was due half a second into the new one; a second line would mean
        // that StopMoving had left it pending.
        Assert.Equal(1, rig.StateLines("CutHalf"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_checkpoint_restore_shows_the_half_with_blood_and_sound_but_no_run_or_cut(float waitTime)
    {
        using var rig = new GrannyRig(halfTime: 4f);
        rig.Granny.Sequence6Checkpoint(waitTime);
        // Even a wait of zero does nothing within the call itself.
        Assert.False(rig.Half.GameObject.ActiveSelf);

        var seen = rig.Watch(waitTime + 6f,
            ("upper half", () => !rig.Body.GameObject.ActiveSelf && rig.Half.GameObject.ActiveSelf),
            ("blood and sound", () => rig.CutPlayed),
            ("half arrived", () => At(rig.X, GrannyRig.HalfTarget)),
            ("run or cut", () => rig.Body.AnimationName is "run" or "half" || rig.DoorClosed));

        // A zero wait ends on the next frame, at 0.015625 s; 1.5 s ends on its own frame.
        double at = Math.Max(waitTime, Tick);
        AssertAt(at, seen["upper half"], "the upper half");
        AssertAt(at, seen["blood and sound"], "the blood and the cut's sound");
        AssertArrived(at + 4, seen["half arrived"], "the upper half's end");
        Assert.True(double.IsNaN(seen["run or cut"]), "the run or the cut played");
        // Restoring straight to the half does not mark the run as made.
        Assert.False(rig.Granny.isSequence4Run);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_freezes_her_where_she_is_and_drops_every_pending_step(bool duringRun)
    {
        using var rig = new GrannyRig(rollTime: 4f, waitTime: 1f, runTime: 4f);
        if (duringRun)
            rig.Granny.Sequence4();
        else
            rig.Granny.Sequence2();
        rig.Host.StepSeconds(1f);
        float x = rig.X;
        // Makes sure she was really on the move, or standing still after the stop would prove
        // nothing.
        Assert.NotEqual(GrannyRig.StartX, x);

        rig.Granny.StopMoving();
        // Outlasts what was pending: a roll of 4 s would have led to the cut 11 s after its start.
        // The position is compared exactly, so the smallest drift counts as moving.
        var seen = rig.Watch(20f,
            ("moved", () => rig.X != x),
            ("next step", () => rig.Body.AnimationName is "stand" or "half" || rig.DoorClosed || rig.CutPlayed));

        Assert.True(double.IsNaN(seen["moved"]), "she moved after stopping");
        Assert.True(double.IsNaN(seen["next step"]), "a step ran after stopping");
    }

    [Fact]
    public void SetPosition_puts_her_on_the_target_at_once_and_ignores_no_target()
    {
        using var rig = new GrannyRig();
        var mark = rig.Host.World.CreateObject("Mark");
        mark.Transform.Position = new Vector3(3f, 2f, 1f);

        rig.Granny.SetPosition(mark);
        // No frame is stepped in between, so the move must happen within the call, on all three
        // axes.
        Assert.Equal(new Vector3(3f, 2f, 1f), rig.Granny.Transform.Position);
        rig.Granny.SetPosition(null);
        Assert.Equal(new Vector3(3f, 2f, 1f), rig.Granny.Transform.Position);
    }

    [Theory]
    [InlineData(GrannyState.SitIdle, false, "wheel chair idle", false)]
    [InlineData(GrannyState.SitWalk, false, "wheel chair move", true)]
    [InlineData(GrannyState.Stand, false, "stand", false)]
    [InlineData(GrannyState.StandIdle, false, "idle", true)]
    [InlineData(GrannyState.StandRun, false, "run", true)]
    [InlineData(GrannyState.CutHalf, false, "half", false)]
    [InlineData(GrannyState.CutHalfRun, true, "2nd phase", true)]
    public void Each_state_plays_its_animation_on_its_skeleton_and_logs_its_name(GrannyState state, bool onHalf, string animation, bool loop)
    {
        using var rig = new GrannyRig();
        rig.Half.GameObject.SetActive(true);
        // Puts her in another state first, so the pose under test has to be set and cannot be left
        // over; Stand itself starts from StandRun.
        rig.Granny.UpdateCurrentGrannyAnimation(GrannyState.Stand == state ? GrannyState.StandRun : GrannyState.Stand);
        var (target, other) = onHalf ? (rig.Half, rig.Body) : (rig.Body, rig.Half);
        // Set to the opposite of what is expected, so a state that forgot to set Loop would fail.
        target.Loop = !loop;
        string otherBefore = other.AnimationName;

        rig.Granny.UpdateCurrentGrannyAnimation(state);

        Assert.Equal(animation, target.AnimationName);
        Assert.Equal(loop, target.Loop);
        // A state may touch only its own skeleton.
        Assert.Equal(otherBefore, other.AnimationName);
        Assert.Equal("Granny State : " + state, rig.Host.LogLines.Entries[^1].Message);
    }

    [Fact]
    public void She_starts_seated_and_a_hook_can_ask_for_a_state_by_its_number()
    {
        using var rig = new GrannyRig();
        Assert.Equal("wheel chair idle", rig.Body.AnimationName);
        Assert.Equal(1, rig.StateLines("SitIdle"));

        var hook = new EventHook();
        // The hook passes a plain int that must become the enum value: 6 is CutHalfRun.
        // Renumbering GrannyState would change what such a hook asks for.
        hook.AddConfigured(HookBinding.Create(rig.Granny, "UpdateCurrentGrannyAnimation", HookArgument.Of(6)));
        rig.Half.GameObject.SetActive(true);
        hook.Invoke();
        Assert.Equal("2nd phase", rig.Half.AnimationName);
        Assert.Equal(1, rig.StateLines("CutHalfRun"));
    }

    [Fact]
    public void A_state_outside_the_table_only_logs_its_number()
    {
        using var rig = new GrannyRig();
        rig.Granny.UpdateCurrentGrannyAnimation((GrannyState)9);
        // C# lets any number be cast to the enum, so the method must cope with one it has no entry
        // for: the pose stays, and the value prints as its digits.
        Assert.Equal("wheel chair idle", rig.Body.AnimationName);
        Assert.Equal("Granny State : 9", rig.Host.LogLines.Entries[^1].Message);
    }

    [Fact]
    public void The_hidden_half_asked_for_its_crawl_before_it_ever_showed_crawls_when_shown()
    {
        using var rig = new GrannyRig();
        // The half is still inactive here, and its own animationName is "crawl still".
        rig.Granny.UpdateCurrentGrannyAnimation(GrannyState.CutHalfRun);
        rig.Granny.Sequence6();
        rig.Host.Step();
        // Showing it must not fall back to that first animation; the one asked for while hidden
        // has to win.
        Assert.Equal("2nd phase", rig.Half.AnimationName);
        Assert.True(rig.Half.Loop);
    }
}
