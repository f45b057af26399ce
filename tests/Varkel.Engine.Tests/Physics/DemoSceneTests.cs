/*
 * Loads the demo level into a headless host at 0.02 s a frame and checks how it settles, how the
 * player crosses it and how a layer file changes it. xUnit builds a new instance for each test, so
 * the constructor lays out a fresh content folder before the test and Dispose deletes it
 * afterwards. A test adds any further content file before it creates its host, then loads the
 * scene, steps it to rest and drives the player by hand.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>The physics demo level, loaded from its level data in a content folder of its own.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly string root;

    public DemoSceneTests()
    {
        string content = ContentLibrary.FindRoot() ?? throw new InvalidOperationException("no content folder above the test");
        // The Guid gives each instance its own folder, so a physics.json written by one test
        // cannot reach the other.
        root = Path.Combine(Path.GetTempPath(), "varkel-physics-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.Copy(Path.Combine(content, "layers.json"), Path.Combine(root, "layers.json"));
        File.Copy(Path.Combine(content, "scenes", "PhysicsDemo.json"), Path.Combine(root, "scenes", "PhysicsDemo.json"));
        File.WriteAllText(Path.Combine(root, "build.json"), "{\"scenes\": [\"PhysicsDemo\"]}");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_demo_settles_and_the_player_climbs_the_steps_into_the_exit_zone()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f, Content = new ContentLibrary(root) });
        Assert.True(host.LoadScene("PhysicsDemo"));
        host.Step(150);
        var world = host.World;

        // The stacked crates come to rest one on the other; the lantern hangs a metre below its hook.
        Assert.InRange(world.Find("Boxes/Box1")!.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(world.Find("Boxes/Box2")!.Transform.Position.Y, 1.4f, 1.52f);
        Assert.InRange(world.Find("Boxes/Ball")!.Transform.Position.Y, 0.35f, 0.42f);
        Vector3 hook = world.Find("Lantern Hook")!.Transform.Position;
        Vector3 lantern = world.Find("Lantern")!.Transform.Position;
        Assert.InRange(Vector3.Distance(hook, lantern), 0.95f, 1.05f);
        Assert.Equal(0f, world.Find("Boxes/Box3")!.Transform.Position.Z, 3);

        var zone = world.Find("Exit Zone")!;
        // Added only after the 150 settling frames, so the count starts from zero just before the
        // walk.
        var log = zone.AddComponent<Recorder>();
        var player = world.Find("Player")!.GetComponent<CharacterController>()!;
        float highest = 0f;
        for (int i = 0; i < 200 && log.Count("TriggerEnter") == 0; i++)
        {
            // 0.08 a frame is 4 m/s, at most 16 m over the 200 frames; the downward 0.2 presses
            // the player onto the ground as it walks. The loop ends at the first enter, so a walk
            // that misses the zone fails on the count below.
            player.Move(new Vector3(0.08f, -0.2f, 0));
            highest = MathF.Max(highest, player.Transform.Position.Y);
            host.Step();
        }
        Assert.Equal(1, log.Count("TriggerEnter"));
        // It went up the three steps onto the landing, 0.75 high, on its way.
        Assert.InRange(highest, 0.75f, 0.85f);
        Assert.True(player.isGrounded);
    }

    [Fact]
    public void A_physics_file_in_the_content_folder_sets_the_layer_matrix()
    {
        // Written before the host exists, because the matrix is checked below before any scene is
        // loaded.
        File.WriteAllText(Path.Combine(root, "physics.json"), "{\"ignore\": [[\"Player\", \"Box\"]]}");
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f, Content = new ContentLibrary(root) });
        var physics = PhysicsWorld.For(host.World);
        int player = host.World.Layers.NameToLayer("Player");
        int box = host.World.Layers.NameToLayer("Box");
        Assert.False(physics.GetLayerCollision(player, box));
        Assert.True(physics.GetLayerCollision(player, host.World.Layers.NameToLayer("Ground")));

        // In the demo, the player now walks through the crates instead of pushing them.
        Assert.True(host.LoadScene("PhysicsDemo"));
        host.Step(100);
        var cc = host.World.Find("Player")!.GetComponent<CharacterController>()!;
        // From x = -1, twenty moves of -0.1 reach about -3 if nothing is in the way; the check at
        // -2.5 leaves some slack, and Box1 must keep its X to two decimals.
        cc.Transform.Position = new Vector3(-1f, 0.05f, 0);
        float boxX = host.World.Find("Boxes/Box1")!.Transform.Position.X;
        for (int i = 0; i < 20; i++)
        {
            cc.Move(new Vector3(-0.1f, -0.1f, 0));
            host.Step();
        }
        Assert.True(cc.Transform.Position.X < -2.5f, $"x = {cc.Transform.Position.X}");
        Assert.Equal(boxX, host.World.Find("Boxes/Box1")!.Transform.Position.X, 2);
    }
}
