using System.Numerics;
using Varkel;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Player;
using Varkel.Trigger;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Stage 2, the hospital ward, played by its shipped replays: over the patrolling ghost by the ladders, past
/// the motion-sensor lamp and the pocong, through the jammed door; and the ways it kills.
/// </summary>
public class Stage02PlaythroughTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    private sealed class Run : IDisposable
    {
        public Run(string? replay)
        {
            Host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f });
            Assert.True(Host.LoadScene("Stage02"), string.Join("\n", Host.LogLines.Entries));
            if (replay is not null)
                Host.Input = InputScript.Load(Path.Combine(Root, "replays", replay));
            StartFrame = Host.FramesRun;
            Player = Host.World.Find("Player")!;
            State = Player.GetComponent<PlayerBaseState>()!;
            Climber = Player.GetComponent<PlayerClimbsLadder>()!;
            Ghost = Host.World.Find("Patrol Ghost")!;
            Pocong = Host.World.Find("Pocong")!.GetComponent<PocongBehaviour>()!;
            Save = Host.World.FindObjectOfType<SaveManager>()!;
            Cover = Host.World.Find("Fade Cover/Cover")!.GetComponent<CanvasGroup>()!;
        }

        public HeadlessHost Host { get; }
        public int StartFrame { get; }
        public int Frame => Host.FramesRun - StartFrame;
        public GameObject Player { get; }
        public PlayerBaseState State { get; }
        public PlayerClimbsLadder Climber { get; }
        public GameObject Ghost { get; }
        public PocongBehaviour Pocong { get; }
        public SaveManager Save { get; }
        public CanvasGroup Cover { get; }
        public Vector3 At => Player.Transform.Position;

        public bool Logged(string line) => Host.LogLines.Entries.Any(e => e.Message == line);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_full_replay_climbs_over_the_ghost_passes_the_pocong_forces_the_door_and_leaves_for_stage_3()
    {
        using var run = new Run("Stage02_full.json");
        var host = run.Host;

        // Up the standing ladder at the entrance, through its hatch, onto the upper ward.
        Assert.True(host.StepUntil(() => run.Climber.IsClimbing, 400));
        host.Step(2);
        Assert.True(host.World.Find("Upper Hatch")!.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.isTrigger);
        Assert.True(host.StepUntil(() => !run.Climber.IsClimbing && run.State.IsGrounded, 300));
        host.Step(2);
        Assert.Equal(4f, run.At.Y, 1);
        Assert.False(host.World.Find("Upper Hatch")!.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.isTrigger);

        // Walking on over the ghost's corridor, the player is held while the view drops to the ghost below,
        // lit by its glow, and the character says what they saw; the close gives the view and the player back.
        Assert.True(host.StepUntil(() => run.State.isPlayerLock, 200));
        Assert.InRange(run.At.X, 11.5f, 13.0f);
        var brain = host.World.Find("Main Camera")!.GetComponent<Varkel.Engine.Rendering.CameraBrain>()!;
        Assert.Null(host.World.Find("Reveal Camera"));
        Assert.True(host.StepUntil(() => host.World.Find("Reveal Camera") is not null, 60));
        host.Step(50);
        Assert.Same(host.World.Find("Reveal Camera")!.GetComponent<Varkel.Engine.Rendering.VirtualCamera>(), brain.LiveCamera);
        // Framed a little behind the ghost, so the held character on the floor above is in the picture too.
        float behind = run.Ghost.Transform.Position.X - brain.Transform.Position.X;
        Assert.InRange(behind, 0.5f, 1.5f);
        Assert.InRange(run.At.X, brain.Transform.Position.X - 7f, brain.Transform.Position.X);
        Assert.NotNull(host.World.Find("Patrol Ghost/Reveal Glow"));
        Assert.True(host.StepUntil(() => host.World.Find("Dialogue Box") is not null, 60));
        Assert.True(run.State.isPlayerLock);
        Assert.True(host.StepUntil(() => !run.State.isPlayerLock, 500));
        Assert.Equal(1, host.LogLines.Entries.Count(e => e.Message == "Close dialogue"));
        Assert.Null(host.World.Find("Dialogue Box"));
        Assert.Null(host.World.Find("Reveal Camera"));

        // A jump off the broken floor is caught by the hanging ladder, which leads up to the attic.
        Assert.True(host.StepUntil(() => run.Logged("Climb When Jump"), 400));
        Assert.True(run.At.Y > 4.1f);
        Assert.True(host.StepUntil(() => run.At.Y > 7.9f && !run.Climber.IsClimbing && run.State.IsGrounded, 300));

        // Down the long ladder from above, past the partition that ends the ghost's corridor.
        Assert.True(host.StepUntil(() => run.Logged("Climb From Above"), 400));
        Assert.True(host.StepUntil(() => run.State.IsGrounded && run.At.Y < 0.2f, 400));
        Assert.True(run.At.X > 40f);
        Assert.True(run.Ghost.Transform.Position.X < 35f);

        Assert.False(run.Pocong.isChase);
        float pocongStart = run.Pocong.Transform.Position.X;

        // The motion sensor lights the corridor lamp as the player passes.
        Assert.Null(host.World.Find("Sensor Lamp Light"));
        Assert.True(host.StepUntil(() => host.World.Find("Sensor Lamp Light") is not null, 400));

        // Past the release volume the pocong starts to hop after the player, and the red lamp comes on.
        Assert.True(host.StepUntil(() => run.Pocong.isChase, 400));
        Assert.InRange(run.Pocong.Transform.Position.X, pocongStart, pocongStart + 0.1f);
        Assert.True(host.StepUntil(() => host.World.Find("Alcove Lamp/Lamp") is not null, 5));
        // Behind the player, the sensor lamp goes out again a few seconds after it was last passed.
        Assert.True(host.StepUntil(() => host.World.Find("Sensor Lamp Light") is null, 400));

        // Ten blows and the jammed door gives; the pocong is still behind when the player reaches the exit.
        var blows = host.World.Find("Door Blows")!.GetComponent<ClickCountEvent>()!;
        Assert.True(host.StepUntil(() => blows.isTriggered, 400));
        Assert.Equal(10, blows.clickCount);
        Assert.Null(host.World.Find("Jammed Door"));
        Assert.True(run.Pocong.Transform.Position.X > pocongStart);
        Assert.True(host.StepUntil(() => run.State.isPlayerLock, 400));
        Assert.True(run.Pocong.Transform.Position.X < run.At.X - 5f);
        Assert.False(run.State.isDead);

        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "Stage03", 120));
        host.Step(2);
        string progress = File.ReadAllText(Path.Combine(host.DataFolder, SaveManager.saveCurrentStageNumber.TrimStart('/')));
        Assert.Equal("{\"farthestStageNumber\":3,\"currentStageNumber\":3}", progress);
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_fall_into_the_ghosts_corridor_is_caught_and_the_respawn_puts_player_and_ghost_back()
    {
        using var run = new Run("Stage02_ghost.json");
        var host = run.Host;
        var ghostStart = host.World.Find("Ghost Start")!.Transform.Position;

        // The reveal over the corridor holds the player a while on the way (about 410 frames).
        Assert.True(host.StepUntil(() => run.State.isDead, 1500), $"never caught; player at {run.At}, ghost at {run.Ghost.Transform.Position}");
        Assert.True(run.At.Y < 0.5f);
        Assert.InRange(MathF.Abs(run.Ghost.Transform.Position.X - run.At.X), 0f, 1.2f);
        Vector3 checkpoint = run.Save.playerCheckpointTransform;
        Assert.Equal(4.05f, checkpoint.Y, 2);

        Assert.True(host.StepUntil(() => !run.State.isDead, 600));
        Assert.Equal(checkpoint, run.At);
        Assert.True(host.StepUntil(() => !run.State.isPlayerLock, 60));
        // The respawn hooks ran with the release: the ghost is back at the start of its beat.
        Assert.InRange(run.Ghost.Transform.Position.X, ghostStart.X - 0.1f, ghostStart.X + 0.1f);

        // What the CI screenshot shows at frame 1900: the player on the upper ward, the cover gone.
        while (run.Frame < 1900)
            host.Step();
        Assert.Equal(0f, run.Cover.alpha);
        Assert.Equal(checkpoint, run.At);
        Assert.False(run.State.isDead);
    }

    [Fact]
    public void Dawdling_at_the_jammed_door_lets_the_pocong_catch_up_and_the_respawn_sets_it_waiting_again()
    {
        using var run = new Run(null);
        var host = run.Host;
        var devices = InputSystem.For(host.World).Devices;
        host.Step(3);
        float pocongStart = run.Pocong.Transform.Position.X;
        run.Player.Transform.Position = new Vector3(44f, 0.05f, 0f);
        host.Step(3);
        devices.SetKey("d", true);

        Assert.True(host.StepUntil(() => run.Pocong.isChase, 600));
        Assert.True(host.StepUntil(() => run.At.X > 79f, 600));
        devices.SetKey("d", false);
        Assert.True(host.StepUntil(() => run.State.isDead, 900), $"never caught; pocong at {run.Pocong.Transform.Position}");
        // It stops once it stands on the player.
        Assert.True(host.StepUntil(() => !run.Pocong.isChase, 60));

        Assert.True(host.StepUntil(() => !run.State.isDead, 600));
        Assert.InRange(run.At.X, 43.5f, 47f);
        Assert.True(host.StepUntil(() => !run.State.isPlayerLock, 60));
        Assert.Equal(pocongStart, run.Pocong.Transform.Position.X, 3);
        Assert.False(run.Pocong.isChase);
        Assert.Null(host.World.Find("Alcove Lamp/Lamp"));
        Assert.False(host.World.Find("Alcove Lamp")!.GetComponent<TimerEvent>()!.isActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Low_on_the_first_ladder_the_shelf_beside_it_leaves_no_room_to_jump_off(bool shelf)
    {
        using var run = new Run(null);
        var host = run.Host;
        var devices = InputSystem.For(host.World).Devices;
        if (!shelf)
            host.World.Find("Shelf")!.SetActive(false);
        host.Step(3);
        run.Player.Transform.Position = new Vector3(5.6f, 0.05f, 0f);
        host.Step(3);
        devices.SetKey("w", true);
        Assert.True(host.StepUntil(() => run.Climber.IsClimbing && run.At.Y > 0.8f, 300));
        devices.SetKey("w", false);
        host.Step(3);
        Assert.Equal(shelf, run.Climber.isWallDetected);

        devices.SetKey("d", true);
        devices.SetKey("space", true);
        host.Step(10);
        Assert.Equal(shelf, run.Climber.IsClimbing);
        Assert.Equal(!shelf, run.Logged("Jump from Ladder"));
    }
}
