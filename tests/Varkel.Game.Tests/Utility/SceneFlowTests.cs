/*
 * Checks how the game manager moves between scenes: immediate, asynchronous and delayed loads,
 * loads that fail or are refused, and the timed respawn after a death. Apart from the content
 * folder test, the tests get a StageRig from Rig, InStage or LastInBuild, ask the manager for a
 * load, step frames, then read the active scene, build counts, journal and log. Scenes are
 * registered in a fixed order because that order gives the build indices which the loads by index
 * and "next" rely on. Run and Expected turn the strings of the theory data into a manager call and
 * the scene it should reach.
 */
using System.Numerics;
using Varkel.Engine.Diagnostics;
using Varkel.Utility;

namespace Varkel.Game.Tests.Utility;

public class SceneFlowTests
{
    /// <summary>
    /// Serves as both player start and checkpoint centre, so the player stands inside the volume
    /// from the first frame and needs no walking to trigger it.
    /// </summary>
    private static readonly Vector3 CheckpointAt = new(2f, 0f, 0f);

    /// <summary>Build order: MainMenu (0), Stage02 (1), Elsewhere (2).</summary>
    private static StageRig Rig(bool async = false, bool checkpoint = true)
    {
        var rig = new StageRig();
        rig.AddStage("MainMenu", new StageSetup { stageNumber = 0, stageName = "MainMenu", withPlayer = false, isLoadAsyncronus = async });
        rig.AddStage("Stage02", new StageSetup { playerStart = CheckpointAt, normalCheckpoint = checkpoint ? CheckpointAt : null, isLoadAsyncronus = async });
        // Holds no manager, player or fade cover, so rig lookups such as GameManager and Player
        // find nothing once this scene is active.
        rig.AddEmptyScene("Elsewhere");
        return rig;
    }

    private static StageRig InStage(bool async = false, bool checkpoint = true)
    {
        var rig = Rig(async, checkpoint);
        rig.Load("Stage02");
        // 40 frames of 1/64 s are 0.625 s, which lets the checkpoint volume notice the player
        // before a test acts.
        rig.Step(40);
        return rig;
    }

    private static int Errors(StageRig rig) => rig.Host.LogLines.Count(LogLevel.Error);

    public static TheoryData<string> Loads => new() { "reload", "by name", "by index", "next" };

    /// <summary>
    /// From Stage02 (index 1) the three loads other than "reload" all lead to index 2, Elsewhere. A
    /// string without a case would do nothing, so new entries in Loads need one here and, if they
    /// lead elsewhere, in Expected.
    /// </summary>
    private static void Run(GameManager gm, string load)
    {
        switch (load)
        {
            case "reload": gm.ReloadScene(); break;
            case "by name": gm.GoToSpesificScene("Elsewhere"); break;
            case "by index": gm.GoToSpesificScene(2); break;
            case "next": gm.GoToNextScene(); break;
        }
    }

    private static string Expected(string load) => load == "reload" ? "Stage02" : "Elsewhere";

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_load_asked_for_while_paused_starts_the_next_scene_running(string load)
    {
        using var rig = InStage();
        // The time scale belongs to the world, not to the scene, so a pause would carry over into
        // the next scene unless the load resets it to 1.
        rig.World.Time.TimeScale = 0f;
        Run(rig.GameManager, load);
        rig.Step();
        Assert.Equal(Expected(load), rig.World.Scenes.ActiveSceneName);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        if (load == "reload")
        {
            Assert.Equal(2, rig.BuildsOf("Stage02"));
            double start = rig.Now;
            // 1.05 s rounds up to 68 whole frames (1.0625 s), by which time the rebuilt stage's
            // cover must be fully transparent.
            rig.StepTo(start, 1.05);
            Assert.Equal(0f, rig.CoverAlpha);
        }
    }

    [Theory]
    [MemberData(nameof(Loads))]
    public void An_asynchronous_load_logs_keeps_its_handle_and_swaps_a_few_frames_later(string load)
    {
        using var rig = InStage(async: true);
        // The old manager is kept in a local because the handle sits on it, and after the swap a
        // lookup would find a new manager or none.
        var gm = rig.GameManager;
        rig.World.Time.TimeScale = 0f;
        Run(gm, load);
        // No frame has been stepped yet, so the handle and the log line must both come from the
        // call itself.
        Assert.NotNull(gm.loadProgress);
        Assert.False(gm.loadProgress.IsDone);
        Assert.Contains(rig.Host.LogLines.Entries, e => e.Message == "Still Loading...");
        // The old scene stays paused while the new one is built; the swap starts it running.
        rig.Step();
        Assert.False(gm.loadProgress.IsDone);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.True(rig.Host.StepUntil(() => gm.loadProgress.IsDone, 10));
        Assert.Equal(Expected(load), rig.World.Scenes.ActiveSceneName);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    /// <summary>
    /// Only loads by name and by index can aim at the broken scene: "reload" stays on Stage02 and
    /// "next" from there is Elsewhere.
    /// </summary>
    public static TheoryData<string, bool> BrokenLoads => new()
    {
        { "by name", false }, { "by index", false }, { "by name", true }, { "by index", true },
    };

    [Theory]
    [MemberData(nameof(BrokenLoads))]
    public void A_load_that_fails_leaves_a_paused_game_paused(string load, bool async)
    {
        using var rig = InStage(async);
        // Build index 3: in the build, but its data is broken.
        rig.World.Scenes.RegisterCodeScene("Broken", _ => throw new Varkel.Engine.Content.ContentException("Broken: bad data"));
        rig.World.Time.TimeScale = 0f;
        var gm = rig.GameManager;
        if (load == "by name")
            gm.GoToSpesificScene("Broken");
        else
            gm.GoToSpesificScene(3);
        // Four frames give the asynchronous variant time to reach the failing build; one frame
        // would end before the failure.
        rig.Step(4);
        Assert.Equal("Stage02", rig.World.Scenes.ActiveSceneName);
        // The same manager instance proves that Stage02 was kept rather than torn down and built
        // again, which the scene name alone would not show.
        Assert.Same(gm, rig.GameManager);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Contains(rig.Host.LogLines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken"));
    }

    /// <summary>
    /// Five bad requests, each synchronous and asynchronous, make ten cases. Index 3 is the first
    /// one past Elsewhere (2), and -1 lies below the range.
    /// </summary>
    public static TheoryData<string, bool> UnknownScenes
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (bool async in new[] { false, true })
            {
                foreach (string ask in new[] { "name Nowhere", "name empty", "index 3", "index -1", "next after last" })
                    data.Add(ask, async);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(UnknownScenes))]
    public void A_scene_the_build_does_not_have_logs_an_error_and_stays(string ask, bool async)
    {
        // "next after last" needs a rig whose active stage has the highest index; in the usual rig
        // Elsewhere would still follow Stage02.
        using var rig = ask == "next after last" ? LastInBuild(async) : InStage(async);
        rig.World.Time.TimeScale = 0f;
        var gm = rig.GameManager;
        string before = rig.World.Scenes.ActiveSceneName;
        switch (ask)
        {
            case "name Nowhere": gm.GoToSpesificScene("Nowhere"); break;
            case "name empty": gm.GoToSpesificScene(""); break;
            case "index 3": gm.GoToSpesificScene(3); break;
            case "index -1": gm.GoToSpesificScene(-1); break;
            case "next after last": gm.GoToNextScene(); break;
        }
        rig.Step(3);
        Assert.Equal(before, rig.World.Scenes.ActiveSceneName);
        Assert.Same(gm, rig.GameManager);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        // Single also fails on a second error, so a refused request must be reported once and not
        // again in the three frames stepped.
        var error = Assert.Single(rig.Host.LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("GameManager: no scene", error.Message);
        // A refused request must leave no handle behind, even when the manager is set to load
        // asynchronously.
        Assert.Null(rig.GameManager.loadProgress);
    }

    [Theory]
    [InlineData("Sandbox", true)]
    [InlineData("NoSuchScene", false)]
    public void Scene_files_of_the_content_folder_load_by_name_and_a_missing_one_is_refused(string scene, bool loads)
    {
        var library = GameContent.Open(Varkel.Engine.Content.ContentLibrary.FindRoot()!);
        using var host = new Varkel.Engine.Hosting.HeadlessHost(new Varkel.Engine.Hosting.HeadlessOptions { Content = library });
        // Only "Flow" is registered here, so "Sandbox" can be reached only through the content
        // library given to the host.
        host.World.Scenes.RegisterCodeScene("Flow", w =>
        {
            var go = w.CreateDetached("Managers");
            go.AddComponent<GameManager>().isLoadNormal = true;
            return new List<Varkel.Engine.Core.GameObject> { go };
        });
        Assert.True(host.World.Scenes.LoadScene("Flow"));
        host.Step();
        host.World.FindObjectOfType<GameManager>()!.GoToSpesificScene(scene);
        host.Step();
        Assert.Equal(loads ? scene : "Flow", host.World.Scenes.ActiveSceneName);
        Assert.Equal(loads ? 0 : 1, host.LogLines.Count(LogLevel.Error));
    }

    /// <summary>
    /// Leaves Elsewhere out, so Stage02 at index 1 is the last scene and the next one would be the
    /// missing index 2.
    /// </summary>
    private static StageRig LastInBuild(bool async)
    {
        var rig = new StageRig();
        rig.AddStage("MainMenu", new StageSetup { stageNumber = 0, stageName = "MainMenu", withPlayer = false, isLoadAsyncronus = async });
        rig.AddStage("Stage02", new StageSetup { isLoadAsyncronus = async });
        rig.Load("Stage02");
        rig.Step(2);
        return rig;
    }

    [Fact]
    public void Next_scene_from_the_main_menu_is_the_first_stage()
    {
        using var rig = Rig();
        rig.Load("MainMenu");
        rig.Step();
        rig.GameManager.GoToNextScene();
        rig.Step();
        Assert.Equal("Stage02", rig.World.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Delayed_loads_wait_in_scaled_time(bool next)
    {
        using var rig = InStage();
        var gm = rig.GameManager;
        if (next)
            gm.GoToNextSceneWithDelay(1f);
        else
            gm.ReloadScene(1f);
        // Pausing after the request shows that the countdown itself stands still: three real
        // seconds pass without using up the one-second delay.
        rig.World.Time.TimeScale = 0f;
        double start = rig.Now;
        rig.StepTo(start, 3);
        Assert.Equal(1, rig.BuildsOf("Stage02"));
        Assert.Equal("Stage02", rig.World.Scenes.ActiveSceneName);
        rig.World.Time.TimeScale = 1f;
        start = rig.Now;
        // 0.9 s rounds up to 58 frames (0.906 s), just short of the delay. The next StepTo counts
        // from the same start and ends at 71 frames (1.109 s), just past it.
        rig.StepTo(start, 0.9);
        Assert.Equal(1, rig.BuildsOf("Stage02"));
        rig.StepTo(start, 1.1);
        Assert.Equal(next ? "Elsewhere" : "Stage02", rig.World.Scenes.ActiveSceneName);
        // Going on to Elsewhere leaves Stage02 at its first build, while a reload raises the count
        // to 2.
        Assert.Equal(next ? 1 : 2, rig.BuildsOf("Stage02"));
    }

    [Fact]
    public void A_delayed_load_is_dropped_when_the_manager_is_deactivated()
    {
        using var rig = InStage();
        var gm = rig.GameManager;
        gm.ReloadScene(0.5f);
        gm.GameObject.SetActive(false);
        // Two seconds is four times the delay, so a countdown that survived the deactivation would
        // have rebuilt the stage by now.
        rig.StepTo(rig.Now, 2.0);
        Assert.Equal(1, rig.BuildsOf("Stage02"));
    }

    [Fact]
    public void A_respawn_decision_with_no_wait_happens_within_the_call()
    {
        // Without a checkpoint the decision is to reload the whole stage, which the build count
        // shows. No frame is stepped, so the rebuild must finish before the call returns.
        using var rig = InStage(checkpoint: false);
        rig.GameManager.ReloadFromCheckpoint(0f);
        Assert.Equal(2, rig.BuildsOf("Stage02"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_respawn_decision_is_dropped_when_the_scene_changed_during_its_wait(bool checkpoint)
    {
        // Both outcomes are covered: with a checkpoint a stale decision would run the door's
        // respawn hook, without one it would build Stage02 again.
        using var rig = InStage(checkpoint: checkpoint);
        rig.Player.Transform.Position = new Vector3(6f, 0f, 0f);
        rig.Step(3);
        double t0 = rig.KillAndWaitForHook();
        // The death hook asks for a wait of 2.5 s, so changing scene at 1.0 s falls before the
        // decision.
        rig.StepTo(t0, 1.0);
        Assert.True(rig.World.Scenes.LoadScene("Elsewhere"));
        rig.StepTo(t0, 6.0);
        Assert.Equal("Elsewhere", rig.World.Scenes.ActiveSceneName);
        Assert.Equal(1, rig.BuildsOf("Stage02"));
        Assert.Equal(1, rig.BuildsOf("Elsewhere"));
        Assert.DoesNotContain(rig.Journal, j => j.What == "door respawn hook");
        Assert.Equal(0, Errors(rig));
    }

    /// <summary>
    /// Both times lie after the 2.5 s decision: at 2.9 the player is still dead, at 3.5 the dead
    /// flag is cleared but the lock still holds.
    /// </summary>
    [Theory]
    [InlineData(2.9)]
    [InlineData(3.5)]
    public void The_respawn_steps_are_dropped_when_the_scene_changed_between_them(double changeAt)
    {
        using var rig = InStage();
        // Kept because Elsewhere has no player to look up, while the destroyed object's fields can
        // still be read through this reference.
        var oldPlayer = rig.Player;
        oldPlayer.Transform.Position = new Vector3(6f, 0f, 0f);
        rig.Step(3);
        double t0 = rig.KillAndWaitForHook();
        rig.StepTo(t0, changeAt);
        Assert.True(rig.World.Scenes.LoadScene("Elsewhere"));
        rig.StepTo(t0, 6.0);
        Assert.Equal("Elsewhere", rig.World.Scenes.ActiveSceneName);
        Assert.DoesNotContain(rig.Journal, j => j.What == "door respawn hook");
        // The destroyed player was left as the scene change found it.
        Assert.Equal(changeAt < 3.3, oldPlayer.isDead);
        Assert.True(oldPlayer.isPlayerLock);
        Assert.Equal(0, Errors(rig));
    }

    [Fact]
    public void The_respawn_release_is_dropped_when_the_player_was_destroyed()
    {
        using var rig = InStage();
        var player = rig.Player;
        player.Transform.Position = new Vector3(6f, 0f, 0f);
        rig.Step(3);
        double t0 = rig.KillAndWaitForHook();
        rig.StepTo(t0, 3.5);
        Assert.False(player.isDead);
        // The scene stays loaded here and only the player goes, so a check for a changed scene
        // alone would not stop the release.
        rig.World.Destroy(player.GameObject);
        rig.StepTo(t0, 6.0);
        Assert.DoesNotContain(rig.Journal, j => j.What == "door respawn hook");
        Assert.True(player.isPlayerLock);
        Assert.Equal(0, Errors(rig));
    }

    [Fact]
    public void The_last_stage_name_and_continue_flag_outlive_scene_loads()
    {
        using var rig = Rig();
        rig.Load("MainMenu");
        rig.Step();
        // The rig hands one CheckLastScene to the save manager of each stage, so a value set in
        // MainMenu reaches Stage02, which clears the flag and records its own name.
        rig.LastScene.SetConinueStatus(true);
        rig.GameManager.GoToNextScene();
        rig.Step();
        Assert.Equal("Stage02", rig.World.Scenes.ActiveSceneName);
        Assert.False(rig.LastScene.isContinue);
        Assert.Equal("Stage02", rig.LastScene.lastStageName);
    }
}
