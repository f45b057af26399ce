using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Player;

/// <summary>Kills the player when a kill object with the configured tag and name enters its trigger.</summary>
public sealed class PlayerDeadByTrigger : Component
{
    // Made once: the wait's continuation, scheduled at every death (an awaited delay would box a state
    // machine each time).
    private readonly Action afterDelay;

    public PlayerDeadByTrigger() => afterDelay = AfterDelay;

    public string targetTag = "";
    public string targetName = "";
    public EventHook onBeforeDeadEvent = new();
    public float delayDead;
    public EventHook OnDeadTriggeredByObject = new();
    public PlayerBaseState? playerBaseState;

    protected override void Awake() => playerBaseState = GetComponent<PlayerBaseState>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (playerBaseState is null || !other.CompareTag(targetTag) || other.GameObject.Name != targetName)
            return;
        if (playerBaseState.isDead)
            return;
        playerBaseState.isPlayerLock = true;
        playerBaseState.isDead = true;
        playerBaseState.canMovement = false;
        playerBaseState.canJump = false;
        DeadDelay();
    }

    // Real time, so a paused game still reaches the respawn.
    private void DeadDelay()
    {
        onBeforeDeadEvent.Invoke();
        World.Delays.Schedule(DelayScheduler.ToMilliseconds(delayDead), afterDelay, this);
    }

    private void AfterDelay()
    {
        // A scene load may have destroyed this player while the wait ran: its hook must not fire then.
        if (IsDestroyed)
            return;
        OnDeadTriggeredByObject.Invoke();
    }
}
