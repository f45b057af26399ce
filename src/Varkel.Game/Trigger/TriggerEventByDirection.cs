using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>
/// Tells entries from the right and from the left apart, and runs a reset hook once the countdown started by
/// the last entry has run out.
/// </summary>
public sealed class TriggerEventByDirection : Component
{
    public string tagTarget = "";
    public EventHook EventEnterFromRight = new();
    public EventHook EventEnterFromLeft = new();
    public float timer;
    public float currentTimer;
    public EventHook EventReset = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(tagTarget))
            return;
        currentTimer = timer;
        // Standing exactly level with the volume's centre counts as the right side.
        if (other.Transform.Position.X >= Transform.Position.X)
            EventEnterFromRight.Invoke();
        else
            EventEnterFromLeft.Invoke();
    }

    protected override void Update()
    {
        // The reset waits for the countdown to go below zero, so a countdown that lands on 0 never resets.
        if (currentTimer > 0f)
        {
            currentTimer -= Time.DeltaTime;
        }
        else if (currentTimer < 0f)
        {
            currentTimer = 0f;
            EventReset.Invoke();
        }
    }
}
