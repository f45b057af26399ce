using Varkel.Engine.Animation;
using Varkel.Engine.Core;

namespace Varkel.Player;

/// <summary>
/// The climb-area ladder's hooks name one moment each (getting on, climbing, getting off); this picks the clip
/// for the end or direction, read from the sibling <see cref="PlayerClimbsTheLadder"/>. The hooks set the loop
/// flag before calling.
/// </summary>
public sealed class ClimbAreaLadderAnimation : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string getOnBottomAnimation = "ladder_in";
    public string getOnTopAnimation = "ladder_in_top";
    public string climbUpAnimation = "ladder_up";
    public string climbDownAnimation = "ladder_down";
    public string getOffTopAnimation = "ladder_out";
    public string getOffBottomAnimation = "ladder_out_bottom";

    [NonSerialized]
    private PlayerClimbsTheLadder? climber;

    protected override void Awake() => climber = GetComponent<PlayerClimbsTheLadder>();

    public void EventPlayClimbIn()
    {
        if (skeletonAnimation is not null && climber is not null)
            skeletonAnimation.AnimationName = climber.EnteredFromTop ? getOnTopAnimation : getOnBottomAnimation;
    }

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

    public void EventPlayClimbOut()
    {
        if (skeletonAnimation is not null && climber is not null)
            skeletonAnimation.AnimationName = climber.LeavingAtTop ? getOffTopAnimation : getOffBottomAnimation;
    }
}
