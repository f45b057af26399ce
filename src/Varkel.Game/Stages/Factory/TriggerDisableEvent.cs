using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Factory;

/// <summary>A box pushed into this volume switches off the triggers it carries.</summary>
public sealed class TriggerDisableEvent : Component
{
    private const string BoxTag = "Box";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BoxTag))
            return;
        // A box without a container is a level data mistake; it simply has nothing to switch off.
        if (other.GameObject.TryGetComponent(out EventContainer container))
            container.DisableEventTrigger();
    }
}
