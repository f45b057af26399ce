using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>
/// Scene queries. The rules, for all of them:
///  - only colliders whose object's layer is in the mask are seen;
///  - triggers are skipped unless <see cref="QueryTriggers.Collide"/> is asked for;
///  - with an object to ignore, the colliders of that object and its children are skipped;
///  - a ray or line that starts inside a collider does not hit that collider (it may hit others);
///  - pending changes (moved, resized, disabled colliders) are applied first, so a query sees them
///    without waiting for a step;
///  - nothing is allocated: results come back through out values or a list the caller owns.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast" (2): what queries without a mask see.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly List<IDynamicTreeProxy> queryCandidates = new(64);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    internal readonly DynamicTree.SweepCastFilterPre sweepPre;
    internal readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly DynamicTree.RayCastFilterPre sweepRayPre;
    private int queryMask;
    private QueryTriggers queryTriggers;
    private GameObject? queryIgnore;
    private Collider? sweepSelf;

    // ---- rays ----------------------------------------------------------------------------------

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, DefaultRaycastLayers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask,
        QueryTriggers triggers = QueryTriggers.Ignore, GameObject? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-8f || !float.IsFinite(length) || !(maxDistance > 0f))
            return false;
        SyncForQuery();
        Vector3 dir = direction / length;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        BeginQuery(layerMask, triggers, ignore);
        bool found = Sim.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, rayPre, rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        EndQuery();
        if (!found || proxy is not ColliderShape shape)
            return false;
        hit.Collider = shape.Owner;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(normal.ToN());
        return true;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, LayerMask layerMask,
        QueryTriggers triggers = QueryTriggers.Ignore, GameObject? ignore = null)
    {
        Vector3 d = end - start;
        float length = d.Length();
        if (length < 1e-8f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, d, out hit, length, layerMask, triggers, ignore);
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit) => Linecast(start, end, out hit, DefaultRaycastLayers);

    // ---- overlaps --------------------------------------------------------------------------------

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask layerMask, QueryTriggers triggers = QueryTriggers.Ignore, GameObject? ignore = null)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        return Overlap(in sphere, center, Quaternion.Identity, new Vector3(radius), layerMask, triggers, ignore, null);
    }

    /// <summary>Appends the colliders overlapping the sphere to <paramref name="results"/>; true if it added any.</summary>
    public bool OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask layerMask,
        QueryTriggers triggers = QueryTriggers.Ignore, GameObject? ignore = null)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        return Overlap(in sphere, center, Quaternion.Identity, new Vector3(radius), layerMask, triggers, ignore, results);
    }

    /// <summary>True when any collider overlaps the box (half extents, turned by <paramref name="orientation"/>).</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask layerMask,
        QueryTriggers triggers = QueryTriggers.Ignore, GameObject? ignore = null)
    {
        var box = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents).ToJ());
        return Overlap(in box, center, orientation, RotatedExtents(halfExtents, orientation), layerMask, triggers, ignore, null);
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, LayerMask layerMask) =>
        CheckBox(center, halfExtents, Quaternion.Identity, layerMask);

    /// <summary>Appends the colliders overlapping the box to <paramref name="results"/>; true if it added any.</summary>
    public bool OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, LayerMask layerMask,
        QueryTriggers triggers = QueryTriggers.Ignore, GameObject? ignore = null)
    {
        var box = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents).ToJ());
        return Overlap(in box, center, orientation, RotatedExtents(halfExtents, orientation), layerMask, triggers, ignore, results);
    }

    private bool Overlap<T>(in T support, Vector3 center, Quaternion orientation, Vector3 extents, LayerMask layerMask,
        QueryTriggers triggers, GameObject? ignore, List<Collider>? results) where T : ISupportMappable
    {
        SyncForQuery();
        var bounds = new JBoundingBox((center - extents).ToJ(), (center + extents).ToJ());
        queryCandidates.Clear();
        Sim.DynamicTree.Query(queryCandidates, bounds);
        BeginQuery(layerMask, triggers, ignore);
        JQuaternion orient = orientation.ToJ();
        JVector position = center.ToJ();
        bool any = false;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            IDynamicTreeProxy proxy = queryCandidates[i];
            if (!AcceptQueryProxy(proxy))
                continue;
            var shape = (ColliderShape)proxy;
            RigidBody body = shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orient, ob, position, pb))
                continue;
            any = true;
            if (results is null)
                break;
            results.Add(shape.Owner);
        }
        EndQuery();
        return any;
    }

    private static Vector3 RotatedExtents(Vector3 half, Quaternion q)
    {
        half = Vector3.Abs(half);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    // ---- filters (cached delegates read the query's settings from fields) --------------------------

    private void BeginQuery(LayerMask mask, QueryTriggers triggers, GameObject? ignore)
    {
        queryMask = mask.value;
        queryTriggers = triggers;
        queryIgnore = ignore;
    }

    private void EndQuery() => queryIgnore = null;

    private bool AcceptQueryProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape)
            return false;
        Collider c = shape.Owner;
        if (c.Shape != shape)
            return false;
        if (c.IsTriggerShape && queryTriggers == QueryTriggers.Ignore)
            return false;
        if ((queryMask & (1 << c.GameObject.Layer)) == 0)
            return false;
        if (queryIgnore is not null && c.Transform.IsChildOf(queryIgnore.Transform))
            return false;
        return true;
    }

    // Jitter reports a zero normal when the ray starts inside the shape; such a hit is dropped.
    private static bool AcceptRayResult(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 1e-12f;

    /// <summary>Sets up a character sweep: solid colliders its layer touches, never itself.</summary>
    internal void BeginSweep(Collider self)
    {
        sweepSelf = self;
        queryMask = (int)layerCollisions[self.GameObject.Layer];
        queryTriggers = QueryTriggers.Ignore;
        queryIgnore = null;
    }

    internal void EndSweep() => sweepSelf = null;

    private IDynamicTreeProxy? sweepExcluded0;
    private IDynamicTreeProxy? sweepExcluded1;

    internal void ExcludeFromSweep(IDynamicTreeProxy? proxy)
    {
        if (sweepExcluded0 is null)
            sweepExcluded0 = proxy;
        else
            sweepExcluded1 = proxy;
    }

    internal void ClearSweepExclusions()
    {
        sweepExcluded0 = null;
        sweepExcluded1 = null;
    }

    private bool AcceptSweepProxy(IDynamicTreeProxy proxy)
    {
        if (!AcceptQueryProxy(proxy) || proxy == sweepExcluded0 || proxy == sweepExcluded1)
            return false;
        var shape = (ColliderShape)proxy;
        return shape.Owner != sweepSelf && shape.Owner.GameObject != sweepSelf?.GameObject;
    }

    private static bool AcceptSweepResult(DynamicTree.SweepCastResult result) => true;

    /// <summary>A short ray for the character controller, with its sweep's rules; no sync.</summary>
    internal bool RaycastForSweep(Collider self, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal)
    {
        bool found = Sim.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, sweepRayPre, rayPost,
            out _, out JVector n, out _);
        normal = found ? Vector3.Normalize(n.ToN()) : Vector3.Zero;
        return found;
    }

    internal List<IDynamicTreeProxy> QueryCandidates(in JBoundingBox bounds)
    {
        queryCandidates.Clear();
        Sim.DynamicTree.Query(queryCandidates, bounds);
        return queryCandidates;
    }

    internal bool AcceptForSweep(IDynamicTreeProxy proxy) => AcceptSweepProxy(proxy);
}
