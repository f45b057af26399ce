using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Behaviours;

/// <summary>
/// A loose ceiling piece: once dropped it falls under its own gravity with its kill object live, and lands
/// as harmless rubble. A respawn hook puts it back up, armed again.
/// </summary>
public sealed class FallingDebris : Component
{
    public float gravity = 22f;
    public float floorY;
    /// <summary>Live only while falling: touching the piece mid-fall kills, rubble on the floor does not.</summary>
    public GameObject? killObject;
    public EventHook OnDrop = new();
    public EventHook OnLanded = new();
    public bool isArmed = true;
    public bool isFalling;

    private Vector3 startPosition;
    private float speed;

    protected override void Awake()
    {
        startPosition = Transform.Position;
        killObject?.SetActive(false);
    }

    /// <summary>Lets the piece go, once until it is reset.</summary>
    public void Drop()
    {
        if (!isArmed)
            return;
        isArmed = false;
        isFalling = true;
        speed = 0f;
        killObject?.SetActive(true);
        OnDrop.Invoke();
    }

    /// <summary>Back on the ceiling and armed, as the room was before the player came through.</summary>
    public void ResetDebris()
    {
        isFalling = false;
        isArmed = true;
        speed = 0f;
        Transform.Position = startPosition;
        killObject?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isFalling)
            return;
        float dt = Time.DeltaTime;
        speed += gravity * dt;
        Vector3 p = Transform.Position;
        p.Y -= speed * dt;
        if (p.Y <= floorY)
        {
            p.Y = floorY;
            isFalling = false;
            killObject?.SetActive(false);
            Transform.Position = p;
            OnLanded.Invoke();
            return;
        }
        Transform.Position = p;
    }
}
