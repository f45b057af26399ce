/*
 * Copies components one for one in the same order, W last for quaternions, with no axis flip,
 * rescaling or normalising in either direction.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Varkel.Engine.Physics;

/// <summary>Between our System.Numerics values and the simulation's own types.</summary>
internal static class Conversions
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
