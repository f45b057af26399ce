using System.Collections;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>
/// Timed sequences that wait scaled seconds and then make one call, as an iterator method of two lines
/// would, but taken from a pool the component keeps: a ghost that schedules its next moves several times a
/// scene allocates nothing for them. A few are made with the pool, when its component is made; a run that
/// is stopped (its object switched off or destroyed) is simply not given back. Pass delegates made once,
/// not method groups (those make a delegate each time).
/// </summary>
public sealed class DelayedCalls
{
    private readonly Stack<Run> free;

    public DelayedCalls(int prepared = 4)
    {
        free = new Stack<Run>(Math.Max(prepared, 1));
        for (int i = 0; i < prepared; i++)
            free.Push(new Run(this));
    }

    /// <summary>Starts the wait and the call on <paramref name="owner"/>, as StartSequence does.</summary>
    public SequenceHandle Start(Component owner, float seconds, Action call)
    {
        Run run = free.Count > 0 ? free.Pop() : new Run(this);
        run.Begin(seconds, call);
        return owner.StartSequence(run);
    }

    private sealed class Run : IEnumerator
    {
        private readonly DelayedCalls pool;
        private float seconds;
        private Action? call;
        private bool waited;
        private object? current;

        public Run(DelayedCalls pool) => this.pool = pool;

        public object? Current => current;

        public void Begin(float wait, Action then)
        {
            seconds = wait;
            call = then;
            waited = false;
            current = null;
        }

        public bool MoveNext()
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
                pool.free.Push(this);
            }
            return false;
        }

        public void Reset() => waited = false;
    }
}
