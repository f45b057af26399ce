using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Player;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Stage 4, the grandmother's yard at night, played by its shipped full replay: up the shed by its roof's edge,
/// into the old well once, over it, up the stone wall, on hands and knees under the porch, down the muddy bank
/// and out through the orchard's gate.
/// </summary>
public class Stage04PlaythroughTests : IDisposable
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // Where the map puts things.
    private const float ShedFace = 2f;
    private const float ShedRoof = 3f;
    private const float WellLeft = 11f;
    private const float WellRight = 14.4f;
    private const float StoneWallFace = 17f;
    private const float StoneWallTop = 2.4f;
    private const float DeckFront = 23.5f;
    private const float DeckBack = 32f;
    private const float BankTop = 36f;
    private const float OrchardFloor = -4f;

    private readonly string data = Path.Combine(Path.GetTempPath(), "varkel-stage04-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameObject player;
    private readonly PlayerBaseState state;
    private readonly PlayerClimbsTheCliff cliff;
    private readonly PlayerCrawl crawl;
    private readonly PlayerSlide slide;
    private readonly SkeletonAnimation figure;

    public Stage04PlaythroughTests()
    {
        host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
        Assert.True(host.LoadScene("Stage04"), string.Join("\n", host.LogLines.Entries));
        player = host.World.Find("Player")!;
        state = player.GetComponent<PlayerBaseState>()!;
        cliff = player.GetComponent<PlayerClimbsTheCliff>()!;
        crawl = player.GetComponent<PlayerCrawl>()!;
        slide = player.GetComponent<PlayerSlide>()!;
        figure = player.Transform.Find("Figure")!.GameObject.GetComponent<SkeletonAnimation>()!;
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    private float X => player.Transform.Position.X;

    private float Y => player.Transform.Position.Y;

    private string? Read(string name)
    {
        string path = Path.Combine(data, name.TrimStart('/'));
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [Fact]
    public void The_full_replay_climbs_the_shed_dies_once_in_the_well_crawls_under_the_porch_slides_into_the_orchard_and_leaves()
    {
        host.Input = InputScript.Load(Path.Combine(Root, "replays", "Stage04_full.json"));
        Assert.True(cliff.Enabled);
        var save = host.World.FindObjectOfType<SaveManager>()!;

        // The shed: caught by its roof's edge, hung from, climbed onto.
        Assert.True(host.StepUntil(() => cliff.isPlayerHanging, 300), $"never hung; at {player.Transform.Position}");
        Assert.True(state.isClimbing);
        Assert.Equal(ShedFace - 0.5f, X, 2);
        Assert.Equal(ShedRoof - 1.5f, Y, 2);
        host.Step(40);
        Assert.Equal("ledge_hang", figure.AnimationName);
        Assert.True(host.StepUntil(() => cliff.isFinishClimbing, 200));
        Assert.InRange(Y, ShedRoof, ShedRoof + 0.11f);
        Assert.Equal("{\"farthestStageNumber\":4,\"currentStageNumber\":4}", Read(SaveManager.saveCurrentStageNumber));

        // The well: the one death, down its dark, and back at the checkpoint before it.
        Assert.True(host.StepUntil(() => state.isDead, 400), $"never fell in; at {player.Transform.Position}");
        Assert.InRange(X, WellLeft, WellRight);
        Assert.True(Y < 0f);
        Assert.False(state.isClimbing);
        Assert.True(host.StepUntil(() => !state.isDead, 400));
        Assert.Equal(save.playerCheckpointTransform, player.Transform.Position);
        Assert.InRange(X, 7.5f, WellLeft);

        // Over the well this time, and up the stone wall by its top.
        Assert.True(host.StepUntil(() => cliff.isPlayerHanging, 200), $"never caught the wall; at {player.Transform.Position}");
        Assert.Equal(StoneWallFace - 0.5f, X, 2);
        Assert.True(host.StepUntil(() => cliff.isFinishClimbing, 200));
        Assert.InRange(Y, StoneWallTop, StoneWallTop + 0.11f);

        // Under the porch: crouched on a shorter capsule, slow, and standing again past the deck.
        Assert.True(host.StepUntil(() => crawl.isCrouching, 300));
        Assert.True(X < DeckFront);
        Assert.Equal(PlayerCrawl.CrouchedHeight, state.characterController!.height);
        Assert.True(host.StepUntil(() => X > (DeckFront + DeckBack) / 2f, 600));
        Assert.True(crawl.isCrouching);
        Assert.Equal("crawl", figure.AnimationName);
        Assert.False(state.canMovement);
        Assert.True(host.StepUntil(() => !crawl.isCrouching, 600));
        Assert.True(X > DeckBack);
        Assert.Equal(PlayerCrawl.StandingHeight, state.characterController.height);

        // Down the bank at the slide's speed, to its end on the orchard floor.
        Assert.True(host.StepUntil(() => slide.isSlide, 300));
        Assert.InRange(X, BankTop - 0.5f, BankTop + 1f);
        Assert.True(state.isSliding);
        host.Step(30);
        Assert.Equal("slide", figure.AnimationName);
        Assert.True(host.StepUntil(() => !slide.isSlide, 200));
        Assert.Equal(OrchardFloor, Y, 1);
        Assert.True(state.canMovement);

        // The orchard's checkpoint: a death past the bank no longer sends the player back over it.
        Assert.True(host.StepUntil(() => save.playerCheckpointTransform.X > 48f, 200));
        Assert.InRange(save.playerCheckpointTransform.Y, OrchardFloor - 0.01f, OrchardFloor + 0.1f);

        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "Stage05", 600), $"never left; x = {X}");
        host.Step(2);
        Assert.Equal("{\"farthestStageNumber\":5,\"currentStageNumber\":5}", Read(SaveManager.saveCurrentStageNumber));
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }

    // The shed's captions name the controls of the device in hand, and follow a change of device.
    [Fact]
    public void The_ledge_captions_name_the_bound_controls_and_follow_the_device()
    {
        var climb = host.World.Find("Caption Shed")!.GetComponent<Varkel.Engine.Rendering.WorldText>()!;
        var letGo = host.World.Find("Caption Let Go")!.GetComponent<Varkel.Engine.Rendering.WorldText>()!;
        host.Step(2);
        Assert.Equal("Jump at the roof's edge to catch it, then push D to climb up.", climb.text);
        Assert.Equal("S lets go.", letGo.text);

        var devices = InputSystem.For(host.World).Devices;
        devices.SetStick(0, GamepadStick.LeftStick, new System.Numerics.Vector2(0f, 0.9f));
        host.Step(2);
        Assert.DoesNotContain(" D ", climb.text);
        Assert.StartsWith("Jump at the roof's edge to catch it, then push ", climb.text);
        Assert.DoesNotContain("S lets", letGo.text);
    }
}
