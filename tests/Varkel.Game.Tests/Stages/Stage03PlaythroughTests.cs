using System.Text;
using System.Text.Json;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Rendering;
using Varkel.Ghost;
using Varkel.ObjectInteract;
using Varkel.Player;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Stage 3, the grandmother's house, played by its shipped replays: the crate pushed off the porch into the
/// well below the window, the wardrobe that hides the player from the passing Granny, the key carried to
/// the locked door, and the chase that ends with Granny cut in half by the iron door.
/// </summary>
public class Stage03PlaythroughTests : IDisposable
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // Where the level puts things (the generator's numbers).
    private const float LandingEdge = 9f;
    private const float HouseWall = 13f;
    private const float WardrobeX = 23f;
    private const float LockedDoorX = 37.5f;
    private const float GrannyStartX = 42.2f;
    private const float CutDoorX = 82f;

    private readonly string data = Path.Combine(Path.GetTempPath(), "varkel-stage03-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameObject player;
    private readonly PlayerBaseState state;
    private readonly Granny granny;
    private readonly Granny passing;

    public Stage03PlaythroughTests()
    {
        host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
        Assert.True(host.LoadScene("Stage03"), string.Join("\n", host.LogLines.Entries));
        player = host.World.Find("Player")!;
        state = player.GetComponent<PlayerBaseState>()!;
        // Both Grannies wait switched off until their trips bring them out.
        var all = new List<Granny>();
        host.World.FindObjectsOfType(all, includeInactive: true);
        granny = all.Single(g => g.GameObject.Name == "Granny");
        passing = all.Single(g => g.GameObject.Name == "Granny Passing");
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    private float PlayerX => player.Transform.Position.X;

    private static string Replay(string name) => Path.Combine(Root, "replays", name + ".json");

    /// <summary>The full replay's events before <paramref name="until"/>, then every key let go there.</summary>
    private static InputScript FullReplayCutAt(int until)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Replay("Stage03_full")));
        var text = new StringBuilder("[");
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.GetProperty("frame").GetInt32() < until)
                text.Append(e.GetRawText()).Append(',');
        }
        foreach (string key in new[] { "a", "d", "e", "space" })
            text.Append("{\"frame\":").Append(until).Append(",\"key\":\"").Append(key).Append("\",\"down\":false},");
        text.Length--;
        text.Append(']');
        return InputScript.Parse(text.ToString());
    }

    private string? Read(string name)
    {
        string path = Path.Combine(data, name.TrimStart('/'));
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [Fact]
    public void The_full_replay_pushes_the_crate_hides_carries_the_key_outruns_Granny_past_the_cut_and_leaves_for_stage_4()
    {
        host.Input = InputScript.Load(Replay("Stage03_full"));
        var crate = host.World.Find("Crate")!;
        var crateBox = crate.GetComponent<BoxBehaviour>()!;
        var key = host.World.Find("Cellar Key")!;
        var leaf = host.World.Find("Locked Door/Leaf")!;
        var door = host.World.Find("Granny Door")!.GetComponent<Animator>()!;

        // Through the woodshed on the porch: its front fades away while the character is inside and comes back after.
        var shedFront = host.World.Find("Shed Front")!.GetComponent<Varkel.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(1f, shedFront.color.a);
        Assert.True(host.StepUntil(() => shedFront.color.a < 0.01f, 120));
        Assert.InRange(PlayerX, -4.6f, 0.4f);
        Assert.True(host.StepUntil(() => shedFront.color.a > 0.99f, 120));
        Assert.True(PlayerX > 0f);
        Assert.Equal("{\"farthestStageNumber\":3,\"currentStageNumber\":3}", Read(SaveManager.saveCurrentStageNumber));

        // The crate goes off the landing's edge and comes to rest on the well floor below the window.
        Assert.True(host.StepUntil(() => crate.Transform.Position.X > LandingEdge + 1f && crate.Transform.Position.Y < 0.2f, 700),
            $"the crate is at {crate.Transform.Position}");
        host.Step(10);
        Assert.True(crateBox.IsGrounded);
        Assert.InRange(crate.Transform.Position.X, LandingEdge + 1.1f, HouseWall - 1.1f);
        Assert.Equal(0f, crate.Transform.Position.Y, 1);
        Assert.Single(host.LogLines.Entries, e => e.Message == "Grab Box");

        // Up on the crate, over the sill and down into the hall.
        Assert.True(host.StepUntil(() => PlayerX > 14.5f && state.IsGrounded, 300), $"still outside at {player.Transform.Position}");

        // Granny rolls past the wardrobe while the player is hidden in it, and the player lives.
        Assert.True(host.StepUntil(() => passing.GameObject.ActiveSelf, 300));
        Assert.True(host.StepUntil(() => passing.Transform.Position.X < WardrobeX - 1.5f, 400));
        Assert.True(state.isHide);
        Assert.False(state.isDead);
        Assert.InRange(PlayerX, WardrobeX - 0.6f, WardrobeX + 0.6f);
        Assert.True(host.StepUntil(() => !passing.GameObject.ActiveSelf, 200));
        Assert.False(state.isDead);

        // The key, carried to the locked door, opens it and stays in the lock.
        Assert.True(host.StepUntil(() => state.IsPickupObject, 300));
        Assert.True(key.ActiveSelf);
        Assert.True(host.StepUntil(() => !key.ActiveSelf, 500));
        Assert.False(leaf.ActiveSelf);
        Assert.True(host.World.Find("Locked Door/Open Leaf")!.ActiveSelf);
        Assert.True(host.StepUntil(() => PlayerX > LockedDoorX + 1f, 200));

        // The chase: she rolls, is hurried, gets up, runs for the door and is cut by it with the player past it.
        Assert.True(host.StepUntil(() => granny.GameObject.ActiveSelf, 200));
        Assert.True(granny.Transform.Find("Sounds/Wheel")!.GameObject.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(host.StepUntil(() => granny.grannySkeleton!.AnimationName == "half", 900), $"no cut; Granny at {granny.Transform.Position.X}");
        Assert.Equal(CutDoorX, granny.Transform.Position.X, 3);
        Assert.True(PlayerX > CutDoorX + 1.5f, $"the player is at {PlayerX}");
        Assert.False(state.isDead);
        Assert.True(granny.bloodParticle!.IsPlaying);
        Assert.False(door.IsInState("Open"));
        Assert.False(granny.Transform.Find("Sounds/Wheel")!.GameObject.GetComponent<AudioSource>()!.IsPlaying);
        foreach (string step in new[] { "SitWalk", "Stand", "StandIdle", "StandRun", "CutHalf" })
            Assert.Contains(host.LogLines.Entries, e => e.Message == "Granny State : " + step);
        // Her upper half drags on after the player.
        Assert.True(host.StepUntil(() => granny.halfBody!.GameObject.ActiveSelf, 200));
        Assert.False(granny.grannySkeleton!.GameObject.ActiveSelf);

        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "Stage04", 600), $"never left; x = {PlayerX}");
        host.Step(2);
        Assert.Equal("{\"farthestStageNumber\":4,\"currentStageNumber\":4}", Read(SaveManager.saveCurrentStageNumber));
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Caught_in_the_chase_the_player_comes_back_past_the_locked_door_and_Granny_is_put_back_in_her_doorway()
    {
        // The replay up to the corridor; then the player stands still in front of the fallen shelf.
        host.Input = FullReplayCutAt(2200);
        var save = host.World.FindObjectOfType<SaveManager>()!;
        var wheel = granny.Transform.Find("Sounds/Wheel")!.GameObject.GetComponent<AudioSource>()!;

        Assert.True(host.StepUntil(() => state.isDead, 2500), $"never caught; x = {PlayerX}");
        Assert.True(granny.GameObject.ActiveSelf);
        float caughtAt = granny.Transform.Position.X;
        Assert.InRange(caughtAt, GrannyStartX + 10f, PlayerX);
        Assert.False(wheel.IsPlaying);
        // Caught, she stops where she is: no roll, no getting up while the screen goes dark.
        host.Step(90);
        Assert.Equal(caughtAt, granny.Transform.Position.X);
        Assert.InRange(save.playerCheckpointTransform.X, LockedDoorX, GrannyStartX - 1.2f);
        // As if she had already begun her run when she caught the player: the respawn must let her run again.
        granny.isSequence4Run = true;

        Assert.True(host.StepUntil(() => !state.isDead, 400));
        Assert.Equal(save.playerCheckpointTransform, player.Transform.Position);
        Assert.True(host.StepUntil(() => !state.isPlayerLock, 60));
        Assert.Equal(GrannyStartX, granny.Transform.Position.X, 4);
        Assert.False(granny.GameObject.ActiveSelf);
        Assert.Equal("wheel chair idle", granny.grannySkeleton!.AnimationName);
        Assert.True(host.World.Find("Chase Trip")!.ActiveSelf);
        Assert.False(granny.isSequence4Run);

        // The chase starts over when the player runs on.
        host.Input = InputScript.Parse("[{\"frame\":" + (host.FramesRun + 1) + ",\"key\":\"d\",\"down\":true}]");
        Assert.True(host.StepUntil(() => granny.GameObject.ActiveSelf, 300));
        host.Step(30);
        Assert.True(granny.Transform.Position.X > GrannyStartX);
        Assert.True(wheel.IsPlaying);
    }

    [Fact]
    public void Caught_by_the_upper_half_the_player_comes_back_past_the_cut_and_the_half_starts_again_from_the_door()
    {
        // The full replay, but the player waits past the door instead of running on.
        host.Input = FullReplayCutAt(2720);
        var blood = granny.bloodParticle!;

        Assert.True(host.StepUntil(() => state.isDead, 3200), $"never caught; x = {PlayerX}");
        Assert.True(granny.halfBody!.GameObject.ActiveSelf);
        Assert.True(granny.Transform.Position.X > CutDoorX);
        Assert.True(host.StepUntil(() => !state.isDead, 400));
        Assert.InRange(player.Transform.Position.X, 85f, 88f);
        Assert.True(host.StepUntil(() => !state.isPlayerLock, 60));

        // Put back at the door, still for the wait, then the cut's blood and sound and the drag onward.
        Assert.Equal(CutDoorX, granny.Transform.Position.X, 4);
        Assert.False(host.World.Find("Chase Reset")?.ActiveSelf ?? false);
        host.Step(30);
        Assert.Equal(CutDoorX, granny.Transform.Position.X, 4);
        Assert.True(host.StepUntil(() => blood.IsPlaying && granny.sfxCut!.IsPlaying, 60));
        Assert.True(granny.halfBody.GameObject.ActiveSelf);
        Assert.False(granny.grannySkeleton!.GameObject.ActiveSelf);
        host.Step(30);
        Assert.True(granny.Transform.Position.X > CutDoorX + 0.5f);
        // The door stays down; nothing of the whole body comes back.
        Assert.True(host.World.Find("Granny Door")!.GetComponent<Animator>()!.IsInState("Closed"));
    }

    [Fact]
    public void Out_of_the_wardrobe_the_passing_Granny_kills_and_the_hall_checkpoint_sends_her_back_to_the_kitchen()
    {
        // The replay as far as the wardrobe, without the press that hides.
        host.Input = FullReplayCutAt(875);
        Assert.True(host.StepUntil(() => state.isDead, 1500), $"never caught; x = {PlayerX}");
        Assert.False(state.isHide);
        Assert.True(passing.GameObject.ActiveSelf);
        Assert.True(host.StepUntil(() => !state.isPlayerLock, 600));
        Assert.InRange(PlayerX, 17f, 20.5f);
        Assert.False(passing.GameObject.ActiveSelf);
        Assert.Equal(34.6f, passing.Transform.Position.X, 4);
        Assert.True(host.World.Find("Pass Trip")!.ActiveSelf);
        Assert.True(passing.Transform.Find("Kill Trigger")!.GameObject.ActiveSelf);
        var timer = host.World.Find("Pass Timer")!.GetComponent<Varkel.Trigger.TimerEvent>()!;
        Assert.False(timer.isActive);
        Assert.False(timer.eventOn);
    }

    [Fact]
    public void Caught_early_in_the_pass_the_wait_for_her_exit_is_dropped_so_the_next_pass_is_not_cut_short()
    {
        // Past the wardrobe the player runs on, straight into her as she comes out of the kitchen.
        using var doc = JsonDocument.Parse(File.ReadAllText(Replay("Stage03_full")));
        var text = new StringBuilder("[");
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.GetProperty("frame").GetInt32() < 850)
                text.Append(e.GetRawText()).Append(',');
        }
        text.Append("{\"frame\":900,\"key\":\"d\",\"down\":false}]");
        host.Input = InputScript.Parse(text.ToString());
        var timer = host.World.Find("Pass Timer")!.GetComponent<Varkel.Trigger.TimerEvent>()!;

        Assert.True(host.StepUntil(() => passing.GameObject.ActiveSelf, 900));
        Assert.True(timer.isActive);
        Assert.True(host.StepUntil(() => state.isDead, 200), $"never caught; x = {PlayerX}");
        Assert.True(timer.currenTimer > 3f, $"caught late: {timer.currenTimer} s of the pass left");
        Assert.True(host.StepUntil(() => !state.isPlayerLock, 600));
        Assert.False(timer.isActive);
        // Long past the moment the first pass would have ended: nothing fires, the trip waits armed.
        host.Step(240);
        Assert.False(timer.eventOn);
        Assert.True(host.World.Find("Pass Trip")!.ActiveSelf);
    }

    [Theory]
    [InlineData(228)]
    [InlineData(236)]
    [InlineData(244)]
    [InlineData(330)]
    public void Without_the_crate_below_it_the_window_sill_is_out_of_reach(int jumpFrame)
    {
        // Running at the window and jumping from the landing's edge (or from the well floor, once fallen in).
        host.World.Find("Crate")!.SetActive(false);
        host.Input = InputScript.Parse(
            "[{\"frame\":10,\"key\":\"d\",\"down\":true},{\"frame\":" + jumpFrame + ",\"key\":\"space\",\"down\":true},{\"frame\":" +
            (jumpFrame + 40) + ",\"key\":\"space\",\"down\":false}]");
        float farthest = float.MinValue, takeoff = 0f, highest = float.MinValue;
        for (int i = 0; i < jumpFrame + 120; i++)
        {
            host.Step();
            farthest = MathF.Max(farthest, PlayerX);
            if (i == jumpFrame - 1)
                takeoff = player.Transform.Position.Y;
            highest = MathF.Max(highest, player.Transform.Position.Y);
        }
        Assert.True(highest - takeoff > 1.8f, $"no full jump: from {takeoff} up to {highest}");
        Assert.True(farthest < HouseWall, $"got over the wall: x = {farthest}");
    }

    [Theory]
    [InlineData("Stage03_box", 540)]
    [InlineData("Stage03_hide", 1000)]
    [InlineData("Stage03_chase", 2380)]
    public void Each_screenshot_replay_is_caught_in_its_moment(string replay, int frame)
    {
        host.Input = InputScript.Load(Replay(replay));
        host.Step(frame);
        Assert.False(state.isDead);
        var crate = host.World.Find("Crate")!.Transform.Position;
        switch (replay)
        {
            case "Stage03_box":
                // Down in the well below the window; the player still up on the landing's edge.
                Assert.InRange(crate.X, LandingEdge + 1.1f, HouseWall - 1.1f);
                Assert.Equal(0f, crate.Y, 1);
                Assert.InRange(PlayerX, LandingEdge - 1.5f, LandingEdge);
                Assert.False(state.IsPullAndPushBox);
                break;
            case "Stage03_hide":
                Assert.True(state.isHide);
                // She is rolling by in the same view.
                Assert.True(passing.GameObject.ActiveSelf);
                Assert.InRange(passing.Transform.Position.X, WardrobeX, WardrobeX + 7f);
                Assert.Equal("wheel chair move", passing.grannySkeleton!.AnimationName);
                break;
            default:
                Assert.True(granny.GameObject.ActiveSelf);
                Assert.Equal("wheel chair move", granny.grannySkeleton!.AnimationName);
                // Close behind the player, both inside the camera's width.
                float gap = PlayerX - granny.Transform.Position.X;
                Assert.InRange(gap, 1.5f, 8f);
                break;
        }
    }
}
