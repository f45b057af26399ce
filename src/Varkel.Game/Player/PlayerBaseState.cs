/*
 * Holds the player's shared flags and runs the mechanics that depend on them. Action components
 * read and write the permissions and states, as PlayerClimbsLadder does when it takes movement
 * away and sets isClimbLadder. Update applies the lock first, then gravity, then the ground test,
 * then the joystick. The lock and gravity therefore work with the ground result of the previous
 * Update. Lifting the lock restores a fixed set of permissions and then raises LockReleased, so
 * that a running action can withdraw them again.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// The player's blackboard: permissions that action components check, the states they publish, and the
/// few mechanics no single action owns (the lock, gravity while falling or dead, the ground test and the
/// on-screen joystick).
/// </summary>
public sealed class PlayerBaseState : Component
{
    // Terms of the fall: a gentle start, then a hard pull until the terminal speed.
    private const float GentleFallSpeed = -1f;
    private const float GentleAcceleration = -10f;
    private const float HardAcceleration = -40f;

    public bool canFlip = true;
    public bool canMovement = true;
    public bool canJump = true;
    public bool canPullAndPushBox = true;
    public bool canUseGravity = true;
    public bool canClimbTheCliff = true;
    public bool canLanding = true;
    public bool canCrawl = true;
    public bool canClimbTheRope = true;
    public bool canHoldBreaths = true;
    /// <summary>
    /// Setting this only requests the lock; the permissions change in the next Update, when
    /// PlayerLock runs.
    /// </summary>
    public bool isPlayerLock;
    public bool isDead;
    /// <summary>
    /// Remembers that the lock has been applied, so the permissions are given back once, on the
    /// first Update after isPlayerLock drops.
    /// </summary>
    private bool isLoked;
    public bool isClimbing;
    public bool isClimbLadder;
    public bool isClimbRope;
    public bool isLanding;
    public bool isSliding;
    public bool isHide;
    public bool isHoldBreath;
    public LayerMask groundLayer;
    private bool isGrounded;
    /// <summary>
    /// Added to the position without rotation. With the default radius of 0.5, a centre 0.4 up
    /// reaches 0.1 below the character's position.
    /// </summary>
    public Vector3 groundCheckCenter = new(0f, 0.4f, 0f);
    public float groundRadius = 0.5f;
    public float gravity = -30f;
    private float currentGravity;
    private Vector3 movement;
    public bool useMobileInput;
    public bool isActivateInputForMobile = true;
    public ScreenJoystick? screenJoystick;
    /// <summary>
    /// Keeps its last value when the joystick is out of use, so readers check IsUsingInputMobile
    /// first, as PlayerClimbsLadder does.
    /// </summary>
    private Vector2 movementInput;
    public InputTouchControl? inputTouchControl;
    private bool isUsingInputMobile;
    public CharacterController? characterController;
    public SkeletonAnimation? skeletonPlayer;

    public bool CanFlip { get => canFlip; set => canFlip = value; }
    public bool CanMovement { get => canMovement; set => canMovement = value; }
    public bool CanJump { get => canJump; set => canJump = value; }
    public bool CanPullAndPushBox { get => canPullAndPushBox; set => canPullAndPushBox = value; }
    public bool CanUseGravity { get => canUseGravity; set => canUseGravity = value; }
    public bool CanClimbTheCliff { get => canClimbTheCliff; set => canClimbTheCliff = value; }
    public bool CanLanding { get => canLanding; set => canLanding = value; }
    public bool CanCrawl { get => canCrawl; set => canCrawl = value; }
    public bool CanClimbTheRope { get => canClimbTheRope; set => canClimbTheRope = value; }
    public bool CanHoldBreath { get => canHoldBreaths; set => canHoldBreaths = value; }

    public bool IsPlayerLock { get => isPlayerLock; set => isPlayerLock = value; }
    public bool IsDead { get => isDead; set => isDead = value; }
    public bool IsClimbing { get => isClimbing; set => isClimbing = value; }
    public bool IsClimbLadder { get => isClimbLadder; set => isClimbLadder = value; }
    public bool IsClimbRope { get => isClimbRope; set => isClimbRope = value; }
    public bool IsLanding { get => isLanding; set => isLanding = value; }
    public bool IsSliding { get => isSliding; set => isSliding = value; }
    public bool IsHide { get => isHide; set => isHide = value; }
    public bool IsHoldBreath { get => isHoldBreath; set => isHoldBreath = value; }

    public bool IsBoxDetected { get; set; }
    public bool IsIdle { get; set; }
    public bool IsRun { get; set; }
    public bool IsWalk { get; set; }
    public bool IsJump { get; set; }
    /// <summary>
    /// Gravity needs this for a living character: being off the ground alone does not start the
    /// fall.
    /// </summary>
    public bool IsFall { get; set; }
    public bool IsFacingRight { get; set; }
    public bool IsPullAndPushBox { get; set; }
    public bool IsPickupObject { get; set; }
    public bool IsDisableRun { get; set; }
    public bool IsStartHide { get; set; }

    public bool IsGrounded => isGrounded;
    public float Gravity => gravity;
    public Vector2 MovementInputJoystick => movementInput;
    public bool IsUsingInputMobile => isUsingInputMobile;

    /// <summary>The fall speed of the last gravity step, in units per second (negative is down).</summary>
    public float CurrentGravity => currentGravity;

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        if (characterController is not null)
            characterController.center = new Vector3(0f, 1f, 0f);
        // Replaces whatever was set on the field; Start may still turn it on for a phone.
        isActivateInputForMobile = useMobileInput;
        // Start from the way the character actually faces, so side-dependent mechanics act the right way
        // before the first turn.
        IsFacingRight = Transform.Right.X * Transform.LossyScale.X >= 0f;
    }

    protected override void Start()
    {
        if (World.IsPhone)
            isActivateInputForMobile = true;
    }

    protected override void Update()
    {
        PlayerLock();
        Gravitation();
        GroundCheck();
        InputJoystick();
    }

    public void SetPlayerLock(bool isLock) => isPlayerLock = isLock;

    /// <summary>
    /// Runs right after a lifted lock gives the permissions back, before any other component ticks: an action
    /// still under way (a ladder, a carry, a held box) takes back what it holds, so not even one frame of
    /// walking gets through.
    /// </summary>
    internal event Action<PlayerBaseState>? LockReleased;

    private void PlayerLock()
    {
        if (isPlayerLock)
        {
            // The flags are written again each Update while locked, so a permission granted
            // elsewhere lasts only until the next one.
            isLoked = true;
            canFlip = false;
            canMovement = false;
            canPullAndPushBox = false;
            canLanding = false;
            canCrawl = false;
            // On the ground the jump is barred; in the air the flag stays true.
            canJump = !isGrounded;
        }
        else if (isLoked)
        {
            isLoked = false;
            canLanding = true;
            canCrawl = true;
            canFlip = true;
            canMovement = true;
            canJump = true;
            canPullAndPushBox = true;
            // Raised after the flags are restored, since a handler that took its permissions back
            // earlier would have them overwritten.
            LockReleased?.Invoke(this);
        }
    }

    private void Gravitation()
    {
        // Death overrides the ground, climbing and IsFall conditions, but canUseGravity must hold
        // in both cases. For the living, one of the three climbing flags is enough to stop the
        // fall.
        bool acts = canUseGravity && (isDead || (!isGrounded && !isClimbLadder && !isClimbRope && !isClimbing && IsFall));
        if (!acts)
        {
            // Clearing the speed makes the next fall begin gently instead of carrying on at the
            // old speed.
            currentGravity = 0f;
            return;
        }
        float dt = Time.DeltaTime;
        // At 0.02 s a step, the speed first changes by -0.2 until it reaches -1, then by -0.8.
        // With gravity at -30 it goes from about -29.8 to -30.6 and stays there, so the limit can
        // be passed by part of one step.
        float g = currentGravity;
        if (g > GentleFallSpeed && g <= 0f)
            g += GentleAcceleration * dt;
        else if (g > gravity && g <= GentleFallSpeed)
            g += HardAcceleration * dt;
        currentGravity = g;
        movement = new Vector3(0f, g, 0f);
        // The speed is multiplied by the frame time a second time here, turning units per second
        // into this frame's distance.
        characterController?.Move(new Vector3(0f, g * dt, 0f));
    }

    private void GroundCheck()
    {
        isGrounded = PhysicsWorld.For(World).CheckSphere(Transform.Position + groundCheckCenter, groundRadius, groundLayer, ignore: GameObject);
    }

    private void InputJoystick()
    {
        // Both touch controls must be present and touch input active; otherwise readers are told
        // to use their own input.
        if (screenJoystick is not null && inputTouchControl is not null && isActivateInputForMobile)
        {
            isUsingInputMobile = true;
            movementInput = new Vector2(screenJoystick.Horizontal, screenJoystick.Vertical);
        }
        else
        {
            isUsingInputMobile = false;
        }
    }
}
