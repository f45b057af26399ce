/*
 * Carries a delay from DelayScheduler.Wait into an await: a positive delay hands the rest of the
 * awaiting method to the scheduler, which holds it until RunDue finds it due.
 */
using System.Runtime.CompilerServices;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary><c>await</c>-able real-time delay; a wait of 0 ms or less completes within the call.</summary>
public readonly struct DelayAwaitable
{
    private readonly DelayScheduler scheduler;
    private readonly int milliseconds;
    /// <summary>
    /// If this is destroyed before the delay is due, the code after the await never runs, finally
    /// blocks included; null ties the wait to nothing.
    /// </summary>
    private readonly Component? owner;

    internal DelayAwaitable(DelayScheduler scheduler, int milliseconds, Component? owner)
    {
        this.scheduler = scheduler;
        this.milliseconds = milliseconds;
        this.owner = owner;
    }

    public DelayAwaiter GetAwaiter() => new(scheduler, milliseconds, owner);

    public readonly struct DelayAwaiter : ICriticalNotifyCompletion
    {
        private readonly DelayScheduler scheduler;
        private readonly int milliseconds;
        private readonly Component? owner;

        internal DelayAwaiter(DelayScheduler scheduler, int milliseconds, Component? owner)
        {
            this.scheduler = scheduler;
            this.milliseconds = milliseconds;
            this.owner = owner;
        }

        public bool IsCompleted => milliseconds <= 0;

        public void OnCompleted(Action continuation) => scheduler.Add(milliseconds, continuation, owner);

        /// <summary>
        /// The delay counts from here, not from Wait: 500 ms obtained at 1000 and awaited at 1200
        /// falls due at 1700.
        /// </summary>
        public void UnsafeOnCompleted(Action continuation) => scheduler.Add(milliseconds, continuation, owner);

        public void GetResult()
        {
        }
    }
}
