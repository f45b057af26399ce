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

    public Collider Owner { get; }
}
