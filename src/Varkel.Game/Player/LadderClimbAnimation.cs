using Varkel.Engine.Animation;
using Varkel.Engine.Core;

namespace Varkel.Player;

/// <summary>
/// The ladder's single "moving" hook picks the climbing-up or climbing-down animation by the stick, read
/// from the sibling <see cref="PlayerClimbsLadder"/>. The hook sets the loop flag before calling this.
/// </summary>
public sealed class LadderClimbAnimation : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string climbUpAnimation = "ladder_up";
    public string climbDownAnimation = "ladder_down";

    [NonSerialized]
    private PlayerClimbsLadder? climber;

    protected override void Awake() => climber = GetComponent<PlayerClimbsLadder>();

    public void EventPlayClimbMoving()
    {
        if (skeletonAnimation is null || climber is null)
            return;
        float y = climber.movementInput.Y;
        if (y > 0f)
            skeletonAnimation.AnimationName = climbUpAnimation;
        else if (y < 0f)
            skeletonAnimation.AnimationName = climbDownAnimation;
    }
}
