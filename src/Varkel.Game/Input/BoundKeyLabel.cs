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

    // Made with the scene: a label on a door that opens late in the stage builds nothing then.
    protected override void Preload()
    {
        MakeLabel();
        // Its text is worked out now too; the label itself is written when it shows.
        keyLabel!.Refresh(InputSystem.For(World).Devices);
    }

    protected override void Awake()
    {
        label ??= GetComponent<Text>();
        MakeLabel();
    }

    private void MakeLabel()
    {
        if (bindings is not null)
            return;
        bindings = new PlayerInput(World);
        keyLabel = new PromptKeyLabel(bindings.FindAction(actionName), labelFormat, actionPart);
    }

    protected override void OnEnable() => keyLabel?.Apply(InputSystem.For(World).Devices, label);

    protected override void Update() => keyLabel?.Apply(InputSystem.For(World).Devices, label);

    protected override void OnDestroy() => bindings?.Dispose();

    protected override void Unload() => bindings?.Dispose();
}
