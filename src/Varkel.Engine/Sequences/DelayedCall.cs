using System.Collections;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>
/// A timed sequence that waits scaled seconds and then makes one call, as an iterator method of two lines
/// would, but kept in a pool: a ghost that schedules its next move several times a scene allocates nothing
/// for it once a few have run. A run that is stopped (its object switched off or destroyed) is simply
/// not given back. Pass a delegate made once, not a method group (that makes a delegate each time).
/// </summary>
public sealed class DelayedCall : IEnumerator
{
    // Sequences run on the frame loop's thread only.
    [ThreadStatic] private static Stack<DelayedCall>? free;

    private float seconds;
    private Action? call;
    private bool waited;

    private DelayedCall()
    {
    }

    /// <summary>Starts the wait and the call on <paramref name="owner"/>, as StartSequence does.</summary>
    public static SequenceHandle Start(Component owner, float seconds, Action call)
    {
        Stack<DelayedCall> pool = free ??= new Stack<DelayedCall>(16);
        DelayedCall run = pool.Count > 0 ? pool.Pop() : new DelayedCall();
        run.seconds = seconds;
        run.call = call;
        run.waited = false;
        run.current = null;
        return owner.StartSequence(run);
    }

    private object? current;

    object? IEnumerator.Current => current;

    bool IEnumerator.MoveNext()
    {
        if (!waited)
        {
            waited = true;
            current = Wait.Seconds(seconds);
            return true;
        }
        current = null;
        Action? c = call;
        call = null;
        try
        {
            c?.Invoke();
        }
        finally
        {
            // Given back only once its call is over: a call that starts another delay gets another one.
            free!.Push(this);
        }
        return false;
    }

    void IEnumerator.Reset() => waited = false;
}
