using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Player;

/// <summary>A standalone ground sensor: a sphere test at the object's local position plus an offset.</summary>
public sealed class GroundCheck : Component
{
    public PlayerBaseState? playerBaseState;
    public bool isGroundCheck;
    public Vector3 groundCheckCenter;
    public float groundRadius;
    public LayerMask groundLayer;

    protected override void Awake() => playerBaseState = GetComponent<PlayerBaseState>();

    protected override void Update()
    {
        // The local position, as the sensor has always measured it; only a root object tests where it stands.
        isGroundCheck = PhysicsWorld.For(World).CheckSphere(Transform.LocalPosition + groundCheckCenter, groundRadius, groundLayer, ignore: GameObject);
    }
}
