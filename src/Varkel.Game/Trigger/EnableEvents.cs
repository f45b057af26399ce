using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Trigger;

/// <summary>Runs its hook each time its object is switched on: what a panel shown by code sets going.</summary>
public sealed class EnableEvents : Component
{
    public EventHook OnEnableEvents = new();

    protected override void OnEnable() => OnEnableEvents.Invoke();
}
