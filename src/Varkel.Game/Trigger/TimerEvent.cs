/*
 * Update drains currenTimer while isActive is set and eventOn is clear, then invokes the hook;
 * ResetEvent refills the countdown and leaves it stopped until ActivateEvent is called.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Trigger;

/// <summary>Once switched on, counts down and runs its hook once, until it is reset.</summary>
public sealed class TimerEvent : Component
{
    public bool isActive;
    public float timer;
    public float currenTimer;
    public EventHook OnEvent = new();
    public bool eventOn;

    protected override void Awake() => currenTimer = timer;

    protected override void Update()
    {
        if (!isActive || eventOn)
            return;
        if (currenTimer > 0f)
        {
            // The frame that reaches zero only subtracts: from 1 in steps of 0.4, the fourth
            // Update fires.
            currenTimer -= Time.DeltaTime;
            return;
        }
        OnEvent.Invoke();
        eventOn = true;
    }

    public void ActivateEvent() => isActive = true;

    public void ResetEvent()
    {
        isActive = false;
        eventOn = false;
        currenTimer = timer;
    }
}
