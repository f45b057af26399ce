using System.Numerics;
using Varkel.Accessibility;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>
/// Measures each drop from its top to the touchdown and reacts: nothing, a soft landing, a heavy landing that
/// holds the character, a heavy landing that rolls into a run, or death by height.
/// </summary>
public sealed class PlayerLanding : PlayerInputComponent
{
    private const float MoveThreshold = 0.7f;
    private const float RollAcceleration = 4f;

    public bool isGrounded;
    public bool isFall;
    public bool isSetHighestJump;
    public float highestJumping;
    public float highLanding;
    public float landingDistance;
    public bool isStartToLanding;
    public bool isLanding;
    public bool canJumpWhenLandingFallAndRun;
    public float minimalHightForLanding = 0.5f;
    public float landingDelay;
    public bool isLandingFallAndRun;
    public bool isStandUp;
    public float timeBeforeStandUp = 0.2f;
    public float moveSpeed;
    public float currentMoveSpeed;
    public float minFallDistance;
    public float maxFallDistance;
    public float landingAnimationDelay;
    public EventHook OnLandingAnimation = new();
    public float landingFallAnimationDelay;
    public EventHook OnLandingFallAnimation = new();
    public float landingFallAndRunAnimationDelay;
    public EventHook OnLandingFallAndRunAnimation = new();
    public EventHook OnAfterAnimation = new();
    public bool useDead;
    public EventHook OnDeadByHeight = new();
    public AudioSource? sfxLanding;
    public bool isMove;
    public Vector2 movementInput;
    public Vector3 movement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    // The heavy landing running now took canJump, and whichever way it ends gives it back.
    [NonSerialized]
    private bool isHoldingJump;

    [NonSerialized]
    private AccessibilityOptions? assist;

    // Kept and started again at every landing.
    [NonSerialized]
    private RestartableSequence? stayRun;
    [NonSerialized]
    private RestartableSequence? fallAndRunRun;

    protected override void Awake()
    {
        base.Awake();
        stayRun = new RestartableSequence(LandingStayDelay);
        fallAndRunRun = new RestartableSequence(LandingFallAndRunDelay);
        assist = AccessibilityOptions.For(World);
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Movement, OnMoveInput, InputPhases.PerformedAndCanceled);

    protected override void OnDisable()
    {
        base.OnDisable();
        // Switching the object off stops the landing's sequence, the one thing that gives the permissions back.
        if (isLanding && !GameObject.ActiveInHierarchy)
            EndLanding();
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        if (s.isDead)
        {
            ForgetDrop();
            return;
        }
        if (s.IsUsingInputMobile)
            SetStick(s.MovementInputJoystick);
        CharacterLanding(s);
    }

    // ---- input ---------------------------------------------------------------------------------

    private void OnMoveInput(InputAction.CallbackContext context) => SetStick(context.ReadValue<Vector2>());

    private void SetStick(Vector2 value)
    {
        movementInput = value;
        isMove = MathF.Abs(value.X) > MoveThreshold;
    }

    // ---- the landing ---------------------------------------------------------------------------

    private void CharacterLanding(PlayerBaseState s)
    {
        if (!s.canLanding)
        {
            ForgetDrop();
            return;
        }
        isGrounded = s.IsGrounded;
        isFall = s.IsFall;
        if (isGrounded)
        {
            if (isFall && !isSetHighestJump)
                RecordTop();
            else if (isStartToLanding)
                Touchdown(s);
        }
        else if (!isFall)
        {
            isSetHighestJump = false;
        }
        else if (!isSetHighestJump)
        {
            RecordTop();
        }
        LandingFallAndRunCondition();
        JumpWhenLanding(s);
    }

    private void RecordTop()
    {
        highestJumping = Transform.Position.Y;
        isSetHighestJump = true;
        isStartToLanding = true;
        Debug.Log("Set Highest jump");
    }

    // A drop is measured only while the landing may react: whatever held the character meanwhile (a ladder or
    // rope catching it, a lock, a death and the respawn that moves it) ends that drop, and the next one is
    // measured from where the character is when the landing comes back.
    private void ForgetDrop()
    {
        isStartToLanding = false;
        isSetHighestJump = false;
    }

    // Every touchdown closes the measurement, short drops too, so a later walk down a slope never counts
    // against an old top, and the next drop is recorded afresh whichever component ticked first.
    private void Touchdown(PlayerBaseState s)
    {
        float y = Transform.Position.Y;
        highLanding = y;
        landingDistance = highestJumping - y;
        isStartToLanding = false;
        isSetHighestJump = false;
        if (landingDistance <= minimalHightForLanding)
            return;
        isLanding = true;
        s.isLanding = true;
        if (sfxLanding is not null && !sfxLanding.IsPlaying)
            sfxLanding.Play();
        LandingCondition(s);
    }

    private void LandingCondition(PlayerBaseState s)
    {
        float d = landingDistance;
        if (d > minimalHightForLanding && d <= minFallDistance)
        {
            if (isMove)
            {
                isLanding = false;
                s.isLanding = false;
                return;
            }
            OnLandingAnimation.Invoke();
            landingDelay = landingAnimationDelay;
            stayRun!.StartOn(this, landingDelay);
        }
        // With the no-fall-death assist a deadly height lands as the heaviest fall instead.
        else if (d > maxFallDistance && useDead && assist is not { NoFallDeath: true })
        {
            // A death like any other: the respawn clears isDead and the lock, and nothing waits on isLanding.
            isLanding = false;
            s.isLanding = false;
            s.isDead = true;
            s.isPlayerLock = true;
            OnDeadByHeight.Invoke();
        }
        else if (d > minFallDistance)
        {
            if (isMove)
            {
                OnLandingFallAndRunAnimation.Invoke();
                landingDelay = landingFallAndRunAnimationDelay;
                fallAndRunRun!.StartOn(this, landingDelay);
            }
            else
            {
                OnLandingFallAnimation.Invoke();
                s.canJump = false;
                isHoldingJump = true;
                landingDelay = landingFallAnimationDelay;
                stayRun!.StartOn(this, landingDelay);
            }
        }
    }

    private void LandingFallAndRunCondition()
    {
        if (!isLandingFallAndRun || !isMove || !isStandUp)
            return;
        movement = new Vector3(MathF.Sign(movementInput.X), 0f, 0f);
        float dt = Time.DeltaTime;
        if (currentMoveSpeed < moveSpeed)
            currentMoveSpeed += RollAcceleration * dt;
        characterController?.Move(movement * dt * currentMoveSpeed);
    }

    private void JumpWhenLanding(PlayerBaseState s)
    {
        if (!isLanding || !s.IsJump)
            return;
        StopAllSequences();
        EndLanding();
    }

    /// <summary>Ends a landing cut short: what it took is given back, as its sequence would have.</summary>
    private void EndLanding()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        if (!s.isDead)
        {
            s.canFlip = true;
            s.canMovement = true;
            s.canPullAndPushBox = true;
            if (isHoldingJump)
                s.canJump = true;
        }
        isHoldingJump = false;
        isLandingFallAndRun = false;
        isStandUp = false;
        isLanding = false;
        s.isLanding = false;
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private object? LandingStayDelay(int step, float delay)
    {
        PlayerBaseState s = playerBaseState!;
        if (step == 0)
        {
            s.canFlip = false;
            s.canMovement = false;
            s.canPullAndPushBox = false;
            return Wait.Seconds(delay);
        }
        if (!s.IsJump && !s.isClimbing && !s.isDead)
            OnAfterAnimation.Invoke();
        if (!s.isDead)
        {
            s.canFlip = true;
            s.canMovement = true;
            s.canJump = true;
            s.canPullAndPushBox = true;
        }
        isHoldingJump = false;
        s.IsIdle = true;
        isLanding = false;
        s.isLanding = false;
        return RestartableSequence.End;
    }

    private object? LandingFallAndRunDelay(int step, float delay)
    {
        PlayerBaseState s = playerBaseState!;
        switch (step)
        {
            case 0:
                s.canFlip = false;
                s.canMovement = false;
                s.canPullAndPushBox = false;
                currentMoveSpeed = 0f;
                isLandingFallAndRun = true;
                return Wait.Seconds(timeBeforeStandUp);
            case 1:
                isStandUp = true;
                s.IsIdle = true;
                return Wait.Seconds(delay);
        }
        if (!s.IsJump && !s.isClimbing && !s.isDead)
            OnAfterAnimation.Invoke();
        if (!s.isDead)
        {
            s.canFlip = true;
            s.canMovement = true;
            s.canPullAndPushBox = true;
        }
        isLandingFallAndRun = false;
        isStandUp = false;
        isLanding = false;
        s.isLanding = false;
        return RestartableSequence.End;
    }
}
