/*
 * Proves that the shipped Player prefab, once warmed up, allocates no managed memory per frame
 * while it hangs from a ledge, crawls or slides. Each test has ShippedPlayer build a floor, the
 * test's own level piece and the player, then steps the host until the move is under way. The same
 * frames are first run with their byte count ignored, so that one-time allocations are over, and
 * then run again and required to cost 0 bytes. State and animation checks around the count show
 * that the player really was in the move being measured.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Player;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class MoveAreaAllocationTests
{
    // The shipped player with its own hooks and sounds, so the skeleton's new clips are played for real.
    private static (HeadlessHost Host, GameObject Player, InputDevices Devices) ShippedPlayer(Vector3 feet, Action<World> build)
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        World world = host.World;
        GameObject floor = world.CreateObject("Floor");
        floor.Layer = world.Layers.NameToLayer("Ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 6f);
        // The level piece goes in before the player, so the player meets it from its first frame.
        build(world);
        GameObject player = world.Instantiate(library.LoadPrefab(world, "Player"), feet, Vector3.Zero);
        return (host, player, InputSystem.For(world).Devices);
    }

    private static GameObject Area(World world, string tag, Vector3 center, Vector3 size)
    {
        GameObject go = world.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return go;
    }

    private static long Measure(HeadlessHost host, int frames)
    {
        // This counter covers the calling thread alone and only grows, so a collection during the
        // steps cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_warmed_up_player_hanging_from_a_ledge_allocates_nothing_per_frame()
    {
        var (host, player, _) = ShippedPlayer(new Vector3(0f, 3f, 0f), world =>
        {
            GameObject ledge = world.CreateObject("Roof");
            ledge.Layer = world.Layers.NameToLayer("Ground");
            // The block is 2 wide and 1 high, so its near face is at x = 0.6 and its top at y =
            // 4.6, ahead of and above the feet at (0, 3).
            ledge.Transform.Position = new Vector3(1.6f, 4.1f, 0f);
            ledge.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        });
        using var h = host;
        var cliff = player.GetComponent<PlayerClimbsTheCliff>()!;
        // Ledges are a stage's choice: the shipped player comes with them switched off.
        Assert.False(cliff.Enabled);
        cliff.Enabled = true;
        var figure = player.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;
        Assert.True(host.StepUntil(() => cliff.isPlayerHanging, 60));
        host.Step(120);
        Assert.Equal("ledge_hang", figure.AnimationName);
        // A warm-up whose result is dropped on purpose; the next call is the one that counts.
        Measure(host, 60);
        Assert.Equal(0, Measure(host, 120));
        Assert.True(cliff.isHanging);
    }

    [Fact]
    public void A_warmed_up_player_crawling_to_and_fro_allocates_nothing_per_frame()
    {
        var (host, player, devices) = ShippedPlayer(new Vector3(0f, 0f, 0f), world =>
            Area(world, PlayerCrawl.CrouchAreaTag, new Vector3(0f, 1f, 0f), new Vector3(20f, 2f, 2f)));
        using var h = host;
        var crawl = player.GetComponent<PlayerCrawl>()!;
        var figure = player.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;
        Assert.True(host.StepUntil(() => crawl.isReadyToMove, 60));

        // One there-and-back crawl, 40 frames each way, which keeps the player inside the crouch
        // area (x from -10 to 10). The asserts lie within the counted span, so they must not
        // allocate either.
        long Cycle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            devices.SetKey("d", true);
            host.Step(40);
            Assert.Equal("crawl", figure.AnimationName);
            devices.SetKey("d", false);
            host.Step(10);
            Assert.Equal("crouch_idle", figure.AnimationName);
            devices.SetKey("a", true);
            host.Step(40);
            devices.SetKey("a", false);
            host.Step(10);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Cycle();
        Cycle();
        Assert.Equal(0, Cycle());
        Assert.True(crawl.isCrouching);
    }

    [Fact]
    public void A_warmed_up_player_sliding_allocates_nothing_per_frame()
    {
        GameObject? area = null;
        var (host, player, _) = ShippedPlayer(new Vector3(-30f, 0f, 0f), world =>
        {
            // Spans x from -31 to 11, so the player starting at -30 is inside it at once.
            area = Area(world, PlayerSlide.SlideAreaTag, new Vector3(-10f, 1f, 0f), new Vector3(42f, 2f, 2f));
            area.AddComponent<TriggerPlayerSlide>().isFacingRight = true;
            GameObject end = world.CreateObject("End Point");
            end.Transform.SetParent(area.Transform, false);
            // Set after parenting, as a world position: the area's right edge, 41 units from the
            // start.
            end.Transform.Position = new Vector3(11f, 0f, 0f);
        });
        using var h = host;
        // A slower slide, so a long one is left to measure after the warm-up.
        var slide = player.GetComponent<PlayerSlide>()!;
        // The slide has to outlast 120 + 60 + 120 frames, which is 5 seconds, within those 41
        // units, so its average speed must stay below about 8 units a second.
        slide.speedSlide = 4f;
        var figure = player.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;
        Assert.True(host.StepUntil(() => slide.isSlide, 10));
        host.Step(120);
        Assert.Equal("slide", figure.AnimationName);
        Measure(host, 60);
        Assert.Equal(0, Measure(host, 120));
        Assert.True(slide.isSlide);
    }
}
