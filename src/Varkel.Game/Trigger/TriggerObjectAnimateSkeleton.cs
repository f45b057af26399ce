using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>
/// Plays an animation on this object's own skeleton when something with the tag comes in (a door that
/// shudders, a hanging body that turns), and its idle again when anything leaves unless it plays once.
/// </summary>
public sealed class TriggerObjectAnimateSkeleton : Component
{
    public string CompareTagTrigger = "";
    public bool isOneTimeAnimate;
    public SkeletonAnimation? skeleton;
    public string animTrigger = "";
    public string animIdle = "";

    protected override void Start() => skeleton = GetComponent<SkeletonAnimation>() ?? skeleton;

    protected override void OnTriggerEnter(Collider other)
    {
        if (skeleton is not null && other.CompareTag(CompareTagTrigger))
            skeleton.AnimationName = animTrigger;
    }

    // No tag test on leaving: whatever leaves puts the object back to rest.
    protected override void OnTriggerExit(Collider other)
    {
        if (skeleton is not null && !isOneTimeAnimate)
            skeleton.AnimationName = animIdle;
    }
}
