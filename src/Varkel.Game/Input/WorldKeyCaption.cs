using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Rendering;

namespace Varkel.Input;

/// <summary>
/// A caption written in the world that names a control: the sibling <see cref="WorldText"/> shows
/// <see cref="labelFormat"/> with "{key}" replaced by the control for the action on the device the player used
/// last, and follows a change of device. Costs a comparison a frame while nothing changes.
/// </summary>
public sealed class WorldKeyCaption : Component
{
    public string labelFormat = PromptKeyLabel.KeyPlaceholder;
    public string actionName = "Movement";
    /// <summary>A direction ("right") for a movement control; empty for a button.</summary>
    public string actionPart = "";

    // The bindings only; this input is never switched on.
    [NonSerialized]
    private PlayerInput? bindings;
    [NonSerialized]
    private PromptKeyLabel? keyLabel;
    [NonSerialized]
    private WorldText? caption;

    public string Text => keyLabel?.Text ?? "";

    protected override void Awake()
    {
        caption = GetComponent<WorldText>();
        bindings = new PlayerInput(World);
        keyLabel = new PromptKeyLabel(bindings.FindAction(actionName), labelFormat, actionPart);
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy() => bindings?.Dispose();

    private void Refresh()
    {
        if (keyLabel is null || !keyLabel.Refresh(InputSystem.For(World).Devices) || caption is null)
            return;
        caption.text = keyLabel.Text;
    }
}
