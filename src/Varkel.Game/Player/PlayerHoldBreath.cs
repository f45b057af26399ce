using System.Numerics;
using Varkel.Accessibility;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// Holds the character's breath while the button is held (a held downward swipe on touch): drains the breath
/// meter, lets the character creep slowly and publishes <c>isHoldBreath</c> on the blackboard.
/// </summary>
public sealed class PlayerHoldBreath : PlayerInputComponent
{
    // The meter fills back at this rate (of the whole meter per second), whatever the drain.
    private const float RefillSpeed = 0.35f;
    private const float MoveThreshold = 0.1f;
    // Creeping presses the character into the ground so it follows slopes down.
    private const float GroundPress = -0.3f;
    private const float MinDirectionLength = 0.00001f;

    public bool isHoldBreath;
    public bool isHoldBreathInput;
    public bool isMove;
    public float moveSpeed = 1.5f;
    public GameObject? barBreath;
    public Image? BreathBarFill;
    public float holdBreathSpeed = 0.3f;
    public float holdBreathCount = 1f;
    public EventHook OnHoldBreathIdle = new();
    public EventHook OnHoldBreathMove = new();
    public Vector3 movementInput;
    public Vector3 movement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    [NonSerialized]
    private AccessibilityOptions? assist;

    protected override void Awake()
    {
        base.Awake();
        assist = AccessibilityOptions.For(World);
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
        holdBreathCount = 1f;
        barBreath?.SetActive(false);
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.HoldBreath, OnHoldBreathInput, InputPhases.PerformedAndCanceled);
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
    }

    protected override void Start()
    {
        // The level data cannot name an image's kind, and only a filled image shows its fill amount.
        if (BreathBarFill is not null)
            BreathBarFill.type = ImageType.Filled;
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        InputMobile(s);
        CharacterHoldBreath(s);
        MoveHoldBreath(s);
        HandleAnimaton(s);
    }

    // ---- input ---------------------------------------------------------------------------------

    private void OnHoldBreathInput(InputAction.CallbackContext context) => isHoldBreathInput = context.ReadValueAsButton();

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    private void SetStick(Vector2 value)
    {
        movementInput = new Vector3(value.X, value.Y, 0f);
        isMove = MathF.Abs(value.X) > MoveThreshold;
    }

    private void InputMobile(PlayerBaseState s)
    {
        if (!s.IsUsingInputMobile)
            return;
        // The swipe flag stays up until the finger lifts: a held swipe is a held breath.
        isHoldBreathInput = s.inputTouchControl is { } touch && touch.InputSwipeDown;
        SetStick(s.MovementInputJoystick);
    }

    // ---- the hold ------------------------------------------------------------------------------

    // Without a bar in the level the hold still works, as if the bar were showing.
    private bool BarShown => barBreath is null || barBreath.ActiveSelf;

    private void CharacterHoldBreath(PlayerBaseState s)
    {
        if (!s.canHoldBreaths)
            return;
        float dt = Time.DeltaTime;
        if (!isHoldBreathInput || s.isPlayerLock)
        {
            if (holdBreathCount < 1f)
                holdBreathCount += RefillSpeed * dt;
            if (holdBreathCount >= 1f && barBreath is not null && barBreath.ActiveSelf)
                barBreath.SetActive(false);
        }
        else
        {
            if (holdBreathCount > 0f)
                holdBreathCount -= holdBreathSpeed / (assist?.BreathScale ?? 1f) * dt;
            if (barBreath is not null && !barBreath.ActiveSelf)
                barBreath.SetActive(true);
        }
        if (BreathBarFill is not null)
            BreathBarFill.FillAmount = holdBreathCount;

        if (holdBreathCount > 0f && isHoldBreathInput && BarShown && !s.isPlayerLock)
        {
            // A moment off the ground, landing or at a box neither starts nor ends a hold.
            if (!s.IsGrounded || s.isLanding || s.IsPullAndPushBox || s.isClimbing)
                return;
            s.canMovement = false;
            s.canJump = false;
            s.canPullAndPushBox = false;
            s.isHoldBreath = true;
            isHoldBreath = true;
            return;
        }
        if (isHoldBreath && (holdBreathCount <= 0f || !isHoldBreathInput || s.isDead))
        {
            s.isHoldBreath = false;
            s.canMovement = true;
            s.canJump = true;
            s.canPullAndPushBox = true;
            isHoldBreath = false;
        }
    }

    private void MoveHoldBreath(PlayerBaseState s)
    {
        if (!s.canHoldBreaths || s.isDead || !isHoldBreath || !s.IsGrounded)
            return;
        var direction = new Vector3(movementInput.X, GroundPress, 0f);
        float length = direction.Length();
        movement = length > MinDirectionLength ? direction / length : Vector3.Zero;
        if (isMove)
            characterController?.Move(movement * moveSpeed * Time.DeltaTime);
    }

    private void HandleAnimaton(PlayerBaseState s)
    {
        if (!s.canHoldBreaths || s.isDead || !isHoldBreath)
            return;
        if (isMove)
            OnHoldBreathMove.Invoke();
        else
            OnHoldBreathIdle.Invoke();
    }
}
