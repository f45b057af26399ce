using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// The jump: its own vertical speed decelerated in three bands, coyote time, the jump buffer, the short-jump
/// cut and side jumps off ladders and ropes; publishes <c>IsJump</c> and <c>IsFall</c> on the blackboard.
/// </summary>
public sealed class PlayerJump : PlayerInputComponent
{
    // Deceleration bands: hard until the last unit of speed, then a soft top (or a slow hang on a side jump).
    private const float RiseDeceleration = -30f;
    private const float TopDeceleration = -8f;
    private const float SideHangDeceleration = 2f;
    private const float TopBand = 1f;
    // The cut only applies while the speed is still this far above the part it removes.
    private const float ShortJumpMargin = 1.5f;
    private const float SideJumpSpeed = 7f;
    private const float MoveSideThreshold = 0.5f;
    private const float DustSeconds = 0.25f;
    private const int DustParticles = 14;

    public float jumpHeigh = 11f;
    public float shortJumpHeigh = 6f;
    public float tempJumpHeigh = 11f;
    public float tempShortJumpHeigh = 6f;
    public bool isJump;
    public bool isFall;
    public bool isShortJump;
    public bool buttonJumpPressedOnce;
    public bool isJumpAnim;
    public bool isFallAnim;
    public bool isGrounded;
    public float coyoteTime = 0.2f;
    public float coyoteTimeCounter;
    public float jumpBufferTime = 0.2f;
    public float jumpBufferTimeCounter;
    public EventHook OnJumpUp = new();
    public EventHook OnJumpFall = new();
    public GameObject? templateDustVfx;
    [NonSerialized]
    public GameObject? dust;
    public bool inputPressed;
    public bool isMoveSide;
    public Vector3 verticalMovement;
    public Vector2 movementInput;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;
    public bool canJump = true;
    public float delayExitGroundWhenRun = 0.3f;
    public bool isSetTimer;

    [NonSerialized]
    private ParticleSystem? dustParticles;
    // The lock turned the jump input off: the button may have gone down or up unseen meanwhile.
    [NonSerialized]
    private bool isInputLocked;

    public bool IsJumpSide { get; set; }

    protected override void Awake()
    {
        base.Awake();
        tempJumpHeigh = jumpHeigh;
        tempShortJumpHeigh = shortJumpHeigh;
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
    }

    // The dust is copied before play, switched off, so the first jump of a stage makes no objects.
    protected override void Start()
    {
        MakeDust();
        PrepareInvoke(nameof(DisableDust));
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.Jump, OnJumpInput, InputPhases.Performed);
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        if (s.isPlayerLock)
        {
            inputs?.Disable();
            if (s.isDead)
                s.canJump = false;
        }
        else
        {
            inputs?.Enable();
        }
        ReadJumpButton(s.isPlayerLock);
        InputMobile();
        CharacterJump(s);
    }

    protected override void LateUpdate() => HandleAnimation();

    // ---- operations for hooks ------------------------------------------------------------------

    public void EventSetJumpHeigh(float newHeigh) => jumpHeigh = newHeigh;

    public void EventSetShortJumpHeigh(float newHeigh) => shortJumpHeigh = newHeigh;

    public void EventResetJumpHeigh()
    {
        jumpHeigh = tempJumpHeigh;
        shortJumpHeigh = tempShortJumpHeigh;
    }

    public void DisableDust() => dust?.SetActive(false);

    // ---- input ---------------------------------------------------------------------------------

    private void OnJumpInput(InputAction.CallbackContext context) => inputPressed = context.ReadValueAsButton();

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    // While the input is on, the button is read as it is: the callbacks miss what happens while the lock has
    // the input off (a release then, or a press on the lock's first frame, would stick), and a button still
    // down when the input comes back reports neither that press nor its release. While locked the value
    // stays as it was, so a jump in the air is not cut by a release the locked input cannot see.
    private void ReadJumpButton(bool locked)
    {
        if (locked)
        {
            isInputLocked = true;
            return;
        }
        if (inputs is null)
            return;
        inputPressed = inputs.CharacterControls.Jump.IsPressed();
        if (isInputLocked)
        {
            isInputLocked = false;
            // A button already down when the input comes back counts only once let go, as a fresh press would.
            if (inputPressed)
                buttonJumpPressedOnce = true;
        }
    }

    private void SetStick(Vector2 value)
    {
        movementInput = value;
        isMoveSide = MathF.Abs(value.X) > MoveSideThreshold;
    }

    private void InputMobile()
    {
        PlayerBaseState s = playerBaseState!;
        if (!s.IsUsingInputMobile)
            return;
        InputTouchControl? touch = s.inputTouchControl;
        inputPressed = touch is not null && (touch.InputSwipeUp || touch.InputSwipeRight);
        SetStick(s.MovementInputJoystick);
    }

    // ---- the jump ------------------------------------------------------------------------------

    private void CharacterJump(PlayerBaseState s)
    {
        if (s.isSliding)
            return;
        float dt = Time.DeltaTime;
        isGrounded = s.IsGrounded;
        if (isGrounded)
            coyoteTimeCounter = coyoteTime;
        else if (coyoteTimeCounter > 0f)
            coyoteTimeCounter -= dt;

        // A cleared canJump only forbids starting a jump; a jump in the air and the fall still run, so a
        // character that may not jump still falls when it leaves the ground.
        if (s.canJump)
        {
            if (!inputPressed)
            {
                buttonJumpPressedOnce = false;
            }
            else if (!buttonJumpPressedOnce)
            {
                jumpBufferTimeCounter = jumpBufferTime;
                buttonJumpPressedOnce = true;
            }
        }
        // A remembered press runs out while jumping is forbidden too: a hold longer than the buffer (a heavy
        // landing, a crawl) never ends in a jump that nobody asked for.
        if (jumpBufferTimeCounter > 0f)
            jumpBufferTimeCounter -= dt;

        // A press remembered from the air waits out the touchdown frame: the fall ends there and the landing
        // judges it first (a heavy one takes canJump), whichever of the two components ticks first.
        bool touchdown = isGrounded && isFall;
        if (s.canJump)
        {
            if (jumpBufferTimeCounter > 0f && coyoteTimeCounter > 0f && !isJump && !IsJumpSide && !touchdown)
            {
                if (s.isClimbing || s.isClimbLadder || s.isClimbRope)
                    return;
                verticalMovement.Y = jumpHeigh;
                jumpBufferTimeCounter = 0f;
                Debug.Log("Jump Up");
                SpawnDust();
                isJump = true;
            }
            if (IsJumpSide && !isJump)
            {
                verticalMovement.Y = SideJumpSpeed;
                jumpBufferTimeCounter = 0f;
                Debug.Log("Jump Side 7");
                isJump = true;
            }
        }

        if (isJump || IsJumpSide)
            Flight(dt);

        if (!s.IsGrounded && !isJump)
            isFall = true;
        if ((s.IsGrounded && isFall) || s.isClimbing || s.isClimbLadder || s.isClimbRope)
        {
            isShortJump = false;
            isJump = false;
            isFall = false;
            IsJumpSide = false;
            verticalMovement.Y = 0f;
            s.IsJump = false;
            s.IsFall = false;
        }
        else
        {
            s.IsJump = isJump;
            s.IsFall = isFall;
        }
    }

    private void Flight(float dt)
    {
        float v = verticalMovement.Y;
        float cut = jumpHeigh - shortJumpHeigh;
        if (!inputPressed && v > cut + ShortJumpMargin && !isShortJump)
        {
            v -= cut;
            isShortJump = true;
        }
        // Every speed above the soft top takes the hard deceleration, also one above jumpHeigh (a side jump at
        // its fixed speed after a hook lowered jumpHeigh), which would otherwise never slow down.
        if (v > TopBand)
        {
            v += RiseDeceleration * dt;
        }
        else if (v > 0f && v <= TopBand)
        {
            if (IsJumpSide && isMoveSide)
                v -= SideHangDeceleration * dt;
            else
                v += TopDeceleration * dt;
        }
        else if (v <= 0f)
        {
            v = 0f;
            IsJumpSide = false;
            isJump = false;
            isFall = true;
        }
        verticalMovement.Y = v;
        characterController?.Move(new Vector3(0f, v * dt, 0f));
    }

    private void SpawnDust()
    {
        if (templateDustVfx is null)
            return;
        Vector3 at = Transform.Position;
        MakeDust();
        dust!.SetActive(true);
        dust.Transform.Position = at;
        if (dustParticles is not null)
        {
            dustParticles.Emit(DustParticles);
            dustParticles.Play();
        }
        Invoke(nameof(DisableDust), DustSeconds);
    }

    private void MakeDust()
    {
        if (templateDustVfx is null || dust is not null && !dust.IsDestroyed)
            return;
        dust = World.Instantiate(templateDustVfx, Transform.Position, Vector3.Zero);
        dust.SetActive(false);
        dustParticles = dust.GetComponent<ParticleSystem>();
    }

    // ---- after the frame ticks -----------------------------------------------------------------

    private void HandleAnimation()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null || !s.canJump || s.isClimbing || s.isClimbRope)
            return;
        if (isGrounded)
        {
            if (isJump && !isJumpAnim)
            {
                OnJumpUp.Invoke();
                isJumpAnim = true;
            }
            isFallAnim = false;
        }
        else
        {
            if (isFall && !isFallAnim)
            {
                OnJumpFall.Invoke();
                isFallAnim = true;
            }
            isJumpAnim = false;
        }
    }
}
