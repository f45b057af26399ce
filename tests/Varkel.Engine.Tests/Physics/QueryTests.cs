/*
 * Checks what the physics queries report: rays, line casts, and sphere and box overlaps. Each test
 * builds a throwaway PhysicsScene, places boxes through it, queries s.Physics and compares the
 * answer with distances worked out by hand from the box sizes. No test advances the simulation, so
 * a query has to see newly created or edited colliders by itself. Box sizes given to s.Box are
 * full widths, while the box queries take half extents. The last test measures memory instead of
 * results.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other; this class joins
/// one because its last test counts allocated bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public class QueryTests
{
    [Fact]
    public void A_ray_starting_inside_a_box_does_not_hit_that_box()
    {
        using var s = new PhysicsScene();
        var inner = s.Box("Inner", Vector3.Zero, new Vector3(2, 2, 2));
        var far = s.Box("Far", new Vector3(5, 0, 0), new Vector3(1, 1, 1));
        // The ray leaves from the middle of Inner, which spans x -1 to 1. Far is 1 wide around x =
        // 5, so its near face, and the expected distance, is 4.5. The normal points back at the
        // ray, hence -1.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, LayerMask.Everything));
        Assert.Same(far.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // Away from the far box, the only thing around is the box the ray starts in.
        Assert.False(s.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _, 100f, LayerMask.Everything));
        // From outside, the same box is hit on its face.
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit, 100f, LayerMask.Everything));
        Assert.Same(inner.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(-1f, hit.Point.X, 3);
    }

    [Theory]
    // collider layer, mask layers, trigger, trigger interaction, ignore it, expect hit
    [InlineData(8, new[] { 8 }, false, QueryTriggers.Ignore, false, true)]
    [InlineData(8, new[] { 0, 9 }, false, QueryTriggers.Ignore, false, false)]
    [InlineData(0, new[] { 0 }, false, QueryTriggers.Ignore, true, false)]
    [InlineData(0, new[] { 0 }, true, QueryTriggers.Ignore, false, false)]
    [InlineData(0, new[] { 0 }, true, QueryTriggers.Collide, false, true)]
    [InlineData(8, new[] { 8 }, true, QueryTriggers.Collide, false, true)]
    [InlineData(8, new[] { 3 }, true, QueryTriggers.Collide, false, false)]
    public void Every_query_honours_mask_triggers_and_ignore(int layer, int[] maskLayers, bool trigger, QueryTriggers triggers, bool ignoreIt, bool expectHit)
    {
        using var s = new PhysicsScene();
        // The target spans 2.5 to 3.5 in x and -0.5 to 0.5 in y and z. The ray, line, spheres and
        // box below all reach it, so a miss can only come from the filters.
        var target = s.Box("Target", new Vector3(3, 0, 0), new Vector3(1, 1, 1), layer: layer);
        target.GetComponent<BoxCollider>()!.isTrigger = trigger;
        // Folds layer numbers into bits: { 0, 9 } gives 1 | 512 = 513, which shares no bit with
        // layer 8 (256), so that row expects no hit.
        var mask = new LayerMask(maskLayers.Aggregate(0, (m, l) => m | (1 << l)));
        GameObject? ignore = ignoreIt ? target : null;
        var found = new List<Collider>();

        Assert.Equal(expectHit, s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, mask, triggers, ignore));
        Assert.Equal(expectHit, s.Physics.Linecast(Vector3.Zero, new Vector3(6, 0, 0), out _, mask, triggers, ignore));
        // The sphere's centre lies outside the box at y = 0.9, but its radius takes it down to
        // 0.4, below the top face at 0.5. This tests touching volumes, not just a centre inside a
        // box.
        Assert.Equal(expectHit, s.Physics.CheckSphere(new Vector3(3, 0.9f, 0), 0.5f, mask, triggers, ignore));
        Assert.Equal(expectHit, s.Physics.OverlapSphere(new Vector3(3, 0.9f, 0), 0.5f, found, mask, triggers, ignore));
        Assert.Equal(expectHit ? 1 : 0, found.Count);
        // Half extents of 0.5 around z = 0.9 start at z = 0.4 and so cut into the target, which
        // ends at 0.5.
        Assert.Equal(expectHit, s.Physics.CheckBox(new Vector3(3, 0, 0.9f), new Vector3(0.5f), Quaternion.Identity, mask, triggers, ignore));
    }

    [Fact]
    public void Ignoring_an_object_also_skips_its_children()
    {
        using var s = new PhysicsScene();
        var parent = s.World.CreateObject("Parent");
        var child = s.Box("Child", new Vector3(3, 0, 0), Vector3.One);
        child.Transform.SetParent(parent.Transform);
        // The control: the child is hit while nothing is ignored, so the miss that follows must
        // come from passing its parent.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, LayerMask.Everything));
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, LayerMask.Everything, QueryTriggers.Ignore, parent));
    }

    [Fact]
    public void Default_queries_skip_the_ignore_raycast_layer()
    {
        using var s = new PhysicsScene();
        s.Box("Hidden", new Vector3(3, 0, 0), Vector3.One, layer: 2);
        // With no mask given, layer 2 is left out. The second ray names every layer and hits,
        // which proves the box is there.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, LayerMask.Everything));
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void A_line_cast_stops_at_its_end_point(float endX, bool hits)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(3.5f, 0, 0), new Vector3(1, 4, 4));
        // The wall's near face is at x = 3, so a line ending at 2.9 falls 0.1 short and one ending
        // at 3.1 goes 0.1 in. The hit is read only when one is expected.
        Assert.Equal(hits, s.Physics.Linecast(Vector3.Zero, new Vector3(endX, 0, 0), out var hit, LayerMask.Everything));
        if (hits)
        {
            Assert.Equal(3f, hit.Point.X, 3);
            Assert.Equal("Wall", hit.GameObject!.Name);
        }
    }

    [Fact]
    public void Overlap_sphere_fills_the_callers_list_with_every_collider_it_touches()
    {
        using var s = new PhysicsScene();
        s.Box("A", new Vector3(1, 0, 0), Vector3.One);
        s.Box("B", new Vector3(-1, 0, 0), Vector3.One);
        s.Box("Far", new Vector3(10, 0, 0), Vector3.One);
        var sphere = s.World.CreateObject("Ball");
        // The ball's lowest point is y = 0.9, out of reach of the first sphere of radius 0.75. A
        // and B begin 0.5 either side of the origin and are both within it.
        sphere.Transform.Position = new Vector3(0, 1.2f, 0);
        sphere.AddComponent<SphereCollider>().radius = 0.3f;
        var found = new List<Collider> { null! };
        found.Clear();
        Assert.True(s.Physics.OverlapSphere(Vector3.Zero, 0.75f, found, LayerMask.Everything));
        // Sorted by name, so the test does not depend on the order in which the query finds
        // colliders.
        Assert.Equal(new[] { "A", "B" }, found.Select(c => c.Name).OrderBy(n => n));
        // The list is not cleared first, and only its last entry is checked, which holds whether
        // the query adds to the list or refills it.
        Assert.True(s.Physics.OverlapSphere(new Vector3(0, 1.6f, 0), 0.2f, found, LayerMask.Everything));
        Assert.Equal("Ball", found[^1].Name);
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 5, 0), 1f, LayerMask.Everything));
    }

    [Theory]
    // A thin box reaching to x = ±1.2 along its own x axis, tested against a box at (1, 1, 0).
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    [InlineData(-45f, false)]
    public void Box_overlap_honours_its_rotation(float degrees, bool overlaps)
    {
        // The query box reaches 1.6 either way along its own x. At 45 degrees its tip is near
        // (1.13, 1.13), inside the target's 0.8 to 1.2. Unturned it stays within 0.05 of y = 0,
        // and at -45 degrees it points into the other quadrants, so both miss.
        using var s = new PhysicsScene();
        s.Box("Target", new Vector3(1, 1, 0), new Vector3(0.4f, 0.4f, 0.4f));
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var found = new List<Collider>();
        Assert.Equal(overlaps, s.Physics.CheckBox(Vector3.Zero, new Vector3(1.6f, 0.05f, 0.05f), q, LayerMask.Everything));
        Assert.Equal(overlaps, s.Physics.OverlapBox(Vector3.Zero, new Vector3(1.6f, 0.05f, 0.05f), q, found, LayerMask.Everything));
        Assert.Equal(overlaps ? 1 : 0, found.Count);
    }

    [Fact]
    public void Run_time_changes_are_seen_by_the_next_query_without_a_step()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 0, 0), Vector3.One);
        var collider = box.GetComponent<BoxCollider>()!;
        Vector3 above = new(0, 10, 0);
        // The expected height is position.Y + center.Y + size.Y / 2, followed through the edits
        // below: 0.5, then 1.5 with size 3, 2.5 with centre 1, and 4.5 with the object at 2.
        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out var hit, 20f, LayerMask.Everything));
        Assert.Equal(0.5f, hit.Point.Y, 3);

        collider.size = new Vector3(1, 3, 1);
        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out hit, 20f, LayerMask.Everything));
        Assert.Equal(1.5f, hit.Point.Y, 3);

        collider.center = new Vector3(0, 1, 0);
        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out hit, 20f, LayerMask.Everything));
        Assert.Equal(2.5f, hit.Point.Y, 3);

        box.Transform.Position = new Vector3(0, 2, 0);
        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out hit, 20f, LayerMask.Everything));
        Assert.Equal(4.5f, hit.Point.Y, 3);

        box.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(s.Physics.Raycast(above, -Vector3.UnitY, out _, 20f, LayerMask.Everything));

        // Back under the ray, so the next miss is due to the disabled collider. It is enabled
        // again before SetActive(false) for the same reason: one cause at a time.
        box.Transform.Position = Vector3.Zero;
        collider.Enabled = false;
        Assert.False(s.Physics.Raycast(above, -Vector3.UnitY, out _, 20f, LayerMask.Everything));
        collider.Enabled = true;
        box.SetActive(false);
        Assert.False(s.Physics.Raycast(above, -Vector3.UnitY, out _, 20f, LayerMask.Everything));
        box.SetActive(true);
        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out _, 20f, LayerMask.Everything));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        for (int i = 0; i < 20; i++)
            s.Box("B" + i, new Vector3(i - 10, 0.5f, 0), new Vector3(0.5f));
        // Room for more than the 21 colliders in the scene, so growth of the caller's own list is
        // not counted against the query. Clear keeps that capacity between passes.
        var found = new List<Collider>(64);
        void Run()
        {
            for (int i = 0; i < 50; i++)
            {
                s.Physics.Raycast(new Vector3(i * 0.3f - 8, 5, 0), -Vector3.UnitY, out _, 10f, LayerMask.Everything);
                s.Physics.Linecast(new Vector3(-12, 0.5f, 0), new Vector3(12, 0.5f, 0), out _, LayerMask.Everything);
                s.Physics.CheckSphere(new Vector3(i * 0.3f - 8, 0.5f, 0), 0.4f, LayerMask.Everything);
                found.Clear();
                s.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, found, LayerMask.Everything);
                s.Physics.CheckBox(new Vector3(i * 0.3f - 8, 0.5f, 0), new Vector3(0.3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), LayerMask.Everything);
            }
        }
        // A warm-up outside the measurement, so first-call costs such as compiling the methods are
        // not counted.
        Run();
        // The least of three rounds: a query that allocates does so every round, while the runtime now and
        // then charges a one-off of its own (a method moving up a compilation tier) to whatever is running.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counts this thread only, so work on other threads does not disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
