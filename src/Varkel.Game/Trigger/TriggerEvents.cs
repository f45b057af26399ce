using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Trigger;

/// <summary>Invokes its hooks, each after its own delay, when the named object enters or leaves the volume.</summary>
public sealed class TriggerEvents : Component
{
    public string CompareNameObject = "";
    public EventHook OnTriggerEventsEnter = new();
    public float delayTriggerEnter;
    public EventHook OnTriggerEventsExit = new();
    public float delayTriggerExit;

    // Kept and started again: a volume is walked through many times in a stage.
    [NonSerialized] private RestartableSequence? enterRun;
    [NonSerialized] private RestartableSequence? exitRun;

    // Made with the scene, so the first walk through a volume builds nothing either.
    protected override void Preload() => MakeRuns();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == CompareNameObject)
            MakeRuns().Enter.StartOn(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name == CompareNameObject)
            MakeRuns().Exit.StartOn(this);
    }

    /// <summary>Runs the leave hooks (after their delay), as a button or another hook may ask.</summary>
    public void EventsOnEnter() => MakeRuns().Exit.StartOn(this);

    private (RestartableSequence Enter, RestartableSequence Exit) MakeRuns()
    {
        enterRun ??= new RestartableSequence(PlayEventOnEnter);
        exitRun ??= new RestartableSequence(PlayEventOnExit);
        return (enterRun, exitRun);
    }

    /// <summary>Activates this volume's object after a delay in scaled time.</summary>
    public void DelayActivateObject(float delay)
    {
        // A timed sequence cannot run on an inactive object, the one case where activating means
        // anything: a switched-off volume waits on a delayed call instead, which its inactivity does not stop.
        if (!GameObject.ActiveInHierarchy)
        {
            Invoke(nameof(ActivateObject), delay);
            return;
        }
        StartSequence(ActivateSequence(delay));
    }

    private void ActivateObject() => GameObject.SetActive(true);

    private object? PlayEventOnEnter(int step, float _)
    {
        if (step == 0)
            return Wait.Seconds(delayTriggerEnter);
        OnTriggerEventsEnter.Invoke();
        return RestartableSequence.End;
    }

    private object? PlayEventOnExit(int step, float _)
    {
        if (step == 0)
            return Wait.Seconds(delayTriggerExit);
        OnTriggerEventsExit.Invoke();
        return RestartableSequence.End;
    }

    private IEnumerator ActivateSequence(float delay)
    {
        yield return Wait.Seconds(delay);
        GameObject.SetActive(true);
    }
}
