/*
 * Plays whole stages by their full replays and checks what happens at the exit: the cutscene, the
 * door or the event list, then the change of scene. Each test opens a Run, which owns the host and
 * a temporary data folder and is disposed when the test ends. Times come from the world's own
 * clock, which moves with the stepped frames, so the expected spans don't depend on how fast the
 * machine is. Their bounds are given in frames because a change is only seen once the frame that
 * made it has been stepped.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Video;
using Varkel.Player;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Stages;

/// <summary>How each shipped stage lets the player out at its far end, played by its full replay.</summary>
public class StageExitTests
{
    private const float Step = 1f / 60f;
    private static readonly string Root = ContentLibrary.FindRoot()!;

    /// <summary>
    /// Holds what one playthrough needs. The scene is loaded before the input is set, so the
    /// replay's first frame is the stage's first frame, and State is looked up last because it
    /// exists only in the loaded scene.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(string stage)
        {
            Data = Path.Combine(Path.GetTempPath(), "varkel-exit-" + Guid.NewGuid().ToString("N"));
            Host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = Step, DataFolder = Data });
            Assert.True(Host.LoadScene(stage), string.Join("\n", Host.LogLines.Entries));
            Host.Input = InputScript.Load(Path.Combine(Root, "replays", stage + "_full.json"));
            State = Host.World.FindObjectOfType<PlayerBaseState>()!;
        }

        public HeadlessHost Host { get; }

        public string Data { get; }

        public PlayerBaseState State { get; }

        public World World => Host.World;

        public double Now => Host.World.Time.TimeAsDouble;

        public string Scene => World.Scenes.ActiveSceneName;

        public void Dispose()
        {
            Host.Dispose();
            if (Directory.Exists(Data))
                Directory.Delete(Data, recursive: true);
        }
    }

    [Fact]
    public void Stage_1_ends_in_its_cutscene_and_the_fade_after_it()
    {
        using var run = new Run("Stage01");
        var exit = run.World.FindObjectOfType<TriggerNextScene>()!;
        // The limit is 4000 frames, about 67 seconds of play, which has to cover the whole stage
        // up to its exit.
        Assert.True(run.Host.StepUntil(() => exit.videoPanel!.ActiveSelf, 4000), "the cutscene never started");
        double started = run.Now;
        var video = exit.videoPanel!.GetComponent<VideoPlayer>()!;
        Assert.True(run.State.isPlayerLock);
        Assert.True(video.isPlaying);
        Assert.Equal("videos/stage01_exit.avi", video.clip!.Path);
        run.Host.Step(30);
        Assert.True(video.targetTexture.HasPicture);

        Assert.True(run.Host.StepUntil(() => !exit.videoPanel.ActiveSelf, 400));
        // The start is noted after the frame that showed the panel, so the measured span may be
        // one frame short of the clip, or up to two frames long.
        Assert.InRange(run.Now - started, video.length - Step, video.length + 2 * Step);
        // The panel closing isn't yet the scene change: Stage 1 must still be active here, with
        // the fade to come.
        Assert.Equal("Stage01", run.Scene);
        Assert.True(run.Host.StepUntil(() => run.Scene == "Stage02", 60));
        // Still measured from the start of the cutscene, so the 0.7 seconds come on top of the
        // clip's length.
        Assert.InRange(run.Now - started, video.length + 0.7 - Step, video.length + 0.7 + 3 * Step);
    }

    [Fact]
    public void Stage_1_s_cutscene_held_down_for_three_seconds_skips_to_the_fade()
    {
        using var run = new Run("Stage01");
        var exit = run.World.FindObjectOfType<TriggerNextScene>()!;
        Assert.True(run.Host.StepUntil(() => exit.videoPanel!.ActiveSelf, 4000), "the cutscene never started");
        double started = run.Now;
        // The replay is done by now; the hold is this test's own.
        run.Host.Input = null;
        run.Host.Step(6);
        // The key goes down once and is never released, so it counts as held through all the steps
        // that follow.
        InputSystem.For(run.World).Devices.SetKey("e", true);
        Assert.True(run.Host.StepUntil(() => !exit.videoPanel!.ActiveSelf, 240));
        // The clock started six frames before the key went down, so a three-second hold ends near
        // 3.1 seconds; the upper bound of about 3.13 leaves two frames to spare.
        Assert.InRange(run.Now - started, 3.0, 3.0 + 8 * Step);
        Assert.True(run.Host.StepUntil(() => run.Scene == "Stage02", 60));
    }

    [Fact]
    public void Stage_2_s_stairwell_door_waits_for_Interact_and_opens_once()
    {
        using var run = new Run("Stage02");
        var door = run.World.FindObjectOfType<TriggerNextSceneByPress>()!;
        Assert.True(run.Host.StepUntil(() => door.isOnTrigger, 4000), "never reached the door");
        run.Host.Step(2);
        var hint = run.World.Find("Stage Exit/Hint");
        Assert.True(hint is not null && hint.ActiveSelf, "the door shows no hint");
        // Standing at the door must only show the hint. The action and the player lock wait for
        // the press, which comes later in the replay.
        Assert.False(door.isPlayAction);
        Assert.False(run.State.isPlayerLock);

        Assert.True(run.Host.StepUntil(() => door.isPlayAction, 120), "the replay's press never opened it");
        Assert.True(run.State.isPlayerLock);
        Assert.True(run.Host.StepUntil(() => run.Scene == "Stage03", 120));
    }

    [Fact]
    public void Stage_3_ends_in_its_event_list_slam_line_press_and_the_fade()
    {
        using var run = new Run("Stage03");
        var list = run.World.FindObjectOfType<TimelineEventManager>()!;
        GameObject line = run.World.Find("Exit Sequence")!.Transform.Find("Line")!.GameObject;
        Assert.False(line.ActiveSelf);
        Assert.True(run.Host.StepUntil(() => list.isActive, 4000), "the list never started");
        double started = run.Now;
        Assert.True(run.State.isPlayerLock);
        Assert.Equal(0, list.CurrentEventIndex);

        Assert.True(run.Host.StepUntil(() => line.ActiveSelf, 120));
        // 1.2 seconds is 72 frames, accepted from 71 to 74.
        Assert.InRange(run.Now - started, 1.2 - Step, 1.2 + 2 * Step);
        run.Host.Step(3);
        // The index has already moved past the event that showed the line, so the list is now on
        // the one that waits for the press.
        Assert.Equal(2, list.CurrentEventIndex);

        // The line stays until the replay's press, then the way out.
        Assert.True(run.Host.StepUntil(() => !line.ActiveSelf, 200));
        // Taken when the line goes away, which is the first visible effect of the press.
        double pressed = run.Now;
        Assert.True(run.Host.StepUntil(() => run.Scene == "Stage04", 120));
        // The delays are left as a sum so that each stays visible: 1.3 seconds in all, accepted
        // from about 1.28 to 1.35.
        Assert.InRange(run.Now - pressed, 0.3 + 0.3 + 0.7 - Step, 0.3 + 0.3 + 0.7 + 3 * Step);
    }
}
