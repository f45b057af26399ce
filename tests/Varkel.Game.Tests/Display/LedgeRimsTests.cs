/*
 * Checks which edges LedgeRims marks as places to stand: the open top edges of solid boxes on the
 * surface layer, cut where another box stands on them. The hand-made tests name two layers in an
 * empty world, place boxes with Box, and read the marks through Segments in a fixed order. The
 * last test loads a shipped stage and compares its rims with tops worked out from the physics
 * colliders.
 */
using System.Numerics;
using Varkel.Display;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;

namespace Varkel.Game.Tests.Display;

public class LedgeRimsTests
{
    /// <summary>
    /// The numbers are free choices for these tests. Host gives them the names that LedgeRims
    /// defines, and without those names the boxes would not count as ground or wall.
    /// </summary>
    private const int Ground = 8;
    private const int Wall = 9;

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.Layers.SetName(Ground, LedgeRims.SurfaceLayerName);
        host.World.Layers.SetName(Wall, LedgeRims.WallLayerName);
        return host;
    }

    /// <summary>
    /// Adds a box to the running world, turned about Z by the given degrees. Centre and size are in
    /// the XY plane; the depth of 4 lies evenly about z = 0, so the boxes overlap in depth.
    /// </summary>
    private static GameObject Box(World world, string name, int layer, Vector2 centre, Vector2 size, float degrees = 0f, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(centre, 0f);
        go.Transform.EulerAngles = new Vector3(0f, 0f, degrees);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 4f);
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Fetches the rims before stepping, so they are worked out for the world as it stands now.
    /// Calling it again after a change gives fresh results. Sorting by left end, then by height,
    /// keeps the indexes in the assertions free of the order in which colliders were added.
    /// </summary>
    private static List<RimSegment> Segments(HeadlessHost host)
    {
        var rims = LedgeRims.For(host.World);
        host.Step();
        var list = new List<RimSegment>();
        for (int i = 0; i < rims.Count; i++)
            list.Add(rims[i]);
        list.Sort((a, b) => a.Left.X != b.Left.X ? a.Left.X.CompareTo(b.Left.X) : a.Left.Y.CompareTo(b.Left.Y));
        return list;
    }

    /// <summary>
    /// Allows a distance of 0.001, since turned corners and sums of halves are not exact in
    /// floating point.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Only_the_open_tops_of_solid_ground_boxes_are_marked()
    {
        using var host = Host();
        World w = host.World;
        Box(w, "Floor", Ground, new Vector2(5f, -0.5f), new Vector2(10f, 1f));         // top y 0, x 0..10
        Box(w, "Wall", Wall, new Vector2(4.5f, 2f), new Vector2(1f, 4f));              // stands on the floor, x 4..5
        Box(w, "Shelf", Ground, new Vector2(8f, 2f), new Vector2(2f, 0.4f));           // top y 2.2, x 7..9
        Box(w, "Scenery", 0, new Vector2(1f, 3f), new Vector2(1f, 1f));                // not ground
        Box(w, "Ground Trigger", Ground, new Vector2(2f, 3f), new Vector2(1f, 1f), trigger: true);
        Box(w, "Wall Top", Wall, new Vector2(-3f, 1f), new Vector2(1f, 1f));           // a wall's top is no floor
        Box(w, "Switched Off", Ground, new Vector2(-6f, 1f), new Vector2(1f, 1f)).SetActive(false);

        var s = Segments(host);

        // The wall takes x 4..5 out of the floor, leaving 0..4 and 5..10. The shelf adds the third
        // segment; its underside is at y 1.8, so it does not cut the floor below. The other four
        // boxes must add none.
        Assert.Equal(3, s.Count);
        Near(new Vector2(0f, 0f), s[0].Left);
        Near(new Vector2(4f, 0f), s[0].Right);
        Near(new Vector2(5f, 0f), s[1].Left);
        Near(new Vector2(10f, 0f), s[1].Right);
        Near(new Vector2(7f, 2.2f), s[2].Left);
        Near(new Vector2(9f, 2.2f), s[2].Right);
    }

    [Fact]
    public void A_tilted_floor_is_marked_along_its_slope_and_a_block_standing_on_ground_covers_it()
    {
        using var host = Host();
        World w = host.World;
        // A 2-wide ramp tilted 30° about its middle at the origin: its top edge rises to the right.
        Box(w, "Ramp", Ground, Vector2.Zero, new Vector2(2f, 0.2f), degrees: 30f);
        // Two ground blocks side by side: the one in front of the other's top cuts it.
        Box(w, "Step", Ground, new Vector2(10f, 0f), new Vector2(4f, 1f));              // top y 0.5, x 8..12
        Box(w, "Crate On Step", Ground, new Vector2(11f, 1f), new Vector2(1f, 1f));     // x 10.5..11.5, top 1.5

        var s = Segments(host);

        // The ramp gives one segment, the crate's top one, and the step two: the crate's bottom
        // rests at y 0.5, level with the step's top, and hides x 10.5..11.5.
        Assert.Equal(4, s.Count);
        // The ramp's top corners before turning are (-1, 0.1) and (1, 0.1). Turning (x, y) by 30°
        // gives (x*c - y*sn, x*sn + y*c), so they land near (-0.916, -0.413) and (0.816, 0.587).
        float c = MathF.Cos(MathF.PI / 6f), sn = MathF.Sin(MathF.PI / 6f);
        Near(new Vector2(-1f * c - 0.1f * sn, -1f * sn + 0.1f * c), s[0].Left);
        Near(new Vector2(1f * c - 0.1f * sn, 1f * sn + 0.1f * c), s[0].Right);
        Near(new Vector2(8f, 0.5f), s[1].Left);
        Near(new Vector2(10.5f, 0.5f), s[1].Right);
        Near(new Vector2(10.5f, 1.5f), s[2].Left);
        Near(new Vector2(11.5f, 1.5f), s[2].Right);
        Near(new Vector2(11.5f, 0.5f), s[3].Left);
        Near(new Vector2(12f, 0.5f), s[3].Right);
    }

    [Fact]
    public void With_the_option_off_nothing_is_marked()
    {
        using var host = Host();
        Box(host.World, "Floor", Ground, Vector2.Zero, new Vector2(10f, 1f));
        // Shows first that this floor is marked, so the empty result below can only come from
        // switching the option off.
        Assert.Single(Segments(host));
        DisplaySettings.For(host.World).ReadableLedges = false;
        Assert.Empty(Segments(host));
    }

    [Fact]
    public void In_the_shipped_second_stage_every_rim_lies_on_the_top_of_a_ground_box_and_every_ground_top_has_one()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });
        Assert.True(host.LoadScene("Stage02"));
        var segments = Segments(host);
        Assert.NotEmpty(segments);

        // The stage brings its own layer numbers, so the ground layer is looked up by name instead
        // of using the constant above.
        int ground = host.World.Layers.NameToLayer(LedgeRims.SurfaceLayerName);
        var tops = new List<(float Left, float Right, float Y)>();
        var physics = PhysicsWorld.For(host.World);
        for (int i = 0; i < physics.ColliderCount; i++)
        {
            if (physics.ColliderAt(i) is not BoxCollider box || box.isTrigger || !box.IsActiveAndEnabled || box.GameObject.Layer != ground)
                continue;
            Vector3 p = box.Transform.Position + box.center;
            Vector3 half = box.size * box.Transform.LossyScale * 0.5f;
            // Adding half the size to the middle gives the top edge only for a box not turned
            // about Z. A tilted ground box in the stage fails here instead of giving a wrong top.
            Assert.Equal(0f, box.Transform.EulerAngles.Z, 3);
            tops.Add((p.X - half.X, p.X + half.X, p.Y + half.Y));
        }
        // A rim must lie at the height of a top and within its ends, but may be shorter, since
        // walls cut it. The reverse check asks only for an overlap, and its strict comparisons
        // rule out a rim that merely touches the end of a top.
        foreach (var s in segments)
            Assert.Contains(tops, t => MathF.Abs(t.Y - s.Left.Y) < 1e-3f && MathF.Abs(t.Y - s.Right.Y) < 1e-3f
                && s.Left.X >= t.Left - 1e-3f && s.Right.X <= t.Right + 1e-3f);
        // Each ground top is marked somewhere along it (walls standing on a floor only cut it).
        foreach (var t in tops)
            Assert.Contains(segments, s => MathF.Abs(t.Y - s.Left.Y) < 1e-3f && s.Left.X < t.Right && s.Right.X > t.Left);
    }
}
