using System.Numerics;
using Varkel.Accessibility;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Player;

namespace Varkel.Ghost;

/// <summary>
/// A vampire wandering between two points, now standing, now walking. It hunts by hearing: a player in
/// its sensing volume who breathes is run at, with the kill trigger live; one who holds the breath is not
/// heard. A chase that carries it too far past its points sends it back to where it started.
/// </summary>
public sealed class Vampire : Component
{
    public enum State
    {
        Idle = 0,
        WalkLeft = 1,
        WalkRight = 2,
        RunLeft = 3,
        RunRight = 4,
    }

    private const string PlayerName = "Player";
    public const string AnimWalk = "animation";
    public const string AnimIdle = "idle";
    /// <summary>The pause at an end point (or back home) before it walks the other way.</summary>
    public const float TurnPause = 0.5f;
    /// <summary>Held off during the turning pause, so no random change lands in it.</summary>
    public const float PauseTimerHold = 10f;
    /// <summary>Within this distance along x of a point it has reached it.</summary>
    public const float Reach = 1f;
    // The drawing faces right.
    private static readonly Vector3 FacingRight = Vector3.Zero;
    private static readonly Vector3 FacingLeft = new(0f, 180f, 0f);

    public State vampireState;
    public SkeletonAnimation? skeleton;
    public Rigidbody? rb;
    public GameObject? deadTriggerObject;
    public bool isWalk;
    public bool isRun;
    public bool forceBack;
    public float walkSpeed;
    public float runSpeed;
    public Vector3 initPos;
    public GameObject? pointLeft;
    public float maxLeftForcedBack;
    public GameObject? pointRight;
    public float maxRightForcedBack;
    public float timerChange;
    public float currentTimerChange;
    public GameObject? playerObject;
    public PlayerBaseState? tempState;
    public Vector3 left = new(-1f, 0f, 0f);
    public Vector3 right = new(1f, 0f, 0f);

    [NonSerialized]
    private AccessibilityOptions? assist;
    [NonSerialized]
    private BoxCollider? senses;
    [NonSerialized]
    private PauseStep? forceOposite;
    [NonSerialized]
    private SequenceHandle turnRun;
    [NonSerialized]
    private State turnTo;
    [NonSerialized]
    private bool returningFromLeft;
    [NonSerialized]
    private Random random = new(1);

    protected override void Awake()
    {
        assist = AccessibilityOptions.For(World);
        senses = GetComponent<BoxCollider>();
        forceOposite = new PauseStep(PauseWalking, WalkOnAfterPause);
        rb ??= GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        initPos = Transform.Position;
        // Seeded by where it stands: each placed vampire keeps its own wander, and a replay repeats it.
        random = new Random(BitConverter.SingleToInt32Bits(initPos.X) * 31 + BitConverter.SingleToInt32Bits(initPos.Y));
    }

    protected override void LateUpdate()
    {
        CheckOutOffBound();
        if (forceBack)
        {
            ReturnHome();
            return;
        }
        if (isRun)
        {
            ChasePlayer();
            return;
        }
        DirectionHandler();
        if (isWalk)
            Wander();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == PlayerName)
            Debug.Log("Trigger enter");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (forceBack)
        {
            isRun = false;
            if (senses is not null)
                senses.Enabled = false;
            return;
        }
        if (other.GameObject.Name != PlayerName)
            return;
        playerObject = other.GameObject;
        tempState = other.GameObject.GetComponent<PlayerBaseState>();
        if (tempState is null)
            return;
        if (!tempState.isPlayerLock)
        {
            if (tempState.isHoldBreath)
            {
                isWalk = true;
                isRun = false;
                SetKillTrigger(false);
            }
            else
            {
                isWalk = false;
                isRun = true;
                SetKillTrigger(true);
            }
        }
        else
        {
            SetKillTrigger(false);
            ForgetPlayer();
            isRun = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name != PlayerName)
            return;
        LoseThePlayer();
    }

    // Switched off, it never hears the player leave: it lets them go as if they had, so it does not come
    // back with its kill trigger off for good.
    protected override void OnDisable() => LoseThePlayer();

    private void LoseThePlayer()
    {
        ForgetPlayer();
        isWalk = false;
        isRun = false;
        SetKillTrigger(true);
    }

    public void SetAnimation(string newAnim)
    {
        if (skeleton is null)
            return;
        if (skeleton.Skeleton is null)
            skeleton.animationName = newAnim;
        else
            skeleton.AnimationName = newAnim;
    }

    // ---- steps ---------------------------------------------------------------------------------

    private void CheckOutOffBound()
    {
        float x = Transform.Position.X;
        if (pointLeft.Exists() && x < pointLeft!.Transform.Position.X - maxLeftForcedBack)
        {
            forceBack = true;
            returningFromLeft = true;
        }
        else if (pointRight.Exists() && x > pointRight!.Transform.Position.X + maxRightForcedBack)
        {
            forceBack = true;
            returningFromLeft = false;
        }
    }

    /// <summary>
    /// One step of the run back to the start; it always ends the frame. Back home (landing exactly on the
    /// start included) it pauses, then walks away from the side it was lured out on: the walk always
    /// resumes, and it does not head straight back to the bound it just broke.
    /// </summary>
    private void ReturnHome()
    {
        float x = Transform.Position.X;
        if (x < initPos.X)
        {
            FlipRight();
            Run(right);
        }
        else if (x > initPos.X)
        {
            FlipLeft();
            Run(left);
        }
        if (!Near(initPos))
            return;
        forceBack = false;
        if (senses is not null)
            senses.Enabled = true;
        StartForceOposite(returningFromLeft ? State.WalkRight : State.WalkLeft);
    }

    private void ChasePlayer()
    {
        if (!playerObject.Exists())
            return;
        float x = Transform.Position.X;
        float playerX = playerObject!.Transform.Position.X;
        if (x < playerX)
        {
            FlipRight();
            Run(right);
        }
        else if (x > playerX)
        {
            FlipLeft();
            Run(left);
        }
    }

    private void DirectionHandler()
    {
        currentTimerChange -= Time.DeltaTime;
        if (currentTimerChange < 0f)
        {
            currentTimerChange = timerChange;
            ChangeDirection();
        }
    }

    private void ChangeDirection()
    {
        switch (random.Next(1, 4))
        {
            case 1:
                isWalk = false;
                vampireState = State.Idle;
                SetAnimation(AnimIdle);
                break;
            case 2:
                isWalk = true;
                vampireState = State.WalkLeft;
                SetAnimation(AnimWalk);
                FlipLeft();
                break;
            default:
                isWalk = true;
                vampireState = State.WalkRight;
                SetAnimation(AnimWalk);
                FlipRight();
                break;
        }
    }

    private void Wander()
    {
        if (vampireState == State.WalkRight)
        {
            Walk(right);
            if (pointRight.Exists() && Near(pointRight!.Transform.Position))
                StartForceOposite(State.WalkLeft);
        }
        else if (vampireState == State.WalkLeft)
        {
            Walk(left);
            if (pointLeft.Exists() && Near(pointLeft!.Transform.Position))
                StartForceOposite(State.WalkRight);
        }
    }

    // Along x only: it walks along x, and a point or start on another depth must still be reachable.
    private bool Near(Vector3 point) => MathF.Abs(Transform.Position.X - point.X) < Reach;

    private void StartForceOposite(State newState)
    {
        StopSequence(turnRun);
        turnTo = newState;
        turnRun = StartSequence(forceOposite!.Arm(TurnPause));
    }

    private float Scale => assist?.GhostSpeedScale ?? 1f;

    private void Walk(Vector3 direction) => MoveBy(direction * (walkSpeed * Scale * Time.DeltaTime));

    private void Run(Vector3 direction) => MoveBy(direction * (runSpeed * Scale * Time.DeltaTime));

    private void MoveBy(Vector3 offset) => Transform.Position += offset;

    private void SetKillTrigger(bool live)
    {
        if (deadTriggerObject.Exists())
            deadTriggerObject!.SetActive(live);
    }

    private void ForgetPlayer()
    {
        playerObject = null;
        tempState = null;
    }

    private void FlipLeft()
    {
        if (skeleton is not null)
            skeleton.Transform.LocalEulerAngles = FacingLeft;
    }

    private void FlipRight()
    {
        if (skeleton is not null)
            skeleton.Transform.LocalEulerAngles = FacingRight;
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private void PauseWalking()
    {
        isWalk = false;
        currentTimerChange = PauseTimerHold;
    }

    private void WalkOnAfterPause()
    {
        isWalk = true;
        currentTimerChange = timerChange;
        vampireState = turnTo;
        if (turnTo == State.WalkRight)
            FlipRight();
        else
            FlipLeft();
    }
}
