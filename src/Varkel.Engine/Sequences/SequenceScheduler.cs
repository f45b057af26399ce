using System.Collections;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>
/// Runs timed sequences. A sequence starts at once, within the caller's step, up to its first wait,
/// then resumes once a frame after Update when its wait is over. At time scale 0 only waits for real
/// seconds go on; everything else holds. Disabling the owner keeps it running; deactivating or
/// destroying the owner's object stops it.
/// </summary>
public sealed class SequenceScheduler
{
    private const double TimeTolerance = 1e-5;

    private readonly World world;
    // One slot per run, in the order they started. The frame pass reads only these (and the routine
    // it steps), so a busy frame of one-frame waits walks one packed array; the run's record and a
    // timed wait's due time sit in arrays beside it, looked at only when needed.
    private Slot[] slots = new Slot[64];
    private Sequence[] runs = new Sequence[64];
    private double[] resumeAt = new double[64];
    private int count;
    private readonly Stack<Sequence> pool = new(PooledAtStart);
    // Records made with the world, so a stage's first overlapping sequences do not each make one.
    private const int PooledAtStart = 32;
    private int fixedSteps;
    private bool needsSweep;
    // Steps on the call stack right now; slots are only compacted when none is.
    private int stepping;
    // Runs are only appended between sweeps, so those started in the current frame are the slots from
    // the first of them on: the frame's pass stops there and they first resume in the next frame.
    private int startedInFrame = -1;
    private int firstStartedInFrame;
    // The slot the frame pass is at, for reporting a step that throws.
    private int passSlot;

    internal SequenceScheduler(World world)
    {
        this.world = world;
        for (int i = 0; i < PooledAtStart; i++)
            pool.Push(new Sequence());
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                if (slots[i].Wait != WaitKind.None)
                    n++;
            }
            return n;
        }
    }

    public SequenceHandle Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy || !owner.GameObject.IsInScene)
        {
            world.Log.Warning($"Sequence on {owner} not started: its object is inactive or destroyed");
            return default;
        }
        if (count == slots.Length)
            Grow();
        Sequence seq = pool.Count > 0 ? pool.Pop() : new Sequence();
        seq.Generation++;
        seq.Owner = owner;
        seq.IsActive = true;
        owner.RunningSequenceCount++;
        int slot = count++;
        seq.Slot = slot;
        runs[slot] = seq;
        int frame = world.Time.FrameCount;
        if (startedInFrame != frame)
        {
            startedInFrame = frame;
            firstStartedInFrame = slot;
        }
        // Any kind but None will do until the first step yields: None marks a run that has ended.
        slots[slot] = new Slot { Routine = routine, Wait = WaitKind.Frame };
        var handle = new SequenceHandle(seq);
        int depth = stepping++;
        try
        {
            Step(slot);
        }
        catch (Exception ex)
        {
            Fail(seq, ex);
        }
        stepping = depth;
        return handle;
    }

    private void Grow()
    {
        int added = slots.Length;
        Array.Resize(ref slots, slots.Length * 2);
        Array.Resize(ref runs, slots.Length);
        Array.Resize(ref resumeAt, slots.Length);
        // Records for the new slots are made together, so they lie apart from the routines that the
        // frame pass walks instead of one between every two of them.
        for (int i = pool.Count; i < added; i++)
            pool.Push(new Sequence());
    }

    public void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning)
            Retire(handle.Sequence!);
    }

    public void StopAll(Component owner)
    {
        if (owner.RunningSequenceCount == 0)
            return;
        for (int i = 0; i < count; i++)
        {
            Sequence seq = runs[i];
            if (seq.IsActive && seq.Owner == owner)
                Retire(seq);
        }
    }

    internal void OnFixedStep() => fixedSteps++;

    /// <summary>Resumes every sequence whose wait is over; called once a frame after Update.</summary>
    internal void Tick()
    {
        bool paused = world.Time.TimeScale <= 0f;
        // Sequences started during this frame, before or during this pass, are left for the next one.
        int n = startedInFrame == world.Time.FrameCount ? firstStartedInFrame : count;
        int depth = stepping;
        // The whole pass counts as one step on the stack, so nothing compacts the slots under it.
        stepping = depth + 1;
        int i = 0;
        // The guarded region is outside the loop, so the loop keeps its counters in registers: a step
        // that throws is reported and ended, and the pass goes on with the next slot.
        while (i < n)
        {
            try
            {
                ResumeFrom(i, n, paused);
                i = n;
            }
            catch (Exception ex)
            {
                stepping = depth + 1;
                i = passSlot;
                Fail(runs[i], ex);
                i++;
            }
        }
        stepping = depth;
        if (needsSweep && stepping == 0)
            Sweep();
    }

    private void ResumeFrom(int i, int n, bool paused)
    {
        for (; i < n; i++)
        {
            passSlot = i;
            WaitKind wait = slots[i].Wait;
            if (wait != WaitKind.Frame)
            {
                if (wait == WaitKind.None || (paused && wait != WaitKind.RealSeconds))
                    continue;
                // A condition may stop sequences or start new ones (growing the slots): look again after it.
                if (!IsWaitOver(i, wait) || slots[i].Wait == WaitKind.None)
                    continue;
            }
            else if (paused)
            {
                continue;
            }
            // The common case, one frame waited and one more asked for, is stepped here; the rest of what
            // a step can do (a nested routine, a timed wait, the end of a routine) goes through Step.
            IEnumerator top = slots[i].Routine!;
            if (!top.MoveNext())
            {
                Ended(i);
                continue;
            }
            // The routine may have started sequences (moving the slots) or stopped its own.
            if (slots[i].Wait == WaitKind.None)
                continue;
            object? yielded = top.Current;
            if (yielded is null)
                slots[i].Wait = WaitKind.Frame;
            else if (!SetWait(i, yielded, top))
                Step(i);
        }
    }

    private bool IsWaitOver(int slot, WaitKind wait)
    {
        switch (wait)
        {
            case WaitKind.ScaledSeconds:
                return world.Time.TimeAsDouble >= resumeAt[slot] - TimeTolerance;
            case WaitKind.RealSeconds:
                return world.Clock.Seconds >= resumeAt[slot] - TimeTolerance;
            case WaitKind.Until:
                return IsConditionMet(runs[slot], expected: true);
            case WaitKind.While:
                return IsConditionMet(runs[slot], expected: false);
            case WaitKind.FixedStep:
                return fixedSteps != runs[slot].LastFixedStep;
            case WaitKind.Sequence:
                return !runs[slot].Awaited.IsRunning;
            default:
                return true;
        }
    }

    // A condition that throws ends its sequence (the caller sees it has ended and does not step it).
    private bool IsConditionMet(Sequence seq, bool expected)
    {
        bool met;
        try
        {
            met = seq.Condition!() == expected;
        }
        catch (Exception ex)
        {
            world.ReportException(ex, seq.Owner, "sequence condition");
            Retire(seq);
            return false;
        }
        if (met)
            seq.Condition = null;
        return met;
    }

    private void Fail(Sequence seq, Exception ex)
    {
        world.ReportException(ex, seq.Owner, "timed sequence");
        // Records are reused only after the sweep, so this is still the run that threw.
        Retire(seq);
    }

    /// <summary>Steps a run until it waits, ends or is stopped. What its routine throws goes to the caller.</summary>
    private void Step(int slot)
    {
        IEnumerator top = slots[slot].Routine!;
        while (true)
        {
            // The routine may start sequences (moving the slots to a bigger array) or stop this one,
            // so the slot is looked up afresh after it ran.
            if (top.MoveNext())
            {
                // Stopped from inside its own step (StopAllSequences, its object deactivated): the code
                // that ran is done; just don't look at what it yielded.
                if (slots[slot].Wait == WaitKind.None)
                    return;
                object? yielded = top.Current;
                if (yielded is null)
                {
                    slots[slot].Wait = WaitKind.Frame;
                    return;
                }
                if (SetWait(slot, yielded, top))
                    return;
                top = slots[slot].Routine!;
                continue;
            }
            if (!PopOuter(slot))
                return;
            top = slots[slot].Routine!;
        }
    }

    /// <summary>A routine of the run has ended: the one it was nested in goes on at once, or the run is over.</summary>
    private void Ended(int slot)
    {
        if (PopOuter(slot))
            Step(slot);
    }

    private bool PopOuter(int slot)
    {
        Sequence seq = runs[slot];
        if (seq.Depth == 0 || slots[slot].Wait == WaitKind.None)
        {
            Retire(seq);
            return false;
        }
        slots[slot].Routine = seq.PopOuter();
        return true;
    }

    // Returns false when the yielded value is a nested routine that must run at once.
    private bool SetWait(int slot, object yielded, IEnumerator top)
    {
        Sequence seq = runs[slot];
        seq.Condition = null;
        switch (yielded)
        {
            case WaitMarker marker:
                switch (marker.Kind)
                {
                    case WaitKind.ScaledSeconds:
                        resumeAt[slot] = world.Time.TimeAsDouble + marker.Seconds;
                        break;
                    case WaitKind.RealSeconds:
                        double now = world.Clock.Seconds;
                        resumeAt[slot] = now + marker.Seconds;
                        break;
                    case WaitKind.Until:
                    case WaitKind.While:
                        seq.Condition = marker.Condition;
                        marker.Condition = null;
                        break;
                    case WaitKind.FixedStep:
                        seq.LastFixedStep = fixedSteps;
                        break;
                    case WaitKind.Sequence:
                        seq.Awaited = marker.Handle;
                        marker.Handle = default;
                        break;
                }
                slots[slot].Wait = marker.Kind;
                return true;
            case IEnumerator nested:
                seq.PushOuter(top);
                slots[slot].Routine = nested;
                return false;
            default:
                slots[slot].Wait = WaitKind.Frame;
                return true;
        }
    }

    private void Retire(Sequence seq)
    {
        if (!seq.IsActive)
            return;
        seq.IsActive = false;
        seq.Generation++;
        slots[seq.Slot].Wait = WaitKind.None;
        if (seq.Owner is not null)
            seq.Owner.RunningSequenceCount--;
        needsSweep = true;
    }

    private void Sweep()
    {
        needsSweep = false;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            if (slots[read].Wait != WaitKind.None)
            {
                if (write != read)
                {
                    slots[write] = slots[read];
                    runs[write] = runs[read];
                    resumeAt[write] = resumeAt[read];
                    runs[write].Slot = write;
                }
                write++;
            }
            else
            {
                Sequence seq = runs[read];
                seq.Clear();
                pool.Push(seq);
            }
        }
        Array.Clear(slots, write, count - write);
        Array.Clear(runs, write, count - write);
        count = write;
        // The slots have moved; runs started later in this frame mark the frame again.
        startedInFrame = -1;
    }

    private struct Slot
    {
        /// <summary>The routine being stepped: the innermost one when routines are nested.</summary>
        public IEnumerator? Routine;
        /// <summary>What it waits for; None once the run has ended.</summary>
        public WaitKind Wait;
    }
}
