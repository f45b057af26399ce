/*
 * Makes good saves through the game, overwrites the file with damage, then loads a stage and
 * checks what comes back. Two good writes must precede the damage, because the copy holds what the
 * file contained before its latest write. The progress test compares file text, while the
 * jumpscare test looks at where the player is put.
 */
using System.Numerics;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

/// <summary>A damaged save costs at most its last write: the copy kept by the write before stands in.</summary>
public class SaveCopyTests
{
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"farthestStageNumber\":")]
    [InlineData("")]
    // Parses, but names a stage the build does not have.
    [InlineData("{\"farthestStageNumber\":2147483647,\"currentStageNumber\":2}")]
    public void A_damaged_progress_file_keeps_the_farthest_stage_from_its_last_good_copy(string damage)
    {
        using var rig = new StageRig();
        rig.AddStage("Stage5", new StageSetup { stageNumber = 5, stageName = "Stage5" });
        rig.AddStage("Stage2", new StageSetup { stageNumber = 2, stageName = "Stage2" });
        rig.AddStage("Stage3", new StageSetup { stageNumber = 3, stageName = "Stage3" });
        // Stage 5 must be in the build, or a progress record naming it is impossible.
        rig.AddEmptyScene("Stage4");
        rig.AddEmptyScene("Stage6");
        // Starting stage 5 writes farthest 5; starting stage 2 writes again and leaves that first
        // record as the copy. After the damage, stage 3 takes the 5 from the copy and sets only
        // the current number to 3.
        rig.Load("Stage5");
        rig.Step(2);
        rig.Load("Stage2");
        rig.Step(2);

        rig.WriteData(SaveManager.saveCurrentStageNumber, damage);
        rig.Load("Stage3");
        rig.Step(2);

        Assert.Equal("{\"farthestStageNumber\":5,\"currentStageNumber\":3}", rig.ReadData(SaveManager.saveCurrentStageNumber));
        Assert.Equal(damage, rig.ReadData(SaveManager.saveCurrentStageNumber + ".corrupt"));
    }

    [Fact]
    public void A_damaged_jumpscare_file_continues_from_the_checkpoint_before()
    {
        var first = new Vector3(3f, 0f, 0f);
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = new Vector3(1f, 0f, 0f) });
        rig.Load("Stage02");
        rig.Step();
        rig.Player.Transform.Position = first;
        // This checkpoint at x = 3 becomes the copy once the one at x = 6 is saved, so losing the
        // file costs only the second.
        rig.SaveManager.SaveJumpscare();
        rig.Player.Transform.Position = new Vector3(6f, 0f, 0f);
        rig.SaveManager.SaveJumpscare();

        rig.WriteData(SaveManager.saveDataName, "{\"stageSaveData\":[{\"stageName\":");
        // Puts the rig in the state of a continue from the menu, so the load restores a saved
        // position instead of the stage's start at x = 1.
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;
        rig.Load("Stage02");

        Assert.Equal(first, rig.Player.Transform.Position);
        // No step has run since, so the load itself uses up the flag.
        Assert.False(rig.LastScene.isContinue);
    }
}
