using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Triggers are not hit (the default).</summary>
    Ignore,
    Collide,
}

/// <summary>Where a character controller's move was blocked.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step.</summary>
    Force,
    /// <summary>Metres per second squared, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Motion in the vertical x-y plane only: no z movement, turning about z only.</summary>
    VerticalPlane = FreezePositionZ | FreezeRotationX | FreezeRotationY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>What a ray or line cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly GameObject? GameObject => Collider?.GameObject;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly Rigidbody? Rigidbody => Collider?.attachedRigidbody;
}
