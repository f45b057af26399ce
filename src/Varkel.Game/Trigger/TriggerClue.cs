using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Trigger;

/// <summary>A clue shown exactly while the player stands in its volume.</summary>
public sealed class TriggerClue : Clue
{
    private const float DeactivateDelay = 1f;

    public bool isOnTrigger;
    public EventHook onShowEvent = new();
    public EventHook onHideEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        isOnTrigger = true;
        ShowClue();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        isOnTrigger = false;
        HideClue();
    }

    public override void ShowClue()
    {
        base.ShowClue();
        onShowEvent.Invoke();
    }

    public override void HideClue()
    {
        base.HideClue();
        onHideEvent.Invoke();
    }

    /// <summary>For hooks: hides the clue and switches it off once its hide has had time to play.</summary>
    public void HideAndDeactive() => StartSequence(HideAndDeactiveSequence());

    private IEnumerator HideAndDeactiveSequence()
    {
        HideClue();
        yield return Wait.Seconds(DeactivateDelay);
        GameObject.SetActive(false);
    }
}
