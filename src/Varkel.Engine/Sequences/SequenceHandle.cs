namespace Varkel.Engine.Sequences;

/// <summary>
/// Names one run of a timed sequence. Sequence records are reused, so the handle carries the run's
/// generation: a stale handle can neither stop nor see a later run.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    internal readonly Sequence? Sequence;
    internal readonly int Generation;

    internal SequenceHandle(Sequence sequence)
    {
        Sequence = sequence;
        Generation = sequence.Generation;
    }

    /// <summary>True while the run it names is still waiting or running.</summary>
    public bool IsRunning => Sequence is not null && Sequence.Generation == Generation && Sequence.IsActive;

    public bool Equals(SequenceHandle other) => Sequence == other.Sequence && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is SequenceHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Sequence, Generation);

    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);

    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}
