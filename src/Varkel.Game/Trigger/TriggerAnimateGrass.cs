using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Trigger;

/// <summary>
/// Lets grass (or a curtain, hanging rags) sway with the player passing through: each physics step the
/// hook for the player's pace and facing runs, and the idle hook when they leave.
/// </summary>
public sealed class TriggerAnimateGrass : Component
{
    public string tagTarget = "Player";
    public EventHook OnIdleAnimation = new();
    public EventHook OnLeftWalkAnimation = new();
    public EventHook OnRightWalkAnimation = new();
    public EventHook OnLeftRunAnimation = new();
    public EventHook OnRightRunAnimation = new();

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(tagTarget))
            return;
        var state = other.GetComponent<PlayerBaseState>();
        if (state is null)
            return;
        // Standing still counts as walking: the grass keeps leaning the way the player faces.
        if (state.IsRun)
            (state.IsFacingRight ? OnRightRunAnimation : OnLeftRunAnimation).Invoke();
        else
            (state.IsFacingRight ? OnRightWalkAnimation : OnLeftWalkAnimation).Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(tagTarget))
            OnIdleAnimation.Invoke();
    }
}
