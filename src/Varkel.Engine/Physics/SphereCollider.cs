/*
 * Builds a physics sphere from a radius and scale, remembering the radius used so a later edit
 * shows as a change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [DataName("radius")]
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            FieldsChanged();
        }
    }

    /// <summary>
    /// Unscaled radius of the last built shape.
    /// </summary>
    [NonSerialized]
    private float builtRadius;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        builtRadius = radius;
        // Signs are dropped: radius 0.5 at scale (2, -3, 1) gives 1.5.
        float s = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        // The floor keeps a zero radius or scale from giving an empty sphere.
        return new SphereShape(MathF.Max(radius * s, 1e-3f));
    }

    internal override bool PrimitiveChanged(Vector3 scale) => builtRadius != radius;
}
