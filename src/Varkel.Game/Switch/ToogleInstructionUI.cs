using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Switch;

/// <summary>
/// The prompt that tells the player how to work a switch. Its label names the control for the action on the
/// device the player used last, from the action map, and follows a change of device while it shows.
/// </summary>
public sealed class ToogleInstructionUI : Component
{
    public GameObject? instructionUI;
    public bool isInstructionActive;
    /// <summary>The label that names the control; "{key}" in <see cref="labelFormat"/> is replaced by the name.</summary>
    public Text? label;
    public string labelFormat = PromptKeyLabel.KeyPlaceholder;
    public string actionName = "Interact";
    /// <summary>A direction ("up") for a movement prompt; empty for a button.</summary>
    public string actionPart = "";

    // The bindings only; this input is never switched on, so it costs nothing per frame.
    [NonSerialized]
    private PlayerInput? bindings;
    [NonSerialized]
    private PromptKeyLabel? keyLabel;

    /// <summary>The label's text as it is now.</summary>
    public string LabelText => keyLabel?.Text ?? "";

    protected override void Awake()
    {
        bindings = new PlayerInput(World);
        keyLabel = new PromptKeyLabel(bindings.FindAction(actionName), labelFormat, actionPart);
        RefreshLabel();
    }

    protected override void Update()
    {
        if (isInstructionActive)
            RefreshLabel();
    }

    protected override void OnDestroy() => bindings?.Dispose();

    public void ToggleInstructionUI(bool value)
    {
        if (value)
            RefreshLabel();
        instructionUI?.SetActive(value);
        isInstructionActive = value;
    }

    private void RefreshLabel() => keyLabel?.Apply(InputSystem.For(World).Devices, label);
}
