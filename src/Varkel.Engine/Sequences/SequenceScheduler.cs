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
    private readonly List<Sequence> running = new(64);
    private readonly Stack<Sequence> pool = new();
    private int fixedSteps;
    private bool needsSweep;

    internal SequenceScheduler(World world)
    {
        this.world = world;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (running[i].IsActive)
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
        Sequence seq = pool.Count > 0 ? pool.Pop() : new Sequence();
        seq.Generation++;
        seq.Owner = owner;
        seq.IsActive = true;
        seq.Push(routine);
        owner.RunningSequenceCount++;
        running.Add(seq);
        var handle = new SequenceHandle(seq);
        Advance(seq);
        return handle;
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
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].IsActive && running[i].Owner == owner)
                Retire(running[i]);
        }
    }

    internal void OnFixedStep() => fixedSteps++;

    /// <summary>Resumes every sequence whose wait is over; called once a frame after Update.</summary>
    internal void Tick()
    {
        bool paused = world.Time.TimeScale <= 0f;
        int frame = world.Time.FrameCount;
        // Sequences started during this pass are left for the next frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            Sequence seq = running[i];
            if (!seq.IsActive || seq.LastAdvancedFrame == frame)
                continue;
            if (paused && seq.Wait != WaitKind.RealSeconds)
                continue;
            // The common case, a one-frame wait, needs no further look.
            if (seq.Wait == WaitKind.Frame || IsWaitOver(seq))
                Advance(seq, frame);
        }
        if (needsSweep)
            Sweep();
    }

    private bool IsWaitOver(Sequence seq)
    {
        switch (seq.Wait)
        {
            case WaitKind.ScaledSeconds:
                return world.Time.TimeAsDouble >= seq.ResumeAt - TimeTolerance;
            case WaitKind.RealSeconds:
                return world.Clock.Seconds >= seq.ResumeAt - TimeTolerance;
            case WaitKind.Until:
                return Check(seq, expected: true);
            case WaitKind.While:
                return !Check(seq, expected: true);
            case WaitKind.FixedStep:
                return fixedSteps != seq.LastFixedStep;
            case WaitKind.Sequence:
                return !seq.Awaited.IsRunning;
            default:
                return true;
        }
    }

    private bool Check(Sequence seq, bool expected)
    {
        try
        {
            return seq.Condition!() == expected;
        }
        catch (Exception ex)
        {
            world.ReportException(ex, seq.Owner, "sequence condition");
            Retire(seq);
            return false;
        }
    }

    private void Advance(Sequence seq) => Advance(seq, world.Time.FrameCount);

    private void Advance(Sequence seq, int frame)
    {
        seq.LastAdvancedFrame = frame;
        seq.IsRunningNow = true;
        int generation = seq.Generation;
        try
        {
            Step(seq, generation);
        }
        catch (Exception ex)
        {
            world.ReportException(ex, seq.Owner, "timed sequence");
            if (seq.Generation == generation)
                Retire(seq);
        }
        // A sequence is never reused while it is on the call stack, so this is still ours.
        seq.IsRunningNow = false;
    }

    private void Step(Sequence seq, int generation)
    {
        while (true)
        {
            IEnumerator top = seq.Stack[seq.Depth - 1];
            if (!top.MoveNext())
            {
                seq.Stack[--seq.Depth] = null!;
                if (seq.Depth == 0)
                {
                    Retire(seq);
                    return;
                }
                if (!seq.IsActive || seq.Generation != generation)
                    return;
                continue;
            }
            // Stopped from inside its own step (StopAllSequences, its object deactivated): the code
            // that ran is done; just don't look at what it yielded.
            if (!seq.IsActive || seq.Generation != generation)
                return;
            object? yielded = top.Current;
            if (yielded is null)
            {
                seq.Wait = WaitKind.Frame;
                seq.Condition = null;
                return;
            }
            if (SetWait(seq, yielded))
                return;
        }
    }

    // Returns false when the yielded value is a nested routine that must run at once.
    private bool SetWait(Sequence seq, object? yielded)
    {
        seq.Condition = null;
        switch (yielded)
        {
            case null:
                seq.Wait = WaitKind.Frame;
                return true;
            case WaitMarker marker:
                seq.Wait = marker.Kind;
                switch (marker.Kind)
                {
                    case WaitKind.ScaledSeconds:
                        seq.ResumeAt = world.Time.TimeAsDouble + marker.Seconds;
                        break;
                    case WaitKind.RealSeconds:
                        seq.ResumeAt = world.Clock.Seconds + marker.Seconds;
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
                return true;
            case IEnumerator nested:
                seq.Push(nested);
                return false;
            default:
                seq.Wait = WaitKind.Frame;
                return true;
        }
    }

    private void Retire(Sequence seq)
    {
        if (!seq.IsActive)
            return;
        seq.IsActive = false;
        seq.Generation++;
        if (seq.Owner is not null)
            seq.Owner.RunningSequenceCount--;
        needsSweep = true;
    }

    private void Sweep()
    {
        needsSweep = false;
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            Sequence seq = running[read];
            if (seq.IsActive)
            {
                running[write++] = seq;
            }
            else if (!seq.IsRunningNow)
            {
                seq.Clear();
                pool.Push(seq);
            }
            else
            {
                // Still on the call stack of a step that is stopping it; recycle it next time round.
                running[write++] = seq;
                needsSweep = true;
            }
        }
        running.RemoveRange(write, running.Count - write);
    }
}
