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
/// Crawling through a "Crouch Area": the character crouches on entering (the controller's capsule shrinks at
/// once), crawls slowly inside, and stands up again once out of the area and clear of any low ceiling.
/// </summary>
public sealed class PlayerCrawl : PlayerInputComponent
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence crouchRun;
    private readonly RestartableSequence standUpRun;

    public PlayerCrawl()
    {
        crouchRun = new RestartableSequence(CrouchDelay);
        standUpRun = new RestartableSequence(StandUpDelay);
    }

    public const string CrouchAreaTag = "Crouch Area";
    public const float CrouchedHeight = 1.5f;
    public const float StandingHeight = 2f;
    public static readonly Vector3 CrouchedCenter = new(0f, 0.75f, 0f);
    public static readonly Vector3 StandingCenter = new(0f, 1f, 0f);

    private const float MoveThreshold = 0.1f;
    // The crawl presses the character into the ground so it follows the floor down.
    private const float GroundPress = -0.3f;
    private const float MinDirectionLength = 0.00001f;
    private const float CrouchDownSeconds = 0.4f;
    private const float StandUpSeconds = 0.5f;

    public bool isCrouching;
    public bool isReadyToMove;
    public bool isMove;
    public float moveSpeed = 1.5f;
    public EventHook OnStartCrouching = new();
    public EventHook OnCrouchingIdle = new();
    public EventHook OnCrouchingMove = new();
    public EventHook OnCrouchingEnd = new();
    public AudioSource? SfxCrawl;
    public Vector3 movementInput;
    public Vector3 movement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    /// <summary>Layers a standing character must not reach into; the blackboard's ground layers when empty.</summary>
    public LayerMask ceilingLayer;

    // Out of the area under something low: still crouched, standing up as soon as there is room.
    [NonSerialized]
    private bool standUpPending;
    [NonSerialized]
    private SequenceHandle crouchDelay;
    [NonSerialized]
    private SequenceHandle standUpDelay;

    public bool IsCrouching => isCrouching;

    /// <summary>Out of the crouch area but held crouched by a ceiling too low to stand under.</summary>
    public bool IsStandUpBlocked => standUpPending;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);

    protected override void OnTriggerStay(Collider other)
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null || !other.CompareTag(CrouchAreaTag))
            return;
        if (isCrouching)
        {
            // Back under cover before standing up: the stand-up waits for the next way out.
            standUpPending = false;
            return;
        }
        if (s.IsPullAndPushBox || s.IsPickupObject || !s.IsGrounded)
            return;
        isCrouching = true;
        s.canMovement = false;
        s.canJump = false;
        s.canPullAndPushBox = false;
        s.canHoldBreaths = false;
        s.canLanding = false;
        Resize(CrouchedCenter, CrouchedHeight);
        // A stand-up still counting down would hand walking back in the middle of this crawl.
        StopSequence(standUpDelay);
        StopSequence(crouchDelay);
        crouchDelay = crouchRun.StartOn(this);
        Debug.Log("Crouching");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CrouchAreaTag) || !isCrouching)
            return;
        if (HasHeadroom())
            StandUp();
        else
            standUpPending = true;
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        if (s.IsUsingInputMobile)
            SetStick(s.MovementInputJoystick);
        if (standUpPending && HasHeadroom())
            StandUp();
        MoveCrouch(s);
        HandleAnimation(s);
        HandleSfx(s);
    }

    // ---- input ---------------------------------------------------------------------------------

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    private void SetStick(Vector2 value)
    {
        movementInput = new Vector3(value.X, value.Y, 0f);
        isMove = MathF.Abs(value.X) > MoveThreshold;
    }

    // ---- crouching and standing ----------------------------------------------------------------

    private void StandUp()
    {
        standUpPending = false;
        isCrouching = false;
        Resize(StandingCenter, StandingHeight);
        StopSequence(crouchDelay);
        StopSequence(standUpDelay);
        standUpDelay = standUpRun.StartOn(this);
        Debug.Log("Crouch to Stand");
    }

    // Written straight onto the controller: the next query or move sees the new capsule, and the trigger
    // overlaps are looked at again on the next step.
    private void Resize(Vector3 center, float height)
    {
        CharacterController? cc = characterController;
        if (cc is null)
            return;
        cc.center = center;
        cc.height = height;
    }

    /// <summary>Whether the standing capsule's upper part is free of ground and walls.</summary>
    private bool HasHeadroom()
    {
        CharacterController? cc = characterController;
        if (cc is null)
            return true;
        LayerMask mask = ceilingLayer.value != 0 ? ceilingLayer : playerBaseState?.groundLayer ?? default;
        float r = cc.radius;
        float skin = cc.skinWidth;
        // A sphere in the standing capsule's top end, a skin short of its rim, reaching down into the part
        // the crouched capsule already holds free.
        Vector3 top = Transform.Position + new Vector3(0f, StandingHeight - r, 0f);
        return !PhysicsWorld.For(World).CheckSphere(top, r - skin, mask, ignore: GameObject);
    }

    // ---- per frame -----------------------------------------------------------------------------

    private bool CanCrawl(PlayerBaseState s) => s.canCrawl && isCrouching && s.IsGrounded && isReadyToMove;

    private void MoveCrouch(PlayerBaseState s)
    {
        if (!CanCrawl(s))
            return;
        var direction = new Vector3(movementInput.X, GroundPress, 0f);
        float length = direction.Length();
        movement = length > MinDirectionLength ? direction / length : Vector3.Zero;
        if (isMove)
            characterController?.Move(movement * moveSpeed * Time.DeltaTime);
    }

    private void HandleAnimation(PlayerBaseState s)
    {
        if (!CanCrawl(s) || s.isDead)
            return;
        if (isMove)
            OnCrouchingMove.Invoke();
        else
            OnCrouchingIdle.Invoke();
    }

    private void HandleSfx(PlayerBaseState s)
    {
        AudioSource? sfx = SfxCrawl;
        if (sfx is null)
            return;
        if (!isCrouching)
        {
            sfx.Stop();
            return;
        }
        if (!s.IsGrounded || !isReadyToMove)
            return;
        if (isMove)
        {
            if (!sfx.IsPlaying)
                sfx.Play();
        }
        else
        {
            sfx.Stop();
        }
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private object? CrouchDelay(int step, float _)
    {
        if (step == 0)
        {
            OnStartCrouching.Invoke();
            return Wait.Seconds(CrouchDownSeconds);
        }
        isReadyToMove = true;
        Debug.Log("Ready to crawl");
        return RestartableSequence.End;
    }

    private object? StandUpDelay(int step, float _)
    {
        if (step == 0)
        {
            isReadyToMove = false;
            OnCrouchingEnd.Invoke();
            return Wait.Seconds(StandUpSeconds);
        }
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return RestartableSequence.End;
        s.canMovement = true;
        s.canJump = true;
        s.canPullAndPushBox = true;
        s.canHoldBreaths = true;
        s.canLanding = true;
        return RestartableSequence.End;
    }
}
