/*
 * Turns radius, full height and object scale into a capsule shape, either a new one or an existing
 * one resized in place. Both paths record the unscaled radius and height they used, which the
 * change check compares with the current values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>An upright capsule: <see cref="height"/> is the full height including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [DataName("radius")]
    private float radiusValue = 0.5f;
    [DataName("height")]
    private float heightValue = 2f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            FieldsChanged();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            FieldsChanged();
        }
    }

    [NonSerialized]
    private float builtRadius;
    [NonSerialized]
    private float builtHeight;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        builtRadius = radius;
        builtHeight = height;
        Dimensions(scale, out float r, out float length);
        return new CapsuleShape(r, length);
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not CapsuleShape capsule)
            return false;
        // Recorded here as well as on creation, otherwise the check would keep reporting a change
        // after a resize.
        builtRadius = radius;
        builtHeight = height;
        Dimensions(scale, out float r, out float length);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    private void Dimensions(Vector3 scale, out float r, out float length)
    {
        r = MathF.Max(radius * MaxAbs(scale.X, scale.Z), 1e-3f);
        float h = MathF.Abs(height * scale.Y);
        // The shape wants only the straight part between the caps: radius 0.5 and height 2 at
        // scale 1 give 1. A height below the diameter gives 0, a sphere.
        length = MathF.Max(h - 2f * r, 0f);
    }

    internal override bool PrimitiveChanged(Vector3 scale) => builtRadius != radius || builtHeight != height;
}
