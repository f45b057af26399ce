using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.ObjectInteract;
using Varkel.Player;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Stage 5, the orchard and the barn, played by its shipped full replay: the rope over the ditch, the ladder
/// that catches the character in mid-air off the hay, the row of swing ropes across the loft ending at the
/// ledge of a hay mow, and the hatch down to the cellar.
/// </summary>
public class Stage05PlaythroughTests : IDisposable
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // Where the map puts things.
    private const float DitchLeft = 8f;
    private const float DitchRight = 13.5f;
    private const float LadderX = 24f;
    private const float LoftY = 9.5f;
    private const float MowFace = 42f;
    private const float MowTop = 13.85f;

    private readonly string data = Path.Combine(Path.GetTempPath(), "varkel-stage05-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public Stage05PlaythroughTests()
    {
        host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
        Assert.True(host.LoadScene("Stage05"), string.Join("\n", host.LogLines.Entries));
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    private string? Read(string name)
    {
        string path = Path.Combine(data, name.TrimStart('/'));
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [Fact]
    public void The_full_replay_crosses_the_ditch_on_the_rope_is_caught_by_the_ladder_swings_across_the_loft_and_leaves_for_the_cellar()
    {
        host.Input = InputScript.Load(Path.Combine(Root, "replays", "Stage05_full.json"));
        GameObject player = host.World.Find("Player")!;
        var state = player.GetComponent<PlayerBaseState>()!;
        var hanger = player.GetComponent<PlayerClimbsRope>()!;
        var swinger = player.GetComponent<PlayerClimbsTheRope>()!;
        var climber = player.GetComponent<PlayerClimbsTheLadder>()!;
        var ledge = player.GetComponent<PlayerClimbsTheCliff>()!;
        var ditchRope = host.World.Find("Rope Over The Ditch")!.GetComponent<RopeBehaviour>()!;
        var loftRopes = new[]
        {
            host.World.Find("Loft Rope 1")!.GetComponent<RopeBehaviour>()!,
            host.World.Find("Loft Rope 2")!.GetComponent<RopeBehaviour>()!,
            host.World.Find("Loft Rope 3")!.GetComponent<RopeBehaviour>()!,
        };
        var loftFloor = host.World.Find("Ground/Loft West")?.GetComponent<BoxCollider>() ?? host.World.Find("Loft West")!.GetComponent<BoxCollider>()!;
        var box = host.World.Find("Dialogue Canvas")!.Transform.Find("Dialogue Box")!.GameObject;
        float X() => player.Transform.Position.X;
        float Y() => player.Transform.Position.Y;
        void NeverDies() => Assert.False(state.isDead, $"died at {player.Transform.Position}");

        // The opening thoughts hold the player until read.
        Assert.True(host.StepUntil(() => box.ActiveSelf, 60));
        Assert.True(state.isPlayerLock);
        Assert.True(host.StepUntil(() => !box.ActiveSelf, 400));
        Assert.Equal("{\"farthestStageNumber\":5,\"currentStageNumber\":5}", Read(SaveManager.saveCurrentStageNumber));

        // Jumped into the rope over the ditch, swung on it and let go to the far bank.
        Assert.True(host.StepUntil(() => { NeverDies(); return hanger.isPlayerClimbing; }, 600), $"no rope at {player.Transform.Position}");
        Assert.True(ditchRope.playerClimbing);
        Assert.InRange(X(), DitchLeft, DitchRight);
        float ropeFootStart = ditchRope.ropePoint[ditchRope.SegmentCount - 1].Position.X;
        Assert.True(host.StepUntil(() => !hanger.isPlayerClimbing, 200));
        Assert.NotEqual(ropeFootStart, ditchRope.ropePoint[ditchRope.SegmentCount - 1].Position.X);
        Assert.True(host.StepUntil(() => { NeverDies(); return state.IsGrounded && X() > DitchRight; }, 200), $"fell at {player.Transform.Position}");
        Assert.Equal(0f, Y(), 0);

        // Off the hay at the ladder that hangs out of reach: caught in the air, up through the loft floor.
        Assert.True(host.StepUntil(() => { NeverDies(); return climber.isClimbing; }, 300), $"not caught at {player.Transform.Position}");
        Assert.False(state.IsGrounded);
        Assert.InRange(Y(), 2f, 6f);
        Assert.True(host.StepUntil(() => climber.isClampingToLadder, 60));
        Assert.Equal(LadderX, X(), 3);
        Assert.True(host.StepUntil(() => !loftFloor.Enabled, 30));
        Assert.True(host.StepUntil(() => climber.isOutFromLadder, 400));
        Assert.True(host.StepUntil(() => !climber.isClimbing, 60));
        Assert.Equal(LadderX + 1f, X(), 2);
        Assert.Equal(LoftY, Y(), 2);
        host.Step(2);
        Assert.True(loftFloor.Enabled);

        // The loft ropes one after another, each freeing the last, and down onto the far side of the loft.
        for (int i = 0; i < loftRopes.Length; i++)
        {
            int at = i;
            Assert.True(host.StepUntil(() => { NeverDies(); return loftRopes[at].playerClimbing && swinger.isPlayerUsingRope; }, 300),
                $"missed loft rope {i + 1} at {player.Transform.Position}");
            Assert.Same(loftRopes[i], swinger.ropeBehaviour);
            for (int j = 0; j < i; j++)
                Assert.False(loftRopes[j].playerClimbing);
        }
        // Down the last rope, and off it to the edge of the hay mow, caught as a ledge and climbed.
        Assert.True(host.StepUntil(() => { NeverDies(); return ledge.isHanging; }, 400), $"no ledge caught, at {player.Transform.Position}");
        host.Step();
        Assert.False(swinger.isPlayerClimb);
        Assert.False(state.isClimbRope);
        Assert.False(loftRopes[2].playerClimbing);
        Assert.InRange(X(), MowFace - 1f, MowFace);
        Assert.True(host.StepUntil(() => !state.isClimbing, 300));
        Assert.True(host.StepUntil(() => state.IsGrounded && X() > MowFace, 60));
        Assert.InRange(Y(), MowTop, MowTop + 0.2f);
        Assert.True(state.canJump && state.canMovement && state.canClimbTheRope);

        // Over to the hatch, held there, and the cellar asked for.
        Assert.True(host.StepUntil(() => state.isPlayerLock, 300), $"never reached the hatch; at {player.Transform.Position}");
        if (host.World.Scenes.HasScene("Stage06"))
            Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "Stage06", 200));
        else
            Assert.True(host.StepUntil(() => host.LogLines.Entries.Any(e => e.Message.Contains("no scene named 'Stage06'")), 200));
    }
}
