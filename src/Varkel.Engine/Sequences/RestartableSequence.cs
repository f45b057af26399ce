using System.Collections;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>
/// A timed sequence written as numbered steps and kept by its owner, so starting it again allocates
/// nothing (an iterator method makes a new object for every run). Each call of the step function runs one
/// stretch of the sequence and returns what to wait for, as an iterator yields it, or <see cref="End"/>.
/// A start while an earlier run is still going gets a copy of its own, so overlapping runs never share
/// a place; a run's state is its step number and the one argument it was started with (an iterator
/// method's parameter), which the step function is given each time.
/// </summary>
public sealed class RestartableSequence : IEnumerator
{
    /// <summary>What the step function returns when the sequence is over.</summary>
    public static readonly object End = new();

    private readonly Func<int, float, object?> step;
    // A copy made for an overlapping run goes back to the sequence it was copied from when its run ends,
    // so a sequence often started again before its last run is over stops making copies after a few.
    private readonly RestartableSequence? origin;
    private Stack<RestartableSequence>? spares;
    private int next;
    private float argument;
    private object? current;
    private bool stepping;
    private SequenceHandle lastRun;

    /// <param name="step">Made once (a method group makes a delegate each time it is passed).</param>
    public RestartableSequence(Func<int, float, object?> step)
    {
        this.step = step;
    }

    private RestartableSequence(Func<int, float, object?> step, RestartableSequence origin)
    {
        this.step = step;
        this.origin = origin;
    }

    /// <summary>Starts a run on <paramref name="owner"/>, as <see cref="Component.StartSequence"/> does.</summary>
    public SequenceHandle StartOn(Component owner, float argument = 0f)
    {
        if (stepping || lastRun.IsRunning)
        {
            RestartableSequence copy = spares is { Count: > 0 } ? spares.Pop() : new RestartableSequence(step, this);
            copy.next = 0;
            copy.current = null;
            copy.argument = argument;
            return owner.StartSequence(copy);
        }
        next = 0;
        current = null;
        this.argument = argument;
        lastRun = owner.StartSequence(this);
        return lastRun;
    }

    object? IEnumerator.Current => current;

    bool IEnumerator.MoveNext()
    {
        stepping = true;
        try
        {
            current = step(next++, argument);
        }
        finally
        {
            stepping = false;
        }
        if (!ReferenceEquals(current, End))
            return true;
        current = null;
        if (origin is not null)
            (origin.spares ??= new Stack<RestartableSequence>(2)).Push(this);
        return false;
    }

    void IEnumerator.Reset() => next = 0;
}
