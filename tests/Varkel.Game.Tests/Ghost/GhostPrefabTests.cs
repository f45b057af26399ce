/*
 * Plays the shipped ghost prefabs against the shipped player prefab in a headless host. Fixture
 * opens the game content, lays a floor and places player and ghost; a test then steps frames and
 * reads back the ghost's animation and sounds and the player's death flag. The fixture owns the
 * host, so a test holds it in a using declaration.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Ghost;

public class GhostPrefabTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly ContentLibrary library;

        public Fixture(string ghost, Vector3 ghostAt, Vector3 playerAt)
        {
            library = GameContent.Open(ContentLibrary.FindRoot()!);
            Host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = GhostRig.FrameStep });
            var floor = Host.World.CreateObject("Floor");
            floor.Layer = Host.World.Layers.NameToLayer("Ground");
            // The box is 1 high and centred at y -0.5, so its top lies at y 0, where the tests
            // place both characters.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 6f);
            Player = Host.World.Instantiate(library.LoadPrefab(Host.World, "Player"), playerAt, Vector3.Zero);
            Ghost = Host.World.Instantiate(library.LoadPrefab(Host.World, ghost), ghostAt, Vector3.Zero);
        }

        public HeadlessHost Host { get; }

        public GameObject Player { get; }

        public GameObject Ghost { get; }

        public PlayerBaseState State => Player.GetComponent<PlayerBaseState>()!;

        /// <summary>
        /// Looked up by child path, so renaming Figure in a prefab makes this fail, as renaming a
        /// child of Sounds does below.
        /// </summary>
        public SkeletonAnimation Figure => Ghost.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;

        public AudioSource Sound(string name) => Ghost.Transform.Find("Sounds/" + name)!.GameObject.GetComponent<AudioSource>()!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_pocong_prefab_hops_at_the_player_stops_on_touching_them_and_its_kill_trigger_kills()
    {
        using var f = new Fixture("Pocong", new Vector3(-6f, 0f, 0f), Vector3.Zero);
        var pocong = f.Ghost.GetComponent<PocongBehaviour>()!;
        f.Host.Step(2);
        Assert.Same(f.Player.Transform, pocong.player);
        Assert.Equal("jump", f.Figure.AnimationName);
        Assert.True(f.Sound("Hop").IsPlaying);
        Assert.False(f.State.isDead);

        // 300 frames of 1/64 s leave about 4.7 s to cover the 6 units between them.
        Assert.True(f.Host.StepUntil(() => !pocong.isChase, 300), "the pocong never reached the player");
        f.Host.Step(2);
        Assert.True(f.State.isDead);
        Assert.Equal("idle", f.Figure.AnimationName);
        Assert.False(f.Sound("Hop").IsPlaying);
        Assert.True(f.Sound("Catch").IsPlaying);
    }

    [Fact]
    public void The_patrol_ghost_prefab_walks_its_beat_and_catches_a_player_who_waits_within_its_reach()
    {
        using var f = new Fixture("PatrolGhost", new Vector3(4f, 0f, 0f), new Vector3(-20f, 0f, 0f));
        var ghost = f.Ghost.GetComponent<EnemyPatrolBehaviour>()!;
        f.Host.StepSeconds(2f);
        Assert.Equal("walk", f.Figure.AnimationName);
        // Starting at x 4, it must have walked more than 2 units to the left in these 2 s.
        Assert.True(f.Ghost.Transform.Position.X < 4f - 2f);
        Assert.True(f.Sound("Moan").IsPlaying);
        Assert.False(f.State.isDead);

        // The ghost is walking left, so 2.5 units less in x puts the player ahead of it.
        f.Player.Transform.Position = f.Ghost.Transform.Position - new Vector3(2.5f, 0f, 0f);
        f.Host.Step(3);
        Assert.Same(f.Player.Transform, ghost.player);
        Assert.True(f.Host.StepUntil(() => f.State.isDead, 300), "the ghost never caught the player");
        f.Host.Step(2);
        Assert.True(f.Sound("Catch").IsPlaying);
    }
}
