using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>Invokes its hooks, each after its own delay, when an object of the named layer enters or leaves the volume.</summary>
public sealed class TriggerEventsByLayer : Component
{
    public string layerName = "";
    public EventHook OnTriggerEventsEnter = new();
    public float eventEnterDelay;
    public EventHook OnTriggerEventsExit = new();
    public float eventExitDelay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOnLayer(other))
            Invoke(nameof(EvenEnter), eventEnterDelay);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsOnLayer(other))
            Invoke(nameof(EventExit), eventExitDelay);
    }

    public void EvenEnter() => OnTriggerEventsEnter.Invoke();

    public void EventExit() => OnTriggerEventsExit.Invoke();

    // Looked up per contact: the layer table is the world's and may be named after this volume woke.
    private bool IsOnLayer(Collider other) => other.GameObject.Layer == World.Layers.NameToLayer(layerName);
}
