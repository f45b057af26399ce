using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Switch;

/// <summary>
/// A pressure plate: every counted arrival runs the enter hook (after its wait); the exit hook runs once the
/// last counted thing has left. A tag listed twice counts its collider twice.
/// </summary>
public sealed class TriggerSwitchEnterExit : Component
{
    public string[] tagTarget = Array.Empty<string>();
    public EventHook OnSwitchEnter = new();
    public EventHook OnSwitchExit = new();
    public float delayEventOnEnter;
    public float delayEventOnExit;
    public float objectDetectedCount;

    protected override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < tagTarget.Length; i++)
        {
            if (!other.CompareTag(tagTarget[i]))
                continue;
            StartSequence(InvokeDelayOnEnter());
            objectDetectedCount += 1f;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < tagTarget.Length; i++)
        {
            if (!other.CompareTag(tagTarget[i]))
                continue;
            objectDetectedCount -= 1f;
            if (objectDetectedCount == 0f)
                StartSequence(InvokeDelayOnExit());
        }
    }

    private IEnumerator InvokeDelayOnEnter()
    {
        yield return Wait.Seconds(delayEventOnEnter);
        OnSwitchEnter.Invoke();
    }

    private IEnumerator InvokeDelayOnExit()
    {
        yield return Wait.Seconds(delayEventOnExit);
        OnSwitchExit.Invoke();
    }
}
