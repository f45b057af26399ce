using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>Invokes its hooks at once when the named object starts and stops touching this solid collider.</summary>
public sealed class CollisionEvents : Component
{
    public string nameTartget = "";
    public EventHook EventsEnter = new();
    public EventHook EventsExit = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (CollisionOther.Of(collision).Name == nameTartget)
            EventsEnter.Invoke();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (CollisionOther.Of(collision).Name == nameTartget)
            EventsExit.Invoke();
    }
}
