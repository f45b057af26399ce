using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// A wardrobe or locker the player hides in: an Interact press (a tap on touch) while standing in its volume
/// sends the player in, the next one brings it out. The spot's own hooks play its look (doors, prompt).
/// </summary>
public sealed class HidingSpot : PlayerInputComponent
{
    public string tagTarget = "Player";
    public GameObject? prompt;
    public EventHook OnHideIn = new();
    public EventHook OnHideOut = new();
    public bool isPlayerInside;
    [NonSerialized]
    public PlayerBaseState? playerBaseState;
    [NonSerialized]
    public PlayerHide? playerHide;

    [NonSerialized]
    private InputTouchControl? touch;
    [NonSerialized]
    private Action? onTap;

    protected override void Awake()
    {
        base.Awake();
        prompt?.SetActive(false);
        onTap = Use;
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Interact, OnInteractInput, InputPhases.Performed);

    protected override void OnDisable()
    {
        base.OnDisable();
        // Switched off with the player inside: a later visit starts afresh.
        Leave();
    }

    protected override void OnDestroy()
    {
        Leave();
        base.OnDestroy();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(tagTarget))
            return;
        PlayerHide? hide = other.GameObject.GetComponent<PlayerHide>();
        PlayerBaseState? state = other.GameObject.GetComponent<PlayerBaseState>();
        if (hide is null || state is null)
            return;
        Leave();
        playerHide = hide;
        playerBaseState = state;
        isPlayerInside = true;
        touch = state.inputTouchControl;
        if (touch is not null)
            touch.OnInputTapEvent += onTap;
        prompt?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(tagTarget) && other.GameObject.GetComponent<PlayerHide>() == playerHide)
            Leave();
    }

    /// <summary>In when out, out when hidden; a press while going in or coming out does nothing.</summary>
    public void Use()
    {
        PlayerHide? hide = playerHide;
        PlayerBaseState? s = playerBaseState;
        if (!isPlayerInside || hide is null || s is null || s.isDead)
            return;
        if (s.isHide)
        {
            hide.PlayerHideOut();
            OnHideOut.Invoke();
            prompt?.SetActive(true);
        }
        // Held breath keeps playing its own animation over the way in: breathe out first.
        else if (!s.IsStartHide && !s.isPlayerLock && !s.isHoldBreath && s.IsGrounded)
        {
            hide.PlayerHideIn();
            OnHideIn.Invoke();
            prompt?.SetActive(false);
        }
    }

    private void OnInteractInput(InputAction.CallbackContext context) => Use();

    private void Leave()
    {
        if (touch is not null)
            touch.OnInputTapEvent -= onTap;
        touch = null;
        playerHide = null;
        playerBaseState = null;
        isPlayerInside = false;
        prompt?.SetActive(false);
    }
}
