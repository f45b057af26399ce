using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Varkel.Engine.Physics;

/// <summary>A collider's shape in the simulation: its primitive moved by the collider's centre.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, JVector translation, Collider owner)
        : base(shape, translation)
    {
        Owner = owner;
    }

    /// <summary>Also turned: a collider on a child object of its rigid body.</summary>
    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix rotation, Collider owner)
        : base(shape, in translation, in rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
