using System.Numerics;
using Varkel.Accessibility;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel;

/// <summary>
/// Walks back and forth between two limits around where it was placed, resting for the last second of
/// each leg, and follows the player along x (within the same limits) while the player is in its volume.
/// </summary>
public sealed class EnemyPatrolBehaviour : Component
{
    private const string PlayerTag = "Player";
    // The last second of a leg is spent standing.
    private const float RestTime = 1f;
    // Within this distance of the player along x the ghost stands.
    private const float ChaseReach = 1f;

    public float walkSpeed = 1.2f;
    public SkeletonAnimation? mySkeleton;
    public string skeletonWalkAnim = "";
    public string skeletonIdleAnim = "";
    public float rightMaxDistance;
    public float leftMaxDistance;
    // A route drawn in the map (a polyline): when it has points, its leftmost and rightmost are the limits.
    public List<Vector3> patrolRoute = new();
    public float maxPatrolTime = 8f;
    public float minPatrolTime = 5f;
    public float currentTime;
    public bool isPatrolRight;
    public bool isMoving;
    public string currentState = "";
    public float rightLimitDistance;
    public float leftLimitDistance;
    public Transform? player;
    public Rigidbody? rb;

    [NonSerialized]
    private Random random = new(1);
    // A kinematic move lands at the next fixed step; a frame without one builds on where it was sent.
    [NonSerialized]
    private Vector3 sentPosition;
    [NonSerialized]
    private double sentAtFixedTime = double.NaN;
    private Vector3 sentFrom;

    [NonSerialized]
    private AccessibilityOptions? assist;

    protected override void Awake()
    {
        assist = AccessibilityOptions.For(World);
        currentTime = maxPatrolTime;
        Vector3 start = Transform.Position;
        rightLimitDistance = start.X + rightMaxDistance;
        leftLimitDistance = start.X - leftMaxDistance;
        if (patrolRoute.Count > 0)
        {
            leftLimitDistance = rightLimitDistance = patrolRoute[0].X;
            for (int i = 1; i < patrolRoute.Count; i++)
            {
                leftLimitDistance = MathF.Min(leftLimitDistance, patrolRoute[i].X);
                rightLimitDistance = MathF.Max(rightLimitDistance, patrolRoute[i].X);
            }
        }
        rb = GetComponent<Rigidbody>();
        // Seeded by where the ghost stands: each placed ghost keeps its own rhythm, and a replay repeats it.
        random = new Random(BitConverter.SingleToInt32Bits(start.X) * 31 + BitConverter.SingleToInt32Bits(start.Y));
    }

    protected override void Update()
    {
        Patrol();
        ChasingPlayer();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (player is null && other.CompareTag(PlayerTag))
            player = other.Transform;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PlayerTag))
            player = null;
    }

    public void ChangeAnimationState(string newState)
    {
        if (newState == currentState)
            return;
        currentState = newState;
        if (mySkeleton is not null)
            mySkeleton.AnimationName = newState;
    }

    // The slower-ghosts assist slows the walk, never the patrol's rhythm.
    private float Speed => walkSpeed * (assist?.GhostSpeedScale ?? 1f);

    public void MoveRight()
    {
        Vector3 position = CurrentPosition();
        if (position.X >= rightLimitDistance)
            return;
        MoveBody(position + new Vector3(Speed * Time.DeltaTime, 0f, 0f));
        Transform.LocalScale = Vector3.One;
    }

    public void MoveLeft()
    {
        Vector3 position = CurrentPosition();
        if (position.X <= leftLimitDistance)
            return;
        MoveBody(position - new Vector3(Speed * Time.DeltaTime, 0f, 0f));
        Transform.LocalScale = new Vector3(-1f, 1f, 1f);
    }

    private void Patrol()
    {
        // The leg's clock runs on while the player is sensed, so the patrol resumes mid-leg.
        if (currentTime > 0f)
            currentTime -= Time.DeltaTime;
        else
            currentTime = minPatrolTime + (float)random.NextDouble() * (maxPatrolTime - minPatrolTime);

        if (player is not null)
            return;

        if (currentTime > RestTime)
        {
            isMoving = true;
            ChangeAnimationState(skeletonWalkAnim);
        }
        else if (currentTime > 0f)
        {
            isMoving = false;
            ChangeAnimationState(skeletonIdleAnim);
        }
        else
        {
            isPatrolRight = !isPatrolRight;
        }

        if (!isMoving)
            return;
        if (isPatrolRight)
            MoveRight();
        else
            MoveLeft();
    }

    // No animation here: the skeleton keeps what the patrol last gave it.
    private void ChasingPlayer()
    {
        if (player is null)
            return;
        float x = CurrentPosition().X;
        float playerX = player.Position.X;
        if (x < playerX - ChaseReach)
            MoveRight();
        else if (x > playerX + ChaseReach)
            MoveLeft();
    }

    // Within one fixed step the body has not moved yet, so the next move builds on the last one sent;
    // unless something has put the ghost somewhere else since (a respawn hook), which then counts.
    private Vector3 CurrentPosition() =>
        rb is not null && sentAtFixedTime == Time.FixedTimeAsDouble && Transform.Position == sentFrom ? sentPosition : Transform.Position;

    private void MoveBody(Vector3 target)
    {
        if (rb is null)
        {
            Transform.Position = target;
            return;
        }
        rb.MovePosition(target);
        sentPosition = target;
        sentAtFixedTime = Time.FixedTimeAsDouble;
        sentFrom = Transform.Position;
    }
}
