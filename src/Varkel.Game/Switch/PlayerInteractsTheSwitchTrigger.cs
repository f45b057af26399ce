using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Input;
using Varkel.Player;

namespace Varkel.Switch;

/// <summary>
/// The player's hand on switches: remembers the switch it stands at and, on Interact (or a tap), works it,
/// but only on the ground and not while facing a box.
/// </summary>
public sealed class PlayerInteractsTheSwitchTrigger : PlayerInputComponent
{
    public const string SwitchTag = "SwitchObject";

    public GameObject? switchObject;
    public bool inputPressed;
    public PlayerBaseState? playerBaseState;

    [NonSerialized]
    private InputTouchControl? tapSource;
    [NonSerialized]
    private Action? onTap;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
        // Taps are taken once, from the touch control the player has when it is made.
        tapSource = playerBaseState?.inputTouchControl;
        if (tapSource is not null)
        {
            onTap = SwitchOn;
            tapSource.OnInputTapEvent += onTap;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (tapSource is not null && onTap is not null)
            tapSource.OnInputTapEvent -= onTap;
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Interact, OnInteract, InputPhases.Performed);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SwitchTag))
            switchObject = other.GameObject;
    }

    // Only the switch being left is forgotten: stepping out of one volume while already in the next keeps the next.
    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(SwitchTag) && other.GameObject == switchObject)
            switchObject = null;
    }

    // ---- operations for hooks ------------------------------------------------------------------

    /// <summary>Works the remembered switch, if the player may.</summary>
    public void SwitchOn()
    {
        PlayerBaseState? s = playerBaseState;
        if (switchObject is not null && s is not null && s.IsGrounded && !s.IsBoxDetected)
            switchObject.GetComponent<SwitchTriggerInteracts>()?.Interaction();
        inputPressed = true;
    }

    public void SetSwitchObject(GameObject newObjectSwitch) => switchObject = newObjectSwitch;

    public void RemoveInteractedSwitch() => switchObject = null;

    private void OnInteract(InputAction.CallbackContext context)
    {
        if (context.ReadValueAsButton())
            SwitchOn();
    }
}
