using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Input;

/// <summary>
/// A line of text that names the control of an action ("The stairwell door  [{key}]"), kept to the
/// player's bindings and the device in use while it shows. For texts that are not a prompt's own label.
/// </summary>
public sealed class BoundKeyLabel : Component
{
    public Text? label;
    public string labelFormat = PromptKeyLabel.KeyPlaceholder;
    public string actionName = "Interact";
    /// <summary>A direction ("up") for a movement action; empty for a button.</summary>
    public string actionPart = "";

    [NonSerialized]
    private PlayerInput? bindings;
    [NonSerialized]
    private PromptKeyLabel? keyLabel;

    protected override void Awake()
    {
        label ??= GetComponent<Text>();
        bindings = new PlayerInput(World);
        keyLabel = new PromptKeyLabel(bindings.FindAction(actionName), labelFormat, actionPart);
    }

    protected override void OnEnable() => keyLabel?.Apply(InputSystem.For(World).Devices, label);

    protected override void Update() => keyLabel?.Apply(InputSystem.For(World).Devices, label);

    protected override void OnDestroy() => bindings?.Dispose();
}
