using Varkel.Engine.Core;

namespace Varkel.Switch;

/// <summary>
/// Shows a switch's position: the "on" look while a lever is on, a button has been pressed or something
/// holds a plate down, the "off" look otherwise. It reads the switch, so level data that replaces the
/// switch's hooks keeps the look; it writes only when the position changes.
/// </summary>
public sealed class SwitchLook : Component
{
    public TriggerSwitchOnOff? lever;
    public TriggerSwitchInteract? interact;
    public TriggerSwitchOn? button;
    public TriggerSwitchEnterExit? plate;
    public GameObject? onLook;
    public GameObject? offLook;

    [NonSerialized]
    private int shown = -1;

    public bool IsOn =>
        lever is { isSwitchOn: true } || interact is { isSwitchOn: true } || button is { IsPressed: true } or { interactOn: true }
        || plate is { objectDetectedCount: > 0f };

    protected override void Start() => Show(IsOn);

    protected override void LateUpdate() => Show(IsOn);

    private void Show(bool on)
    {
        int now = on ? 1 : 0;
        if (now == shown)
            return;
        shown = now;
        onLook?.SetActive(on);
        offLook?.SetActive(!on);
    }
}
