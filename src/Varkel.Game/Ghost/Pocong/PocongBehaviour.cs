using System.Numerics;
using Varkel.Accessibility;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Player;

namespace Varkel;

/// <summary>
/// A hopping ghost: once released it moves straight along x toward the player, turned to face them, and
/// stops where it touches them. Enabling it again puts it back where it was placed.
/// </summary>
public sealed class PocongBehaviour : Component
{
    private const string PlayerTag = "Player";
    private const string IdleAnimation = "idle";
    private const string JumpAnimation = "jump";
    private static readonly Vector3 FacingRight = Vector3.Zero;
    private static readonly Vector3 FacingLeft = new(0f, 180f, 0f);

    public Vector3 startPos;
    public SkeletonAnimation? pocongSkeleton;
    public Transform? player;
    public bool isChase;
    public bool isNotChaseWhenEnabled;
    public float speed = 4f;

    [NonSerialized]
    private BoxCollider? boxCollider;
    [NonSerialized]
    private Action? release;

    [NonSerialized]
    private AccessibilityOptions? assist;

    protected override void Awake()
    {
        assist = AccessibilityOptions.For(World);
        player = FindObjectOfType<PlayerBaseState>()?.Transform;
        startPos = Transform.Position;
        boxCollider = GetComponent<BoxCollider>();
        release = Release;
    }

    protected override void OnEnable()
    {
        isChase = !isNotChaseWhenEnabled;
        Transform.Position = startPos;
        SetAnimation(isNotChaseWhenEnabled ? IdleAnimation : JumpAnimation);
    }

    protected override void Update()
    {
        if (!isChase || player is null)
            return;
        EnemyChase();
        EnemyFlip();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag))
            return;
        isChase = false;
        SetAnimation(IdleAnimation);
    }

    /// <summary>Releases a waiting pocong after <paramref name="delay"/> real seconds (0: at once).</summary>
    public void EnableChase(float delay)
    {
        // Owned by this pocong: if it is destroyed first (or its scene unloaded) the release is dropped.
        // Deactivating it does not cancel the release.
        release ??= Release;
        World.Delays.Schedule(DelayScheduler.ToMilliseconds(delay), release, this);
    }

    private void Release()
    {
        if (IsDestroyed)
            return;
        if (boxCollider is not null)
            boxCollider.Enabled = true;
        isChase = true;
        SetAnimation(JumpAnimation);
    }

    private void EnemyChase()
    {
        Vector3 position = Transform.Position;
        var target = new Vector3(player!.Position.X, position.Y, position.Z);
        Vector3 offset = target - position;
        float distance = offset.Length();
        float step = speed * (assist?.GhostSpeedScale ?? 1f) * Time.DeltaTime;
        Transform.Position = distance <= step ? target : position + offset * (step / distance);
    }

    private void EnemyFlip() =>
        Transform.EulerAngles = player!.Position.X > Transform.Position.X ? FacingRight : FacingLeft;

    private void SetAnimation(string name)
    {
        if (pocongSkeleton is null)
            return;
        // On the first enable the skeleton may not be built yet: it then starts with this name.
        if (pocongSkeleton.Skeleton is null)
            pocongSkeleton.animationName = name;
        else
            pocongSkeleton.AnimationName = name;
    }
}
