using System.Collections;
using Varkel.Engine.Sequences;

namespace Varkel.Ghost;

/// <summary>
/// A timed sequence of one shape, made once and run again and again: a step, a wait in scaled seconds,
/// another step. A ghost that turns or resets every few seconds would otherwise make a new iterator each
/// time. One run at a time: its owner stops the last run before it starts the next.
/// </summary>
internal sealed class PauseStep : IEnumerator
{
    private readonly Action? before;
    private readonly Action after;
    private float seconds;
    private int stage;

    public PauseStep(Action? before, Action after)
    {
        this.before = before;
        this.after = after;
    }

    /// <summary>Rewinds it for a run that waits <paramref name="wait"/> seconds; hand it to StartSequence next.</summary>
    public PauseStep Arm(float wait)
    {
        seconds = wait;
        stage = 0;
        return this;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (stage)
        {
            case 0:
                stage = 1;
                before?.Invoke();
                Current = Wait.Seconds(seconds);
                return true;
            case 1:
                stage = 2;
                Current = null;
                after();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => stage = 0;
}
