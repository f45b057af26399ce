/*
 * Answers particle collision tests by running the world's Linecast and splitting its RaycastHit
 * into separate out values.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.Physics;

public sealed partial class PhysicsWorld : IParticleCollisionWorld
{
    /// <summary>Particles collide with solid colliders only, never with triggers.</summary>
    public bool CastSegment(Vector3 from, Vector3 to, LayerMask layers, out GameObject? hitObject, out Vector3 point, out Vector3 normal)
    {
        // A segment shorter than 1e-8, as from a particle at rest, counts as a miss, and a
        // collider containing the start point is not hit.
        if (Linecast(from, to, out RaycastHit hit, layers, QueryTriggers.Ignore))
        {
            hitObject = hit.GameObject;
            point = hit.Point;
            normal = hit.Normal;
            return true;
        }
        hitObject = null;
        point = default;
        normal = default;
        return false;
    }
}
