/*
 * Builds a box shape from the size times the object's scale, and remembers the size it built with
 * so that a later check can tell whether the shape is out of date.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>An axis-aligned box in the object's space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [DataName("size")]
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            FieldsChanged();
        }
    }

    [NonSerialized]
    private Vector3 builtSize;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        builtSize = size;
        Vector3 s = Vector3.Abs(size * scale);
        // Negative sizes or scales were made positive above; the floor keeps a flat box from
        // having zero thickness.
        return new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }

    internal override bool PrimitiveChanged(Vector3 scale) => builtSize != size;
}
