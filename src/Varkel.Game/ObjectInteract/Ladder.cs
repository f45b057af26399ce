using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.ObjectInteract;

/// <summary>
/// A ladder: its height above its foot (the object's position), whether it hangs free at the bottom, and the
/// platform at its top, which turns passable while the player in the volume is on the ladder.
/// </summary>
public sealed class Ladder : Component
{
    public bool isHangingLadder;
    public float ladderHight;
    public GameObject? PlatformLadder;
    [NonSerialized]
    public Transform? player;

    [NonSerialized]
    private PlayerClimbsLadder? climber;
    // The platform's collider, looked up once per platform object.
    [NonSerialized]
    private GameObject? platformSeen;
    [NonSerialized]
    private Collider? platformCollider;

    public bool IsHangingLadder => isHangingLadder;

    public float LadderHight => ladderHight;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        player = other.Transform;
        climber = other.GetComponent<PlayerClimbsLadder>() ?? other.GetComponentInParent<PlayerClimbsLadder>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || other.Transform != player)
            return;
        player = null;
        climber = null;
    }

    protected override void Update()
    {
        if (player is null || climber is null || climber.IsDestroyed)
            return;
        Collider? platform = Platform();
        if (platform is not null)
            platform.isTrigger = climber.IsClimbing;
    }

    private Collider? Platform()
    {
        if (PlatformLadder is null || PlatformLadder.IsDestroyed)
            return null;
        if (platformSeen != PlatformLadder)
        {
            platformSeen = PlatformLadder;
            platformCollider = PlatformLadder.GetComponent<Collider>();
        }
        return platformCollider;
    }
}
