using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Input;
using Varkel.Player;

namespace Varkel.Trigger;

/// <summary>
/// A door exit: it fires once, when the player standing in it pushes up or presses Interact (a swipe up or
/// a stick push on a phone).
/// </summary>
public sealed class TriggerNextSceneByPress : TriggerNextScene
{
    // How far up a stick or the on-screen joystick must go to count as pushing up.
    private const float MoveUpThreshold = 0.7f;

    public bool isLockPlayer;
    public InputType inputTriggerType = InputType.Interact;
    public bool isOnTrigger;
    public bool isPlayAction;
    public PlayerBaseState? playerBaseState;
    /// <summary>The action read on keyboard and gamepad, by its name in the character controls; empty picks
    /// the one the door's type reads ("Interact" or "Movement").</summary>
    public string inputActionReferenceNonMobile = "";
    public bool isInputPress;

    [NonSerialized]
    private PlayerInput? inputs;
    [NonSerialized]
    private InputAction? action;

    protected override void Awake()
    {
        playerBaseState = FindObjectOfType<PlayerBaseState>();
        inputs = new PlayerInput(World);
        string name = string.IsNullOrEmpty(inputActionReferenceNonMobile)
            ? (inputTriggerType == InputType.MoveUp ? "Movement" : "Interact")
            : inputActionReferenceNonMobile;
        action = inputs.FindAction(name);
        if (action is null)
        {
            Debug.Error($"TriggerNextSceneByPress on {GameObject.Path}: no input action '{name}' in the character controls");
            return;
        }
        // Heard wherever the player is: a press held while walking in still counts on the first frame inside.
        action.Performed += OnPressCallbackInput;
        action.Canceled += OnPressCallbackInput;
    }

    protected override void OnEnable() => inputs?.Enable();

    protected override void OnDisable() => inputs?.Disable();

    protected override void OnDestroy() => inputs?.Dispose();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (isLockPlayer)
            LockPlayer(other);
        isOnTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (isLockPlayer)
            LockPlayer(other);
        isOnTrigger = false;
    }

    protected override void Update()
    {
        if (!isOnTrigger)
            return;
        if (playerBaseState is not null && playerBaseState.IsUsingInputMobile)
            isInputPress = inputTriggerType == InputType.MoveUp
                ? playerBaseState.MovementInputJoystick.Y > MoveUpThreshold
                : playerBaseState.inputTouchControl is { swipeUp: true };
        if (!isInputPress || isPlayAction)
            return;
        isPlayAction = true;
        FireExit();
    }

    public void OnPressCallbackInput(InputAction.CallbackContext context)
    {
        if (context.IsCanceled)
        {
            isInputPress = false;
            return;
        }
        isInputPress = inputTriggerType == InputType.MoveUp
            ? context.ReadValue<Vector2>().Y > MoveUpThreshold
            : context.ReadValueAsButton();
    }

    private void LockPlayer(Collider other)
    {
        PlayerBaseState? state = other.GetComponent<PlayerBaseState>() ?? playerBaseState;
        if (state is not null)
            state.isPlayerLock = true;
    }
}
