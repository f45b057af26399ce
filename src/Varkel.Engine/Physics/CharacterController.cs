using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varkel.Engine.Physics;

/// <summary>
/// An upright kinematic capsule moved by <see cref="Move"/>: it sweeps, stops at solid colliders, slides
/// along them, climbs steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, and
/// keeps <see cref="skinWidth"/> of clearance. Triggers see it like any collider; dynamic bodies in its
/// way are pushed. Writing the object's position teleports it.
/// </summary>
public sealed class CharacterController : Collider
{
    public float height = 2f;
    public float radius = 0.5f;

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float slopeLimit = 45f;

    /// <summary>Highest step climbed without a jump.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Clearance kept from surfaces; below 0.1 so a 0.1 ground probe still reaches the floor.</summary>
    public float skinWidth = 0.08f;

    /// <summary>How hard dynamic bodies in the way are pushed, as a share of the move's speed.</summary>
    public float pushStrength = 1f;

    private const int MaxSlideIterations = 4;
    private const float MinMove = 1e-5f;
    private const float EpaThreshold = 0.02f;

    [NonSerialized]
    private float builtRadius;
    [NonSerialized]
    private float builtHeight;

    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The displacement of the last Move divided by the frame's delta time.</summary>
    public Vector3 velocity { get; private set; }

    internal override bool IsTriggerShape => false;

    internal override MotionType OwnBodyMotion => MotionType.Kinematic;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        builtRadius = radius;
        builtHeight = height;
        Dimensions(scale, out float r, out float halfLength);
        return new CapsuleShape(r, 2f * halfLength);
    }

    internal override bool PrimitiveChanged(Vector3 scale) => builtRadius != radius || builtHeight != height;

    // A crawl shortens the capsule and standing up lengthens it again: the one shape is resized each time.
    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not CapsuleShape capsule)
            return false;
        builtRadius = radius;
        builtHeight = height;
        Dimensions(scale, out float r, out float halfLength);
        capsule.Radius = r;
        capsule.Length = 2f * halfLength;
        return true;
    }

    private void Dimensions(Vector3 scale, out float r, out float halfLength)
    {
        r = MathF.Max(radius * MaxAbs(scale.X, scale.Z), 1e-3f);
        float h = MathF.Max(height * MathF.Abs(scale.Y), 2f * r);
        halfLength = h * 0.5f - r;
    }

    private float Skin => Math.Clamp(skinWidth, 1e-3f, 0.099f);

    private float MinGroundNormalY => MathF.Cos(Math.Clamp(slopeLimit, 0f, 89.9f) * (MathF.PI / 180f));

    /// <summary>
    /// Moves by <paramref name="motion"/>, blocked and deflected by solid colliders. The horizontal part
    /// is applied first (stepping up small ledges), then the vertical part, so a move pressed into the
    /// ground keeps its horizontal part. Several calls in one frame all apply.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var flags = CollisionFlags.None;
        if (Physics is null || !IsActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z))
            return flags;
        Physics.SyncForQuery();
        Vector3 scale = Transform.LossyScale;
        Dimensions(scale, out float r, out float halfLength);
        Vector3 offset = center * scale;
        Vector3 start = Transform.Position + offset;
        Physics.BeginSweep(this);
        try
        {
            Vector3 pos = Depenetrate(start, r, halfLength);
            Vector3 horizontal = new(motion.X, 0f, motion.Z);
            float vertical = motion.Y;
            Vector3 result;
            if (horizontal.LengthSquared() > MinMove * MinMove && stepOffset > 0f && vertical <= 0f)
            {
                result = SteppedMove(pos, horizontal, vertical, r, halfLength, ref flags);
            }
            else
            {
                result = Slide(pos, horizontal, r, halfLength, true, ref flags);
                result = Slide(result, new Vector3(0f, vertical, 0f), r, halfLength, false, ref flags);
            }
            Transform.Position = result - offset;
            float dt = World.Time.DeltaTime;
            velocity = dt > 0f ? (result - start) / dt : Vector3.Zero;
        }
        finally
        {
            Physics.EndSweep();
        }
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Up by the step height, across, then down again; undone when it lands on too steep a slope.</summary>
    private Vector3 SteppedMove(Vector3 pos, Vector3 horizontal, float vertical, float r, float halfLength, ref CollisionFlags flags)
    {
        var upFlags = CollisionFlags.None;
        Vector3 raised = Slide(pos, new Vector3(0f, stepOffset, 0f), r, halfLength, false, ref upFlags);
        float rise = raised.Y - pos.Y;
        var stepFlags = CollisionFlags.None;
        Vector3 across = Slide(raised, horizontal, r, halfLength, true, ref stepFlags);
        Vector3 down = new(0f, vertical - rise, 0f);
        Vector3 landed = SlideDown(across, down, horizontal, r, halfLength, ref stepFlags, out bool steepLanding, out float landingHeight);
        bool climbed = landed.Y > pos.Y + 1e-3f;
        // The point it stands on must be within the step height of its feet, or it crept up a corner.
        float feet = pos.Y - halfLength - r;
        bool tooHigh = landingHeight - feet > stepOffset + 0.01f;
        bool stepAccepted = !(climbed && (steepLanding || tooHigh));
        float wanted = horizontal.Length();
        float steppedProgress = HorizontalDistance(pos, landed);
        if (stepAccepted && steppedProgress >= wanted * 0.99f)
        {
            flags |= stepFlags | (upFlags & CollisionFlags.Above);
            return landed;
        }
        // Blocked up there (a low ceiling) or not a real step: try it at floor level too.
        var plainFlags = CollisionFlags.None;
        Vector3 result = Slide(pos, horizontal, r, halfLength, true, ref plainFlags);
        result = Slide(result, new Vector3(0f, vertical, 0f), r, halfLength, false, ref plainFlags);
        if (stepAccepted && steppedProgress >= HorizontalDistance(pos, result))
        {
            flags |= stepFlags | (upFlags & CollisionFlags.Above);
            return landed;
        }
        flags |= plainFlags;
        return result;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();

    private Vector3 SlideDown(Vector3 pos, Vector3 down, Vector3 across, float r, float halfLength, ref CollisionFlags flags, out bool steep, out float landingHeight)
    {
        steep = false;
        landingHeight = float.NegativeInfinity;
        if (down.LengthSquared() < MinMove * MinMove)
            return pos;
        float length = down.Length();
        if (!Sweep(pos, down, r, halfLength, out float distance, out Vector3 normal, out Vector3 point, out _) || distance > length + Skin)
            return pos + down;
        float travel = Math.Clamp(distance - Skin, 0f, length);
        pos += down / length * travel;
        float fraction = travel / length;
        landingHeight = point.Y;
        Classify(normal, ref flags);
        steep = normal.Y < MinGroundNormalY && !WalkableBeyond(point, across);
        if (steep)
        {
            // Let the rest slide down the steep face instead of resting on it.
            Vector3 rest = down * (1f - fraction);
            rest -= normal * Vector3.Dot(rest, normal);
            pos = Slide(pos, rest, r, halfLength, false, ref flags);
        }
        return pos;
    }

    /// <summary>
    /// Landing on an edge gives a slanted normal; a short ray down just past the contact, in the walking
    /// direction, tells a step's flat top (walkable) from a steep face.
    /// </summary>
    private bool WalkableBeyond(Vector3 point, Vector3 walk)
    {
        Vector3 flat = new(walk.X, 0f, walk.Z);
        float l = flat.Length();
        if (l < 1e-6f)
            return false;
        Vector3 origin = point + flat / l * 0.05f + new Vector3(0f, 0.1f, 0f);
        if (!Physics!.RaycastForSweep(this, origin, -Vector3.UnitY, 0.2f, out Vector3 n))
            return false;
        return n.Y >= MinGroundNormalY;
    }

    /// <summary>Sweep, advance to the hit less the skin, project the rest onto the hit plane; a few times.</summary>
    private Vector3 Slide(Vector3 pos, Vector3 motion, float r, float halfLength, bool horizontalPass, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        Vector3 original = motion;
        for (int iteration = 0; iteration < MaxSlideIterations; iteration++)
        {
            float length = remaining.Length();
            if (length < MinMove)
                break;
            if (!Sweep(pos, remaining, r, halfLength, out float distance, out Vector3 normal, out _, out Collider? hitCollider)
                || distance > length + Skin)
            {
                pos += remaining;
                break;
            }
            float travel = Math.Clamp(distance - Skin, 0f, length);
            pos += remaining / length * travel;
            float fraction = travel / length;
            Classify(normal, ref flags);
            Push(hitCollider, remaining / length, length);
            Vector3 plane = normal;
            if (horizontalPass && normal.Y < MinGroundNormalY)
            {
                // Too steep to walk up: treat it as a wall, so only its horizontal part deflects.
                plane = new Vector3(normal.X, 0f, normal.Z);
                float l = plane.Length();
                plane = l > 1e-5f ? plane / l : Vector3.Zero;
            }
            Vector3 rest = remaining * (1f - fraction);
            float into = Vector3.Dot(rest, plane);
            if (into < 0f)
                rest -= plane * into;
            // Never turn the slide back against the original motion (no jitter in corners).
            if (Vector3.Dot(rest, original) <= 0f)
                break;
            if (horizontalPass && normal.Y >= MinGroundNormalY)
            {
                // Walking up a gentle slope keeps the horizontal speed.
                Vector3 flat = new(rest.X, 0f, rest.Z);
                float fl = flat.Length();
                if (fl > 1e-6f && into < 0f)
                {
                    Vector3 wanted = new(original.X, 0f, original.Z);
                    float want = wanted.Length() * (1f - fraction);
                    if (fl < want && rest.Length() > 1e-6f)
                        rest *= MathF.Min(want / fl, 4f);
                }
            }
            remaining = rest;
        }
        return pos;
    }

    private void Classify(Vector3 normal, ref CollisionFlags flags)
    {
        if (normal.Y > 0.1f)
            flags |= CollisionFlags.Below;
        else if (normal.Y < -0.5f)
            flags |= CollisionFlags.Above;
        else
            flags |= CollisionFlags.Sides;
    }

    private void Push(Collider? hit, Vector3 direction, float distance)
    {
        Rigidbody? rb = hit?.attachedRigidbody;
        if (rb is null || rb.isKinematic || rb.Body is null || pushStrength <= 0f)
            return;
        Vector3 flat = new(direction.X, 0f, direction.Z);
        float fl = flat.Length();
        float dt = World.Time.DeltaTime;
        if (fl < 1e-4f || dt <= 0f)
            return;
        flat /= fl;
        float speed = distance * fl / dt * pushStrength;
        Vector3 v = rb.velocity;
        float along = Vector3.Dot(v, flat);
        if (along < speed)
            rb.velocity = v + flat * (speed - along);
    }

    /// <summary>
    /// The first solid hit along the motion, looking a skin width further so a surface just past the end
    /// is seen: distance along the motion, a normal facing the capsule, and the point on the other shape.
    /// </summary>
    private bool Sweep(Vector3 pos, Vector3 motion, float r, float halfLength, out float distance, out Vector3 normal, out Vector3 point, out Collider? hit)
    {
        PhysicsWorld physics = Physics!;
        float length = motion.Length();
        Vector3 dir = motion / length;
        Vector3 cast = motion + dir * Skin;
        float castLength = length + Skin;
        try
        {
            // A shape the capsule already touches but moves away from (or along) is left out and swept again.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                JQuaternion orientation = JQuaternion.Identity;
                JVector p = pos.ToJ();
                JVector d = cast.ToJ();
                if (!physics.Sim.DynamicTree.SweepCastCapsule(r, halfLength, orientation, p, d, 1f, physics.sweepPre, physics.sweepPost,
                        out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector n, out float lambda))
                    break;
                hit = (proxy as ColliderShape)?.Owner;
                distance = Math.Clamp(lambda, 0f, 1f) * castLength;
                point = pointB.ToN();
                normal = n.ToN();
                float nl = normal.Length();
                if (nl < 1e-6f)
                {
                    normal = SeparatingNormal(pos, r, halfLength, proxy);
                    distance = 0f;
                    if (normal == Vector3.Zero || Vector3.Dot(normal, motion) >= -1e-6f)
                    {
                        physics.ExcludeFromSweep(proxy);
                        continue;
                    }
                    return true;
                }
                normal /= nl;
                if (Vector3.Dot(normal, motion) > 0f)
                    normal = -normal;
                return true;
            }
        }
        finally
        {
            physics.ClearSweepExclusions();
        }
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        hit = null;
        return false;
    }

    private static Vector3 SeparatingNormal(Vector3 pos, float r, float halfLength, IDynamicTreeProxy? proxy)
    {
        if (proxy is not ColliderShape shape)
            return Vector3.Zero;
        var capsule = SupportPrimitives.CreateCapsule(r, halfLength);
        RigidBody body = shape.RigidBody;
        JQuaternion oa = JQuaternion.Identity;
        JQuaternion ob = body.Orientation;
        JVector pa = pos.ToJ();
        JVector pb = body.Position;
        if (!NarrowPhase.MprEpa(capsule, shape, oa, ob, pa, pb, out _, out _, out JVector n, out _, EpaThreshold))
            return Vector3.Zero;
        // Moving the other shape along n separates them, so the capsule's way out is −n.
        Vector3 normal = -n.ToN();
        return normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.Zero;
    }

    /// <summary>Pushes the capsule out of solid shapes it overlaps (after a teleport or a moving platform).</summary>
    private Vector3 Depenetrate(Vector3 pos, float r, float halfLength)
    {
        PhysicsWorld physics = Physics!;
        var capsule = SupportPrimitives.CreateCapsule(r, halfLength);
        for (int pass = 0; pass < 4; pass++)
        {
            var bounds = new JBoundingBox(
                new JVector(pos.X - r, pos.Y - halfLength - r, pos.Z - r),
                new JVector(pos.X + r, pos.Y + halfLength + r, pos.Z + r));
            List<IDynamicTreeProxy> candidates = physics.QueryCandidates(bounds);
            bool moved = false;
            for (int i = 0; i < candidates.Count; i++)
            {
                IDynamicTreeProxy proxy = candidates[i];
                if (!physics.AcceptForSweep(proxy))
                    continue;
                var shape = (ColliderShape)proxy;
                RigidBody body = shape.RigidBody;
                JQuaternion oa = JQuaternion.Identity;
                JQuaternion ob = body.Orientation;
                JVector pa = pos.ToJ();
                JVector pb = body.Position;
                if (!NarrowPhase.MprEpa(capsule, shape, oa, ob, pa, pb, out JVector pointA, out JVector pointB, out JVector n, out float penetration,
                        EpaThreshold))
                    continue;
                if (penetration < -1e-3f)
                    continue;
                // Moving the other shape along n separates them, so the capsule goes the other way,
                // out to the skin width so the next sweep starts free.
                pos -= n.ToN() * (MathF.Max(penetration, 0f) + Skin);
                moved = true;
                break;
            }
            if (!moved)
                break;
        }
        return pos;
    }
}
