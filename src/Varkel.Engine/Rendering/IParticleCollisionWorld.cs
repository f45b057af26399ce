using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>What particle collisions ask of the physics: the first solid collider on a segment.</summary>
public interface IParticleCollisionWorld : IWorldSystem
{
    bool CastSegment(Vector3 from, Vector3 to, LayerMask layers, out GameObject? hitObject, out Vector3 point, out Vector3 normal);
}
