using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Utility.Save;

/// <summary>For respawn hooks: runs its own hook list, so one respawn hook can fan out.</summary>
public sealed class EventRevertCheckpoint : Component
{
    public EventHook OnTriggerEventsEnter = new();

    public void RevertOnCheckpoint() => OnTriggerEventsEnter.Invoke();
}
