using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>The other party of a collision as level data names it: the body's object when the collider belongs to one.</summary>
internal static class CollisionOther
{
    public static GameObject Of(Collision collision) =>
        collision.Collider.attachedRigidbody?.GameObject ?? collision.GameObject;
}
