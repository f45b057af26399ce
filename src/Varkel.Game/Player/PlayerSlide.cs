/*
 * Carries the character from contact with a slide trigger to that trigger's first child, unless a
 * jump ends the ride first. OnTriggerStay takes the permissions on PlayerBaseState and starts the
 * ride; Update then runs movement, jump and sound in that order, and LateUpdate fires the
 * animation hooks. isSlide stays set through the jump, while isJump hands movement from
 * CharacterSlide to GravitySlideJump. The permissions come back through Arrive or through the
 * landing branch of CharacterJump.
 */
using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Input;
using Varkel.Trigger;

namespace Varkel.Player;

/// <summary>
/// Sliding down a "Slide Area": the character is carried at a fixed speed to the area's end point, with its
/// own jump off the slide a moment after it starts.
/// </summary>
public sealed class PlayerSlide : PlayerInputComponent
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence canJumpRun;

    public PlayerSlide()
    {
        // Built here because a field initializer cannot refer to an instance method.
        canJumpRun = new RestartableSequence(CanJumpDelay);
    }

    public const string SlideAreaTag = "Slide Area";

    private const float CanJumpSeconds = 0.2f;
    // Close enough counts as arrived, in the slide's plane: an end point under a parent, or a position
    // rounded on the way, never matches to the last bit.
    public const float ArrivedDistance = 1e-3f;

    public bool isFacingRight;
    public bool isSlide;
    public float speedSlide = 8f;
    public Transform? endPoint;
    /// <summary>
    /// Opened by the delay during a ride; separate from the canJump permission on PlayerBaseState,
    /// which stays off meanwhile.
    /// </summary>
    public bool canJump;
    public bool isJump;
    /// <summary>
    /// Set once the jump has been seen off the ground. Landing counts only after that, so the
    /// grounded frame of take-off does not end the jump.
    /// </summary>
    public bool isFall;
    /// <summary>
    /// X is a sideways speed, Y the height to reach.
    /// </summary>
    public Vector2 jumpHeight = new(6f, 1f);
    public float gravity = -30f;
    public EventHook OnSlideAnimation = new();
    public EventHook OnJumpFromSlide = new();
    /// <summary>
    /// Set when the slide hook has fired, so it fires once per ride; HandleSfx reads it too.
    /// </summary>
    public bool isSlideAnim;
    public bool isJumpAnim;
    public AudioSource? SfxSlide;
    public bool isJumpPressed;
    public Vector3 verticalJumpMovement;
    public PlayerBaseState? playerBaseState;
    public CharacterController? characterController;

    [NonSerialized]
    private SequenceHandle canJumpDelay;

    public bool IsSliding => isSlide;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
        characterController = GetComponent<CharacterController>();
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Jump, OnJumpInput, InputPhases.PerformedAndCanceled);

    protected override void OnTriggerStay(Collider other)
    {
        PlayerBaseState? s = playerBaseState;
        // Already on its way: the stay of every later step would only start the same slide over.
        if (s is null || isSlide || !other.CompareTag(SlideAreaTag) || !s.IsGrounded || s.IsJump)
            return;
        Transform area = other.Transform;
        // Without a child there is no end point, and the method leaves before any permission is
        // taken.
        endPoint = area.ChildCount > 0 ? area.GetChild(0) : null;
        if (endPoint is null)
            return;
        TriggerPlayerSlide? direction = other.GetComponent<TriggerPlayerSlide>();
        // An area without TriggerPlayerSlide counts as facing left.
        isFacingRight = direction is not null && direction.IsFacingRight;
        // Whatever is switched off here has to be given back on both ways out, arrival and jump
        // landing.
        s.canFlip = false;
        s.canMovement = false;
        s.canUseGravity = false;
        s.canJump = false;
        s.canClimbTheCliff = false;
        s.canLanding = false;
        isSlide = true;
        s.isSliding = true;
        Transform.LocalEulerAngles = isFacingRight ? Vector3.Zero : new Vector3(0f, 180f, 0f);
        canJump = false;
        // A delay still pending from before would open the jump too early in this ride.
        StopSequence(canJumpDelay);
        canJumpDelay = canJumpRun.StartOn(this);
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        if (s.IsUsingInputMobile)
            isJumpPressed = s.inputTouchControl is { } touch && touch.InputSwipeUp;
        // Sliding goes first: arriving clears isSlide and canJump, so a press in that same frame
        // starts no jump from the slide.
        CharacterSlide(s);
        CharacterJump(s);
        HandleSfx();
    }

    protected override void LateUpdate() => HandleAnimation();

    /// <summary>
    /// Release is reported too, so the flag follows the button: a press held since before canJump
    /// opens still jumps.
    /// </summary>
    private void OnJumpInput(InputAction.CallbackContext context) => isJumpPressed = context.ReadValueAsButton();

    // ---- the slide -----------------------------------------------------------------------------

    private void CharacterSlide(PlayerBaseState s)
    {
        if (!isSlide || isJump || endPoint is null)
            return;
        Vector3 end = endPoint.Position;
        Vector2 here = new(Transform.Position.X, Transform.Position.Y);
        Vector2 target = new(end.X, end.Y);
        // At speed 8 a 0.02 s frame moves 0.16 units, and the last step stops at the target
        // instead of passing it.
        Vector2 next = Mathf.MoveTowards(here, target, speedSlide * Time.DeltaTime);
        Transform.Position = new Vector3(next.X, next.Y, 0f);
        if (Vector2.Distance(next, target) <= ArrivedDistance)
            Arrive(s);
    }

    /// <summary>
    /// Reached only while no jump is running, so isJump and isFall are already false here.
    /// </summary>
    private void Arrive(PlayerBaseState s)
    {
        s.isSliding = false;
        s.canFlip = true;
        s.canMovement = true;
        s.canUseGravity = true;
        s.canJump = true;
        s.canClimbTheCliff = true;
        s.canLanding = true;
        isSlide = false;
        isSlideAnim = false;
        isJumpAnim = false;
        // The next slide earns its jump again.
        canJump = false;
        StopSequence(canJumpDelay);
    }

    private void CharacterJump(PlayerBaseState s)
    {
        if (!isSlide || !canJump)
            return;
        // isJump keeps this branch going after the button is let go.
        if (isJumpPressed || isJump)
        {
            if (!isJump)
            {
                isJump = true;
                verticalJumpMovement.X = isFacingRight ? jumpHeight.X : -jumpHeight.X;
                // Take-off speed for a given height, v = sqrt(-2gh): height 1 under gravity -30
                // gives about 7.75. Gravity must be negative, or the root has no real value.
                verticalJumpMovement.Y = MathF.Sqrt(jumpHeight.Y * -2f * s.Gravity);
                // Given back at take-off already, which is why the landing branch below leaves it
                // out.
                s.canLanding = true;
            }
            if (!s.IsGrounded)
            {
                isFall = true;
                s.IsFall = true;
            }
        }
        if (isFall && s.IsGrounded)
        {
            s.isSliding = false;
            s.canFlip = true;
            s.canMovement = true;
            s.canUseGravity = true;
            s.canClimbTheCliff = true;
            s.canJump = true;
            canJump = false;
            isJump = false;
            isFall = false;
            isSlide = false;
            isSlideAnim = false;
            isJumpAnim = false;
            return;
        }
        GravitySlideJump(s);
    }

    private void GravitySlideJump(PlayerBaseState s)
    {
        if (!isJump)
            return;
        gravity = s.Gravity;
        float dt = Time.DeltaTime;
        // canUseGravity is still off during the jump, so the fall is added up here: 7.75 becomes
        // 7.15 after 0.02 s at -30.
        verticalJumpMovement.Y += gravity * dt;
        characterController?.Move(new Vector3(verticalJumpMovement.X * dt, verticalJumpMovement.Y * dt, 0f));
    }

    // ---- sound and animation -------------------------------------------------------------------

    private void HandleSfx()
    {
        AudioSource? sfx = SfxSlide;
        if (sfx is null)
            return;
        if (isSlide && !isJump)
        {
            // LateUpdate sets isSlideAnim, so the sound can start only before that; a clip that
            // runs out later in the ride is not started again.
            if (!isSlideAnim && !sfx.IsPlaying)
                sfx.Play();
        }
        else
        {
            sfx.Stop();
        }
    }

    private void HandleAnimation()
    {
        if (!isSlide)
            return;
        if (!isJump && !isSlideAnim)
        {
            isSlideAnim = true;
            OnSlideAnimation.Invoke();
        }
        else if (isJump && !isJumpAnim)
        {
            isJumpAnim = true;
            OnJumpFromSlide.Invoke();
        }
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private object? CanJumpDelay(int step, float _)
    {
        // Step 0 asks for the wait; the call after it opens the jump and ends the run.
        if (step == 0)
            return Wait.Seconds(CanJumpSeconds);
        canJump = true;
        return RestartableSequence.End;
    }
}
