/*
 * Makes save writes fail by putting a folder where a file belongs, or a file where the data folder
 * belongs, and checks that the stage carries on. Repeated failures on one file give a single error
 * line until a write succeeds, after which a new failure is logged again. The tests that use Block
 * call it before loading the stage, so even the first write fails, and call Unblock in a finally
 * block.
 */
using System.Numerics;
using Varkel.Engine.Diagnostics;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class SaveWriteFailureTests
{
    /// <summary>
    /// The player's start and the checkpoint share this spot, so the player stands in the volume
    /// without having to be moved.
    /// </summary>
    private static readonly Vector3 VolumeAt = new(3f, 0f, 0f);

    private const string FolderAtTheFile = "a folder where the file should be";
    private const string FileAtTheFolder = "a file where the data folder should be";

    /// <summary>Makes every write of <paramref name="name"/> fail the way a damaged disk or a stray folder would.</summary>
    private static void Block(StageRig rig, string cause, string name)
    {
        // A folder at the file's path stops only the named file, whereas a file at the data
        // folder's path stops every save. The second works only while the data folder does not
        // exist yet, since text cannot be written over a folder.
        if (cause == FolderAtTheFile)
            Directory.CreateDirectory(rig.DataFile(name));
        else
            File.WriteAllText(rig.Host.DataFolder, "not a folder");
    }

    private static void Unblock(StageRig rig)
    {
        // File.Exists is false for a folder, so this removes only the stray file and leaves a real
        // data folder alone.
        if (File.Exists(rig.Host.DataFolder))
            File.Delete(rig.Host.DataFolder);
    }

    // Errors only: a file that cannot be written usually cannot be read either, and that has its own warning.
    private static int LinesNaming(StageRig rig, string name) =>
        rig.Host.LogLines.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(rig.DataFile(name), StringComparison.Ordinal));

    public static TheoryData<string, bool> JumpscareCases => new()
    {
        { FolderAtTheFile, true },
        { FolderAtTheFile, false },
        { FileAtTheFolder, true },
        { FileAtTheFolder, false },
    };

    [Theory]
    [MemberData(nameof(JumpscareCases))]
    public void A_jumpscare_write_that_fails_is_logged_once_and_a_disable_after_volume_still_switches_off(string cause, bool disableAfter)
    {
        using var rig = new StageRig();
        try
        {
            rig.AddStage("Stage02", new StageSetup { playerStart = VolumeAt, jumpscareCheckpoint = VolumeAt });
            Block(rig, cause, SaveManager.saveDataName);
            rig.Load("Stage02");
            var volume = rig.World.Find("Jumpscare Checkpoint")!;
            // Set after the load, which creates the volume, and before the first step, which may
            // already trigger it.
            volume.GetComponent<SaveCheckpointTrigger>()!.isDisableAfter = disableAfter;

            // A second of the grounded player standing in the volume.
            rig.Step(64);

            Assert.Equal(!disableAfter, volume.ActiveSelf);
            // Counted by file name because a file in place of the data folder makes the progress
            // write fail as well, with its own line.
            Assert.Equal(1, LinesNaming(rig, SaveManager.saveDataName));
            // Nothing escaped into the frame loop: every error is one of the save messages.
            Assert.All(rig.Host.LogLines.Entries.Where(e => e.Level == LogLevel.Error),
                e => Assert.Contains(rig.Host.DataFolder, e.Message));
            Assert.Equal("Stage02", rig.LastScene.lastStageName);
        }
        finally
        {
            // Runs before the rig is disposed, because the using declaration outlasts this block.
            Unblock(rig);
        }
    }

    [Fact]
    public void A_progress_write_that_fails_is_logged_once_and_the_stage_still_starts()
    {
        using var rig = new StageRig();
        try
        {
            rig.AddStage("Stage02", new StageSetup());
            Block(rig, FileAtTheFolder, SaveManager.saveCurrentStageNumber);
            rig.Load("Stage02");
            rig.Step(10);

            Assert.Equal("Stage02", rig.LastScene.lastStageName);
            Assert.Equal(1, LinesNaming(rig, SaveManager.saveCurrentStageNumber));
            // The total equals the count for the progress file, so nothing else logged an error.
            Assert.Equal(1, rig.Host.LogLines.Count(LogLevel.Error));
            Assert.DoesNotContain(rig.Host.LogLines.Entries, e => e.Message == "Saved");
        }
        finally
        {
            Unblock(rig);
        }
    }

    [Fact]
    public void A_write_that_works_again_after_a_failure_is_saved_and_a_new_failure_is_logged_again()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup());
        rig.Load("Stage02");
        rig.Step(2);
        string blocked = rig.DataFile(SaveManager.saveDataName);
        Directory.CreateDirectory(blocked);
        // Two failing saves in a row, to show that the second adds no line.
        rig.SaveManager.SaveJumpscare();
        rig.SaveManager.SaveJumpscare();
        Assert.Equal(1, LinesNaming(rig, SaveManager.saveDataName));

        // A plain delete succeeds only on an empty folder, so this also fails if a save left
        // something inside.
        Directory.Delete(blocked);
        rig.SaveManager.SaveJumpscare();
        Assert.NotNull(rig.ReadData(SaveManager.saveDataName));

        // The save that worked left a real file here, and a folder cannot be created over it.
        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        rig.SaveManager.SaveJumpscare();
        // Counts the whole run: one line from the first pair of failures and one from this new
        // failure.
        Assert.Equal(2, LinesNaming(rig, SaveManager.saveDataName));
    }
}
