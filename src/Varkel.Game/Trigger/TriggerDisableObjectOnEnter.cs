/*
 * Deactivates the object that holds the entering collider, not a parent of it; with a null or
 * empty tagTarget nothing is switched off.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>Switches off whatever enters with the configured tag.</summary>
public sealed class TriggerDisableObjectOnEnter : Component
{
    public string tagTarget = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (string.IsNullOrEmpty(tagTarget) || !other.CompareTag(tagTarget))
            return;
        other.GameObject.SetActive(false);
    }
}
