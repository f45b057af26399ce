/*
 * Carries a rope episode from the grab in OnTriggerEnter to a landing, a ledge or a death. The
 * grab takes the character's permissions on PlayerBaseState and marks the rope as occupied; Update
 * then pulls the character to the held segment, climbs or swings, handles the jump off and raises
 * animation hooks, in that order. isPlayerClimb spans the whole episode, while isPlayerUsingRope
 * ends at the jump, and that difference is what lets the next rope be caught in flight. Landing
 * and death return all permissions, whereas a ledge gets the character through HandOverToLedge
 * with only the jump given back.
 */
using System.Collections;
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
/// Swinging from rope to rope: a rope tagged "Rope" is caught only in a jump, the character is pulled to hang
/// one unit below the touched segment, climbs along it, swings it, and jumps off with an arc of its own in
/// which the next rope (or a ledge) can be caught. Landing ends the episode.
/// </summary>
public sealed class PlayerClimbsTheRope : PlayerInputComponent
{
    private const float SwingThreshold = 0.9f;
    private const float MoveThreshold = 0.6f;
    /// <summary>
    /// Pause on each segment after reaching it, so a held stick climbs in separate steps.
    /// </summary>
    private const float SegmentSettleSeconds = 0.2f;
    private const float MaxSwingDistance = 2f;
    private const float MassAbove = 0.02f;
    private const float MassBelow = 0.1f;
    private const float MassHeld = 2.5f;
    // The whole rope evens out once the character lets go, so it swings back on its own.
    private const float MassReleased = 0.5f;
    private const float DeathGrabBlockSeconds = 2f;
    // The fall of the jump off gathers at this rate until it reaches the blackboard's gravity.
    private const float JumpFallAcceleration = -30f;
    private const float ArrivalTolerance = PlayerClimbsRope.ArrivalTolerance;

    public Transform? currentRopePoint;
    public Transform? nextRopePoint;
    /// <summary>
    /// Added to the segment's X and Y in HangPoint; its Z is not used.
    /// </summary>
    public Vector3 ropePointOffside = new(0f, -1f, 0f);
    /// <summary>
    /// Changes as soon as a move begins, so during a move it already names the target while
    /// currentRopePoint is still the segment being left.
    /// </summary>
    public int currentRopePointIndex;
    /// <summary>
    /// Indices grow downwards, so this is the smallest index that climbing up can reach.
    /// </summary>
    public int highestIndexRopePoint;
    public RopeBehaviour? ropeBehaviour;
    /// <summary>
    /// True from the grab to the end of the episode, the jump off included; the stick is held at
    /// zero without it.
    /// </summary>
    public bool isPlayerClimb;
    /// <summary>
    /// True while hanging and false from the jump off on. After a death on the rope it stays true
    /// for a while to refuse new grabs.
    /// </summary>
    public bool isPlayerUsingRope;
    public float speedClimb = 8f;
    public float climbDelay;
    public float speedSwing = 2.5f;
    public float speedMoving = 3f;
    public bool isSetRopeMass;
    /// <summary>
    /// Set once the jump button has been seen released on this rope.
    /// </summary>
    public bool isCanJump;
    public float swingDistance;
    public Vector2 jumpHeight = new(6f, 1f);
    /// <summary>
    /// Replaced by the blackboard's value on each frame of the jump off.
    /// </summary>
    public float gravity = -30f;
    public EventHook OnClimbRopeIdle = new();
    public EventHook OnClimbRopeSwing = new();
    public EventHook OnClimbRopeMovingUp = new();
    public EventHook OnClimbRopeMovingDown = new();
    public EventHook OnClimbRopeMovingIdle = new();
    public EventHook OnClimbRopeJumpOut = new();
    public Vector2 movementInput;
    public Vector3 verticalJumpMovement;
    public bool isJumpPressed;
    public bool isSwing;
    public bool isMoving;
    public bool isJumpOut;
    public bool isMovingUp;
    public bool isMovingDown;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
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
        if (!isPlayerClimb)
        {
            movementInput = Vector2.Zero;
            isSwing = false;
            isMoving = false;
            return;
        }
        movementInput = value;
        isSwing = MathF.Abs(value.X) > SwingThreshold;
        isMoving = MathF.Abs(value.Y) > MoveThreshold;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        PlayerBaseState? s = playerBaseState;
        // Tests isPlayerUsingRope rather than isPlayerClimb, so a rope touched during a jump off
        // from another one can still be caught.
        if (s is null || !s.canClimbTheRope || !other.CompareTag(PlayerClimbsRope.SwingRopeTag) || isPlayerUsingRope)
            return;
        if (s.isClimbing || !s.IsJump || s.isClimbLadder)
            return;
        RopeBehaviour? rope = other.GetComponent<TriggerRope>()?.RopeBehaviour;
        // A rope keeps playerClimbing after the character jumps off it, so the same rope cannot be
        // caught twice in one jump.
        if (rope is null || rope.IsDestroyed || rope.playerClimbing)
            return;
        int index = rope.IndexOf(other.Transform);
        // The collider must belong to one of the rope's segments, because its index drives the
        // climbing and the masses.
        if (index < 0)
            return;
        // The rope jumped from was still marked as occupied; catching a different one sets it
        // free.
        if (ropeBehaviour is not null && ropeBehaviour != rope)
            ropeBehaviour.playerClimbing = false;
        ropeBehaviour = rope;
        highestIndexRopePoint = rope.highestIndexRopePoint;
        rope.playerClimbing = true;
        // Off while the character hangs here; the jump off or a death switches them on again.
        rope.SetCollidersEnabled(false);
        currentRopePoint = other.Transform;
        nextRopePoint = null;
        currentRopePointIndex = index;
        isMovingUp = false;
        isMovingDown = false;
        // Needs ropeBehaviour and currentRopePointIndex, both set above, to put the weight on the
        // caught segment.
        SetRopeMassByCurrentPosition();
        isPlayerClimb = true;
        isPlayerUsingRope = true;
        isJumpOut = false;
        // The button that led to this catch may still be held. It has to be let go first, or the
        // character would leave the rope at once.
        isCanJump = false;
        verticalJumpMovement = Vector3.Zero;
        s.canUseGravity = false;
        s.canClimbTheCliff = false;
        s.canMovement = false;
        s.canJump = false;
        s.isClimbRope = true;
        s.canFlip = true;
        // The stick as it is now: it was held at zero while off the rope.
        if (inputs is not null)
            SetStick(inputs.CharacterControls.Movement.ReadControlValue<Vector2>());
        Debug.Log("Climb Rope When Jump");
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        InputMobile(s);
        CharacterStartClimbRope();
        CharacterClimbRope();
        CharacterJumpFromRope(s);
        HandleAnimation(s);
        // Only during a rope episode: otherwise the jump's own component says whether the character jumps.
        if (isJumpOut)
            s.IsJump = true;
        else if (isPlayerClimb && s.IsGrounded)
            s.IsJump = false;
    }

    private void InputMobile(PlayerBaseState s)
    {
        if (!s.IsUsingInputMobile)
            return;
        // Polled each frame on touch devices, overriding what the input callbacks stored.
        SetStick(s.MovementInputJoystick);
        InputTouchControl? touch = s.inputTouchControl;
        isJumpPressed = touch is not null && touch.InputSwipeUp;
    }

    private Vector3 HangPoint(Transform segment)
    {
        Vector3 p = segment.Position;
        // Depth is fixed at zero whatever the segment's own. With the default offset a segment at
        // (3, 5) gives a hang point of (3, 4, 0).
        return new Vector3(p.X + ropePointOffside.X, p.Y + ropePointOffside.Y, 0f);
    }

    private void CharacterStartClimbRope()
    {
        // Runs on every frame at rest on a segment, not just after the grab, which is how the
        // character follows a swinging rope. A move between segments has its own target, and the
        // jump clears currentRopePoint.
        if (currentRopePoint is null || isMovingUp || isMovingDown)
            return;
        Transform.Position = Mathf.MoveTowards(Transform.Position, HangPoint(currentRopePoint), speedClimb * Time.DeltaTime);
    }

    private void CharacterClimbRope()
    {
        if (!isPlayerClimb || ropeBehaviour is null)
            return;
        float dt = Time.DeltaTime;
        if (isMoving && !isJumpOut)
        {
            // Reversing halfway is allowed, since each test blocks only its own direction. On the
            // way from 5 to 4 the index is already 4, so pushing down targets 5 again.
            if (movementInput.Y > 0f && !isMovingUp && currentRopePointIndex > highestIndexRopePoint)
                Target(currentRopePointIndex - 1, up: true);
            else if (movementInput.Y < 0f && !isMovingDown && currentRopePointIndex < ropeBehaviour.SegmentCount - 2)
                Target(currentRopePointIndex + 1, up: false);
        }
        // Sideways distance from the rope's own transform. From 2 units outwards the stick no
        // longer pushes, and the rope has to swing back by itself.
        swingDistance = MathF.Abs(Transform.Position.X - ropeBehaviour.Transform.Position.X);
        if (isSwing && !isMovingUp && !isMovingDown && currentRopePoint is not null && swingDistance < MaxSwingDistance
            && ropeBehaviour.BodyAt(currentRopePointIndex) is Rigidbody body)
            body.MovePosition(body.Transform.Position + new Vector3(movementInput.X * dt * speedSwing, 0f, 0f));
        if ((isMovingUp || isMovingDown) && nextRopePoint is not null)
        {
            // Worked out anew each frame because the segment moves with the rope.
            Vector3 target = HangPoint(nextRopePoint);
            Transform.Position = Mathf.MoveTowards(Transform.Position, target, speedMoving * dt);
            // Height alone decides arrival, so sideways swing does not hold up the climb.
            if (MathF.Abs(Transform.Position.Y - target.Y) <= ArrivalTolerance)
            {
                currentRopePoint = nextRopePoint;
                SetRopeMassByCurrentPosition();
                // The direction flag stays set during the pause, which blocks another step the
                // same way until about 0.2 s have passed.
                if (climbDelay < SegmentSettleSeconds)
                {
                    climbDelay += dt;
                }
                else
                {
                    isMovingUp = false;
                    isMovingDown = false;
                }
            }
        }
    }

    private void Target(int index, bool up)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if (ropeBehaviour is null || (uint)index >= (uint)ropeBehaviour.SegmentCount)
            return;
        nextRopePoint = ropeBehaviour.ropePoint[index];
        currentRopePointIndex = index;
        climbDelay = 0f;
        isMovingUp = up;
        isMovingDown = !up;
    }

    private void CharacterJumpFromRope(PlayerBaseState s)
    {
        // The ledge takes canClimbTheRope away as it catches: its catch must still end the jump off here.
        if (isPlayerClimb && isJumpOut && s.isClimbing)
        {
            GravityJump(s);
            HandOverToLedge(s);
            return;
        }
        if (!s.canClimbTheRope || !isPlayerClimb)
            return;
        // A frame without the button arms the jump, so leaving the rope takes a release followed
        // by a new press.
        if (!isJumpPressed)
        {
            isCanJump = true;
        }
        else if (isCanJump && !isJumpOut)
        {
            // Starting speed for the wanted height: 1 unit under gravity -30 gives sqrt(60), about
            // 7.75. X is a plain sideways speed whose sign follows the facing.
            verticalJumpMovement.Y = MathF.Sqrt(jumpHeight.Y * -2f * s.gravity);
            verticalJumpMovement.X = s.IsFacingRight ? jumpHeight.X : -jumpHeight.X;
            s.canFlip = false;
            s.canClimbTheCliff = true;
            ropeBehaviour?.SetMassAll(MassReleased);
            isCanJump = false;
            // Opens OnTriggerEnter to the next rope, while isPlayerClimb stays true so that the
            // flight is still handled here.
            isPlayerUsingRope = false;
            isJumpOut = true;
            // Stops CharacterStartClimbRope from pulling the character back to the rope during the
            // jump. ropeBehaviour is kept, so the rope can be freed when the episode ends.
            currentRopePoint = null;
            nextRopePoint = null;
            isMovingUp = false;
            isMovingDown = false;
            ropeBehaviour?.SetCollidersEnabled(true);
            Debug.Log("Jump from Rope");
        }
        if (!isJumpOut)
            return;
        GravityJump(s);
        // The move just made can bring the character to a ledge, so the catch is checked again in
        // the same frame.
        if (s.isClimbing)
            HandOverToLedge(s);
        if (s.IsGrounded)
        {
            ResetClimbRope();
            isPlayerClimb = false;
        }
    }

    /// <summary>
    /// A ledge caught in the jump off: the rope is let go and the on-a-rope state ends. The ledge holds the
    /// character now and gives back its own permissions when done; the jump the grab took is the rope's to give back.
    /// </summary>
    private void HandOverToLedge(PlayerBaseState s)
    {
        if (ropeBehaviour is not null)
            ropeBehaviour.playerClimbing = false;
        // Forgotten only after its playerClimbing flag is cleared, since nothing here could reach
        // the rope afterwards.
        ropeBehaviour = null;
        isJumpOut = false;
        isCanJump = false;
        isPlayerClimb = false;
        s.isClimbRope = false;
        s.canJump = true;
    }

    private void GravityJump(PlayerBaseState s)
    {
        if (!s.isClimbing)
        {
            gravity = s.gravity;
            // Vertical speed drops by 30 per second until it meets the gravity value, used here as
            // the lowest speed allowed.
            if (verticalJumpMovement.Y > gravity)
                verticalJumpMovement.Y = MathF.Max(gravity, verticalJumpMovement.Y + JumpFallAcceleration * Time.DeltaTime);
            characterController?.Move(verticalJumpMovement * Time.DeltaTime);
        }
        else
        {
            verticalJumpMovement.Y = 0f;
            // Ropes are refused while the ledge holds the character.
            s.canClimbTheRope = false;
        }
    }

    private void SetRopeMassByCurrentPosition() =>
        ropeBehaviour?.SetMassByHeldSegment(currentRopePointIndex, MassAbove, MassBelow, MassHeld);

    /// <summary>Ends the episode on the ground: the rope is free and every permission returns.</summary>
    public void ResetClimbRope()
    {
        // Leaves isPlayerClimb to the caller, which clears it right after, and the colliders
        // alone, as the jump off has already enabled them.
        ClearMotion();
        if (ropeBehaviour is not null)
        {
            ropeBehaviour.playerClimbing = false;
            ropeBehaviour = null;
        }
        GivePermissionsBack();
    }

    /// <summary>Lets go of the rope after a death and blocks new grabs for a moment; bound by the death hooks.</summary>
    public void EventResetPlayerDeadOnRope()
    {
        if (!isPlayerClimb)
            return;
        isPlayerClimb = false;
        // canClimbTheRope is returned below, so the block on new grabs rests on isPlayerUsingRope,
        // which this sequence clears after 2 seconds.
        StartSequence(SetDelayisPlayerUsingRopeDeadOnRope());
        ClearMotion();
        currentRopePoint = null;
        nextRopePoint = null;
        if (ropeBehaviour is not null)
        {
            // A death while hanging skips the jump off, so the colliders must be restored here.
            ropeBehaviour.SetCollidersEnabled(true);
            ropeBehaviour.playerClimbing = false;
            ropeBehaviour = null;
        }
        GivePermissionsBack();
    }

    private void ClearMotion()
    {
        isCanJump = false;
        isSwing = false;
        isMoving = false;
        isJumpOut = false;
        isMovingUp = false;
        isMovingDown = false;
        // Keeps the last push from carrying over; the next grab reads the stick afresh.
        movementInput = Vector2.Zero;
    }

    private void GivePermissionsBack()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        s.isClimbRope = false;
        s.canFlip = true;
        s.canUseGravity = true;
        s.canClimbTheCliff = true;
        s.canMovement = true;
        s.canJump = true;
        s.canClimbTheRope = true;
    }

    private void HandleAnimation(PlayerBaseState s)
    {
        if (!s.canClimbTheRope || !isPlayerClimb)
            return;
        // The order decides which hook wins: swinging hides a move between segments, and a jump
        // off hides all but itself. The moving-idle hook covers a stick that is pushed up or down
        // without a step in progress, as at the end of the rope.
        if (isSwing && !isJumpOut)
            OnClimbRopeSwing.Invoke();
        else if (isJumpOut)
            OnClimbRopeJumpOut.Invoke();
        else if (isMovingUp)
            OnClimbRopeMovingUp.Invoke();
        else if (isMovingDown)
            OnClimbRopeMovingDown.Invoke();
        else if (movementInput.Y != 0f)
            OnClimbRopeMovingIdle.Invoke();
        else
            OnClimbRopeIdle.Invoke();
    }

    private IEnumerator SetDelayisPlayerUsingRopeDeadOnRope()
    {
        yield return Wait.Seconds(DeathGrabBlockSeconds);
        isPlayerUsingRope = false;
    }
}
