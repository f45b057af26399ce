using Varkel.Engine.Events;

namespace Varkel.Trigger;

/// <summary>One event of a <see cref="TimelineEventManager"/>: what fires it, what it does, how long until the next.</summary>
public sealed class EvenTimeline
{
    public EventTrigger eventTrigger;
    public EventHook OnEventTimeline = new();
    public float duration;
}
