using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>Carries the player with this object while they are inside, jumping or not.</summary>
public sealed class TriggerSetObjectToParent : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
            other.Transform.SetParent(Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player") && other.Transform.Parent == Transform)
            other.Transform.SetParent(null);
    }
}
