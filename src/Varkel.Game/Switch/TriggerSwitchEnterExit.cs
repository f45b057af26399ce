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

    // Kept and started again: a plate is stepped on and off many times.
    [NonSerialized] private RestartableSequence? enterRun;
    [NonSerialized] private RestartableSequence? exitRun;

    protected override void Preload() => MakeRuns();

    protected override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < tagTarget.Length; i++)
        {
            if (!other.CompareTag(tagTarget[i]))
                continue;
            MakeRuns().Enter.StartOn(this);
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
                MakeRuns().Exit.StartOn(this);
        }
    }

    private (RestartableSequence Enter, RestartableSequence Exit) MakeRuns()
    {
        enterRun ??= new RestartableSequence(InvokeDelayOnEnter);
        exitRun ??= new RestartableSequence(InvokeDelayOnExit);
        return (enterRun, exitRun);
    }

    private object? InvokeDelayOnEnter(int step, float _)
    {
        if (step == 0)
            return Wait.Seconds(delayEventOnEnter);
        OnSwitchEnter.Invoke();
        return RestartableSequence.End;
    }

    private object? InvokeDelayOnExit(int step, float _)
    {
        if (step == 0)
            return Wait.Seconds(delayEventOnExit);
        OnSwitchExit.Invoke();
        return RestartableSequence.End;
    }
}
