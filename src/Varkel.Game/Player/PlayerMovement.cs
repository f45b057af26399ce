/*
 * Turns the stick into character motion once per frame. Stick values come from the input callback,
 * or are polled from the blackboard joystick in Update, and both go through Classify, which sets
 * the idle, walk and run flags here and on playerBaseState. CharacterMovement and SlipChecker then
 * push the CharacterController from those flags, and LateUpdate picks hooks and footstep loops
 * from the result. The blackboard's canMovement gates movement, slipping, animation and sound, so
 * another component such as PlayerLanding can hold the character by clearing it.
 */
using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// Walking and running from the horizontal stick, idle/walk/run on the blackboard, the slip off ledge rims,
/// and the idle/walk/run animation hooks and footstep loops.
/// </summary>
public class PlayerMovement : PlayerInputComponent
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence slipRun;

    public PlayerMovement()
    {
        // Built here because a field initializer cannot refer to the instance method SlipDelay.
        slipRun = new RestartableSequence(SlipDelay);
    }

    // Stick bands: at most this is idle, above the run threshold runs.
    private const float WalkThreshold = 0.1f;
    private const float RunThreshold = 0.7f;
    /// <summary>
    /// Compared with a squared length, so it stands for a stick length of 0.00001 and needs no
    /// square root.
    /// </summary>
    private const float PressedSquaredLength = 0.0000000001f;
    private const float MinDirectionLength = 0.00001f;
    // Sideways running in the air carries a little further than on the ground.
    private const float AirRunFactor = 1.2f;
    // A slip pushes at this speed for this long: about 0.44 units.
    private const float SlipSpeed = 2f;
    private const float SlipDuration = 0.22f;

    public bool isWalk;
    public float walkSpeed = 3f;
    /// <summary>
    /// Awake copies the starting speeds here and in tempRunSpeed; EventResetSpeedMovement returns
    /// to those, whatever the hooks have set since.
    /// </summary>
    public float tempWalkSpeed;
    public bool isRun;
    public float runSpeed = 5f;
    public float tempRunSpeed;
    public bool isIdle;
    public bool isDisableRun;
    public bool isGrounded;
    /// <summary>
    /// A downward share mixed into the direction before it is normalized, not a speed of its own:
    /// making it stronger also slows walking and running on the ground.
    /// </summary>
    public float gravityWhenGrounded = -0.6f;
    public bool isRightSlipCheck;
    public bool isLeftSlipCheck;
    public Vector3 rightSlipCheckPos = new(0.3f, -0.3f, 0f);
    public Vector3 leftSlipCheckPos = new(-0.3f, -0.3f, 0f);
    /// <summary>
    /// Full widths, halved for the query; the box height comes from rangeSlipCheck. With the
    /// defaults the right box spans 0 to 0.6 in X from the character and the left one -0.6 to 0, so
    /// they meet at its centre.
    /// </summary>
    public Vector3 slipCheckBoxRadius = new(0.6f, 0.6f, 0.6f);
    public float rangeSlipCheck = 1f;
    public LayerMask groundLayer;
    public bool slipRight;
    public bool slipLeft;
    public EventHook OnIdleAnimation = new();
    public EventHook OnWalkAnimation = new();
    public EventHook OnRunAnimation = new();
    public AudioSource? SfxWalk;
    public AudioSource? SfxRun;
    public bool inputMovementPressed;
    public Vector2 movementInput;
    public Vector3 movement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    protected override void Awake()
    {
        base.Awake();
        tempWalkSpeed = walkSpeed;
        tempRunSpeed = runSpeed;
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
        isIdle = true;
        if (playerBaseState is not null)
            playerBaseState.IsIdle = true;
    }

    // Walking keeps listening while switched off, and stops only when destroyed.
    protected override bool KeepsInputWhileDisabled => true;

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Movement, OnMoveCallbackInput, InputPhases.PerformedAndCanceled);

    protected override void Update()
    {
        // The joystick is read first so this frame's movement uses it. Grounded and idle are
        // copied last, for LateUpdate, and the idle copy picks up a value another component wrote,
        // as PlayerLanding does when a landing ends.
        InputMobile();
        CharacterMovement();
        SlipChecker();
        if (playerBaseState is not null)
        {
            isGrounded = playerBaseState.IsGrounded;
            isIdle = playerBaseState.IsIdle;
        }
    }

    protected override void LateUpdate()
    {
        HandleAnimation();
        HandleSfx();
    }

    // ---- operations for hooks ------------------------------------------------------------------

    public void EventSetSpeedWalk(float newSpeed) => walkSpeed = newSpeed;

    public void EventSetSpeedRun(float newSpeed) => runSpeed = newSpeed;

    public void EventResetSpeedMovement()
    {
        walkSpeed = tempWalkSpeed;
        runSpeed = tempRunSpeed;
    }

    // ---- input ---------------------------------------------------------------------------------

    public virtual void OnMoveCallbackInput(InputAction.CallbackContext context) => Classify(context.ReadValue<Vector2>());

    public virtual void InputMobile()
    {
        if (playerBaseState is not null && playerBaseState.IsUsingInputMobile)
            Classify(playerBaseState.MovementInputJoystick);
    }

    /// <summary>
    /// Only X chooses the gait, so a purely vertical stick counts as pressed yet stays idle. An X
    /// of 0.1 is idle, 0.7 still walks and 0.71 runs; with running disabled, 0.71 walks. Walk and
    /// run are never both true.
    /// </summary>
    private void Classify(Vector2 value)
    {
        movementInput = value;
        inputMovementPressed = value.LengthSquared() >= PressedSquaredLength;
        if (playerBaseState is null)
            return;
        // Read only when a stick value arrives, so a change made while the stick is held still
        // waits for the next value.
        isDisableRun = playerBaseState.IsDisableRun;
        float a = MathF.Abs(value.X);
        if (isDisableRun)
        {
            isRun = false;
            isWalk = a > WalkThreshold;
        }
        else
        {
            isWalk = a > WalkThreshold && a <= RunThreshold;
            isRun = a > RunThreshold;
        }
        isIdle = !isWalk && !isRun;
        playerBaseState.IsIdle = isIdle;
        playerBaseState.IsRun = isRun;
        playerBaseState.IsWalk = isWalk;
    }

    // ---- movement ------------------------------------------------------------------------------

    public virtual void CharacterMovement()
    {
        if (playerBaseState is null || !playerBaseState.canMovement || playerBaseState.isDead)
            return;
        bool grounded = playerBaseState.IsGrounded;
        // Grounded with X at 1, (1, -0.6) normalizes to about (0.86, -0.51), so a run speed of 5
        // covers about 4.3 units a second sideways. In the air Y is 0, so any walking tilt gives
        // the full walk speed. A centred stick in the air has zero length, which must not be
        // divided by.
        var direction = new Vector3(movementInput.X, grounded ? gravityWhenGrounded : 0f, 0f);
        float length = direction.Length();
        movement = length > MinDirectionLength ? direction / length : Vector3.Zero;
        // A slip in progress owns the motion; the stick would otherwise add to it or cancel it.
        if (slipRight || slipLeft)
            return;
        float dt = Time.DeltaTime;
        if (isWalk)
            characterController?.Move(movement * dt * walkSpeed);
        else if (isRun)
            characterController?.Move(grounded ? movement * dt * runSpeed : movement * AirRunFactor * dt * runSpeed);
    }

    private void SlipChecker()
    {
        if (playerBaseState is null || !playerBaseState.canMovement)
            return;
        PhysicsWorld physics = PhysicsWorld.For(World);
        Vector3 position = Transform.Position;
        var halfExtents = new Vector3(slipCheckBoxRadius.X / 2f, rangeSlipCheck / 2f, slipCheckBoxRadius.Z / 2f);
        isRightSlipCheck = physics.CheckBox(position + rightSlipCheckPos, halfExtents, Quaternion.Identity, groundLayer, ignore: GameObject);
        isLeftSlipCheck = physics.CheckBox(position + leftSlipCheckPos, halfExtents, Quaternion.Identity, groundLayer, ignore: GameObject);

        // Ground under one side only means the character stands on a rim, and it is pushed towards
        // the empty side: right box hit, left box clear, slip left. The flag tests keep a running
        // slip from restarting its timer every frame.
        if (!isWalk && !isRun && playerBaseState.IsGrounded && !playerBaseState.isPlayerLock && !playerBaseState.isClimbing)
        {
            if (isRightSlipCheck && !isLeftSlipCheck && !slipLeft)
            {
                slipLeft = true;
                slipRun.StartOn(this);
            }
            else if (!isRightSlipCheck && isLeftSlipCheck && !slipRight)
            {
                slipRight = true;
                slipRun.StartOn(this);
            }
        }

        float dt = Time.DeltaTime;
        // Runs on every frame of the slip, even if the stick has moved since. Losing canMovement
        // pauses the push but not the timer.
        if (slipLeft)
            characterController?.Move(new Vector3(-SlipSpeed * dt, 0f, 0f));
        else if (slipRight)
            characterController?.Move(new Vector3(SlipSpeed * dt, 0f, 0f));
    }

    // ---- after the frame ticks -----------------------------------------------------------------

    private void HandleAnimation()
    {
        PlayerBaseState? s = playerBaseState;
        // The hooks fire every frame while their state holds, not just on a change. Idle alone
        // also waits for isLanding to clear, so it does not replace the landing animation.
        if (s is null || !s.canMovement || s.IsJump || s.isClimbing || s.isSliding || s.isPlayerLock || s.isDead || !isGrounded)
            return;
        if (isWalk)
            OnWalkAnimation.Invoke();
        else if (isRun)
            OnRunAnimation.Invoke();
        else if (isIdle && !s.isLanding)
            OnIdleAnimation.Invoke();
    }

    private void HandleSfx()
    {
        bool canMove = playerBaseState is not null && playerBaseState.canMovement;
        if (canMove && isGrounded)
        {
            if (isWalk)
            {
                Play(SfxWalk);
                SfxRun?.Stop();
            }
            else if (isRun)
            {
                Play(SfxRun);
                SfxWalk?.Stop();
            }
            else if (isIdle)
            {
                SfxWalk?.Stop();
                SfxRun?.Stop();
            }
        }
        // Checked last, against the live grounded state, so leaving the ground or losing
        // canMovement silences both loops whatever was started above.
        if (!canMove || playerBaseState is null || !playerBaseState.IsGrounded)
        {
            SfxWalk?.Stop();
            SfxRun?.Stop();
        }
    }

    private static void Play(AudioSource? source)
    {
        // Called every frame, so a loop already playing must be left alone or it would restart
        // continually.
        if (source is not null && !source.IsPlaying)
            source.Play();
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private object? SlipDelay(int step, float _)
    {
        // Step 0 starts the wait; the next step clears both flags, which hands motion back to the
        // stick and allows another slip.
        if (step == 0)
            return Wait.Seconds(SlipDuration);
        slipRight = false;
        slipLeft = false;
        return RestartableSequence.End;
    }
}
