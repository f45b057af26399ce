/*
 * Loads the shipped rope, ladder and player prefabs into a headless host and checks their
 * structure and how they play together. Each test gets its own host and content library from Open
 * and disposes the host on leaving, so the tests share no world. Time is advanced by explicit
 * steps of a sixtieth of a second. The structural tests read components and local positions of an
 * instantiated prefab, while the play-through presses simulated keys and follows the player
 * through its climbers' flags and the figure's animation names.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.ObjectInteract;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class RopePrefabTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. With this frame step, 20 steps are
    /// a third of a second and 120 are two seconds.
    /// </summary>
    private static (HeadlessHost host, ContentLibrary library) Open()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        return (host, library);
    }

    [Theory]
    [InlineData("HangingRope", "", 10)]
    [InlineData("SwingRope", "Rope", 8)]
    [InlineData("SwingRope", "Rope", 12)]
    public void A_rope_prefab_builds_the_number_of_hinged_segments_the_level_asks_for(string prefab, string tag, int count)
    {
        var (host, library) = Open();
        using var _ = host;
        World world = host.World;
        GameObject template = library.LoadPrefab(world, prefab);
        // The count goes on the template before Instantiate, because the copy is expected to carry
        // it over and build its segments from it.
        template.GetComponent<RopeBehaviour>()!.segmentCount = count;
        GameObject go = world.Instantiate(template, new Vector3(0f, 6f, 0f), Vector3.Zero);
        var rope = go.GetComponent<RopeBehaviour>()!;
        Assert.Equal(count, rope.SegmentCount);
        Assert.Equal(1, rope.HighestIndexRopePoint);
        Assert.True(rope.BodyAt(0)!.isKinematic);
        for (int i = 0; i < count; i++)
        {
            GameObject segment = rope.ropePoint[i].GameObject;
            // An empty tag and "Untagged" count as the same on both sides, so either spelling
            // passes.
            Assert.Equal(tag.Length == 0 ? "Untagged" : tag, segment.Tag.Length == 0 ? "Untagged" : segment.Tag);
            Assert.Equal(world.Layers.NameToLayer("Rope"), segment.Layer);
            Assert.Same(rope, segment.GetComponent<TriggerRope>()!.RopeBehaviour);
            Assert.True(segment.GetComponent<BoxCollider>()!.isTrigger);
            // Segment 0 is the kinematic anchor and has no hinge; the others each carry one, so a
            // rope of 10 segments has 9 hinges.
            Assert.Equal(i > 0, segment.GetComponent<HingeJoint>() is not null);
        }
        // Pushed, it swings and comes back while the top stays put.
        host.Step(5);
        // Only the lowest segment is pushed, so movement further up has to come through the
        // hinges.
        rope.BodyAt(count - 1)!.velocity = new Vector3(4f, 0f, 0f);
        host.Step(20);
        Assert.True(rope.ropePoint[count - 1].Position.X > 0.2f);
        Assert.Equal(0f, rope.ropePoint[0].Position.X, 4);
        // Neighbours must stay within a tenth of the 0.5 segment length even in mid-swing, which
        // shows that the hinges hold the rope together.
        for (int i = 1; i < count; i++)
            Assert.InRange(Vector3.Distance(rope.ropePoint[i].Position, rope.ropePoint[i - 1].Position), 0.45f, 0.55f);
    }

    /// <summary>
    /// RopeRig.AddClimbLadder builds a ladder by hand with these same sizes, tags and offsets. If
    /// the prefab changes, change that method too, or the tests using it will run on a ladder that
    /// differs from the shipped one.
    /// </summary>
    [Fact]
    public void The_climb_ladder_prefab_has_its_tagged_areas_and_landing_points_where_they_belong()
    {
        var (host, library) = Open();
        using var _ = host;
        GameObject go = host.World.Instantiate(library.LoadPrefab(host.World, "ClimbLadder"), Vector3.Zero, Vector3.Zero);
        Assert.NotNull(go.GetComponent<LadderBehaviour>());
        Assert.Equal(new Vector3(1.5f, 9f, 2f), go.GetComponent<BoxCollider>()!.size);
        Transform auto = go.Transform.Find("TriggerAutomaticClimbArea")!;
        Assert.Equal("Automatic Climb Area", auto.GameObject.Tag);
        Transform top = go.Transform.Find("TopLadder")!;
        Transform bottom = go.Transform.Find("BottomLadder")!;
        Assert.Equal("Climb Area", top.GameObject.Tag);
        Assert.Equal("Climb Area", bottom.GameObject.Tag);
        Assert.Equal(new Vector3(0f, 3f, 0f), top.LocalPosition);
        Assert.Equal(new Vector3(0f, -3.9f, 0f), bottom.LocalPosition);
        // Landing points are children of their areas, so their offsets add up: the top one ends at
        // (1, 3, 0) from the ladder's middle and the bottom one at (-1, -3.9, 0).
        Assert.Equal(new Vector3(1f, 0f, 0f), top.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(-1f, 0f, 0f), bottom.GetChild(0).LocalPosition);
    }

    [Fact]
    public void The_shipped_player_catches_a_swing_rope_with_its_own_clips_and_climbs_a_climb_ladder_through_its_platform()
    {
        var (host, library) = Open();
        using var _ = host;
        World world = host.World;
        int ground = world.Layers.NameToLayer("Ground");
        var floor = world.CreateObject("Floor");
        floor.Layer = ground;
        // Half a unit down with a thickness of 1 puts the walking surface at y = 0, where the
        // player starts.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
        var platform = world.CreateObject("Loft");
        platform.Layer = ground;
        // The loft spans x from 10 to 14 and y from 6.5 to 7.5, so it lies across the ladder at x
        // = 10.5 and blocks the way up while its collider is on.
        platform.Transform.Position = new Vector3(12f, 7f, 0f);
        platform.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 6f);
        GameObject ladderObject = world.Instantiate(library.LoadPrefab(world, "ClimbLadder"), new Vector3(10.5f, 4.5f, 0f), Vector3.Zero);
        // This link tells the ladder which object to open for the climber. It refers to an object
        // in the scene, so it is set on the instance.
        ladderObject.GetComponent<LadderBehaviour>()!.platformCoverInLadder = platform;
        world.Instantiate(library.LoadPrefab(world, "SwingRope"), new Vector3(3f, 6.8f, 0f), Vector3.Zero);
        GameObject player = world.Instantiate(library.LoadPrefab(world, "Player"), new Vector3(0f, 0f, 0f), Vector3.Zero);
        var figure = player.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;
        var swinger = player.GetComponent<PlayerClimbsTheRope>()!;
        var climber = player.GetComponent<PlayerClimbsTheLadder>()!;
        var devices = InputSystem.For(world).Devices;
        host.Step(10);

        devices.SetKey("d", true);
        host.Step(8);
        devices.SetKey("space", true);
        Assert.True(host.StepUntil(() => swinger.isPlayerUsingRope, 120), $"missed the rope at {player.Transform.Position}");
        // Both keys are let go so that the grab can settle into the idle clip, and so that the
        // later space counts as a new press.
        devices.SetKey("d", false);
        devices.SetKey("space", false);
        host.Step(2);
        Assert.Equal("rope_grab", figure.AnimationName);
        host.Step(40);
        Assert.Equal("rope_idle", figure.AnimationName);
        // This key stays down through the swing, the jump off and the landing, and then walks the
        // player on to the ladder.
        devices.SetKey("d", true);
        host.Step(20);
        Assert.Equal("rope_swing", figure.AnimationName);
        devices.SetKey("space", true);
        host.Step(3);
        Assert.Equal("rope_jump_out", figure.AnimationName);
        devices.SetKey("space", false);
        // The rope episode outlasts the jump off: isPlayerClimb drops only later, so the wait
        // allows up to five seconds.
        Assert.True(host.StepUntil(() => !swinger.isPlayerClimb, 300));

        // Over to the foot of the ladder and up through the loft floor.
        Assert.True(host.StepUntil(() => player.Transform.Position.X > 9.8f, 400));
        // The ladder's volume is 1.5 wide around x = 10.5 and begins at 9.75, so stopping just
        // past 9.8 leaves the player inside it.
        devices.SetKey("d", false);
        devices.SetKey("w", true);
        Assert.True(host.StepUntil(() => climber.isClampingToLadder, 120), $"not on the ladder at {player.Transform.Position}");
        host.Step(30);
        Assert.Equal("ladder_up", figure.AnimationName);
        Assert.False(platform.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(host.StepUntil(() => climber.isOutFromLadder, 400));
        host.Step(2);
        Assert.Equal("ladder_out", figure.AnimationName);
        devices.SetKey("w", false);
        // isOutFromLadder marks the start of the exit, with its own clip; isClimbing clears when
        // the exit is over.
        Assert.True(host.StepUntil(() => !climber.isClimbing, 120));
        host.Step(30);
        Assert.True(platform.GetComponent<BoxCollider>()!.Enabled);
        // The loft's centre at 7 plus half its thickness gives 7.5, so the player stands on top of
        // it, with the collider solid again.
        Assert.Equal(7.5f, player.Transform.Position.Y, 1);
        // Covers the log of the whole run, looking for an entry that holds both words in any
        // letter case.
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Message.Contains("animation", StringComparison.OrdinalIgnoreCase) && e.Message.Contains("unknown", StringComparison.OrdinalIgnoreCase));
    }
}
