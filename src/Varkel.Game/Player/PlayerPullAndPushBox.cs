using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Input;
using Varkel.ObjectInteract;

namespace Varkel.Player;

/// <summary>
/// Grabs the box straight ahead once the interact button has been held for a moment, ties it to the
/// "GrabPoint" child with a hinge joint and walks the character (and through the joint the box) slowly
/// while the button stays held. Letting go, leaving the ground, dying or the box losing the ground lets go.
/// </summary>
public sealed class PlayerPullAndPushBox : PlayerInputComponent
{
    // The detection ray leaves at chest height.
    private static readonly Vector3 RayOffset = new(0f, 0.8f, 0f);
    private const float MoveThreshold = 0.1f;
    private const float PressedSquaredLength = 0.0000000001f;
    // Held frame times summed in floats land a hair short of the delay they add up to.
    private const float GrabDelayTolerance = 1e-5f;
    // The joint is tied to the box's near side only when the player clearly stands to one side of it.
    private const float AnchorSideDistance = 1.5f;
    private static readonly Vector3 RightSideAnchor = new(0.7f, 0.04f, 0f);
    private static readonly Vector3 LeftSideAnchor = new(-0.7f, 0.04f, 0f);
    private const float HeldGrabPointX = 0.3f;
    private static readonly Vector3 CreatedGrabPointPosition = new(0.8f, 1f, 0f);
    // Pressed into the ground while pushing, so the character keeps its footing.
    private const float PushDownward = -0.5f;
    private const float ArrivedDistance = 0.00001f;

    public LayerMask grabLayer;
    public bool isBoxDetected;
    public Collider[]? hitCollider;
    public GameObject? box;
    public Transform? grabPoint;
    public float grabDistance = 1.1f;
    public float grabDelay = 0.3f;
    public float currentGrabDelay;
    public Vector3 originalGrabPointPos;
    public Vector3 grabPointOffside;
    public bool isGrabBox;
    public bool isReadyToMove;
    public bool isGrounded;
    public bool isMove;
    public bool isFacingRight;
    public float moveSpeed = 1.5f;
    public EventHook OnPullObjectStartAnimation = new();
    public EventHook OnPullObjectIdleAnimation = new();
    public EventHook OnPullObjectLoopAnimation = new();
    public EventHook OnPullObjectEndAnimation = new();
    public EventHook OnPushObjectStartAnimation = new();
    public EventHook OnPushObjectIdleAnimation = new();
    public EventHook OnPushObjectLoopAnimation = new();
    public EventHook OnPushObjectEndAnimation = new();
    public AudioSource? SfxPushAndPull;
    public bool inputSetEnable;
    public bool inputPressed;
    public bool inputMovementPressed;
    public Vector2 movementInput;
    public Vector3 movement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    [NonSerialized]
    private HingeJoint? hingeJoint;
    [NonSerialized]
    private Rigidbody? heldBody;
    [NonSerialized]
    private BoxBehaviour? heldBox;
    [NonSerialized]
    private BoxAnimationPhase animationPhase;

    /// <summary>The body the joint holds; released boxes are looked up here, never by what the ray sees now.</summary>
    private Rigidbody? HeldBody => hingeJoint is { IsDestroyed: false } ? hingeJoint.connectedBody : null;

    public BoxAnimationPhase AnimationPhase => animationPhase;

    // The animation marks read from the phase. A hold opens with the push start hook; the pull start hook is
    // never fired, and no mark stays set once an end hook has fired.
    public bool isPullObjectStartAnim => false;
    public bool isPullObjectIdleAnim => animationPhase == BoxAnimationPhase.PullIdle;
    public bool isPullObjectLoopAnim => animationPhase == BoxAnimationPhase.PullLoop;
    public bool isPullObjectEndAnim => false;
    public bool isPushObjectStartAnim => animationPhase != BoxAnimationPhase.None;
    public bool isPushObjectIdleAnim => animationPhase == BoxAnimationPhase.PushIdle;
    public bool isPushObjectLoopAnim => animationPhase == BoxAnimationPhase.PushLoop;
    public bool isPushObjectEndAnim => false;

    protected override void Awake()
    {
        base.Awake();
        inputSetEnable = true;
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
        if (grabPoint is not null)
            originalGrabPointPos = grabPoint.LocalPosition;
        hingeJoint = GetComponentInChildren<HingeJoint>();
        if (playerBaseState is not null)
            playerBaseState.LockReleased += KeepPermissions;
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.InteractBox, OnInteractBoxInput, InputPhases.PerformedAndCanceled);
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
    }

    protected override void Update()
    {
        InputMobile();
        if (playerBaseState is { } s)
            KeepPermissions(s);
        if (inputSetEnable)
        {
            BoxDetection();
            BoxInteract();
            MovePushAndPullBox();
            HandleSfx();
        }
        else
        {
            ReleaseTheBox();
            ResetGrabPointPosition();
            // Nothing is held any more, so nothing may go on scraping.
            SfxPushAndPull?.Stop();
        }
    }

    protected override void LateUpdate() => HandleAnimation();

    // ---- operations for hooks ------------------------------------------------------------------

    public void SetInputsFunctional(bool newCondition) => inputSetEnable = newCondition;

    /// <summary>
    /// Builds the "GrabPoint" child (a kinematic body carrying the hinge joint) when the level gives none,
    /// and takes it as <see cref="grabPoint"/>.
    /// </summary>
    public void CreateObject()
    {
        if (grabPoint is not null)
            return;
        GameObject point = World.CreateObject("GrabPoint", Transform);
        point.Transform.LocalPosition = CreatedGrabPointPosition;
        Rigidbody body = point.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        HingeJoint joint = point.AddComponent<HingeJoint>();
        joint.autoConfigureConnectedAnchor = false;
        grabPoint = point.Transform;
        originalGrabPointPos = CreatedGrabPointPosition;
        hingeJoint = joint;
    }

    // ---- input ---------------------------------------------------------------------------------

    private void OnInteractBoxInput(InputAction.CallbackContext context) => inputPressed = context.ReadValueAsButton();

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    private void SetStick(Vector2 value)
    {
        movementInput = value;
        inputMovementPressed = value.LengthSquared() >= PressedSquaredLength;
        isMove = MathF.Abs(value.X) > MoveThreshold;
    }

    private void InputMobile()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null || !s.IsUsingInputMobile)
            return;
        InputTouchControl? touch = s.inputTouchControl;
        inputPressed = touch is not null && touch.InputTapHold;
        SetStick(s.MovementInputJoystick);
    }

    // ---- detection and the hold ----------------------------------------------------------------

    private void BoxDetection()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null || !s.canPullAndPushBox)
            return;
        if (PhysicsWorld.For(World).Raycast(Transform.Position + RayOffset, Transform.Right, out RaycastHit hit, grabDistance, grabLayer, ignore: GameObject))
        {
            box = hit.GameObject;
            isBoxDetected = true;
        }
        else
        {
            box = null;
            isBoxDetected = false;
        }
        s.IsBoxDetected = isBoxDetected;
    }

    private void BoxInteract()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        isGrounded = s.IsGrounded;
        if (inputPressed)
        {
            // A lock clears canPullAndPushBox: it stops the grab, never the letting go below.
            if (s.canPullAndPushBox && isGrounded && isBoxDetected && !s.isLanding && !s.isHoldBreath && !s.IsPickupObject)
            {
                if (currentGrabDelay < grabDelay)
                    currentGrabDelay += Time.DeltaTime;
                if (currentGrabDelay >= grabDelay - GrabDelayTolerance)
                    GrabTheBox();
            }
        }
        else if (isGrabBox)
        {
            ReleaseTheBox();
            ResetGrabPointPosition();
        }
        if (!inputPressed)
            currentGrabDelay = 0f;

        if (isGrabBox)
        {
            if (!isGrounded)
            {
                ReleaseTheBox();
                ResetGrabPointPosition();
            }
            if (s.isDead)
            {
                ReleaseTheBox();
                ResetGrabPointPosition();
            }
        }

        BoxBehaviour? held = HeldBox();
        if (held is not null && !held.IsGrounded)
        {
            ReleaseTheBox();
            ResetGrabPointPosition();
        }
    }

    private void GrabTheBox()
    {
        PlayerBaseState? s = playerBaseState;
        HingeJoint? joint = hingeJoint;
        if (s is null || joint is null || !isBoxDetected || box is null || HeldBody is not null)
            return;
        BoxBehaviour? boxBehaviour = box.GetComponent<BoxBehaviour>();
        Rigidbody? body = box.GetComponent<Rigidbody>();
        if (boxBehaviour is null || body is null || !boxBehaviour.IsGrounded)
            return;

        Debug.Log("Grab Box");
        TakePermissions(s);
        s.IsPullAndPushBox = true;

        joint.autoConfigureConnectedAnchor = false;
        float side = Transform.Position.X - body.Transform.Position.X;
        if (side > AnchorSideDistance)
            joint.connectedAnchor = RightSideAnchor;
        else if (side < -AnchorSideDistance)
            joint.connectedAnchor = LeftSideAnchor;

        joint.connectedBody = body;
        body.useGravity = false;
        body.isKinematic = false;
        boxBehaviour.IsGrabed = true;
        heldBody = body;
        heldBox = boxBehaviour;

        SetGrabPointPosition();
        isGrabBox = true;
        isReadyToMove = true;
    }

    /// <summary>While a box is held the character neither turns nor walks on its own, and lands no drop.</summary>
    // A lock lifted meanwhile gave them back; a held box keeps them until it is let go.
    private void KeepPermissions(PlayerBaseState s)
    {
        if (isGrabBox && HeldBody is not null)
            TakePermissions(s);
    }

    private static void TakePermissions(PlayerBaseState s)
    {
        s.canFlip = false;
        s.canMovement = false;
        s.canLanding = false;
    }

    private void ReleaseTheBox()
    {
        HingeJoint? joint = hingeJoint;
        Rigidbody? body = HeldBody;
        if (joint is null || body is null)
            return;
        BoxBehaviour? boxBehaviour = HeldBox();
        body.useGravity = true;
        joint.connectedBody = null;
        // Frozen until the box's own tick finds out whether it still rests on something; a frozen body
        // would otherwise glide on with the speed it was pushed at.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.isKinematic = true;
        if (boxBehaviour is not null)
            boxBehaviour.IsGrabed = false;
        heldBody = null;
        heldBox = null;
        PlayerBaseState? s = playerBaseState;
        if (s is not null)
        {
            s.IsPullAndPushBox = false;
            s.canFlip = true;
            s.canMovement = true;
            s.canLanding = true;
        }
        isGrabBox = false;
        isReadyToMove = false;
        Debug.Log("Release Box");
    }

    /// <summary>The held box's own behaviour, looked up again only when the joint holds another body.</summary>
    private BoxBehaviour? HeldBox()
    {
        Rigidbody? body = HeldBody;
        if (body is null)
            return null;
        if (body != heldBody)
        {
            heldBody = body;
            heldBox = body.GetComponent<BoxBehaviour>();
        }
        return heldBox;
    }

    private void SetGrabPointPosition()
    {
        if (grabPoint is null)
            return;
        Vector3 local = grabPoint.LocalPosition;
        local.X = HeldGrabPointX;
        grabPoint.LocalPosition = local;
        grabPointOffside = local;
    }

    private void ResetGrabPointPosition()
    {
        if (isGrabBox || grabPoint is null)
            return;
        if (Vector3.Distance(grabPoint.LocalPosition, originalGrabPointPos) > ArrivedDistance)
            grabPoint.LocalPosition = originalGrabPointPos;
    }

    private void MovePushAndPullBox()
    {
        PlayerBaseState? s = playerBaseState;
        if (HeldBody is null || !isReadyToMove || s is null || !s.IsGrounded)
            return;
        movement = Vector3.Normalize(new Vector3(movementInput.X, PushDownward, 0f));
        if (isMove)
            characterController?.Move(movement * Time.DeltaTime * moveSpeed);
    }

    private void HandleSfx()
    {
        AudioSource? source = SfxPushAndPull;
        if (source is null)
            return;
        if (isGrabBox && isMove)
        {
            if (!source.IsPlaying)
                source.Play();
        }
        else
        {
            source.Stop();
        }
    }

    // ---- after the frame ticks -----------------------------------------------------------------

    private void HandleAnimation()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null || s.isDead || s.IsJump)
            return;
        isFacingRight = s.IsFacingRight;
        if (!isGrabBox)
        {
            ShowPhase(BoxAnimationPhase.None);
            return;
        }
        if (animationPhase == BoxAnimationPhase.None)
            ShowPhase(BoxAnimationPhase.PushIdle);
        if (!isReadyToMove)
            return;
        if (isMove)
        {
            bool towardsFacing = isFacingRight ? movementInput.X > MoveThreshold : movementInput.X < MoveThreshold;
            ShowPhase(towardsFacing ? BoxAnimationPhase.PushLoop : BoxAnimationPhase.PullLoop);
        }
        else if (animationPhase == BoxAnimationPhase.PushLoop)
        {
            ShowPhase(BoxAnimationPhase.PushIdle);
        }
        else if (animationPhase == BoxAnimationPhase.PullLoop)
        {
            ShowPhase(BoxAnimationPhase.PullIdle);
        }
    }

    /// <summary>Moves to a phase and fires the one hook of that change; staying in a phase fires nothing.</summary>
    private void ShowPhase(BoxAnimationPhase next)
    {
        BoxAnimationPhase was = animationPhase;
        if (next == was)
            return;
        animationPhase = next;
        EventHook hook = next switch
        {
            BoxAnimationPhase.PushIdle => was == BoxAnimationPhase.None ? OnPushObjectStartAnimation : OnPushObjectIdleAnimation,
            BoxAnimationPhase.PushLoop => OnPushObjectLoopAnimation,
            BoxAnimationPhase.PullIdle => OnPullObjectIdleAnimation,
            BoxAnimationPhase.PullLoop => OnPullObjectLoopAnimation,
            _ => was is BoxAnimationPhase.PushIdle or BoxAnimationPhase.PushLoop ? OnPushObjectEndAnimation : OnPullObjectEndAnimation,
        };
        hook.Invoke();
    }
}
