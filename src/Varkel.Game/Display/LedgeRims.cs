using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;

namespace Varkel.Display;

/// <summary>
/// Readable ledges: the top edge of every solid box on the ground layer, worked out again each frame (a
/// floor may move) while the option is on, for the host to draw as a faint rim. Only what a foot can use
/// is kept: an edge steeper than a climbable slope is left out, and where another solid block (ground or
/// wall) sits on a floor, the covered stretch is cut out, so no rim runs under a wall.
/// </summary>
public sealed class LedgeRims : IWorldSystem
{
    public const string SurfaceLayerName = "Ground";
    public const string WallLayerName = "Wall";

    // The least upward lean of an edge that still counts as a floor (about 53° of slope).
    private const float MinUpward = 0.6f;
    // A block covers a floor where it reaches this far above the floor's edge.
    private const float CoverProbe = 0.02f;
    // Slivers left between two blocks are not worth a rim.
    private const float MinLength = 0.05f;
    // An edge this close to level counts as level, so covering blocks can be cut out of it.
    private const float LevelTolerance = 1e-3f;

    private RimSegment[] segments = new RimSegment[64];
    private Box[] solids = new Box[64];
    private int count;
    private int solidCount;
    private World? world;
    private DisplaySettings? settings;

    public static LedgeRims For(World world)
    {
        var rims = world.GetSystem<LedgeRims>();
        if (rims is null)
        {
            rims = new LedgeRims { world = world, settings = DisplaySettings.For(world) };
            world.AddSystem(rims);
        }
        return rims;
    }

    /// <summary>Segments found at the end of the last frame (none while the option is off).</summary>
    public int Count => count;

    public RimSegment this[int index] => (uint)index < (uint)count ? segments[index] : default;

    void IWorldSystem.EndFrame(World w)
    {
        if (settings is { ReadableLedges: true })
            Compute();
        else
            count = 0;
    }

    void IWorldSystem.SceneUnloaded(World w) => count = 0;

    /// <summary>Works the segments out now from the colliders as they stand.</summary>
    public void Compute()
    {
        count = 0;
        solidCount = 0;
        if (world is null)
            return;
        int ground = world.Layers.NameToLayer(SurfaceLayerName);
        int wall = world.Layers.NameToLayer(WallLayerName);
        if (ground < 0)
            return;
        var physics = PhysicsWorld.For(world);
        int n = physics.ColliderCount;
        for (int i = 0; i < n; i++)
        {
            if (physics.ColliderAt(i) is not BoxCollider box || !IsSolid(box))
                continue;
            int layer = box.GameObject.Layer;
            if (layer != ground && (wall < 0 || layer != wall))
                continue;
            Corners(box, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d);
            bool level = TopEdge(a, b, c, d, out var left, out var right, out float upward);
            Add(ref solids, ref solidCount, new Box
            {
                Min = Min(a, b, c, d), Max = Max(a, b, c, d), IsGround = layer == ground, Level = level,
                Left = left, Right = right, Upward = upward,
            });
        }
        for (int i = 0; i < solidCount; i++)
        {
            ref Box floor = ref solids[i];
            if (!floor.IsGround || floor.Upward < MinUpward)
                continue;
            if (!floor.Level)
            {
                AddSegment(floor.Left, floor.Right);
                continue;
            }
            CutCovered(i, floor.Left.X, floor.Right.X, floor.Left.Y);
        }
    }

    // Emits the parts of the level edge [x0, x1] at height y that no other level block covers.
    private void CutCovered(int self, float x0, float x1, float y)
    {
        float cursor = x0;
        while (cursor < x1)
        {
            // Past every block that covers the cursor.
            bool moved = true;
            while (moved)
            {
                moved = false;
                for (int j = 0; j < solidCount; j++)
                {
                    if (j == self || !Covers(ref solids[j], y))
                        continue;
                    if (solids[j].Min.X <= cursor && solids[j].Max.X > cursor)
                    {
                        cursor = solids[j].Max.X;
                        moved = true;
                    }
                }
            }
            if (cursor >= x1)
                return;
            // Open edge up to the next covering block, or to the end.
            float next = x1;
            for (int j = 0; j < solidCount; j++)
            {
                if (j != self && Covers(ref solids[j], y) && solids[j].Min.X > cursor && solids[j].Min.X < next)
                    next = solids[j].Min.X;
            }
            AddSegment(new Vector2(cursor, y), new Vector2(next, y));
            cursor = next;
        }
    }

    private static bool Covers(ref Box other, float y) =>
        other.Level && other.Min.Y < y + CoverProbe && other.Max.Y > y + CoverProbe;

    private void AddSegment(Vector2 left, Vector2 right)
    {
        if (Vector2.Distance(left, right) < MinLength)
            return;
        if (count == segments.Length)
            Array.Resize(ref segments, count * 2);
        segments[count++] = new RimSegment(left, right);
    }

    private static bool IsSolid(Collider c) => !c.isTrigger && c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy;

    // The box's face toward the camera, as four world corners in order around it.
    private static void Corners(BoxCollider box, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        Matrix4x4 m = box.Transform.LocalToWorldMatrix;
        Vector3 centre = box.center, half = box.size * 0.5f;
        a = Flat(Vector3.Transform(centre + new Vector3(-half.X, -half.Y, 0f), m));
        b = Flat(Vector3.Transform(centre + new Vector3(half.X, -half.Y, 0f), m));
        c = Flat(Vector3.Transform(centre + new Vector3(half.X, half.Y, 0f), m));
        d = Flat(Vector3.Transform(centre + new Vector3(-half.X, half.Y, 0f), m));
    }

    // The edge whose outward side faces most nearly up; true when it is level.
    private static bool TopEdge(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 left, out Vector2 right, out float upward)
    {
        Vector2 middle = (a + b + c + d) * 0.25f;
        left = right = a;
        upward = float.NegativeInfinity;
        Consider(a, b, middle, ref left, ref right, ref upward);
        Consider(b, c, middle, ref left, ref right, ref upward);
        Consider(c, d, middle, ref left, ref right, ref upward);
        Consider(d, a, middle, ref left, ref right, ref upward);
        return MathF.Abs(left.Y - right.Y) <= LevelTolerance * MathF.Max(1f, right.X - left.X);
    }

    private static void Consider(Vector2 p, Vector2 q, Vector2 middle, ref Vector2 left, ref Vector2 right, ref float upward)
    {
        Vector2 along = q - p;
        float length = along.Length();
        if (length < 1e-6f)
            return;
        var normal = new Vector2(along.Y, -along.X) / length;
        // Outward is away from the box's middle, whichever way the corners wind (a mirrored scale flips them).
        if (Vector2.Dot(normal, (p + q) * 0.5f - middle) < 0f)
            normal = -normal;
        if (normal.Y <= upward)
            return;
        upward = normal.Y;
        left = p.X <= q.X ? p : q;
        right = p.X <= q.X ? q : p;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Min(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));

    private static Vector2 Max(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));

    private static void Add(ref Box[] list, ref int n, Box box)
    {
        if (n == list.Length)
            Array.Resize(ref list, n * 2);
        list[n++] = box;
    }

    // A solid block as seen from the front: its bounds, and its top edge with how nearly up that faces.
    private struct Box
    {
        public Vector2 Min;
        public Vector2 Max;
        public bool IsGround;
        public bool Level;
        public Vector2 Left;
        public Vector2 Right;
        public float Upward;
    }
}
