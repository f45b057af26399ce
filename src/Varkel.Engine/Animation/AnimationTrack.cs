namespace Varkel.Engine.Animation;

/// <summary>One clip being played: where its play head is and whether it wraps.</summary>
internal struct Playback
{
    public SkeletonClip? Clip;
    public float Time;
    public bool Loop;

    // Nothing has been reported yet, so an event at time 0 is still ahead of the play head.
    public bool Fresh;
    public bool Completed;

    public readonly float ApplyTime
    {
        get
        {
            float d = Clip!.Duration;
            return Loop ? Time : MathF.Min(Time, d);
        }
    }
}

internal enum NoticeKind : byte
{
    Event,
    Complete,
    End,
}

internal struct Notice
{
    public NoticeKind Kind;
    public int Track;
    public string Name;
    public string Text;
}

/// <summary>A track: the current clip and, while crossing over, the clip (or frozen pose) it is leaving.</summary>
internal sealed class AnimationTrack
{
    public Playback Current;
    public Playback From;
    public bool Mixing;

    // The pose being left is a frozen copy (a change during a change) rather than a playing clip.
    public bool FromSnapshot;
    public float MixTime;
    public float MixDuration;

    public float MixWeight => !Mixing ? 1f : MixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / MixDuration);
}
