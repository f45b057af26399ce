/*
 * Runs a ladder climb as a set of flags shared by trigger callbacks, input callbacks and Update.
 * OnTriggerStay records the touched areas and their landing points, SetStick lets the stick
 * through while a ladder is detected, and ClimbLadderCondition begins the climb by taking gravity,
 * movement and jumping away on PlayerBaseState. Update then works in a fixed order: slide to the
 * ladder's line, climb, probe for a wall, jump, get off, raise animation hooks. Landing from a
 * jump or reaching a landing point releases through ResetClimbLadder, a death through its own
 * delayed sequence, a ledge caught in the jump through HandOverToLedge.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Input;
using Varkel.ObjectInteract;

namespace Varkel.Player;

/// <summary>
/// Climb-area ladders: gets on from the top area pushing down, from the bottom area pushing up, or by itself
/// when falling through the automatic area; slides onto the ladder's line, climbs, gets off by walking to an
/// area's landing point and jumps off in an arc of its own.
/// </summary>
public sealed class PlayerClimbsTheLadder : PlayerInputComponent
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence resetRun;
    private readonly RestartableSequence resetOnDeadRun;

    public PlayerClimbsTheLadder()
    {
        resetRun = new RestartableSequence(ResetClimbLadder);
        resetOnDeadRun = new RestartableSequence(ResetClimbLadderOnDead);
    }

    public const string ClimbAreaTag = "Climb Area";
    public const string AutomaticClimbAreaTag = "Automatic Climb Area";

    /// <summary>
    /// Stick travel needed to get on and to climb. Getting off asks for less, so a stick at 0.6
    /// does not climb but still steps off at an end.
    /// </summary>
    private const float MoveThreshold = 0.7f;
    private const float GetOffThreshold = 0.5f;
    private const float BottomCentreLift = 0.2f;
    private const float InAnimationDistance = 0.8f;
    private const float MovementBackSeconds = 0.1f;
    private const float DeathResetSeconds = 1f;
    private const float WallProbeLength = 2f;
    private const float JumpFallAcceleration = -30f;
    // A character carried by a parent never lands exactly on the ladder's line or a landing point.
    private const float ArrivalTolerance = 1e-3f;

    /// <summary>
    /// Gates the stick: SetStick stores zero while this is false. During a climb it stays true
    /// between the two areas, where no area is touched.
    /// </summary>
    public bool isLadderDetected;
    public bool isClimbing;
    public bool isMoving;
    public float climbSpeed = 2f;
    public Transform? ladderPos;
    public Transform? topLadderPos;
    public Transform? topLandingPos;
    public Transform? bottomLadderPos;
    public Transform? bottomLandingPos;
    /// <summary>
    /// True once the slide has reached the ladder's line, not while it is under way; climbing,
    /// jumping and getting off all wait for it.
    /// </summary>
    public bool isClampingToLadder;
    public float clampSpeed = 4f;
    /// <summary>
    /// Only X steers the slide. Y and Z count just for the origin test in ClimbLadderCondition and
    /// the distance that raises OnClimbLadderIn.
    /// </summary>
    public Vector3 centerLadderPos;
    public bool isOutFromLadder;
    public float clampOutSpeed = 4f;
    public Vector3 targetLandingPos;
    /// <summary>
    /// X is a sideways speed, Y the height to reach, which CharacterJumpFromLadder turns into a
    /// starting speed.
    /// </summary>
    public Vector2 jumpHeight = new(6f, 1f);
    /// <summary>
    /// This component's own permission, apart from the blackboard's canJump: set when the character
    /// is centred, cleared by getting off or by a release.
    /// </summary>
    public bool canJump;
    public bool isJump;
    public bool wallDetected;
    public LayerMask wallLayer;
    /// <summary>
    /// Overwritten from the blackboard on each frame of a jump off, so a value set here does not
    /// shape the arc.
    /// </summary>
    public float gravity = -30f;
    public EventHook OnClimbLadderIn = new();
    public EventHook OnClimbLadderIdle = new();
    public EventHook OnClimbLadderMoving = new();
    public EventHook OnClimbLadderOut = new();
    public EventHook OnJumpFromLadder = new();
    public bool isJumpPressed;
    public Vector3 verticalJumpMovement;
    public bool inputMovementPressed;
    public Vector2 movementInput;
    public Vector3 verticalMovement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    [NonSerialized]
    private PlayerClimbsTheCliff? cliff;
    [NonSerialized]
    private bool enteredFromTop;
    [NonSerialized]
    private bool leavingAtTop;

    /// <summary>This climb began in the top area (from the platform above), not the bottom or mid-air.</summary>
    public bool EnteredFromTop => enteredFromTop;

    /// <summary>Getting off at the top landing point rather than the bottom one.</summary>
    public bool LeavingAtTop => leavingAtTop;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
        cliff = GetComponent<PlayerClimbsTheCliff>();
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
        // The release too: a press remembered after it is let go would jump off the next ladder at once.
        Listen(actions.Jump, OnJumpInput, InputPhases.PerformedAndCanceled);
    }

    protected override void OnInputResumed(CharacterControlsActions actions)
    {
        SetStick(actions.Movement.ReadControlValue<Vector2>());
        isJumpPressed = actions.Jump.IsControlPressed();
    }

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    private void OnJumpInput(InputAction.CallbackContext context) => isJumpPressed = context.ReadValueAsButton();

    private void SetStick(Vector2 value)
    {
        // Zero away from a ladder keeps an old push from starting a climb, and zero while getting
        // off keeps the character from climbing during the walk to the landing point.
        if (!isLadderDetected || isOutFromLadder)
            value = Vector2.Zero;
        movementInput = value;
        inputMovementPressed = value != Vector2.Zero;
        isMoving = MathF.Abs(value.Y) > MoveThreshold;
    }

    // ---- areas ---------------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null || s.isDead)
            return;
        if (other.CompareTag(ClimbAreaTag))
        {
            isLadderDetected = true;
            Transform area = other.Transform;
            // The sign of the area's height within its parent tells the ends apart: above zero is
            // the top, below zero the bottom. At exactly zero it marks a ladder as detected but
            // fills in neither end.
            float localY = area.LocalPosition.Y;
            if (localY > 0f)
            {
                topLadderPos ??= area;
                // The first child is the landing point. An area without children leaves its end
                // with no height limit and no way to walk off.
                if (topLandingPos is null && area.ChildCount > 0)
                    topLandingPos = area.GetChild(0);
            }
            else if (localY < 0f)
            {
                bottomLadderPos ??= area;
                if (bottomLandingPos is null && area.ChildCount > 0)
                    bottomLandingPos = area.GetChild(0);
            }
        }
        else if (other.CompareTag(AutomaticClimbAreaTag) && !s.IsGrounded)
        {
            // Reached only off the ground, and needs no stick: the climb starts on contact unless
            // one is already running.
            isLadderDetected = true;
            ladderPos ??= other.Transform;
            ClimbLadderCondition(s);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(ClimbAreaTag))
            return;
        // A climb leaves the areas behind on its way along the ladder, so detection must outlast
        // the exit or the stick would go dead halfway.
        if (!isClimbing)
            isLadderDetected = false;
        // Leaving either area forgets both ends; one that is still touched fills itself in again
        // on its next OnTriggerStay. Until then no end limits the climb or offers a way off.
        topLadderPos = null;
        topLandingPos = null;
        bottomLadderPos = null;
        bottomLandingPos = null;
    }

    // ---- frame ---------------------------------------------------------------------------------

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        // Death stops every step below, so a climb it interrupts is released by the sequence that
        // EventPlayerDeadOnLadder starts.
        if (s is null || s.isDead)
            return;
        // Without this the ??= in OnTriggerStay would keep the destroyed transform and refuse a
        // new one.
        if (ladderPos is not null && ladderPos.GameObject.IsDestroyed)
            ladderPos = null;
        InputMobile(s);
        InputStartClimbingLadder(s);
        CharacterClimbing(s);
        WallCheck();
        CharacterJumpFromLadder(s);
        GetOutFromLadder(s);
        HandleAnimation();
    }

    /// <summary>Releases the ladder a moment after a death on it; bound by the death hooks.</summary>
    public void EventPlayerDeadOnLadder()
    {
        // Shared by every death of the stage: one away from a ladder has nothing to give back.
        if (isClimbing)
            resetOnDeadRun.StartOn(this);
    }

    private void InputMobile(PlayerBaseState s)
    {
        if (!s.IsUsingInputMobile)
            return;
        // Polled each frame in place of the input callbacks, whose values are overwritten here.
        // With no touch control, jump reads as not pressed.
        SetStick(s.MovementInputJoystick);
        InputTouchControl? touch = s.inputTouchControl;
        isJumpPressed = touch is not null && touch.InputSwipeUp;
    }

    private void InputStartClimbingLadder(PlayerBaseState s)
    {
        if (!isLadderDetected || isClimbing)
            return;
        // The push must lead onto the ladder: down from the top area, up from the bottom one. At
        // the top, -0.8 gets on and -0.5 does not.
        if ((topLadderPos is not null && movementInput.Y < -MoveThreshold) || (bottomLadderPos is not null && movementInput.Y > MoveThreshold))
            ClimbLadderCondition(s);
    }

    private void ClimbLadderCondition(PlayerBaseState s)
    {
        // Called again for each contact with the automatic area, so a climb in progress must not
        // be started over.
        if (isClimbing || canJump || isClampingToLadder)
            return;
        // The later assignments win: the automatic area over the bottom, the bottom over the top.
        if (topLadderPos is not null)
            centerLadderPos = topLadderPos.Position;
        if (bottomLadderPos is not null)
            centerLadderPos = bottomLadderPos.Position + new Vector3(0f, BottomCentreLift, 0f);
        if (ladderPos is not null)
            centerLadderPos = ladderPos.Position;
        // A centre at the world origin counts as no ladder found, and the climb does not start.
        if (centerLadderPos.LengthSquared() >= 1e-10f)
        {
            // True only when the top area alone supplied the centre; it keeps its value until the
            // next climb begins.
            enteredFromTop = topLadderPos is not null && bottomLadderPos is null && ladderPos is null;
            isClimbing = true;
            s.canUseGravity = false;
            s.canClimbTheCliff = false;
            s.canMovement = false;
            s.canJump = false;
        }
        s.isClimbing = isClimbing;
    }

    private void CharacterClimbing(PlayerBaseState s)
    {
        if (!isClimbing)
            return;
        float dt = Time.DeltaTime;
        if (!isClampingToLadder)
        {
            Vector3 here = Transform.Position;
            // Slides along X alone, leaving height and depth as they are. At speed 4 and a 0.02 s
            // frame the step is 0.08, so a gap of 0.2 closes in three frames.
            float x = MoveTowards(here.X, centerLadderPos.X, clampSpeed * dt);
            Transform.Position = new Vector3(x, here.Y, here.Z);
            if (MathF.Abs(Transform.Position.X - centerLadderPos.X) > ArrivalTolerance)
                return;
            Vector3 arrived = Transform.Position;
            // Removes the remainder the tolerance allowed, so the climb runs exactly on the line.
            Transform.Position = new Vector3(centerLadderPos.X, arrived.Y, arrived.Z);
            isClampingToLadder = true;
            canJump = true;
            s.canMovement = false;
        }
        // From here the jump or the walk to the landing point owns the position; climbing as well
        // would pull against it.
        if (isJump || isOutFromLadder)
            return;
        // Only the direction of the stick is used, so the climb runs at climbSpeed however far it
        // is pushed past the threshold.
        verticalMovement = movementInput.Y > 0f ? Vector3.UnitY : movementInput.Y < 0f ? -Vector3.UnitY : Vector3.Zero;
        if (isMoving)
            characterController?.Move(verticalMovement * dt * climbSpeed);
        Vector3 p = Transform.Position;
        // Overshooting the top is pulled back to the landing point's height and also takes its
        // depth, while the bottom limit below corrects height alone.
        if (topLandingPos is not null && p.Y > topLandingPos.Position.Y)
        {
            Vector3 landing = topLandingPos.Position;
            Transform.Position = new Vector3(p.X, landing.Y, landing.Z);
        }
        else if (bottomLandingPos is not null && p.Y < bottomLandingPos.Position.Y)
        {
            Transform.Position = new Vector3(p.X, bottomLandingPos.Position.Y, p.Z);
        }
    }

    private void WallCheck()
    {
        Vector3 up = Transform.Up;
        // The probe runs one unit up along the character's own right, so turning the character
        // round turns the probe too.
        Vector3 start = Transform.Position + up;
        Vector3 end = Transform.Position + Transform.Right * WallProbeLength + up;
        wallDetected = PhysicsWorld.For(World).Linecast(start, end, out _, wallLayer);
    }

    private void CharacterJumpFromLadder(PlayerBaseState s)
    {
        if (!isClampingToLadder || !canJump)
            return;
        if (isJumpPressed && !isJump)
        {
            // With a wall within the probe's reach the press is ignored and the character stays on
            // the ladder.
            if (wallDetected)
            {
                GravityLadderJump(s);
                return;
            }
            // The speed that just reaches the wanted height, from v = sqrt(-2 * g * h): height 1
            // under gravity -30 gives sqrt(60), about 7.75. The blackboard's gravity must be
            // negative for this.
            verticalJumpMovement.Y = MathF.Sqrt(jumpHeight.Y * -2f * s.gravity);
            verticalJumpMovement.X = s.IsFacingRight ? jumpHeight.X : -jumpHeight.X;
            s.canFlip = false;
            // Ledges were barred when the climb began; the jump allows them again, which is what
            // lets LedgeHolds become true.
            s.canClimbTheCliff = true;
            isJump = true;
        }
        if (!isJumpPressed && !isJump)
        {
            GravityLadderJump(s);
            return;
        }
        if (isJump && LedgeHolds())
        {
            HandOverToLedge(s);
            return;
        }
        // Only a jump gets this far, so touching the ground here means it has landed and the
        // ladder can be released.
        if (s.IsGrounded)
            resetRun.StartOn(this);
        GravityLadderJump(s);
    }

    // The jump off lets a ledge be caught; the ledge shares the blackboard's isClimbing, so ask it directly.
    private bool LedgeHolds() => cliff is { IsHanging: true };

    /// <summary>
    /// A ledge caught in the jump off holds the character now: the ladder lets go of everything but the
    /// blackboard's isClimbing, which is the ledge's from here, and gives back the jump it took.
    /// </summary>
    private void HandOverToLedge(PlayerBaseState s)
    {
        isClampingToLadder = false;
        isClimbing = false;
        isOutFromLadder = false;
        canJump = false;
        isJump = false;
        verticalJumpMovement = Vector3.Zero;
        ladderPos = null;
        topLadderPos = null;
        topLandingPos = null;
        bottomLadderPos = null;
        bottomLandingPos = null;
        // With detection off, neither the stick nor InputStartClimbingLadder can act on this
        // ladder until an area reports again.
        isLadderDetected = false;
        s.canJump = true;
    }

    private void GravityLadderJump(PlayerBaseState s)
    {
        if (isJump && LedgeHolds())
        {
            verticalJumpMovement.Y = 0f;
            return;
        }
        if (isJump)
        {
            gravity = s.gravity;
            // The gravity value also serves as the lowest vertical speed. From 7.75 the rise is
            // spent after about 0.26 s, then the fall builds up until it is held at that value.
            if (verticalJumpMovement.Y > gravity)
                verticalJumpMovement.Y = MathF.Max(gravity, verticalJumpMovement.Y + JumpFallAcceleration * Time.DeltaTime);
            characterController?.Move(verticalJumpMovement * Time.DeltaTime);
        }
        else
        {
            verticalJumpMovement.Y = 0f;
        }
    }

    private void GetOutFromLadder(PlayerBaseState s)
    {
        if (isClampingToLadder && !isJump && !isOutFromLadder)
        {
            float y = Transform.Position.Y;
            // The top area must still be touched, the character level with it or higher, and the
            // stick past 0.5 upwards. The bottom mirrors this, unless its ladder forbids landing
            // there.
            if (topLadderPos is not null && topLandingPos is not null && y >= topLadderPos.Position.Y && movementInput.Y > GetOffThreshold)
            {
                GetOffTowards(s, topLandingPos);
            }
            else if (bottomLadderPos is not null && bottomLandingPos is not null && y <= bottomLadderPos.Position.Y
                     && movementInput.Y < -GetOffThreshold && !BottomLandingDisabled())
            {
                GetOffTowards(s, bottomLandingPos);
            }
        }
        if (!isOutFromLadder)
            return;
        if (Vector3.Distance(Transform.Position, targetLandingPos) <= ArrivalTolerance)
            return;
        // Moves the transform directly instead of through the controller, at clampOutSpeed;
        // reaching the landing point starts the release.
        Transform.Position = Mathf.MoveTowards(Transform.Position, targetLandingPos, clampOutSpeed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, targetLandingPos) <= ArrivalTolerance)
            resetRun.StartOn(this);
    }

    private bool BottomLandingDisabled()
    {
        // The setting sits on the parent of the bottom area. With no parent or no LadderBehaviour
        // there, landing is allowed.
        LadderBehaviour? ladder = bottomLadderPos?.Parent?.GameObject.GetComponent<LadderBehaviour>();
        return ladder is not null && ladder.IsDisableLandingBottom;
    }

    private void GetOffTowards(PlayerBaseState s, Transform landing)
    {
        isOutFromLadder = true;
        leavingAtTop = landing == topLandingPos;
        // Taken once as a position, so the walk heads for where the landing point was when it
        // began.
        targetLandingPos = landing.Position;
        movementInput = Vector2.Zero;
        isMoving = false;
        canJump = false;
        s.canFlip = false;
        // A landing point straight above or below counts as right, so the character always ends up
        // with a definite facing.
        bool right = targetLandingPos.X >= Transform.Position.X;
        Transform.LocalEulerAngles = right ? Vector3.Zero : new Vector3(0f, 180f, 0f);
        s.IsFacingRight = right;
    }

    private void HandleAnimation()
    {
        if (!isClimbing)
            return;
        if (!isClampingToLadder)
        {
            // Measured in all three axes although the slide covers X alone, so a start high above
            // or below the centre may never raise this hook.
            if (Vector3.Distance(Transform.Position, centerLadderPos) < InAnimationDistance)
                OnClimbLadderIn.Invoke();
            if (isJump)
                OnJumpFromLadder.Invoke();
            return;
        }
        // Hooks are raised on every frame the state lasts, not once on change, so listeners must
        // accept repeats.
        if (!isJump && !isOutFromLadder)
        {
            if (isMoving)
                OnClimbLadderMoving.Invoke();
            else
                OnClimbLadderIdle.Invoke();
        }
        else if (isOutFromLadder)
        {
            OnClimbLadderOut.Invoke();
        }
        else
        {
            OnJumpFromLadder.Invoke();
        }
    }

    /// <summary>Everything a climb holds, given back and forgotten; the walk returns a moment later.</summary>
    private void ReleaseNow()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is not null)
        {
            // Movement is missing here on purpose of order: both sequences return canMovement only
            // after a further 0.1 s.
            s.canUseGravity = true;
            s.canClimbTheCliff = true;
            s.canJump = true;
            s.canFlip = true;
        }
        isClampingToLadder = false;
        isClimbing = false;
        isOutFromLadder = false;
        canJump = false;
        isJump = false;
        verticalJumpMovement = Vector3.Zero;
        ladderPos = null;
        topLadderPos = null;
        topLandingPos = null;
        bottomLadderPos = null;
        bottomLandingPos = null;
        isLadderDetected = false;
        if (s is not null)
            s.isClimbing = false;
    }

    private object? ResetClimbLadder(int step, float _)
    {
        // The step number selects the part to run and the returned value sets the wait before the
        // next one.
        if (step == 0)
        {
            // Guards against a second start after the release, which would otherwise clear a state
            // that is no longer this climb's.
            if (!isClampingToLadder)
                return RestartableSequence.End;
            ReleaseNow();
            return Wait.Seconds(MovementBackSeconds);
        }
        if (playerBaseState is not null)
            playerBaseState.canMovement = true;
        return RestartableSequence.End;
    }

    // A death can come during the approach, before the character is centred: the reset must not wait for that.
    private object? ResetClimbLadderOnDead(int step, float _)
    {
        switch (step)
        {
            case 0:
                return Wait.Seconds(DeathResetSeconds);
            case 1:
                ReleaseNow();
                return Wait.Seconds(MovementBackSeconds);
            default:
                if (playerBaseState is not null)
                    playerBaseState.canMovement = true;
                return RestartableSequence.End;
        }
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, so it cannot overshoot: from 0 to
    /// 0.1 by 0.08 gives 0.08, then 0.1.
    /// </summary>
    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
