using System.Collections;
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// Picks up an object tagged "Object Pickup" while the hold-interact button is held, carries it at the hand
/// point and walks slowly with it; drops it when the button is released, when the character leaves the
/// ground or dies. Plays the carrying animations itself, with a second skeleton drawing the front hand.
/// </summary>
public sealed class PlayerPickupObject : PlayerInputComponent
{
    public const string PickupTag = "Object Pickup";

    private const float MoveThreshold = 0.1f;
    private const float GroundPress = -0.3f;
    private const float MinDirectionLength = 0.00001f;
    private const float ArrivedSquaredDistance = 1e-10f;
    // The take animation's length, then the object flies the rest of the way into the hand.
    private const float TakeSeconds = 0.6f;
    private const float ToHandSpeed = 4f;
    private const float SettleSeconds = 0.1f;

    private const string IdleAnimation = "idle1";
    private const string TakeBack = "take apple back";
    private const string TakeFront = "take apple front";
    private const string IdleBack = "idle apple back";
    private const string IdleFront = "idle apple front";
    private const string WalkBack = "walk apple back";
    private const string WalkFront = "walk apple front";

    public bool interactHoldInput;
    public bool isPickupObject;
    public Transform? pickupObject;
    public Transform? currentPickupObject;
    public bool isObjectDetected;
    public bool isMove;
    public bool isFacingRight;
    public bool isReadyToMove;
    public Transform? pickupObjectPoint;
    public SkeletonAnimation? Character;
    public SkeletonAnimation? FrontHand;
    public float pickupDistance = 1.1f;
    public float pickupPosY = 0.3f;
    public float moveSpeed = 1.5f;
    public Vector2 movementInput;
    public Vector3 movement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    [NonSerialized]
    private Collider? pickupCollider;

    protected override void Awake()
    {
        base.Awake();
        FrontHand?.GameObject.SetActive(false);
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
        if (playerBaseState is not null)
            playerBaseState.LockReleased += KeepPermissions;
        // The first pick-up of a stage comes well into it: the take and the hand's room are made now.
        pickupRun = new PickupRun(this);
        pickupObjectPoint?.ReserveChildren(1);
    }

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.InteractHold, OnInteractHoldInput, InputPhases.PerformedAndCanceled);
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        InputMobile(s);
        KeepPermissions(s);
        CharacterPickupObject(s);
        MovePickUpObject(s);
        HandleAnimaton(s);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (pickupObject is not null || !other.CompareTag(PickupTag))
            return;
        pickupObject = other.Transform;
        pickupCollider = other.GameObject.GetComponent<Collider>();
        isObjectDetected = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isPickupObject || !other.CompareTag(PickupTag))
            return;
        Forget();
    }

    // ---- input ---------------------------------------------------------------------------------

    private void OnInteractHoldInput(InputAction.CallbackContext context) => interactHoldInput = context.ReadValueAsButton();

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    private void SetStick(Vector2 value)
    {
        movementInput = value;
        isMove = MathF.Abs(value.X) > MoveThreshold;
    }

    private void InputMobile(PlayerBaseState s)
    {
        if (!s.IsUsingInputMobile)
            return;
        interactHoldInput = s.inputTouchControl is { } touch && touch.InputTapHold;
        SetStick(s.MovementInputJoystick);
    }

    // ---- carrying ------------------------------------------------------------------------------

    private void CharacterPickupObject(PlayerBaseState s)
    {
        if (s.isDead)
        {
            if (isPickupObject)
            {
                PutObjectDelay();
                s.IsPickupObject = false;
                isPickupObject = false;
            }
            return;
        }

        if (!interactHoldInput)
        {
            Release();
        }
        else if (s.IsGrounded && !s.isLanding && currentPickupObject is null && pickupObject is not null
            && pickupCollider is not null && pickupCollider.Enabled && isObjectDetected && !isPickupObject
            && !s.IsPullAndPushBox && !s.isHoldBreath)
        {
            TakePermissions(s);
            currentPickupObject = pickupObject;
            Rigidbody? body = currentPickupObject.GameObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                // Still in the hand: a kinematic body would keep drifting with the speed it had on the floor.
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
                body.isKinematic = true;
            }
            currentPickupObject.SetParent(pickupObjectPoint, worldPositionStays: true);
            StartPickupRun();
            s.IsPickupObject = true;
            isPickupObject = true;
        }

        if (!s.IsGrounded)
            Release();

        if (pickupObject is not null && (pickupObject.IsDestroyed || !pickupObject.GameObject.ActiveInHierarchy))
            Forget();
    }

    /// <summary>No walking, jumping or boxes while carrying, and no turning until the object is in the hand.</summary>
    // A lock lifted meanwhile gave them back; the carry keeps them until the object is put down.
    private void KeepPermissions(PlayerBaseState s)
    {
        if (isPickupObject && !s.isDead)
            TakePermissions(s);
    }

    private void TakePermissions(PlayerBaseState s)
    {
        if (!isReadyToMove)
            s.canFlip = false;
        s.canMovement = false;
        s.canJump = false;
        s.canPullAndPushBox = false;
    }

    private void MovePickUpObject(PlayerBaseState s)
    {
        if (s.isDead || !isReadyToMove || !s.IsGrounded || !isPickupObject)
            return;
        var direction = new Vector3(movementInput.X, GroundPress, 0f);
        float length = direction.Length();
        movement = length > MinDirectionLength ? direction / length : Vector3.Zero;
        if (isMove)
            characterController?.Move(movement * Time.DeltaTime * moveSpeed);
    }

    private void HandleAnimaton(PlayerBaseState s)
    {
        if (s.isDead || !isReadyToMove || !interactHoldInput || !isPickupObject)
            return;
        if (isMove)
        {
            KeepLooping(Character, WalkBack);
            KeepLooping(FrontHand, WalkFront);
        }
        else
        {
            KeepLooping(Character, IdleBack);
            KeepLooping(FrontHand, IdleFront);
        }
    }

    // Every frame: only a change reaches the skeleton, and a name it lacks is not reported again each frame.
    private static void KeepLooping(SkeletonAnimation? skeleton, string name)
    {
        if (skeleton is null || skeleton.GetAnimationName(0) == name || !skeleton.HasAnimation(name))
            return;
        skeleton.SetAnimation(0, name, true);
    }

    /// <summary>Drops the object, once the pick-up has finished; a release during it waits for it.</summary>
    private void Release()
    {
        if (!isPickupObject || !isReadyToMove)
            return;
        PutObjectDelay();
        if (playerBaseState is not null)
            playerBaseState.IsPickupObject = false;
        isPickupObject = false;
        StopAllSequences();
        Debug.Log("Release Object");
    }

    private void PutObjectDelay()
    {
        StopAllSequences();
        isReadyToMove = false;
        PlayerBaseState? s = playerBaseState;
        if (s is not null)
        {
            s.canFlip = true;
            s.canMovement = true;
            s.canJump = true;
            s.canPullAndPushBox = true;
        }
        FrontHand?.GameObject.SetActive(false);
        Transform? carried = currentPickupObject;
        currentPickupObject = null;
        if (carried is not null && !carried.IsDestroyed)
        {
            Rigidbody? body = carried.GameObject.GetComponent<Rigidbody>();
            if (body is not null)
                body.isKinematic = false;
            carried.SetParent(null, worldPositionStays: true);
        }
        if (s is not null && !s.isDead)
            Character?.SetAnimation(0, IdleAnimation, true);
    }

    private void Forget()
    {
        pickupObject = null;
        pickupCollider = null;
        isObjectDetected = false;
    }

    private void Play(string back, string front, bool loop)
    {
        Character?.SetAnimation(0, back, loop);
        FrontHand?.SetAnimation(0, front, loop);
    }

    // ---- timed sequences -----------------------------------------------------------------------

    // The take is kept and started again, so a pick-up makes nothing. A drop stops it, so two never
    // overlap today; should one start while the last is still going, it runs on one of its own.
    [NonSerialized]
    private PickupRun? pickupRun;
    [NonSerialized]
    private SequenceHandle pickupHandle;

    private void StartPickupRun()
    {
        if (pickupHandle.IsRunning)
        {
            StartSequence(new PickupRun(this));
            return;
        }
        pickupRun ??= new PickupRun(this);
        pickupRun.Restart();
        pickupHandle = StartSequence(pickupRun);
    }

    /// <summary>
    /// The take: the animation, then the object flies into the hand, settles, and the character may move
    /// and turn again. An object no longer held when the take animation ends stops it there.
    /// </summary>
    private sealed class PickupRun : IEnumerator
    {
        private const int Take = 0, Taken = 1, ToHand = 2, Settled = 3;

        private readonly PlayerPickupObject owner;
        private int phase;
        private object? current;

        public PickupRun(PlayerPickupObject owner) => this.owner = owner;

        public object? Current => current;

        public void Restart()
        {
            phase = Take;
            current = null;
        }

        void IEnumerator.Reset() => Restart();

        public bool MoveNext()
        {
            PlayerPickupObject o = owner;
            switch (phase)
            {
                case Take:
                    // Shown first, so the hand's skeleton is awake to take its animation.
                    o.FrontHand?.GameObject.SetActive(true);
                    o.Play(TakeBack, TakeFront, loop: false);
                    return WaitFor(Wait.Seconds(TakeSeconds), Taken);
                case Taken:
                    if (o.currentPickupObject is null)
                        return Done();
                    return MoveToHand();
                case ToHand:
                    return MoveToHand();
                case Settled:
                    o.Play(IdleBack, IdleFront, loop: true);
                    return Finish();
                default:
                    return Done();
            }
        }

        private bool MoveToHand()
        {
            PlayerPickupObject o = owner;
            while (o.currentPickupObject is not null && !o.currentPickupObject.IsDestroyed && o.pickupObjectPoint is not null)
            {
                Vector3 target = o.pickupObjectPoint.Position;
                Vector3 position = o.currentPickupObject.Position;
                if (Vector3.DistanceSquared(position, target) < ArrivedSquaredDistance)
                    break;
                o.currentPickupObject.Position = Mathf.MoveTowards(position, target, ToHandSpeed * o.Time.DeltaTime);
                if (Vector3.DistanceSquared(o.currentPickupObject.Position, target) < ArrivedSquaredDistance)
                    break;
                return WaitFor(null, ToHand);
            }
            if (o.currentPickupObject is not null && !o.currentPickupObject.IsDestroyed)
            {
                o.currentPickupObject.Rotation = Quaternion.Identity;
                return WaitFor(Wait.Seconds(SettleSeconds), Settled);
            }
            return Finish();
        }

        private bool Finish()
        {
            if (owner.playerBaseState is not null)
                owner.playerBaseState.canFlip = true;
            owner.isReadyToMove = true;
            return Done();
        }

        private bool WaitFor(object? wait, int then)
        {
            current = wait;
            phase = then;
            return true;
        }

        private bool Done()
        {
            current = null;
            phase = -1;
            return false;
        }
    }
}
