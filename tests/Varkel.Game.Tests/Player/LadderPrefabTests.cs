/*
 * Checks the ladder and player prefabs from the game's own content, where the other ladder tests
 * build theirs in code. The first test instantiates each ladder prefab and inspects its tag,
 * layer, volume and art without running a frame. The second builds a floor and a platform, places
 * the shipped ladder and player, and plays one climb through from the floor to the platform. It
 * reads the figure's animation and the ladder sound along the way, at 60 frames per second instead
 * of the rig's 100.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.ObjectInteract;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class LadderPrefabTests
{
    [Theory]
    [InlineData("Ladder", false)]
    [InlineData("HangingLadder", true)]
    public void A_ladder_prefab_is_a_tagged_trigger_on_the_ladder_layer_covering_its_height(string prefab, bool hanging)
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });
        World world = host.World;
        GameObject go = world.Instantiate(library.LoadPrefab(world, prefab), Vector3.Zero, Vector3.Zero);

        Assert.True(go.CompareTag("Ladder"));
        // The layer is looked up by name in the world, so the test follows the content's layer
        // table instead of a fixed number.
        Assert.Equal(world.Layers.NameToLayer("Ladder"), go.Layer);
        var ladder = go.GetComponent<Ladder>()!;
        Assert.Equal(hanging, ladder.IsHangingLadder);
        var volume = go.GetComponent<BoxCollider>()!;
        Assert.True(volume.isTrigger);
        // From below the foot to well above the top, so a player standing on the top platform is inside.
        Assert.True(volume.center.Y - volume.size.Y / 2f < -0.3f);
        Assert.True(volume.center.Y + volume.size.Y / 2f > ladder.LadderHight + 0.5f);
        Assert.True(go.Transform.Find("Art")!.GameObject.GetComponentInChildren<Varkel.Engine.Rendering.ShapeRenderer>() is not null);
    }

    // The skeleton's ladder clips are bound by name in the prefab; here the climbing helper is pointed at clips
    // the test skeleton has, to see it follow the stick.
    [Fact]
    public void The_shipped_player_climbs_the_shipped_ladder_with_its_sound_and_steps_off_onto_the_platform()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        World world = host.World;
        int ground = world.Layers.NameToLayer("Ground");
        var floor = world.CreateObject("Floor");
        floor.Layer = ground;
        // A box 1 thick centred at -0.5 has its top at y = 0, where the player starts.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
        var platform = world.CreateObject("Platform");
        platform.Layer = ground;
        // The platform's top is at 3.3 + 0.5 = 3.8 and must equal the ladder's top, which the
        // assertion on top below checks. It spans x from 1 to 7, so the ladder at 1.5 goes up
        // through it.
        platform.Transform.Position = new Vector3(4f, 3.3f, 0f);
        platform.AddComponent<BoxCollider>().size = new Vector3(6f, 1f, 6f);
        GameObject ladderObject = world.Instantiate(library.LoadPrefab(world, "Ladder"), new Vector3(1.5f, -0.2f, 0f), Vector3.Zero);
        var ladder = ladderObject.GetComponent<Ladder>()!;
        // Links this platform to the ladder, which makes its collider a trigger during the climb
        // so the player can pass through.
        ladder.PlatformLadder = platform;
        float top = -0.2f + ladder.LadderHight;
        Assert.Equal(3.8f, top, 4);
        GameObject player = world.Instantiate(library.LoadPrefab(world, "Player"), new Vector3(0.8f, 0f, 0f), Vector3.Zero);
        var climber = player.GetComponent<PlayerClimbsLadder>()!;
        var figure = player.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;
        AudioSource sound = player.Transform.Find("Sounds/Ladder")!.GameObject.GetComponent<AudioSource>()!;
        var devices = InputSystem.For(world).Devices;
        host.Step(3);

        devices.SetKey("w", true);
        Assert.True(host.StepUntil(() => climber.IsClimbing, 200));
        // Gives the figure and the sound time to follow the climb before they are read.
        host.StepSeconds(0.3f);
        Assert.Equal("ladder_up", figure.AnimationName);
        Assert.True(figure.Loop);
        Assert.True(sound.IsPlaying);
        Assert.True(platform.GetComponent<BoxCollider>()!.isTrigger);
        devices.SetKey("w", false);
        devices.SetKey("s", true);
        host.StepSeconds(0.2f);
        Assert.Equal("ladder_down", figure.AnimationName);
        devices.SetKey("s", false);
        // With neither key held the character hangs still, and the sound has to stop although it
        // is still on the ladder.
        host.Step(2);
        Assert.False(sound.IsPlaying);

        devices.SetKey("w", true);
        // At 60 frames per second this allows 5 seconds, while climbing 4 units at 2 units per
        // second takes about 2.
        Assert.True(host.StepUntil(() => climber.isMoveToClimbUpEnd, 300));
        Assert.True(host.StepUntil(() => !climber.IsClimbing, 60));
        devices.SetKey("w", false);
        host.StepSeconds(0.5f);

        var state = player.GetComponent<PlayerBaseState>()!;
        Assert.True(state.IsGrounded);
        // The player leaves half a unit to the side it faces, so from the ladder at 1.5 it ends at
        // 2.
        Assert.Equal(2f, player.Transform.Position.X, 3);
        Assert.Equal(top, player.Transform.Position.Y, 2);
        Assert.False(platform.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(sound.IsPlaying);
        Assert.Equal("idle", figure.AnimationName);
    }
}
