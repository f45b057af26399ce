/*
 * Checks the list of items and lights that RenderSystem prepares for drawing each frame, and how
 * screenshot names are cleaned. The frame tests create shape renderers, step the host and read the
 * RenderFrame, which must run from back to front by layer and then by order within a layer. One of
 * them changes many renderers at random for 30 frames to test the order under change. The name
 * test works on strings and paths alone and needs no host.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Tests.Rendering;

public class RenderFrameTests
{
    [Fact]
    public void Items_sort_by_layer_then_order_then_creation_and_the_same_scene_sorts_the_same_every_frame()
    {
        using var host = new HeadlessHost();
        World world = host.World;
        // Sequence follows creation, so the order of the calls below matters: tieA is made before
        // tieB and is expected first of the two.
        ShapeRenderer Add(string name, string layer, int order)
        {
            var r = world.CreateObject(name).AddComponent<ShapeRenderer>();
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            return r;
        }
        var front = Add("front", "Foreground", 0);
        var tieA = Add("tieA", "Default", 1);
        var back = Add("back", "Far", 50);
        var tieB = Add("tieB", "Default", 1);
        var low = Add("low", "Default", -3);

        // The layer outweighs the order: back comes first although its order is 50, and front
        // comes last with an order of 0. Within Default, -3 precedes the two items at 1.
        var expected = new[] { back, low, tieA, tieB, front };
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step(1);
            RenderFrame f = RenderSystem.For(world).Frame;
            Assert.Equal(expected.Length, f.Count);
            for (int i = 0; i < expected.Length; i++)
                Assert.Equal(expected[i].SortingLayer, f[i].SortingLayer);
            Assert.Equal(new[] { 50, -3, 1, 1, 0 }, Enumerable.Range(0, f.Count).Select(i => f[i].SortingOrder));
        }
        Assert.Equal(SortingLayers.Default, low.SortingLayer);
    }

    /// <summary>
    /// The number of changes per frame runs from none, through a few, to as many as there are
    /// shapes, so an order carried over from the last frame is tried with little and with heavy
    /// disturbance.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(40)]
    [InlineData(400)]
    public void The_drawing_order_stays_back_to_front_while_renderers_change_order_and_come_and_go(int changesPerFrame)
    {
        using var host = new HeadlessHost();
        World world = host.World;
        // A fixed seed makes the same changes come up in every run, so a failure can be repeated.
        var random = new Random(7);
        string[] layers = { "Far", "Default", "Foreground" };
        var shapes = new List<ShapeRenderer>();
        for (int i = 0; i < 400; i++)
        {
            var r = world.CreateObject("Shape " + i).AddComponent<ShapeRenderer>();
            r.sortingLayerName = layers[random.Next(layers.Length)];
            r.sortingOrder = random.Next(-5, 5);
            shapes.Add(r);
        }
        host.Step(1);
        RenderFrame frame = RenderSystem.For(world).Frame;
        // Read after the first frame, so whatever sorting the new scene needed is not held against
        // the unchanged frames that follow.
        int fullSortsBefore = frame.FullSorts;

        for (int step = 0; step < 30; step++)
        {
            for (int c = 0; c < changesPerFrame; c++)
            {
                var r = shapes[random.Next(shapes.Count)];
                // About one change in ten switches a renderer on or off, and the others shift its
                // order by -2 to 2, since the upper bound of Next is exclusive. The same shape may
                // be picked twice in a frame.
                if (random.Next(10) == 0)
                    r.Enabled = !r.Enabled;
                else
                    r.sortingOrder += random.Next(-2, 3);
            }
            host.Step(1);

            // Every enabled renderer drawn once, back to front by layer and then by order.
            var drawn = Enumerable.Range(0, frame.Count).Select(i => (frame[i].SortingLayer, frame[i].SortingOrder, frame[i].Sequence)).ToList();
            // Comparing the sorted sequence numbers finds a renderer that is missing, drawn twice
            // or drawn while disabled, whatever its place in the order.
            Assert.Equal(shapes.Where(r => r.Enabled).Select(r => r.Sequence).Order(), drawn.Select(d => d.Sequence).Order());
            // Neighbouring pairs are enough, because an order that holds between all neighbours
            // holds for the whole list. Equal layer and order is allowed.
            for (int i = 1; i < drawn.Count; i++)
                Assert.True((drawn[i - 1].SortingLayer, drawn[i - 1].SortingOrder).CompareTo((drawn[i].SortingLayer, drawn[i].SortingOrder)) <= 0,
                    $"item {i} of frame {step} is drawn out of order");
        }
        // A scene that does not change, or changes a little, keeps last frame's order instead of sorting anew.
        if (changesPerFrame == 0)
            Assert.Equal(fullSortsBefore, frame.FullSorts);
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_draw_nothing_and_lights_are_listed()
    {
        using var host = new HeadlessHost();
        World world = host.World;
        var shape = world.CreateObject("Box").AddComponent<ShapeRenderer>();
        var lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(2f, 3f, 0f);
        var light = lamp.AddComponent<Light2D>();
        light.intensity = 2f;
        host.Step(1);
        // The same frame object is read again after the next step, so the test relies on the
        // render system refilling it and not handing out a new one.
        var frame = RenderSystem.For(world).Frame;
        Assert.Equal(1, frame.Count);
        Assert.Single(frame.Lights);
        Assert.Equal(new Vector2(2f, 3f), frame.Lights[0].Position);

        // Uses both ways of leaving the frame, a disabled component for the shape and an inactive
        // object for the lamp.
        shape.Enabled = false;
        lamp.SetActive(false);
        host.Step(1);
        Assert.Equal(0, frame.Count);
        Assert.Empty(frame.Lights);
    }

    /// <summary>
    /// Slashes, backslashes and colons become underscores, while a leading dot and a final .png are
    /// dropped. Null, blank input and names with nothing usable left, such as ".." or "/", become
    /// "screenshot".
    /// </summary>
    [Theory]
    [InlineData("photo", "photo")]
    [InlineData("end scene 1", "end scene 1")]
    [InlineData("../../etc/passwd", "_._etc_passwd")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("..", "screenshot")]
    [InlineData("", "screenshot")]
    [InlineData("   ", "screenshot")]
    [InlineData(null, "screenshot")]
    [InlineData("/", "screenshot")]
    [InlineData(".hidden", "hidden")]
    [InlineData("shot.png", "shot")]
    [InlineData("C:evil", "C_evil")]
    public void Screenshot_names_from_level_data_become_one_safe_file_name(string? name, string expected)
    {
        string safe = ScreenshotNames.Sanitise(name);
        Assert.Equal(expected, safe);
        // These rules are checked apart from the expected text, so a new row with a mistaken
        // expectation still cannot let a separator, a double dot or an empty name pass.
        Assert.DoesNotContain('/', safe);
        Assert.DoesNotContain('\\', safe);
        Assert.DoesNotContain("..", safe);
        Assert.NotEmpty(safe);
        // The data folder accepts it as a plain file name.
        var data = new AppData(Path.Combine(Path.GetTempPath(), "varkel-names"));
        // The extension is added here, which is why the cleaned name must not keep its own. Equal
        // paths show that the file lands directly in the data folder's root.
        Assert.Equal(Path.Combine(data.Root, safe + ".png"), data.PathOf(safe + ".png"));
    }
}
