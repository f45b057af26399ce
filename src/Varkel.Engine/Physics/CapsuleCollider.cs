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
        float r = MathF.Max(radius * MaxAbs(scale.X, scale.Z), 1e-3f);
        float h = MathF.Abs(height * scale.Y);
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 0f));
    }

    internal override bool PrimitiveChanged(Vector3 scale) => builtRadius != radius || builtHeight != height;
}
