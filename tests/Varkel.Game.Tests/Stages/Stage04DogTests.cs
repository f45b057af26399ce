using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Ghost;
using Varkel.Player;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// The guard dog in Stage 4's yard, played by the stage's replays: barking below the shed roof while the
/// player waits on it, and catching a player who stays down in front of the shed.
/// </summary>
public class Stage04DogTests : IDisposable
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // Where the stage puts things (its generator's numbers and the map's).
    private const float DogHomeX = -3.4f;
    private const float CornerX = 0.6f;
    private const float ShedRoof = 3f;
    private const float BackDoorCheckpointLeft = -9.5f;
    // A checkpoint keeps where the player stood as they crossed into it, at its edge.
    private const float BackDoorCheckpointRight = -6.0f;

    private readonly string data = Path.Combine(Path.GetTempPath(), "varkel-stage04-dog-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameObject player;
    private readonly PlayerBaseState state;
    private readonly Dog dog;
    private readonly GameObject panel;

    public Stage04DogTests()
    {
        host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
        Assert.True(host.LoadScene("Stage04"), string.Join("\n", host.LogLines.Entries));
        player = host.World.Find("Player")!;
        state = player.GetComponent<PlayerBaseState>()!;
        dog = host.World.FindObjectOfType<Dog>()!;
        var canvases = new List<Varkel.Engine.UI.Canvas>();
        host.World.FindObjectsOfType(canvases, includeInactive: true);
        panel = canvases.Single(c => c.GameObject.Name == "Canvas Dead By Dog").GameObject;
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    private float X => player.Transform.Position.X;

    private float Y => player.Transform.Position.Y;

    private float DogX => dog.Transform.Position.X;

    private static string Replay(string name) => Path.Combine(Root, "replays", name + ".json");

    [Fact]
    public void In_the_full_replay_the_dog_barks_below_the_roof_while_the_player_waits_on_it_then_goes_back_to_sleep()
    {
        host.Input = InputScript.Load(Replay("Stage04_full"));
        Assert.True(dog.isIdle);
        Assert.Equal("sleep", dog.skeleton!.AnimationName);

        // Woken as the player reaches the shed, it runs in behind them and stops at the corner below the roof's edge.
        Assert.True(host.StepUntil(() => dog.isChasing, 200), $"never woke; the player at {X}");
        Assert.True(host.StepUntil(() => dog.isCorner, 120), $"never cornered; the dog at {DogX}");
        Assert.InRange(DogX, CornerX - 1.2f, CornerX);
        Assert.False(state.isDead);

        // Up on the roof and waiting there, a second and more: the dog stays at the corner, barking.
        Assert.True(host.StepUntil(() => Y > ShedRoof - 0.1f && !state.isClimbing, 200), $"never up on the roof; at {player.Transform.Position}");
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.True(dog.isCorner);
            Assert.Equal("barking", dog.skeleton.AnimationName);
        }
        Assert.False(state.isDead);
        Assert.False(dog.isCatchDone);

        // Over the roof and out of its yard: home, sitting, then asleep.
        Assert.True(host.StepUntil(() => dog.isIdle, 300), $"never went home; the dog at {DogX}, the player at {X}");
        Assert.InRange(DogX, DogHomeX - Dog.HomeReach, DogHomeX + Dog.HomeReach);
        Assert.True(host.StepUntil(() => dog.skeleton.AnimationName == "sleep", 120));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_player_who_stays_down_by_the_shed_is_caught_after_the_corner_time_and_respawns_at_the_back_door()
    {
        host.Input = InputScript.Load(Replay("Stage04_dog"));
        Assert.True(host.StepUntil(() => dog.isCorner, 300));
        int cornered = host.FramesRun;
        Assert.True(host.StepUntil(() => dog.isCatchDone, 200), $"never caught; the dog at {DogX}, the player at {X}");
        // The first corner waits its second of the player below the height before the dog comes on.
        Assert.True(host.FramesRun - cornered >= (int)(dog.resetCorner * 60f), $"caught {host.FramesRun - cornered} frames after the corner");
        int caught = host.FramesRun;
        Assert.True(panel.ActiveSelf);
        Assert.True(state.isDead);
        Assert.True(state.isPlayerLock);
        Assert.Equal("kill2", dog.skeleton!.AnimationName);

        Assert.True(host.StepUntil(() => !state.isDead, 400), "never respawned");
        Assert.InRange(X, BackDoorCheckpointLeft, BackDoorCheckpointRight);
        Assert.True(host.StepUntil(() => !panel.ActiveSelf, 400));
        Assert.InRange(host.FramesRun - caught, 299, 302);
        Assert.True(host.StepUntil(() => dog.skeleton.AnimationName == "sleep", 300), $"the dog at {DogX}");
        Assert.InRange(DogX, DogHomeX - Dog.HomeReach, DogHomeX + Dog.HomeReach);
        Assert.False(state.isDead);
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
    }
}
