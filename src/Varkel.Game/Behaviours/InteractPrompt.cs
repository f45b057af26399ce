using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Behaviours;

/// <summary>
/// An on-screen prompt for something in the world the player can act on: shown while the player stands in
/// the volume; the interact button (or a tap or click on the prompt itself) presses its button, once per press.
/// Its label names the control for the action on the device the player used last ("E", "X", "Square",
/// "Tap"), taken from the action map, and follows when the player changes device.
/// </summary>
public sealed class InteractPrompt : PlayerInputComponent
{
    public string targetTag = "Player";
    public GameObject? prompt;
    public Button? button;
    public bool isPlayerInside;
    /// <summary>The label that names the control; "{key}" in <see cref="labelFormat"/> is replaced by the name.</summary>
    public Text? label;
    public string labelFormat = PromptKeyLabel.KeyPlaceholder;
    public string actionName = "Interact";
    /// <summary>A direction ("up") for a movement prompt; empty for a button.</summary>
    public string actionPart = "";

    private bool pressed;
    [NonSerialized]
    private PromptKeyLabel? keyLabel;

    /// <summary>The label's text as it is now.</summary>
    public string LabelText => keyLabel?.Text ?? "";

    protected override void Awake()
    {
        base.Awake();
        keyLabel = new PromptKeyLabel(inputs?.FindAction(actionName), labelFormat, actionPart);
        RefreshLabel();
        prompt?.SetActive(false);
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Interact, OnInteract, InputPhases.Performed);

    protected override void OnDisable()
    {
        base.OnDisable();
        isPlayerInside = false;
        prompt?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(targetTag))
            return;
        isPlayerInside = true;
        RefreshLabel();
        prompt?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(targetTag))
            return;
        isPlayerInside = false;
        prompt?.SetActive(false);
    }

    protected override void Update()
    {
        if (isPlayerInside)
            RefreshLabel();
        if (!pressed)
            return;
        pressed = false;
        if (isPlayerInside && button is not null && button.IsInteractable())
            button.Click();
    }

    private void RefreshLabel() => keyLabel?.Apply(InputSystem.For(World).Devices, label);

    // Performed fires on the press; the click waits for the frame so it runs with the rest of the game.
    private void OnInteract(InputAction.CallbackContext context)
    {
        if (context.ReadValueAsButton())
            pressed = true;
    }
}
