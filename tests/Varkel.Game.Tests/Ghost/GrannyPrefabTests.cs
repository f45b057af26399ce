/*
 * Runs the real Granny, door and player prefabs in a headless host and checks that their wiring,
 * animations and timing fit the sequence code. Fixture opens the content, builds a floor,
 * instantiates door and Granny, joins them and steps one frame; the player is added only by the
 * test that needs one. The timed tests set short sequence times before starting a sequence, then
 * step the host and watch world time or positions. Several tests also require that no warning was
 * logged.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Ghost;
using Varkel.Player;

namespace Varkel.Game.Tests.Ghost;

/// <summary>The shipped Granny and her door, placed as a stage places them.</summary>
public class GrannyPrefabTests
{
    /// <summary>
    /// A power of two, so summed frame times stay exact: 1.5 s is frame 96.
    /// </summary>
    private const float FrameStep = 1f / 64f;

    private sealed class Fixture : IDisposable
    {
        public Fixture(Vector3 grannyAt, Vector3 doorAt)
        {
            Library = GameContent.Open(ContentLibrary.FindRoot()!);
            Host = new HeadlessHost(new HeadlessOptions { Content = Library, FrameStep = FrameStep });
            var floor = Host.World.CreateObject("Floor");
            floor.Layer = Host.World.Layers.NameToLayer("Ground");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
            Door = Host.World.Instantiate(Library.LoadPrefab(Host.World, "GrannyDoor"), doorAt, Vector3.Zero);
            GrannyObject = Host.World.Instantiate(Library.LoadPrefab(Host.World, "Granny"), grannyAt, Vector3.Zero);
            Granny = GrannyObject.GetComponent<Granny>()!;
            // Door and Granny are separate prefabs, so the link between them is made here; without
            // it Sequence4 has no door to close.
            Granny.doorAnimator = Door.GetComponent<Animator>();
            Host.Step();
        }

        public ContentLibrary Library { get; }

        public HeadlessHost Host { get; }

        public GameObject GrannyObject { get; }

        public Granny Granny { get; }

        public GameObject Door { get; }

        public Transform Child(string path) => GrannyObject.Transform.Find(path)!;

        public Transform DoorChild(string path) => Door.Transform.Find(path)!;

        public GameObject AddPlayer(Vector3 at)
        {
            var player = Host.World.Instantiate(Library.LoadPrefab(Host.World, "Player"), at, Vector3.Zero);
            // The player arrives after the constructor's frame, so it gets frames of its own
            // before a test relies on it.
            Host.Step(3);
            return player;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_prefab_wires_both_bodies_the_chair_the_blood_the_cut_sound_and_a_kill_volume()
    {
        using var f = new Fixture(Vector3.Zero, new Vector3(6f, 0f, 0f));
        var g = f.Granny;
        Assert.Same(f.Child("Body").GameObject.GetComponent<SkeletonAnimation>(), g.grannySkeleton);
        Assert.Same(f.Child("Half").GameObject.GetComponent<SkeletonAnimation>(), g.halfBody);
        Assert.Same(f.Child("Wheel Chair").GameObject, g.wheelChair);
        Assert.Same(f.Child("Blood").GameObject.GetComponent<ParticleSystem>(), g.bloodParticle);
        Assert.Same(f.Child("Sounds/Cut").GameObject.GetComponent<AudioSource>(), g.sfxCut);
        Assert.NotNull(g.sfxCut!.clip);
        // The half, the chair and the blood belong to later steps, so none of them may show or
        // play at the start.
        Assert.False(g.halfBody!.GameObject.ActiveSelf);
        Assert.False(g.wheelChair!.ActiveSelf);
        Assert.False(g.bloodParticle!.IsPlaying);
        Assert.False(g.isSequence4Run);
        Assert.Equal("wheel chair idle", g.grannySkeleton!.AnimationName);
        Assert.Equal(0, f.Host.LogLines.Count(LogLevel.Warning));

        var kill = f.Child("Kill Trigger").GameObject;
        // The player's death trigger holds the tag and name it looks for. Comparing them with the
        // kill volume catches a rename on either side, which would leave Granny harmless.
        var player = f.Library.LoadPrefab(f.Host.World, "Player").GetComponent<PlayerDeadByTrigger>()!;
        Assert.Equal(player.targetTag, kill.Tag);
        Assert.Equal(player.targetName, kill.Name);
        Assert.Equal("Trigger", kill.LayerName);
        Assert.True(kill.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Theory]
    [InlineData(GrannyState.SitIdle)]
    [InlineData(GrannyState.SitWalk)]
    [InlineData(GrannyState.Stand)]
    [InlineData(GrannyState.StandIdle)]
    [InlineData(GrannyState.StandRun)]
    [InlineData(GrannyState.CutHalf)]
    [InlineData(GrannyState.CutHalfRun)]
    public void Every_state_finds_its_animation_in_the_shipped_skeletons(GrannyState state)
    {
        using var f = new Fixture(Vector3.Zero, new Vector3(6f, 0f, 0f));
        // The half starts hidden; it is shown so that CutHalfRun can be checked on a live skeleton
        // like the other states.
        f.Granny.halfBody!.GameObject.SetActive(true);
        // Cleared so that the count below covers only what this state change logs.
        f.Host.LogLines.Clear();
        f.Granny.UpdateCurrentGrannyAnimation(state);
        Assert.Equal(0, f.Host.LogLines.Count(LogLevel.Warning));
        // CutHalfRun is the one state played on the half; the other six play on the whole body.
        var skeleton = state == GrannyState.CutHalfRun ? f.Granny.halfBody : f.Granny.grannySkeleton!;
        Assert.True(skeleton.HasAnimation(skeleton.AnimationName));
        Assert.NotEqual("", skeleton.AnimationName);
    }

    [Fact]
    public void The_run_brings_the_door_down_on_her_and_the_half_crawls_on_past_it()
    {
        using var f = new Fixture(new Vector3(2f, 0f, 0f), new Vector3(6f, 0f, 0f));
        var g = f.Granny;
        g.sequence4MoveTime = 1.5f;
        g.sequence4MoveTarget = 6f;
        g.sequence6MoveTime = 3f;
        g.sequence6MoveTarget = 10f;
        var door = f.Door.GetComponent<Animator>()!;
        var panel = f.DoorChild("Panel");
        // Read before the run, as the panel's height changes once the door closes.
        float openY = panel.Position.Y;
        var slam = f.DoorChild("Slam").GameObject;
        f.Host.LogLines.Clear();

        g.Sequence4();
        double start = f.Host.World.Time.TimeAsDouble;
        var slamSound = slam.GetComponent<AudioSource>()!;
        // NaN marks a moment not seen yet. Each is filled once, with the first frame that shows
        // it, and one left at NaN fails its range check below because NaN sorts below every
        // number.
        double closingAt = double.NaN, downAt = double.NaN, slamAt = double.NaN, cutAt = double.NaN;
        while (f.Host.World.Time.TimeAsDouble < start + 2.5)
        {
            f.Host.Step();
            double t = f.Host.World.Time.TimeAsDouble - start;
            if (double.IsNaN(closingAt) && !door.IsInState("Open"))
                closingAt = t;
            // The panel comes to rest at 1.3, so 1.45 counts it as down just before it stops.
            if (double.IsNaN(downAt) && panel.Position.Y < 1.45f)
                downAt = t;
            if (double.IsNaN(slamAt) && slamSound.IsPlaying)
                slamAt = t;
            // Pose, blood and sound must hold in the same frame, which ties the three together as
            // one cut.
            if (double.IsNaN(cutAt) && g.grannySkeleton!.AnimationName == "half" && g.bloodParticle!.IsPlaying && g.sfxCut!.IsPlaying)
                cutAt = t;
        }

        // The door is triggered 0.1 s before the 1.5 s run ends. 1.4 s falls between frames, so
        // the first frame that can show it is number 90, at 1.40625 s.
        Assert.InRange(closingAt, 1.4 - 1e-6, 1.4 + FrameStep);
        // It falls in a tenth of a second, so it is down as she arrives.
        Assert.InRange(downAt, 1.4, 1.55);
        Assert.True(openY > 3f, $"the open door hangs at {openY}");
        // Closed height of the panel, read at 2.5 s, long after the fall.
        Assert.Equal(1.3f, panel.Position.Y, 3);
        // The slam sounds as it hits, and only then.
        Assert.InRange(slamAt, downAt - 2 * FrameStep, downAt + FrameStep);
        // 1.5 s is a whole number of frames, so the cut may show on that frame or at most one
        // later.
        Assert.InRange(cutAt, 1.5 - 1e-6, 1.5 + FrameStep);
        Assert.True(g.bloodParticle!.ParticleCount > 0, "no blood");

        // The half takes over 2 s after the cut, at 3.5 s; the loop ended at about 2.5 s, so this
        // reaches about 4.1 s.
        f.Host.StepSeconds(1.6f);
        Assert.False(g.grannySkeleton!.GameObject.ActiveSelf);
        Assert.True(g.halfBody!.GameObject.ActiveSelf);
        Assert.Equal("2nd phase", g.halfBody.AnimationName);
        // The crawl takes 3 s from 3.5 s and ends near 6.5 s; this steps on to about 7.3 s.
        f.Host.StepSeconds(3.2f);
        Assert.Equal(10f, f.GrannyObject.Transform.Position.X, 4);
        Assert.Equal(0, f.Host.LogLines.Count(LogLevel.Warning));
        Assert.Equal(0, f.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void Rolling_into_the_player_kills_through_the_players_own_death_trigger()
    {
        // The door stands at 12, beyond the roll's end at 6, so it plays no part; the player at 3
        // is in the way.
        using var f = new Fixture(new Vector3(-4f, 0f, 0f), new Vector3(12f, 0f, 0f));
        var player = f.AddPlayer(new Vector3(3f, 0f, 0f));
        var state = player.GetComponent<PlayerBaseState>()!;
        f.Granny.sequence2MoveTime = 2f;
        f.Granny.sequence2MoveTarget = 6f;

        f.Granny.Sequence2();
        f.Host.StepSeconds(0.5f);
        // She must not kill from a distance: half a second into the roll the player is still
        // alive.
        Assert.False(state.isDead);
        Assert.True(f.Host.StepUntil(() => state.isDead, 200), "the player never died");
        Assert.True(state.isPlayerLock);
        // The death has to come as she reaches the player at 3, not before x 1 nor after she has
        // rolled well past.
        Assert.InRange(f.GrannyObject.Transform.Position.X, 1f, 3.5f);
    }
}
