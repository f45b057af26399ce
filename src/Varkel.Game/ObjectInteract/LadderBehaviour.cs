/*
 * Opens a platform's collider while a detected player climbs and closes it afterwards.
 * OnTriggerStay stores the first player found in the volume, and Update then follows that player's
 * isClimbing flag frame by frame. playerInLadder records that the platform was opened, so Update
 * knows it has something to close. When the climb or the player's life ends, the stored player is
 * dropped and OnTriggerStay can pick one up again.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.ObjectInteract;

/// <summary>
/// A climb-area ladder: notices the player near it and makes the platform over its top passable while that
/// player climbs, solid again once the climb ends or the player dies.
/// </summary>
public sealed class LadderBehaviour : Component
{
    public GameObject? platformCoverInLadder;
    [NonSerialized]
    public PlayerBaseState? playerDetected;
    public bool playerInLadder;
    public bool disableLandingBottom;
    public bool isClimbing;

    [NonSerialized]
    private GameObject? platformSeen;
    [NonSerialized]
    private Collider? platformCollider;

    public bool IsDisableLandingBottom => disableLandingBottom;

    public bool PlayerInLadder { get => playerInLadder; set => playerInLadder = value; }

    protected override void OnTriggerStay(Collider other)
    {
        if (playerDetected is not null || !other.CompareTag("Player"))
            return;
        playerDetected = other.GetComponent<PlayerBaseState>() ?? other.GetComponentInParent<PlayerBaseState>();
    }

    protected override void Update()
    {
        PlayerBaseState? s = playerDetected;
        if (s is null)
            return;
        if (s.IsDestroyed || s.isDead)
        {
            isClimbing = false;
            if (!s.IsDestroyed)
                s.isClimbing = false;
            // A death on the ladder must not leave the way over its top open.
            if (playerInLadder)
                SetPlatformSolid(true);
            playerInLadder = false;
            playerDetected = null;
            return;
        }
        Collider? platform = Platform();
        // With no platform collider to switch, the climb is not tracked and the player stays
        // stored.
        if (platform is null)
            return;
        isClimbing = s.isClimbing;
        if (isClimbing)
        {
            platform.Enabled = false;
            if (!platform.Enabled)
                playerInLadder = true;
        }
        else if (playerInLadder)
        {
            // Reached only after an opening recorded in playerInLadder, so a collider disabled
            // elsewhere is not switched on here.
            platform.Enabled = true;
            playerDetected = null;
            playerInLadder = false;
        }
    }

    private void SetPlatformSolid(bool solid)
    {
        if (Platform() is Collider platform)
            platform.Enabled = solid;
    }

    private Collider? Platform()
    {
        if (platformCoverInLadder is null || platformCoverInLadder.IsDestroyed)
            return null;
        // The lookup is repeated only when the field names another object; a missing collider is
        // remembered too.
        if (platformSeen != platformCoverInLadder)
        {
            platformSeen = platformCoverInLadder;
            platformCollider = platformCoverInLadder.GetComponent<Collider>();
        }
        return platformCollider;
    }
}
