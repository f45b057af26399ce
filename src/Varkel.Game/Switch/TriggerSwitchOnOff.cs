using Varkel.Engine.Events;
using Varkel.Engine.Physics;

namespace Varkel.Switch;

/// <summary>
/// A lever: each press flips it and runs the matching hook, then locks for a moment. Every visit starts it
/// off again, so the first press of a visit always switches it on.
/// </summary>
public sealed class TriggerSwitchOnOff : SwitchTriggerInteracts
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
        if (!other.CompareTag(tagTarget))
            return;
        isSwitchOn = false;
        ShowPrompt(canvasInstructionUI, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(tagTarget))
            ShowPrompt(canvasInstructionUI, false);
    }

    public override void Interaction()
    {
        if (currentSwitchDelay > 0f)
            return;
        isSwitchOn = !isSwitchOn;
        currentSwitchDelay = switchDelay;
        if (isSwitchOn)
            OnSwitchInteractionOn.Invoke();
        else
            OnSwitchInteractionOff.Invoke();
        ShowPrompt(canvasInstructionUI, false);
    }

    public void SwitchOn()
    {
        isSwitchOn = true;
        currentSwitchDelay = switchDelay;
        OnSwitchInteractionOn.Invoke();
    }

    public void SwitchOff()
    {
        isSwitchOn = false;
        currentSwitchDelay = switchDelay;
        OnSwitchInteractionOff.Invoke();
    }
}
