using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>
/// Asynchronous delays in whole real milliseconds, resumed on the frame loop's thread at the start of
/// a frame. They are not paused by time scale 0 and survive scene loads; a delay started for a
/// component is dropped if that component is destroyed before it is due.
/// </summary>
public sealed class DelayScheduler
{
    private readonly World world;
    // Room for the delays a busy scene keeps at once, so its first ones do not grow the lists mid-play.
    private readonly List<Entry> pending = new(32);
    private readonly List<Entry> due = new(32);
    private long sequenceNumber;

    internal DelayScheduler(World world)
    {
        this.world = world;
    }

    public int PendingCount => pending.Count;

    /// <summary>⌊seconds × 1000⌋, the game's rule for turning a delay in seconds into milliseconds.</summary>
    public static int ToMilliseconds(float seconds)
    {
        double ms = Math.Floor((double)seconds * 1000.0);
        if (double.IsNaN(ms) || ms <= 0)
            return 0;
        return ms >= int.MaxValue ? int.MaxValue : (int)ms;
    }

    /// <summary>A wait not tied to any object.</summary>
    public DelayAwaitable Wait(int milliseconds) => new(this, milliseconds, null);

    /// <summary>A wait whose continuation is dropped if <paramref name="owner"/> is destroyed first.</summary>
    public DelayAwaitable Wait(int milliseconds, Component? owner) => new(this, milliseconds, owner);

    /// <summary>Calls an action after a delay (not tied to any object unless an owner is given).</summary>
    public void Schedule(int milliseconds, Action action, Component? owner = null)
    {
        if (milliseconds <= 0)
        {
            action();
            return;
        }
        Add(milliseconds, action, owner);
    }

    internal void Add(int milliseconds, Action continuation, Component? owner)
    {
        double at = world.Clock.Seconds * 1000.0 + milliseconds;
        var entry = new Entry(at, sequenceNumber++, continuation, owner);
        // Keep the list ordered by due time, then by the order the delays were asked for.
        int i = pending.Count;
        while (i > 0 && Compare(pending[i - 1], entry) > 0)
            i--;
        pending.Insert(i, entry);
    }

    internal void RunDue()
    {
        if (pending.Count == 0)
            return;
        double now = world.Clock.Seconds * 1000.0;
        int n = 0;
        while (n < pending.Count && pending[n].AtMilliseconds <= now + 1e-6)
            n++;
        if (n == 0)
            return;
        for (int i = 0; i < n; i++)
            due.Add(pending[i]);
        pending.RemoveRange(0, n);
        // Continuations may start new delays; those land in pending, never in this batch.
        for (int i = 0; i < due.Count; i++)
        {
            Entry e = due[i];
            if (e.Owner is not null && e.Owner.IsDestroyed)
                continue;
            try
            {
                e.Continuation();
            }
            catch (Exception ex)
            {
                world.ReportException(ex, e.Owner, "delay continuation");
            }
        }
        due.Clear();
    }

    private static int Compare(in Entry a, in Entry b)
    {
        int c = a.AtMilliseconds.CompareTo(b.AtMilliseconds);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct Entry(double AtMilliseconds, long Sequence, Action Continuation, Component? Owner);
}
