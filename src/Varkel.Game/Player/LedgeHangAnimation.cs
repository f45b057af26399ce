using Varkel.Engine.Animation;
using Varkel.Engine.Core;

namespace Varkel.Player;

/// <summary>
/// The ledge's hanging hook fires once, at the catch: this follows the catch clip, once it has played out,
/// with the hanging loop for as long as the sibling <see cref="PlayerClimbsTheCliff"/> holds on.
/// </summary>
public sealed class LedgeHangAnimation : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string catchAnimation = "ledge_catch";
    public string hangAnimation = "ledge_hang";

    [NonSerialized]
    private PlayerClimbsTheCliff? cliff;

    protected override void Awake() => cliff = GetComponent<PlayerClimbsTheCliff>();

    protected override void LateUpdate()
    {
        SkeletonAnimation? skeleton = skeletonAnimation;
        PlayerClimbsTheCliff? c = cliff;
        if (skeleton is null || c is null || !c.isHanging || c.isClimb || c.isHangingDown)
            return;
        if (skeleton.AnimationName != catchAnimation)
            return;
        if (!skeleton.IsComplete())
            return;
        skeleton.Loop = true;
        skeleton.AnimationName = hangAnimation;
    }
}
