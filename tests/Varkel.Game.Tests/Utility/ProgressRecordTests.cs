/*
 * Loads scenes through a stage rig and compares the progress file, as exact JSON text, with what
 * that sequence of stage starts should leave. Load only brings the scene in; the record, the last
 * stage name and the log line are checked after at least one step. The farthest stage only rises
 * while the current one follows the latest stage, and the main menu changes neither.
 */
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class ProgressRecordTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File and means the progress file's name.
    /// </summary>
    private const string File = SaveManager.saveCurrentStageNumber;

    /// <summary>
    /// The caller owns the rig and has to dispose it.
    /// </summary>
    private static StageRig RigWithStages()
    {
        var rig = new StageRig();
        rig.AddStage("Stage3", new StageSetup { stageNumber = 3, stageName = "Stage3" });
        rig.AddStage("Stage2", new StageSetup { stageNumber = 2, stageName = "Stage2" });
        rig.AddStage("Stage5", new StageSetup { stageNumber = 5, stageName = "Stage5" });
        rig.AddStage("MainMenu", new StageSetup { stageNumber = 0, stageName = "MainMenu", withPlayer = false });
        // Five scenes, so that stage 5 is a stage this build can have.
        rig.AddEmptyScene("Stage4");
        return rig;
    }

    [Theory]
    [InlineData(new[] { "Stage3" }, "{\"farthestStageNumber\":3,\"currentStageNumber\":3}")]
    [InlineData(new[] { "Stage3", "Stage2" }, "{\"farthestStageNumber\":3,\"currentStageNumber\":2}")]
    [InlineData(new[] { "Stage2", "Stage3" }, "{\"farthestStageNumber\":3,\"currentStageNumber\":3}")]
    [InlineData(new[] { "Stage3", "Stage2", "Stage5", "Stage2" }, "{\"farthestStageNumber\":5,\"currentStageNumber\":2}")]
    [InlineData(new[] { "Stage3", "MainMenu" }, "{\"farthestStageNumber\":3,\"currentStageNumber\":3}")]
    public void Each_stage_start_writes_the_current_and_farthest_stage(string[] scenes, string expected)
    {
        using var rig = RigWithStages();
        foreach (string scene in scenes)
        {
            // For Stage3, Stage2, Stage5, Stage2 the farthest number goes 3, 3, 5, 5 while the
            // current one goes 3, 2, 5, 2.
            rig.Load(scene);
            rig.Step(2);
        }
        Assert.Equal(expected, rig.ReadData(File));
    }

    [Fact]
    public void A_scene_named_MainMenu_never_writes_the_progress_file()
    {
        using var rig = RigWithStages();
        rig.Load("MainMenu");
        // Ten steps leave room for a write that would come later than the first frame.
        rig.Step(10);
        Assert.Null(rig.ReadData(File));
        Assert.Null(rig.SaveManager.LoadCurrentStageName());
        Assert.Equal("MainMenu", rig.LastScene.lastStageName);
    }

    [Fact]
    public void The_first_frame_remembers_the_stage_as_the_last_played_and_logs_the_save()
    {
        using var rig = RigWithStages();
        rig.Load("Stage3");
        // Still unset straight after Load, which proves that the step below is what records the
        // name.
        Assert.Equal("", rig.LastScene.lastStageName);
        rig.Step();
        Assert.Equal("Stage3", rig.LastScene.lastStageName);
        Assert.Contains(rig.Host.LogLines.Entries, e => e.Message == "Saved");
        var record = rig.SaveManager.LoadCurrentStageName();
        Assert.NotNull(record);
        Assert.Equal(3, record.farthestStageNumber);
        Assert.Equal(3, record.currentStageNumber);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"farthestStageNumber\":\"three\"}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_progress_file_is_set_aside_and_a_fresh_record_written(string text)
    {
        using var rig = RigWithStages();
        rig.WriteData(File, text);
        rig.Load("Stage2");
        rig.Step(2);
        // No good save came before the damage, so there is no earlier copy to fall back on and
        // both numbers start from the loaded stage, 2.
        Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", rig.ReadData(File));
        Assert.Equal(text, rig.ReadData(File + ".corrupt"));
    }
}
