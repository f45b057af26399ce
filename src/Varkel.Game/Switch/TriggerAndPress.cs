using System.Numerics;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Input;
using Varkel.Player;

namespace Varkel.Switch;

/// <summary>
/// A press-to-use spot: while the player stands in it, the configured action (Interact, or up on the
/// stick) runs the hook. With keys a press runs it once; with touch it runs in every frame the stick points
/// up or the screen is held.
/// </summary>
public sealed class TriggerAndPress : PlayerInputComponent
{
    public bool isOnTrigger;
    public EventHook onPressAction = new();
    public PlayerBaseState? playerBaseState;
    public InputType inputTriggerType = InputType.Interact;
    /// <summary>The action read on keyboard and gamepad ("Interact", "Movement"); empty takes the one the type implies.</summary>
    public string inputActionReferenceNonMobile = "";
    public bool isInputPress;

    // The action keeps listening from the first enable until the spot is destroyed.
    protected override bool KeepsInputWhileDisabled => true;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = FindObjectOfType<PlayerBaseState>();
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        string name = inputActionReferenceNonMobile.Length > 0 ? inputActionReferenceNonMobile
            : inputTriggerType == InputType.MoveUp ? "Movement" : "Interact";
        InputAction? action = inputs?.FindAction(name);
        if (action is null)
        {
            World.Log.Warning($"{GameObject.Path}: TriggerAndPress has no input action '{name}'; it only answers touch");
            return;
        }
        Listen(action, OnPressCallbackInput, InputPhases.PerformedAndCanceled);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        isOnTrigger = true;
        // The player may be made after the spot; the one that walks in is the one to read.
        playerBaseState ??= other.GetComponent<PlayerBaseState>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
            isOnTrigger = false;
    }

    protected override void Update()
    {
        if (!isOnTrigger)
            return;
        PlayerBaseState? s = playerBaseState;
        if (s is not null && s.IsUsingInputMobile)
        {
            isInputPress = inputTriggerType == InputType.MoveUp
                ? s.MovementInputJoystick.Y > 0f
                : s.inputTouchControl is { InputTapHold: true };
        }
        if (!isInputPress)
            return;
        isInputPress = false;
        onPressAction.Invoke();
    }

    private void OnPressCallbackInput(InputAction.CallbackContext context)
    {
        if (!isOnTrigger)
            return;
        if (context.IsCanceled)
        {
            isInputPress = false;
            return;
        }
        isInputPress = inputTriggerType == InputType.MoveUp
            ? context.ReadValue<Vector2>().Y > 0f
            : context.ReadValueAsButton();
    }
}
