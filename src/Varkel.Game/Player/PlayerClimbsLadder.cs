/*
 * Moves the character onto, along and off a ladder. The trigger callbacks record the ladder, and
 * LadderInteract starts a ClimbRun that centres and lifts the character. When that run sets
 * isPlayerClimbing, CharacterMovement and CharacterJump take over, until the foot, the top, a
 * sideways jump or death ends the climb through ResetClimbLadder. Update reads touch input first
 * and fires animation and sound last, so they see the frame's final flags. While the ladder is
 * held, movement, cliff climbing and landing stay switched off in PlayerBaseState, even across a
 * lifted lock.
 */
using System.Collections;
using System.Numerics;
using Varkel.Engine.Audio;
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
/// Ladder climbing: gets onto a ladder from its foot, from above or out of a jump, climbs it at a fixed speed,
/// carries the character over the top, lets go at the foot and jumps off sideways.
/// </summary>
public sealed class PlayerClimbsLadder : PlayerInputComponent
{
    private const float MoveSideThreshold = 0.5f;
    private const float TouchMoveSideThreshold = 0.7f;
    private const float MoveUpDownThreshold = 0.7f;
    // The foot entry window and how high the character is lifted onto the first rungs.
    private const float FootWindow = 0.5f;
    /// <summary>
    /// Should not be less than StandingReleaseHeight: entry needs a position above the foot, so a
    /// lift of 0.6 ends just above the height at which a standing ladder lets go.
    /// </summary>
    private const float FootLift = 0.6f;
    private const float AboveMinHeight = 2f;
    private const float AboveLift = 0.1f;
    // A fall is caught from half a unit below the foot up to one unit below the top.
    private const float CatchBelowFoot = 0.5f;
    private const float TopUnit = 1f;
    // A standing ladder lets go this high above its foot; a hanging one at the foot itself.
    private const float StandingReleaseHeight = 0.6f;
    private const float CentreSpeed = 5f;
    private const float LiftSpeed = 3f;
    private const float OverTopSpeed = 3f;
    private const float OverTopStep = 0.5f;
    private const float SettleSeconds = 0.25f;
    /// <summary>
    /// A squared distance, equal to 0.00001 units; comparing squares spares a square root.
    /// </summary>
    private const float ArrivedSquaredDistance = 1e-10f;

    public Transform? ladder;
    public bool isLadderDetected;
    /// <summary>
    /// Set once the character is centred and kept through the lift and the climb. Until then no
    /// getting-on hook fires.
    /// </summary>
    public bool isPlayerMoveToLadder;
    /// <summary>
    /// Set at the end of the ToLadder run. It opens climbing and jumping off, and makes
    /// OnTriggerExit ignore the volume's edge.
    /// </summary>
    public bool isPlayerClimbing;
    public bool isMoveToClimbUpEnd;
    /// <summary>
    /// This and isClimbFromAbove stay set until ResetClimbLadder, which prevents a second start
    /// from the ground and an air catch during the lift.
    /// </summary>
    public bool isClimbFromBottom;
    public bool isClimbFromAbove;
    /// <summary>
    /// Besides marking a catch in the air, this bars another one. It clears on the ground, on
    /// death, or on leaving the volume when not climbing.
    /// </summary>
    public bool isClimbWhenJump;
    /// <summary>
    /// While true, a held jump is ignored; CharacterJump clears it once the button is seen released
    /// during a climb.
    /// </summary>
    public bool isJumpOut;
    public float climbSpeed = 2f;
    /// <summary>
    /// World height for the lift. The run reads it after the centring pause, not when it starts.
    /// </summary>
    public float targetClimbPosY;
    /// <summary>
    /// Measured up from the ladder object's position; keeps its present value when a ladder has no
    /// Ladder component.
    /// </summary>
    public float ladderHight = 5f;
    public bool isWallDetected;
    public Vector3 upperWallCheckPosition = new(1.5f, 1.8f, 0f);
    /// <summary>
    /// Full sizes, not radii: X and Z are halved for the test, and the height comes from
    /// rangeBoxCheck instead of Y. The defaults give half extents of 0.25, 0.4 and 0.3.
    /// </summary>
    public Vector3 wallCheckBoxRadius = new(0.5f, 0.6f, 0.6f);
    public float rangeBoxCheck = 0.8f;
    public LayerMask wallLayer;
    public EventHook OnClimbLadderIn = new();
    public EventHook OnClimbLadderIdle = new();
    public EventHook OnClimbLadderMoving = new();
    public EventHook OnClimbLadderOut = new();
    public EventHook OnJumpFromLadder = new();
    public bool isJumpAnim;
    public AudioSource? sfxLadder;
    public Vector2 movementInput;
    public bool isJumpPressed;
    public bool isMoveSide;
    public bool isMoveUp;
    public bool isMoveDown;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    [NonSerialized]
    private Ladder? ladderData;
    [NonSerialized]
    private PlayerJump? playerJump;
    // From getting on until letting go the ladder holds walking, ledges and landing off.
    [NonSerialized]
    private bool holdsPermissions;

    public bool IsClimbing => isPlayerClimbing;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
        playerJump = GetComponent<PlayerJump>();
        // PlayerBaseState raises this just after restoring permissions, so they are withdrawn
        // before this component's own Update.
        if (playerBaseState is not null)
            playerBaseState.LockReleased += KeepPermissions;
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        // Cancellation is listened to as well, so that letting go of the stick or button reaches
        // the flags.
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
        Listen(actions.Jump, OnJumpInput, InputPhases.PerformedAndCanceled);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Ladder"))
            return;
        isLadderDetected = true;
        ladder = other.Transform;
        ladderData = other.GetComponent<Ladder>() ?? other.GetComponentInParent<Ladder>();
        if (ladderData is not null)
            ladderHight = ladderData.LadderHight;
        // A jump held while coming in must be let go before it can jump off.
        isJumpOut = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The climb and the carry over the top still need the ladder reference, even if they take
        // the character out of the volume.
        if (!other.CompareTag("Ladder") || isPlayerClimbing)
            return;
        ladder = null;
        ladderData = null;
        isClimbWhenJump = false;
        isLadderDetected = false;
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        InputMobile(s);
        KeepPermissions(s);
        LadderInteract(s);
        CharacterMovement();
        CharacterJump();
        // Runs after CharacterJump, so a jump is judged by the wall result of the previous Update.
        WallDetection();
        HandleAnimation(s);
        HandleSfx();
    }

    // ---- input ---------------------------------------------------------------------------------

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>(), MoveSideThreshold);

    private void OnJumpInput(InputAction.CallbackContext context) => isJumpPressed = context.ReadValueAsButton();

    private void SetStick(Vector2 value, float sideThreshold)
    {
        // The raw value gives the climbing direction, while the flags decide whether to act. A
        // stick at (0.6, 0.8) counts as up either way, but as sideways only with the 0.5
        // threshold, not with the 0.7 used for touch.
        movementInput = value;
        isMoveSide = MathF.Abs(value.X) > sideThreshold;
        isMoveUp = value.Y > MoveUpDownThreshold;
        isMoveDown = value.Y < -MoveUpDownThreshold;
    }

    private void InputMobile(PlayerBaseState s)
    {
        if (!s.IsUsingInputMobile)
            return;
        // A thumb on the screen drifts sideways while pushing up: it needs a firmer push to jump off.
        SetStick(s.MovementInputJoystick, TouchMoveSideThreshold);
        InputTouchControl? touch = s.inputTouchControl;
        isJumpPressed = touch is not null && touch.InputSwipeUp;
    }

    // ---- getting on ----------------------------------------------------------------------------

    private void LadderInteract(PlayerBaseState s)
    {
        if (s.isClimbRope)
            return;
        if (isLadderDetected && ladder is not null && !isPlayerClimbing)
        {
            float y = Transform.Position.Y;
            float foot = ladder.Position.Y;
            if (s.IsGrounded)
            {
                // With the foot at 0, a character at 0.1 pushing up gets a target of 0.7. Both
                // limits are exclusive, so standing exactly at foot height does not start a climb.
                if (y > foot && y < foot + FootWindow && isMoveUp && !isClimbFromBottom)
                {
                    isClimbFromBottom = true;
                    targetClimbPosY = y + FootLift;
                    StartClimb(ClimbRun.ToLadder);
                }
                else if (y > foot + AboveMinHeight && isMoveDown && !isClimbFromAbove)
                {
                    // Needs more than two units above the foot. On a ladder 5 high with its foot
                    // at 0, standing at 5 gives a target of 5.1.
                    isClimbFromAbove = true;
                    targetClimbPosY = y + AboveLift;
                    StartClimb(ClimbRun.ToLadder);
                    Debug.Log("Climb From Above");
                }
                if (isClimbFromBottom || isClimbFromAbove)
                {
                    // Taken as soon as the run starts, so the character cannot walk off while
                    // being centred; isClimbLadder also stops gravity.
                    TakePermissions(s);
                    s.isClimbLadder = true;
                }
            }
            // The lift of a climb begun on the ground leaves the ground too; that is not a fall to catch.
            else if (y < foot + ladderHight - TopUnit && y > foot - CatchBelowFoot && !isClimbWhenJump
                     && !isClimbFromBottom && !isClimbFromAbove)
            {
                // No stick input is needed. With the foot at 0 and a height of 5, a character in
                // the air between -0.5 and 4 is caught at its present height.
                isClimbWhenJump = true;
                targetClimbPosY = y;
                s.isClimbLadder = true;
                // Must come before StartClimb, or it would stop the new run as well.
                StopAllSequences();
                StartClimb(ClimbRun.ToLadder);
                TakePermissions(s);
                Debug.Log("Climb When Jump");
            }
        }
        // Touching the ground ends the bar on catching, so the next jump at the ladder can be
        // caught.
        if (s.IsGrounded)
            isClimbWhenJump = false;
        if (isLadderDetected && s.isDead)
        {
            // Clearing isLadderDetected below makes this happen once; the ladder must be entered
            // again to be known.
            ResetClimbLadder();
            ladder = null;
            ladderData = null;
            isClimbWhenJump = false;
            isLadderDetected = false;
        }
    }

    // A lock lifted meanwhile gave them back; on a ladder the character must not walk through the air.
    private void KeepPermissions(PlayerBaseState s)
    {
        if (holdsPermissions)
            TakePermissions(s);
    }

    private void TakePermissions(PlayerBaseState s)
    {
        holdsPermissions = true;
        s.canMovement = false;
        s.canClimbTheCliff = false;
        s.canLanding = false;
    }

    // ---- climbing ------------------------------------------------------------------------------

    private void CharacterMovement()
    {
        if (!isLadderDetected || !isPlayerClimbing || isMoveToClimbUpEnd || ladder is null)
            return;
        float y = Transform.Position.Y;
        float foot = ladder.Position.Y;
        float stickY = movementInput.Y;
        // Only the sign of the stick counts, so the speed does not vary with its tilt. At
        // climbSpeed 2 and 0.02 s a frame, a step is 0.04 units.
        Vector3 direction = stickY > 0f ? Vector3.UnitY : stickY < 0f ? -Vector3.UnitY : Vector3.Zero;
        Vector3 step = direction * Time.DeltaTime * climbSpeed;
        if (isMoveDown)
        {
            bool hanging = ladderData is not null && ladderData.IsHangingLadder;
            // With the foot at 0, a standing ladder lets go at 0.6 or lower, a hanging one at 0 or
            // lower.
            bool canGoLower = hanging ? y > foot : y > foot + StandingReleaseHeight;
            if (canGoLower)
            {
                characterController?.Move(step);
            }
            else
            {
                ResetClimbLadder();
                // Let go above the floor (or off a hanging foot), the character is in the air inside the
                // volume: it must drop, not be caught again as if it had jumped at the ladder.
                isClimbWhenJump = true;
            }
        }
        else if (isMoveUp)
        {
            if (y < foot + ladderHight)
                characterController?.Move(step);
            // The position is read again after the move, so the top is noticed in the same frame.
            // Someone who got on from above and pushes up is already past it and goes straight to
            // the carry.
            if (Transform.Position.Y >= foot + ladderHight && !isMoveToClimbUpEnd)
            {
                // Set before the run starts, because StepUpEnd keeps moving only while this flag
                // holds.
                isMoveToClimbUpEnd = true;
                StartClimb(ClimbRun.UpEnd);
                Debug.Log("Climb up End Ladder");
            }
        }
    }

    private void CharacterJump()
    {
        if (!isPlayerClimbing || ladder is null)
            return;
        if (!isJumpPressed)
        {
            isJumpOut = false;
            return;
        }
        float y = Transform.Position.Y;
        // Needs a fresh press, a sideways push, no wall and a place more than one unit below the
        // top: below 4 on a ladder 5 high with its foot at 0.
        if (isMoveSide && !isJumpOut && y < ladder.Position.Y + ladderHight - TopUnit && !isWallDetected)
        {
            isJumpOut = true;
            isJumpAnim = true;
            ResetClimbLadder();
            // The character is still inside the volume and in the air, so LadderInteract would
            // catch it again; detection returns with the next OnTriggerEnter.
            isLadderDetected = false;
            if (playerJump is not null)
                playerJump.IsJumpSide = true;
            Debug.Log("Jump from Ladder");
        }
    }

    private void WallDetection()
    {
        // The centre follows the character's own right and up axes, while the box itself stays
        // aligned with the world axes.
        Vector3 center = Transform.Position + Transform.Right * upperWallCheckPosition.X + Transform.Up * upperWallCheckPosition.Y;
        var halfExtents = new Vector3(wallCheckBoxRadius.X / 2f, rangeBoxCheck / 2f, wallCheckBoxRadius.Z / 2f);
        isWallDetected = PhysicsWorld.For(World).CheckBox(center, halfExtents, Quaternion.Identity, wallLayer, ignore: GameObject);
    }

    /// <summary>Lets go of the ladder: permissions back, every climb flag cleared; the ladder itself stays known.</summary>
    public void ResetClimbLadder()
    {
        PlayerBaseState? s = playerBaseState;
        // Cleared first, so KeepPermissions does not withdraw what is given back below.
        holdsPermissions = false;
        if (s is not null)
        {
            s.isClimbLadder = false;
            s.canMovement = true;
            s.canClimbTheCliff = true;
            s.canLanding = true;
        }
        isJumpOut = false;
        isPlayerMoveToLadder = false;
        isPlayerClimbing = false;
        isMoveToClimbUpEnd = false;
        isClimbFromBottom = false;
        isClimbFromAbove = false;
        // isClimbWhenJump and isLadderDetected are left as they are; callers set them according to
        // how the climb ended.
        StopAllSequences();
        Debug.Log("Release from ladder");
    }

    // ---- animation and sound -------------------------------------------------------------------

    private void HandleAnimation(PlayerBaseState s)
    {
        if (s.isDead)
            return;
        // Fired in each Update of the carry, as the moving and idle hooks are during the climb, so
        // listeners must bear repeated calls.
        if (isMoveToClimbUpEnd)
            OnClimbLadderOut.Invoke();
        // Handled before the detection check, because the jump has already cleared
        // isLadderDetected.
        if (isJumpAnim)
        {
            OnJumpFromLadder.Invoke();
            isJumpAnim = false;
        }
        if (!isLadderDetected)
            return;
        // The character is centred but not yet in control: entries from the ground show getting
        // on, a catch in the air shows the idle hold.
        if (isPlayerMoveToLadder && !isPlayerClimbing)
        {
            if (isClimbFromBottom || isClimbFromAbove)
                OnClimbLadderIn.Invoke();
            else if (isClimbWhenJump)
                OnClimbLadderIdle.Invoke();
            return;
        }
        if (isPlayerClimbing && !isMoveToClimbUpEnd)
        {
            if (isMoveUp || isMoveDown)
                OnClimbLadderMoving.Invoke();
            else
                OnClimbLadderIdle.Invoke();
        }
    }

    private void HandleSfx()
    {
        AudioSource? sfx = sfxLadder;
        if (sfx is null)
            return;
        if (!isPlayerClimbing)
        {
            sfx.Stop();
            return;
        }
        if (isMoveToClimbUpEnd)
            return;
        if (isMoveUp || isMoveDown)
        {
            // Started only when silent, so the sound is not restarted each frame.
            if (!sfx.IsPlaying)
                sfx.Play();
        }
        else
        {
            sfx.Stop();
        }
    }

    // ---- timed sequences -----------------------------------------------------------------------

    // Runs whose move is over, ready for the next: the character climbs on and off ladders all stage long.
    // One is made with the component, so the first climb allocates nothing either.
    private readonly Stack<ClimbRun> climbRuns = new(2);

    public PlayerClimbsLadder() => climbRuns.Push(new ClimbRun(this));

    private void StartClimb(int kind)
    {
        // The stack can be empty when runs overlap or were stopped midway, since only Finish puts
        // a run back.
        ClimbRun run = climbRuns.Count > 0 ? climbRuns.Pop() : new ClimbRun(this);
        // A reused run still holds its last phase, so it must be set back before it is started.
        run.Begin(kind);
        StartSequence(run);
    }

    /// <summary>
    /// The two timed moves of a climb: onto the ladder (centred on it, then lifted to the climbing height)
    /// and over its top. Each run keeps its own targets, so two started close together run side by side.
    /// </summary>
    private sealed class ClimbRun : IEnumerator
    {
        public const int ToLadder = 0;
        public const int UpEnd = 1;

        private readonly PlayerClimbsLadder owner;
        private int kind;
        /// <summary>
        /// The step to resume at. For ToLadder: 0 picks the centre, 1 moves there, 2 picks the
        /// height, 3 lifts, 4 hands over control.
        /// </summary>
        private int phase;
        private Vector3 target;
        private object? current;

        public ClimbRun(PlayerClimbsLadder owner) => this.owner = owner;

        public object? Current => current;

        public void Begin(int what)
        {
            kind = what;
            phase = 0;
            current = null;
        }

        public bool MoveNext() => kind == ToLadder ? StepToLadder() : StepUpEnd();

        public void Reset() => Begin(kind);

        private bool StepToLadder()
        {
            PlayerClimbsLadder o = owner;
            Transform t = o.Transform;
            switch (phase)
            {
                case 0:
                    if (o.ladder is null)
                        return Finish();
                    // Keeps the character's height, takes the ladder's X and brings Z to 0.
                    target = new Vector3(o.ladder.Position.X, t.Position.Y, 0f);
                    phase = 1;
                    goto case 1;
                case 1:
                    // Also ends if another run has already centred the character. From one unit
                    // away, centring takes about 0.2 s, a lift of 0.6 another 0.2 s, and the two
                    // pauses 0.5 s: some 0.9 s before climbing starts.
                    if (!o.isPlayerMoveToLadder && Vector3.DistanceSquared(t.Position, target) >= ArrivedSquaredDistance)
                        return Toward(t, CentreSpeed);
                    o.isPlayerMoveToLadder = true;
                    phase = 2;
                    return WaitFor(SettleSeconds);
                case 2:
                    Vector3 here = t.Position;
                    target = new Vector3(here.X, o.targetClimbPosY, here.Z);
                    phase = 3;
                    goto case 3;
                case 3:
                    if (!o.isPlayerClimbing && Vector3.DistanceSquared(t.Position, target) >= ArrivedSquaredDistance)
                        return Toward(t, LiftSpeed);
                    phase = 4;
                    return WaitFor(SettleSeconds);
                default:
                    // From here CharacterMovement and CharacterJump answer the input.
                    o.isPlayerClimbing = true;
                    return Finish();
            }
        }

        private bool StepUpEnd()
        {
            PlayerClimbsLadder o = owner;
            Transform t = o.Transform;
            if (phase == 0)
            {
                if (o.ladder is null)
                    return Finish();
                Vector3 here = t.Position;
                bool right = o.playerBaseState is null || o.playerBaseState.IsFacingRight;
                // A character at X 10 facing left, on a ladder with its foot at 0 and a height of
                // 5, is carried to X 9.5 and Y 5. Without a PlayerBaseState it goes right.
                target = new Vector3(here.X + (right ? OverTopStep : -OverTopStep), o.ladder.Position.Y + o.ladderHight, here.Z);
                phase = 1;
            }
            if (Vector3.DistanceSquared(t.Position, target) >= ArrivedSquaredDistance && o.isMoveToClimbUpEnd && o.isPlayerClimbing)
                return Toward(t, OverTopSpeed);
            // Only arrival lets go of the ladder. If ResetClimbLadder cleared the flags on the
            // way, the run just ends.
            if (Vector3.DistanceSquared(t.Position, target) < ArrivedSquaredDistance)
                o.ResetClimbLadder();
            return Finish();
        }

        private bool Toward(Transform t, float speed)
        {
            // Writes the position directly, where CharacterMovement goes through the controller's
            // Move.
            t.Position = Mathf.MoveTowards(t.Position, target, speed * owner.Time.DeltaTime);
            current = null;
            return true;
        }

        private bool WaitFor(float seconds)
        {
            current = Wait.Seconds(seconds);
            return true;
        }

        private bool Finish()
        {
            current = null;
            // Once back on the stack the run may be handed out again, so it must end here.
            // ResetClimbLadder stops the sequences from inside StepUpEnd, yet that call still
            // returns and reaches this line.
            owner.climbRuns.Push(this);
            return false;
        }
    }
}
