using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Trigger;

/// <summary>
/// Carries whatever stands on a moving object (a lift, a cart) by making it a child of the object while it
/// is inside; unless jumping is allowed, only a grounded player is picked up.
/// </summary>
public sealed class TriggerSetParentObject : Component
{
    public string tagTarget = "";
    public bool allowWhenJumping;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(tagTarget))
            return;
        if (!allowWhenJumping)
        {
            // Something without a blackboard never counts as standing on the object.
            var state = other.GetComponent<PlayerBaseState>();
            if (state is null || !state.IsGrounded)
                return;
        }
        if (other.Transform.Parent != Transform)
            other.Transform.SetParent(Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(tagTarget) && other.Transform.Parent == Transform)
            other.Transform.SetParent(null);
    }
}
