using System.Collections;
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Player;

/// <summary>
/// Notices an interactable object straight ahead while the character stands idle and, after a short pause,
/// fires a feedback hook; it fires again only after the object has left the probe.
/// </summary>
public sealed class PlayerInteractsObjectDetected : Component
{
    // The probe runs at knee height, from the character's middle toward where it faces.
    private const float ProbeHeight = 0.3f;
    private const float BeforeStopIdle = 0.2f;
    private const float BeforeFeedback = 0.1f;

    public bool isObjectDetected;
    public bool isInteractFeedback;
    public float objectDetectedDistance = 1f;
    public LayerMask layertarget;
    public EventHook OnObjectDetected = new();
    [NonSerialized]
    public SequenceHandle stopInteractSequence;
    public PlayerBaseState? playerBaseState;

    protected override void Awake() => playerBaseState = GetComponent<PlayerBaseState>();

    protected override void Update()
    {
        PlayerBaseState? s = playerBaseState;
        if (s is null)
            return;
        Vector3 up = new(0f, ProbeHeight, 0f);
        Vector3 start = Transform.Position + up;
        Vector3 end = start + Transform.Right * objectDetectedDistance;
        isObjectDetected = PhysicsWorld.For(World).Linecast(start, end, out _, layertarget, ignore: GameObject);

        if (s.IsGrounded && !s.isLanding && s.IsIdle && isObjectDetected && !isInteractFeedback)
        {
            stopInteractSequence = StartSequence(InteractDelay());
            isInteractFeedback = true;
            Debug.Log("Interact Feedback");
        }

        if (!isObjectDetected && stopInteractSequence != default && isInteractFeedback)
        {
            isInteractFeedback = false;
            StopSequence(stopInteractSequence);
            stopInteractSequence = default;
            Debug.Log("Stop Interact Feedback");
        }
    }

    private IEnumerator InteractDelay()
    {
        yield return Wait.Seconds(BeforeStopIdle);
        PlayerBaseState s = playerBaseState!;
        // The walking component's idle hook stops, so the feedback animation is not overwritten.
        s.IsIdle = false;
        yield return Wait.Seconds(BeforeFeedback);
        if (!s.IsPickupObject && !s.IsPullAndPushBox && !s.isLanding)
            OnObjectDetected.Invoke();
    }
}
