/*
 * Turns contact with a rope segment into a hang that lasts until a side jump or death.
 * OnTriggerEnter claims the rope and takes movement, cliff and landing permissions from
 * PlayerBaseState; ResetClimbRope hands both back. In between, Update reads touch input, places
 * the character, tests for a jump and then raises animation events, in that order. Stick and
 * button state arrive through input callbacks and wait in fields until Update uses them. Segment
 * indices grow downwards, so climbing up lowers the index.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Input;
using Varkel.ObjectInteract;

namespace Varkel.Player;

/// <summary>
/// Hanging ropes: grabs a segment when touching it in the air, hangs half a unit below it, climbs from segment
/// to segment, pushes the rope sideways to swing it and lets go with a side jump. Segments tagged "Rope"
/// belong to the swinging climber and are left to it.
/// </summary>
public sealed class PlayerClimbsRope : PlayerInputComponent
{
    private const float StickThreshold = 0.9f;
    /// <summary>
    /// Touch input counts as a sideways push earlier than a stick does: an X of 0.8 swings on touch
    /// but not on a stick, where 0.9 must be exceeded.
    /// </summary>
    private const float TouchSwingThreshold = 0.75f;
    private const float HangBelow = 0.5f;
    private const float SegmentSettleSeconds = 0.2f;
    private const float MaxSwingDistance = 1.5f;
    // Heavy where held, light above: the rope hangs from the hand.
    private const float MassAbove = 0.02f;
    private const float MassBelow = 0.1f;
    private const float MassHeld = 3f;
    // A character carried by a moving parent never lands exactly on a computed height.
    internal const float ArrivalTolerance = 1e-3f;
    public const string SwingRopeTag = "Rope";

    public Transform? currentRopePoint;
    public Transform? nextRopePoint;
    public RopeBehaviour? ropeBehaviour;
    /// <summary>
    /// Changes as soon as a climb step begins, while currentRopePoint follows only on arrival, so
    /// during a step the two name different segments.
    /// </summary>
    public int currentRopePointIndex;
    public int highestIndexRopePoint;
    public int lowestIndexRopePoint;
    public bool isPlayerClimbing;
    /// <summary>
    /// Latch against a held button: set at the grab and cleared by CharacterJump once jump is seen
    /// released, so the press that brought the character to the rope cannot also throw it off.
    /// </summary>
    public bool isJumpOut;
    public float speedClimb = 8f;
    public float climbDelay;
    public float speedSwing = 2.5f;
    public float swingDistance;
    public EventHook OnClimbRopeIdle = new();
    public EventHook OnClimbRopeSwing = new();
    public EventHook OnClimbRopeMovingUp = new();
    public EventHook OnClimbRopeMovingDown = new();
    public EventHook OnClimbRopeJumpOut = new();
    public bool isJumpAnim;
    public Vector2 movementInput;
    public bool isJumpPressed;
    public bool stopSwing;
    public bool isSwing;
    public bool isMoving;
    public bool isMoveUp;
    public bool isMoveDown;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    [NonSerialized]
    private PlayerJump? playerJump;

    public bool IsStopSwing { get => stopSwing; set => stopSwing = value; }

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
        playerJump = GetComponent<PlayerJump>();
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
        Listen(actions.Jump, OnJumpInput, InputPhases.PerformedAndCanceled);
    }

    /// <summary>
    /// Callbacks report only changes, so the controls are read directly here; otherwise a stick or
    /// button moved in the meantime would leave old values in the fields.
    /// </summary>
    protected override void OnInputResumed(CharacterControlsActions actions)
    {
        SetStick(actions.Movement.ReadControlValue<Vector2>(), StickThreshold);
        isJumpPressed = actions.Jump.IsControlPressed();
    }

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>(), StickThreshold);

    private void OnJumpInput(InputAction.CallbackContext context) => isJumpPressed = context.ReadValueAsButton();

    /// <summary>
    /// Only the sideways threshold varies by device; the vertical one is 0.9 for both. Both
    /// comparisons are strict, so a value exactly on the threshold does not count.
    /// </summary>
    private void SetStick(Vector2 value, float swingThreshold)
    {
        movementInput = value;
        isSwing = MathF.Abs(value.X) > swingThreshold;
        isMoving = MathF.Abs(value.Y) > StickThreshold;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null || !s.canClimbTheRope || s.isClimbLadder || s.IsGrounded || isPlayerClimbing)
            return;
        if (other.CompareTag(SwingRopeTag))
            return;
        TriggerRope? segment = other.GetComponent<TriggerRope>();
        RopeBehaviour? rope = segment?.RopeBehaviour;
        if (rope is null || rope.IsDestroyed || rope.playerClimbing)
            return;
        // A negative index means the touched transform is not one of the rope's points, and the
        // grab is dropped before any state has changed.
        int index = rope.IndexOf(other.Transform);
        if (index < 0)
            return;
        ropeBehaviour = rope;
        rope.playerClimbing = true;
        highestIndexRopePoint = rope.highestIndexRopePoint;
        // Climbing down stops one segment short of the end: with 10 segments the last index is 9
        // and the limit is 8. Grabbing segment 9 itself is still possible, and from there only up
        // works.
        lowestIndexRopePoint = rope.SegmentCount - 2;
        currentRopePoint = other.Transform;
        currentRopePointIndex = index;
        nextRopePoint = other.Transform;
        // Needs ropeBehaviour and currentRopePointIndex, so it must come after both are set.
        SetRopeMassByCurrentPosition();
        s.canMovement = false;
        s.canClimbTheCliff = false;
        s.canLanding = false;
        s.isClimbRope = true;
        isPlayerClimbing = true;
        isJumpOut = true;
        rope.SetCollidersEnabled(false);
        Debug.Log("Climb When Jump");
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        InputMobile(s);
        CharacterMovement(s);
        CharacterJump();
        HandleAnimation(s);
        // Checked after the movement step, which withdraws the permissions again on each climbing
        // frame; a release made before it would need isPlayerClimbing cleared to last.
        if (isPlayerClimbing && s.isDead)
            ResetClimbRope();
    }

    /// <summary>Lets go of the rope after a death; bound by the death hooks.</summary>
    public void EventResetPlayerDeadOnRope()
    {
        // Without this guard a death away from the rope would hand back permissions that something
        // else may be withholding.
        if (isPlayerClimbing)
            ResetClimbRope();
    }

    private void InputMobile(PlayerBaseState s)
    {
        if (!s.IsUsingInputMobile)
            return;
        SetStick(s.MovementInputJoystick, TouchSwingThreshold);
        InputTouchControl? touch = s.inputTouchControl;
        isJumpPressed = touch is not null && (touch.InputSwipeUp || touch.InputSwipeRight);
    }

    private void CharacterMovement(PlayerBaseState s)
    {
        if (!isPlayerClimbing || currentRopePoint is null || ropeBehaviour is null)
            return;
        float dt = Time.DeltaTime;
        if (isMoving)
        {
            // The !isMoveUp test stops a held stick from restarting the same step each frame, yet
            // a reversal is accepted midway: heading from 5 to 4, a push down targets 5 again.
            if (movementInput.Y > 0f && currentRopePointIndex > highestIndexRopePoint && !isMoveUp)
                Target(currentRopePointIndex - 1, up: true);
            else if (movementInput.Y < 0f && currentRopePointIndex < lowestIndexRopePoint && !isMoveDown)
                Target(currentRopePointIndex + 1, up: false);
        }
        else if (isSwing && !stopSwing && currentRopePointIndex > 0)
        {
            // Distance is measured from the rope object's own X, and at 1.5 units or more no push
            // is applied. A full push moves the body 2.5 units per second, about 0.04 in a frame
            // of 1/60 s. Segment 0 is never pushed.
            swingDistance = MathF.Abs(Transform.Position.X - ropeBehaviour.Transform.Position.X);
            if (swingDistance < MaxSwingDistance && ropeBehaviour.BodyAt(currentRopePointIndex) is Rigidbody body)
                body.MovePosition(body.Transform.Position + new Vector3(movementInput.X * dt * speedSwing, 0f, 0f));
        }

        if ((isMoveUp || isMoveDown) && nextRopePoint is not null)
        {
            Vector3 here = Transform.Position;
            // Recomputed each frame because the segment may be swaying; the character keeps its
            // own Z during a step.
            Vector3 target = new(nextRopePoint.Position.X, nextRopePoint.Position.Y - HangBelow, here.Z);
            Transform.Position = Mathf.MoveTowards(here, target, speedClimb * dt);
            // Only height decides arrival, so sideways sway cannot hold up the step. The delay
            // then adds up to just over 0.2 s before another step in the same direction can start,
            // which paces a held stick.
            if (MathF.Abs(Transform.Position.Y - target.Y) <= ArrivalTolerance)
            {
                climbDelay += dt;
                if (climbDelay > SegmentSettleSeconds)
                {
                    isMoveUp = false;
                    isMoveDown = false;
                    currentRopePoint = nextRopePoint;
                    SetRopeMassByCurrentPosition();
                }
            }
        }
        else
        {
            // At rest the character is placed under the segment each frame, which is how the swing
            // carries it; Z is forced to 0.
            Vector3 p = currentRopePoint.Position;
            Transform.Position = new Vector3(p.X, p.Y - HangBelow, 0f);
        }
        s.canMovement = false;
        s.canClimbTheCliff = false;
        s.canLanding = false;
    }

    private void Target(int index, bool up)
    {
        // The unsigned cast covers both ends in one comparison: -1 becomes 4294967295 and fails. A
        // refused index leaves the current step untouched.
        if (ropeBehaviour is null || (uint)index >= (uint)ropeBehaviour.SegmentCount)
            return;
        nextRopePoint = ropeBehaviour.ropePoint[index];
        currentRopePointIndex = index;
        isMoveUp = up;
        isMoveDown = !up;
        climbDelay = 0f;
    }

    private void CharacterJump()
    {
        if (!isPlayerClimbing)
            return;
        if (!isJumpPressed)
        {
            isJumpOut = false;
            return;
        }
        // Jump alone does nothing; the stick must also be pushed sideways. The reset clears
        // isPlayerClimbing, so HandleAnimation, later in the same Update, skips the hanging events
        // and raises the jump-out event.
        if (isSwing && !isJumpOut)
        {
            isJumpAnim = true;
            ResetClimbRope();
            if (playerJump is not null)
                playerJump.IsJumpSide = true;
            isJumpOut = true;
            Debug.Log("Jump from Rope");
        }
    }

    private void SetRopeMassByCurrentPosition() =>
        ropeBehaviour?.SetMassByHeldSegment(currentRopePointIndex, MassAbove, MassBelow, MassHeld);

    /// <summary>Lets go: the rope's segments come back after a moment and every permission returns.</summary>
    public void ResetClimbRope()
    {
        // The rope is released before the reference is dropped; while its playerClimbing stays
        // true, OnTriggerEnter refuses it.
        if (ropeBehaviour is not null)
        {
            ropeBehaviour.EnableRopeCollider();
            ropeBehaviour.playerClimbing = false;
            ropeBehaviour = null;
        }
        highestIndexRopePoint = 0;
        currentRopePoint = null;
        nextRopePoint = null;
        isMoveUp = false;
        isMoveDown = false;
        PlayerBaseState? s = playerBaseState;
        if (s is not null)
        {
            s.isClimbRope = false;
            s.canMovement = true;
            s.canClimbTheCliff = true;
            s.canLanding = true;
        }
        isPlayerClimbing = false;
        Debug.Log("Release from rope");
    }

    private void HandleAnimation(PlayerBaseState s)
    {
        if (!s.canClimbTheRope || s.isDead)
            return;
        if (isPlayerClimbing)
        {
            // These events repeat on each frame the state lasts, and a sideways push wins over
            // climbing. A vertical push with no step under way, as at either end of the rope,
            // raises none.
            if (isSwing)
                OnClimbRopeSwing.Invoke();
            else if (isMoveUp)
                OnClimbRopeMovingUp.Invoke();
            else if (isMoveDown)
                OnClimbRopeMovingDown.Invoke();
            else if (!isMoving)
                OnClimbRopeIdle.Invoke();
        }
        if (isJumpAnim)
        {
            OnClimbRopeJumpOut.Invoke();
            isJumpAnim = false;
        }
    }

}
