using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// Ledges: in the air next to an edge at chest height the character catches it and hangs (gravity off,
/// positions written directly); a push sideways climbs up onto the top, a push down lets go. Publishes
/// <c>isClimbing</c> on the blackboard for the whole hang.
/// </summary>
public sealed class PlayerClimbsTheCliff : PlayerInputComponent
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence climbRun;

    public PlayerClimbsTheCliff()
    {
        climbRun = new RestartableSequence(DelayAnimationBeforeClimbing);
    }

    private const float ClimbSideThreshold = 0.2f;
    // A push sideways that also leans down this far still climbs; further down it lets go.
    private const float ClimbMinStickY = -0.5f;
    private const float LetGoStickY = -0.7f;
    // The top probe starts this far up and this far ahead of the character's feet.
    private const float TopProbeHeight = 2.5f;
    private const float TopProbeAhead = 1f;
    // The hang keeps the chest probe's height plus a little below the ledge's top.
    private const float HangBelowChest = 0.1f;
    // Close enough counts as arrived: a position written through a parent or rounded never matches exactly.
    private const float ArrivedDistance = 1e-3f;

    public bool isHanging;
    public bool isClimb;
    public bool isMoveClimbing;
    public bool isFinishClimbing;
    public bool upperWallCheck;
    public Vector3 upperWallCheckPosition = new(1.5f, 1.8f, 0f);
    public bool wallDetected;
    public float heightWallDetection = 1.4f;
    public float rayDistanceWallDetection = 1f;
    public float hangingPosOffside = 0.5f;
    public LayerMask wallLayer;
    public bool setHangingPos;
    public bool isPlayerHanging;
    public Vector3 hangingPos;
    public Vector3 wallClimbPos;
    public RaycastHit rayRightHit;
    public bool isHangingDown;
    public bool climbPosDetected;
    public float rayDistanceClimbPos = 2f;
    public float climbSpeed = 5f;
    public float climbHighNextPosOffside = 0.1f;
    public Vector3 groundClimbPos;
    public Vector3 climbNextPos;
    public LayerMask groundLayer;
    public Vector3 startRayPos;
    public RaycastHit rayDownHit;
    public EventHook OnClimbIdleAnimation = new();
    public EventHook OnClimbAnimation = new();
    public EventHook OnHangingDownAnimation = new();
    public bool climbIdleAnimation;
    public bool climbAnimation;
    public float delayAnimationBeforeClimbing = 0.1f;
    public bool inputMovementPressed;
    public Vector2 movementInput;
    public PlayerBaseState? playerBaseState;

    [NonSerialized]
    private SequenceHandle climbDelay;

    public bool IsHanging => isHanging;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        if (s.IsUsingInputMobile)
            SetStick(s.MovementInputJoystick);
        WallDetection();
        GroundClimbPosDetection();
        HangingAndClimbing(s);
    }

    protected override void LateUpdate()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is not null)
            HandleAnimation(s);
    }

    // ---- input ---------------------------------------------------------------------------------

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    private void SetStick(Vector2 value)
    {
        // Off the ledge the stick is held at rest, so a push kept from the jump never climbs at the catch.
        if (isHanging)
        {
            movementInput = value;
            inputMovementPressed = value != Vector2.Zero;
        }
        else
        {
            movementInput = Vector2.Zero;
        }
    }

    // ---- probes --------------------------------------------------------------------------------

    private void WallDetection()
    {
        PhysicsWorld physics = PhysicsWorld.For(World);
        Vector3 position = Transform.Position;
        Vector3 ahead = Transform.Right;
        Vector3 up = Transform.Up;
        Vector3 lineStart = position + new Vector3(0f, upperWallCheckPosition.Y, 0f);
        Vector3 lineEnd = position + ahead * upperWallCheckPosition.X + up * upperWallCheckPosition.Y;
        upperWallCheck = physics.Linecast(lineStart, lineEnd, out _, wallLayer, ignore: GameObject);
        wallDetected = physics.Raycast(position + up * heightWallDetection, ahead, out rayRightHit, rayDistanceWallDetection,
            groundLayer, ignore: GameObject);
        if (wallDetected)
            wallClimbPos = rayRightHit.Point;
    }

    private void GroundClimbPosDetection()
    {
        startRayPos = Transform.Position + Transform.Up * TopProbeHeight + Transform.Right * TopProbeAhead;
        climbPosDetected = PhysicsWorld.For(World).Raycast(startRayPos, -Vector3.UnitY, out rayDownHit, rayDistanceClimbPos,
            groundLayer, ignore: GameObject);
        groundClimbPos = climbPosDetected ? rayDownHit.Point : Vector3.Zero;
    }

    // ---- hanging and climbing ------------------------------------------------------------------

    private void HangingAndClimbing(PlayerBaseState s)
    {
        if (!s.canClimbTheCliff)
            return;
        if (s.isDead)
            ResetClimbCliffOnDead();
        if (!isHanging)
        {
            // Without the top probe's hit there is no top to hang from: the hang would be computed from zero.
            bool catches = wallDetected && climbPosDetected && !upperWallCheck && !s.IsGrounded && !isHangingDown;
            if (!catches)
            {
                if (isHangingDown)
                    EndLetGoOnGround(s);
                return;
            }
            s.canFlip = false;
            s.canMovement = false;
            s.canUseGravity = false;
            s.canLanding = false;
            s.canClimbTheRope = false;
            s.isLanding = false;
            isFinishClimbing = false;
            isHanging = true;
            s.isClimbing = true;
        }

        if (!isClimb)
            TransformPlayerPositionToHangingPos(s);

        if (MathF.Abs(movementInput.X) > ClimbSideThreshold && movementInput.Y > ClimbMinStickY && !isClimb && !isHangingDown
            && groundClimbPos != Vector3.Zero)
        {
            climbNextPos = groundClimbPos + new Vector3(0f, climbHighNextPosOffside, 0f);
            isClimb = true;
        }
        else if (movementInput.Y < LetGoStickY && !isClimb && !isHangingDown)
        {
            HangingDown(s);
        }

        if (isMoveClimbing && !isFinishClimbing)
        {
            Transform.Position = Mathf.MoveTowards(Transform.Position, climbNextPos, climbSpeed * Time.DeltaTime);
            if (Vector3.Distance(Transform.Position, climbNextPos) <= ArrivedDistance)
                FinishClimb(s);
        }

        if (isHangingDown)
            EndLetGoOnGround(s);
    }

    private void EndLetGoOnGround(PlayerBaseState s)
    {
        if (s.canUseGravity && s.IsGrounded)
        {
            isHanging = false;
            isHangingDown = false;
        }
    }

    private void TransformPlayerPositionToHangingPos(PlayerBaseState s)
    {
        if (!setHangingPos)
        {
            float x = s.IsFacingRight ? wallClimbPos.X - hangingPosOffside : wallClimbPos.X + hangingPosOffside;
            hangingPos = new Vector3(x, groundClimbPos.Y - (heightWallDetection + HangBelowChest), Transform.Position.Z);
            setHangingPos = true;
        }
        if (isClimb || isPlayerHanging || isHangingDown)
            return;
        Transform.Position = Mathf.MoveTowards(Transform.Position, hangingPos, climbSpeed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, hangingPos) <= ArrivedDistance)
            isPlayerHanging = true;
    }

    private void FinishClimb(PlayerBaseState s)
    {
        ReleaseHold(s);
        GiveBackControl(s);
        ForgetHang();
        isHangingDown = false;
        isHanging = false;
        isClimb = false;
        isFinishClimbing = true;
        movementInput = Vector2.Zero;
        inputMovementPressed = false;
    }

    /// <summary>Lets go of the ledge: the character falls and catches nothing more until it is on the ground.</summary>
    private void HangingDown(PlayerBaseState s)
    {
        ReleaseHold(s);
        GiveBackControl(s);
        ForgetHang();
        isFinishClimbing = false;
        isHangingDown = true;
        StopSequence(climbDelay);
        OnHangingDownAnimation.Invoke();
        Debug.Log("Hanging Down");
    }

    // Every way off the ledge: the hang held off ropes and landings.
    private static void ReleaseHold(PlayerBaseState s)
    {
        s.isClimbing = false;
        s.canClimbTheRope = true;
        s.canLanding = true;
    }

    // The ways off that end in the player's hands: the stick, the turn and gravity again.
    private static void GiveBackControl(PlayerBaseState s)
    {
        s.canFlip = true;
        s.canMovement = true;
        s.canUseGravity = true;
    }

    private void ForgetHang()
    {
        setHangingPos = false;
        isPlayerHanging = false;
        climbIdleAnimation = false;
        climbAnimation = false;
        isMoveClimbing = false;
    }

    private void ResetClimbCliffOnDead()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is not null)
            ReleaseHold(s);
        ForgetHang();
        isFinishClimbing = false;
        isHangingDown = true;
        StopSequence(climbDelay);
    }

    /// <summary>
    /// Forgets the hang after a death (bound to the respawn): nothing is caught, climbing or letting go, and
    /// the ropes and landings the hang held off are allowed again.
    /// </summary>
    public void TestResetClimbCliffOnDead()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is not null)
        {
            // The same permissions the reset on death gives back: clearing them here would leave the character
            // unable to grab a rope for the rest of the stage.
            ReleaseHold(s);
        }
        isHangingDown = false;
        climbPosDetected = false;
        inputMovementPressed = false;
        ForgetHang();
        upperWallCheck = false;
        isHanging = false;
        isClimb = false;
        isFinishClimbing = false;
        movementInput = Vector2.Zero;
        StopSequence(climbDelay);
    }

    // ---- animation -----------------------------------------------------------------------------

    private void HandleAnimation(PlayerBaseState s)
    {
        if (!s.canClimbTheCliff)
            return;
        if (!isHanging)
        {
            climbIdleAnimation = false;
            return;
        }
        if (!climbIdleAnimation)
        {
            climbIdleAnimation = true;
            OnClimbIdleAnimation.Invoke();
            Debug.Log("Hanging");
        }
        else if (isClimb && !climbAnimation)
        {
            climbAnimation = true;
            OnClimbAnimation.Invoke();
            climbDelay = climbRun.StartOn(this);
            Debug.Log("Climbing");
        }
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private object? DelayAnimationBeforeClimbing(int step, float _)
    {
        if (step == 0)
            return Wait.Seconds(delayAnimationBeforeClimbing);
        isMoveClimbing = true;
        return RestartableSequence.End;
    }
}
