namespace Varkel.Engine.Sequences;

/// <summary>
/// What a timed sequence yields to wait. <c>yield return null</c> waits one frame; yielding another
/// IEnumerator runs it to its end first. The markers are shared objects whose value the scheduler
/// copies the moment the sequence yields, so waiting allocates nothing.
/// </summary>
public static class Wait
{
    [ThreadStatic] private static WaitMarker? seconds;
    [ThreadStatic] private static WaitMarker? realSeconds;
    [ThreadStatic] private static WaitMarker? until;
    [ThreadStatic] private static WaitMarker? whileTrue;
    [ThreadStatic] private static WaitMarker? fixedStep;
    [ThreadStatic] private static WaitMarker? forSequence;

    /// <summary>Scaled seconds: frozen while the time scale is 0.</summary>
    public static object Seconds(float value)
    {
        var m = seconds ??= new WaitMarker(WaitKind.ScaledSeconds);
        m.Seconds = value;
        return m;
    }

    /// <summary>Real seconds: runs on while the game is paused.</summary>
    public static object RealSeconds(float value)
    {
        var m = realSeconds ??= new WaitMarker(WaitKind.RealSeconds);
        m.Seconds = value;
        return m;
    }

    /// <summary>Until the condition is true, checked once a frame. Cache the delegate to stay allocation-free.</summary>
    public static object Until(Func<bool> condition)
    {
        var m = until ??= new WaitMarker(WaitKind.Until);
        m.Condition = condition;
        return m;
    }

    /// <summary>While the condition is true, checked once a frame.</summary>
    public static object While(Func<bool> condition)
    {
        var m = whileTrue ??= new WaitMarker(WaitKind.While);
        m.Condition = condition;
        return m;
    }

    /// <summary>Until after the next fixed physics step.</summary>
    public static object FixedStep()
    {
        return fixedStep ??= new WaitMarker(WaitKind.FixedStep);
    }

    /// <summary>Until another sequence has finished or been stopped.</summary>
    public static object For(SequenceHandle handle)
    {
        var m = forSequence ??= new WaitMarker(WaitKind.Sequence);
        m.Handle = handle;
        return m;
    }

    /// <summary>One frame; the same as yielding null.</summary>
    public static object? Frame => null;
}
