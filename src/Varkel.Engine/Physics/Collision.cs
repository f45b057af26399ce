/*
 * Carries one contact to the collision callbacks; PhysicsWorld refills a single instance before
 * each call, so a listener must copy whatever it keeps.
 */
using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>What a solid contact tells the components of both objects.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    /// <summary>
    /// Velocity of the other side's body minus the receiver's: 0 against -3 gives +3.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
