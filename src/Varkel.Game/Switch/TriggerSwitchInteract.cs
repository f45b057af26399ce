using Varkel.Engine.Events;
using Varkel.Engine.Physics;

namespace Varkel.Switch;

/// <summary>
/// A switch that keeps its position between visits: a press switches it off (the prompt stays) or on (the
/// prompt goes), then it locks for a moment. Puzzles may run its off hook directly.
/// </summary>
public sealed class TriggerSwitchInteract : SwitchTriggerInteracts
{
    public EventHook OnSwitchInteractionOn = new();
    public EventHook OnSwitchInteractionOff = new();
    public float switchDelay;
    public float currentSwitchDelay;
    public bool isSwitchOn;
    public ToogleInstructionUI? canvasInstructionUI;

    protected override void Update()
    {
        if (currentSwitchDelay > 0f)
            currentSwitchDelay -= Time.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(tagTarget) && canvasInstructionUI is { isInstructionActive: false })
            canvasInstructionUI.ToggleInstructionUI(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(tagTarget) && canvasInstructionUI is { isInstructionActive: true })
            canvasInstructionUI.ToggleInstructionUI(false);
    }

    public override void Interaction()
    {
        if (currentSwitchDelay > 0f)
            return;
        currentSwitchDelay = switchDelay;
        if (isSwitchOn)
        {
            isSwitchOn = false;
            OnSwitchInteractionOff.Invoke();
            return;
        }
        isSwitchOn = true;
        OnSwitchInteractionOn.Invoke();
        ShowPrompt(canvasInstructionUI, false);
    }

    public void SwitchOff()
    {
        isSwitchOn = false;
        currentSwitchDelay = switchDelay;
        OnSwitchInteractionOff.Invoke();
    }

    public void TriggerOnSwitchInteractionOff() => OnSwitchInteractionOff.Invoke();
}
