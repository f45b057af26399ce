namespace Varkel.Player;

/// <summary>Which push or pull animation the box handling shows; each change fires one animation hook.</summary>
public enum BoxAnimationPhase
{
    /// <summary>No hold shown: before the start hook, or after the end hook.</summary>
    None,
    PushIdle,
    PushLoop,
    PullIdle,
    PullLoop,
}
