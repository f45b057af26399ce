using System.Collections;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Switch;

/// <summary>
/// A button: a press runs the hook after a wait. A one-time button then switches its own volume off; a
/// repeatable one ignores presses until its wait is over.
/// </summary>
public sealed class TriggerSwitchOn : SwitchTriggerInteracts
{
    public float delayEventInteract;
    public bool isOneTime;
    public EventHook OnSwitchInteractionOn = new();
    public ToogleInstructionUI? canvasInstructionUI;
    public bool interactOn;

    // A one-time button already pressed: presses during its wait would each run the hook again.
    [NonSerialized]
    private bool isPressed;

    public bool IsPressed => isPressed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(tagTarget) && !isPressed)
            ShowPrompt(canvasInstructionUI, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(tagTarget))
            ShowPrompt(canvasInstructionUI, false);
    }

    public override void Interaction()
    {
        if (isOneTime)
        {
            if (isPressed)
                return;
            isPressed = true;
            StartSequence(InteractionDelayOneTime());
            ShowPrompt(canvasInstructionUI, false);
        }
        else if (!interactOn)
        {
            StartSequence(InteractionDelay());
        }
    }

    private IEnumerator InteractionDelayOneTime()
    {
        yield return Wait.Seconds(delayEventInteract);
        OnSwitchInteractionOn.Invoke();
        Collider? own = GetComponent<Collider>();
        if (own is not null)
            own.Enabled = false;
        World.FindWithTag("Player")?.GetComponent<PlayerInteractsTheSwitchTrigger>()?.RemoveInteractedSwitch();
    }

    private IEnumerator InteractionDelay()
    {
        interactOn = true;
        yield return Wait.Seconds(delayEventInteract);
        OnSwitchInteractionOn.Invoke();
        interactOn = false;
    }
}
