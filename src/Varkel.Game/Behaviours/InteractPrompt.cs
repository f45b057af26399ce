using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Behaviours;

/// <summary>
/// An on-screen prompt for something in the world the player can act on: shown while the player stands in
/// the volume; the interact button (or a tap or click on the prompt itself) presses its button, once per press.
/// </summary>
public sealed class InteractPrompt : PlayerInputComponent
{
    public string targetTag = "Player";
    public GameObject? prompt;
    public Button? button;
    public bool isPlayerInside;

    private bool pressed;

    protected override void Awake()
    {
        base.Awake();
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
        if (!pressed)
            return;
        pressed = false;
        if (isPlayerInside && button is not null && button.IsInteractable())
            button.Click();
    }

    // Performed fires on the press; the click waits for the frame so it runs with the rest of the game.
    private void OnInteract(InputAction.CallbackContext context)
    {
        if (context.ReadValueAsButton())
            pressed = true;
    }
}
