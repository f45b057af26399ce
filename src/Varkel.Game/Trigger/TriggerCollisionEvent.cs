using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Trigger;

/// <summary>Invokes its hook after a delay when the named object starts touching this solid collider.</summary>
public sealed class TriggerCollisionEvent : Component
{
    public string compareNameObject = "";
    public EventHook OnEventCollision = new();
    public float delayEventOnEnter;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (CollisionOther.Of(collision).Name == compareNameObject)
            StartSequence(InvokeDelayOnEnter());
    }

    private IEnumerator InvokeDelayOnEnter()
    {
        yield return Wait.Seconds(delayEventOnEnter);
        OnEventCollision.Invoke();
    }
}
