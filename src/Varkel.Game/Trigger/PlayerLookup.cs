using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Player;

namespace Varkel.Trigger;

/// <summary>What a volume needs of the player who walked in: the blackboard and the drawn figure.</summary>
internal static class PlayerLookup
{
    public static PlayerBaseState? State(GameObject entering) => entering.GetComponentInParent<PlayerBaseState>();

    /// <summary>
    /// The figure's skeleton. The player's first child is its own trigger capsule, so the figure is the first
    /// child that carries a skeleton rather than simply the first child.
    /// </summary>
    public static SkeletonAnimation? Figure(GameObject entering, PlayerBaseState? state)
    {
        if (state?.skeletonPlayer is { } known)
            return known;
        Transform t = entering.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GetComponent<SkeletonAnimation>() is { } skeleton)
                return skeleton;
        }
        return null;
    }
}
