/*
 * Exercises the jumpscare checkpoint in both directions: what is put back when a stage loads, and
 * what SaveJumpscare writes. A restore needs a record for this stage, isContinue set, and entry
 * from MainMenu or from a scene listed in lastSceneNameToLoadJumpScare. SavedFile builds the
 * input, using float.MinValue as the marker for coordinates that were not stored. The file and the
 * LastScene fields are set before rig.Load, since the restore takes place within it. The remaining
 * tests pin the marker's exact text and bits and the smallest offset that counts as a checkpoint.
 */
using System.Numerics;
using Varkel.Engine.Storage;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class JumpscareSaveTests
{
    /// <summary>
    /// Inside this class the name File means this constant and hides System.IO.File.
    /// </summary>
    private const string File = SaveManager.saveDataName;
    private const float M = float.MinValue;
    private static readonly Vector3 SavedPlayer = new(7f, 0f, 0f);
    private static readonly Vector3 SavedDoor = new(3f, 1.5f, 0f);
    private static readonly Vector3 SceneStart = new(1f, 0f, 0f);

    /// <summary>A jumpscare file as an earlier jumpscare checkpoint would have written it.</summary>
    private static string SavedFile(string stageName, int stageNumber, bool playerSaved, bool doorTransformSaved)
    {
        var status = new ObjectStatus { id = "door", isActive = true, isAfterInteracted = true };
        // new Vector3(M) puts the marker in all three components, which is how a door that does
        // not store its transform appears in the file. Its flags are still stored, so the state
        // can come back without the position.
        Vector3 door = doorTransformSaved ? SavedDoor : new Vector3(M);
        Vector3 doorRotation = doorTransformSaved ? new Vector3(0f, 180f, 0f) : new Vector3(M);
        status.position = new Position { x = door.X, y = door.Y, z = door.Z };
        status.rotation = new Rotation { x = doorRotation.X, y = doorRotation.Y, z = doorRotation.Z };
        Vector3 player = playerSaved ? SavedPlayer : new Vector3(M);
        var stage = new StageSaveData { chapterNumber = 1, stageNumber = stageNumber, stageName = stageName };
        stage.jumpscareData.playerStatus.playerPosition = new Position { x = player.X, y = player.Y, z = player.Z };
        stage.jumpscareData.playerStatus.playerRotation = playerSaved ? new Rotation() : new Rotation { x = M, y = M, z = M };
        stage.jumpscareData.objectStatuses.Add(status);
        // No object in the rig answers to this id. Its isActive = false must therefore have no
        // effect, which the lamp check in the theory below relies on.
        stage.jumpscareData.objectStatuses.Add(new ObjectStatus { id = "somebody else", isActive = false });
        var root = new SerializedSaveData();
        root.stageSaveData.Add(stage);
        return JsonRecord.ToJson(root);
    }

    // Columns: the file holds this stage, the save stored the player (isHaveJumpscare), the door stores
    // its transform (isNeedToSaveTransform), the scene entered from; then isContinue afterwards, whether
    // the player, the door and the door's jumpscare state were restored.
    [Theory]
    [InlineData(true, true, true, "MainMenu", false, true, true, true)]
    [InlineData(true, true, false, "MainMenu", false, true, false, true)]
    [InlineData(true, false, true, "MainMenu", false, false, true, true)]
    [InlineData(true, false, false, "MainMenu", false, false, false, true)]
    [InlineData(false, true, true, "MainMenu", false, false, false, false)]
    [InlineData(false, false, false, "MainMenu", false, false, false, false)]
    [InlineData(true, true, true, "Stage01", true, false, false, false)]
    [InlineData(true, false, false, "Stage01", true, false, false, false)]
    [InlineData(false, true, true, "Stage01", true, false, false, false)]
    [InlineData(true, true, true, "Stage01 Listed", false, true, true, true)]
    [InlineData(false, true, true, "Stage01 Listed", false, false, false, false)]
    public void Continuing_restores_only_this_stage_and_only_from_the_menu_or_a_listed_scene(
        bool sameStage, bool isHaveJumpscare, bool isNeedToSaveTransform, string enteredFrom,
        bool continueAfter, bool playerRestored, bool doorMoved, bool doorStateRestored)
    {
        // Reading two rows: with the player not stored, the door still moves and gets its state.
        // Entered from the unlisted "Stage01", nothing is restored and isContinue stays true, even
        // though the file matches.
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup
        {
            playerStart = SceneStart,
            doorSavesTransform = isNeedToSaveTransform,
            lastSceneNameToLoadJumpScare = new[] { "Stage01 Listed" },
        });
        // The other file names stage 7 throughout, so neither its number nor its name matches the
        // loaded scene. Entered from the menu, this still clears isContinue.
        rig.WriteData(File, sameStage
            ? SavedFile("Stage02", 2, isHaveJumpscare, isNeedToSaveTransform)
            : SavedFile("Stage07", 7, isHaveJumpscare, isNeedToSaveTransform));
        rig.LastScene.lastStageName = enteredFrom;
        rig.LastScene.isContinue = true;

        rig.Load("Stage02");

        Assert.Equal(continueAfter, rig.LastScene.isContinue);
        Vector3 expectedPlayer = playerRestored ? SavedPlayer : SceneStart;
        Assert.Equal(expectedPlayer, rig.Player.Transform.Position);
        // When the door is not moved it must stand where the rig built it, so a marker applied as
        // a real coordinate would fail here.
        Vector3 expectedDoor = doorMoved ? SavedDoor : StageRig.DoorStart;
        Assert.True(Vector3.Distance(expectedDoor, rig.Door.Transform.Position) < 1e-5f, $"door at {rig.Door.Transform.Position}");
        // The journal records the door's jumpscare hook, which runs whenever the stage's record is
        // found, even if the door's transform was not stored.
        Assert.Equal(doorStateRestored, rig.Journal.Any(j => j.What == "door jumpscare state"));
        // The record loaded becomes the stage record being kept.
        Assert.Equal(doorStateRestored ? 2 : 0, rig.SaveManager.currentStageData.stageNumber);
        // The file's inactive status belongs to another id, so the lamp must stay on.
        Assert.True(rig.Lamp.ActiveSelf);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Stage01 Listed")]
    public void Entering_without_continue_restores_nothing_and_leaves_the_flag(string enteredFrom)
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart, lastSceneNameToLoadJumpScare = new[] { "Stage01 Listed" } });
        // File and stage match here and both entry scenes would permit a restore, which leaves
        // isContinue as the sole reason for nothing happening.
        rig.WriteData(File, SavedFile("Stage02", 2, true, true));
        rig.LastScene.lastStageName = enteredFrom;
        rig.LastScene.isContinue = false;
        rig.Load("Stage02");
        Assert.False(rig.LastScene.isContinue);
        Assert.Equal(SceneStart, rig.Player.Transform.Position);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void A_missing_jumpscare_file_restores_nothing_and_still_clears_continue()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart });
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;
        rig.Load("Stage02");
        // The flag is cleared although nothing could be restored. Left set, it would carry over
        // into a later stage load.
        Assert.False(rig.LastScene.isContinue);
        Assert.Equal(SceneStart, rig.Player.Transform.Position);
    }

    [Fact]
    public void A_stored_inactive_status_deactivates_its_target()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart });
        // Gives the inactive status the lamp's id. The search text has no space after the colon,
        // so it depends on the compact form that ToJson writes; without a match the lamp would
        // stay active and the test would fail.
        string text = SavedFile("Stage02", 2, true, true).Replace("\"id\":\"somebody else\"", "\"id\":\"lamp\"");
        rig.WriteData(File, text);
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;
        rig.Load("Stage02");
        Assert.False(rig.Lamp.ActiveSelf);
        // The door's status in the same file is active, so deactivation has to go by id.
        Assert.True(rig.Door.ActiveSelf);
    }

    /// <summary>
    /// The rows are text cut off in mid-record, text that is not JSON, and well-formed JSON with an
    /// object where a list belongs. The last one parses as JSON, so the shape has to be checked as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("{\"stageSaveData\":[{\"stageName\":")]
    [InlineData("hello")]
    [InlineData("{\"stageSaveData\":{\"stageName\":\"Stage02\"}}")]
    public void A_corrupt_jumpscare_file_is_set_aside_and_counts_as_missing(string text)
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart });
        rig.WriteData(File, text);
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;
        rig.Load("Stage02");
        rig.Step(2);
        Assert.False(rig.LastScene.isContinue);
        Assert.Equal(SceneStart, rig.Player.Transform.Position);
        // Gone under its own name and unchanged under the ".corrupt" name: the file is moved, not
        // erased.
        Assert.Null(rig.ReadData(File));
        Assert.Equal(text, rig.ReadData(File + ".corrupt"));
        Assert.Contains(rig.Host.LogLines.Entries, e => e.Level == Varkel.Engine.Diagnostics.LogLevel.Warning);
        // The stage goes on: its progress record is written as usual.
        Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", rig.ReadData(SaveManager.saveCurrentStageNumber));
    }

    [Fact]
    public void The_marker_survives_the_round_trip_bit_for_bit()
    {
        // x and y are the same float, written once as the constant and once as its decimal text,
        // so both must give identical JSON.
        var position = new Position { x = float.MinValue, y = -3.4028235E+38f, z = 1.5f };
        string json = JsonRecord.ToJson(position);
        Assert.Equal("{\"x\":-3.4028235E+38,\"y\":-3.4028235E+38,\"z\":1.5}", json);
        var back = JsonRecord.FromJson<Position>(json);
        // Compares bits because the marker is meant to be matched exactly; a value one rounding
        // step away would be taken for a real coordinate.
        Assert.Equal(BitConverter.SingleToInt32Bits(float.MinValue), BitConverter.SingleToInt32Bits(back.x));
        Assert.Equal(BitConverter.SingleToInt32Bits(float.MinValue), BitConverter.SingleToInt32Bits(back.y));
        Assert.Equal(1.5f, back.z);
    }

    [Fact]
    public void The_save_manager_starts_with_the_lowest_float_as_its_marker()
    {
        var manager = new SaveManager();
        Assert.Equal(BitConverter.SingleToInt32Bits(-3.4028235E+38f), BitConverter.SingleToInt32Bits(manager.transformIgnoreValue));
        // The zero vector is the starting value and means that no checkpoint was reached, which is
        // the case HasCheckpoint separates out below.
        Assert.Equal(Vector3.Zero, manager.playerCheckpointTransform);
    }

    /// <summary>
    /// The limit lies between 9e-6, which still counts as the origin, and 1e-4, which does not.
    /// Negative offsets count by size: -0.5 on z is a checkpoint.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(1e-6f, 0f, 0f, false)]
    [InlineData(0f, -9e-6f, 0f, false)]
    [InlineData(1e-4f, 0f, 0f, true)]
    [InlineData(0f, 0f, -0.5f, true)]
    [InlineData(2f, 0f, 0f, true)]
    public void A_checkpoint_counts_only_away_from_the_origin(float x, float y, float z, bool counts) =>
        Assert.Equal(counts, SaveManager.HasCheckpoint(new Vector3(x, y, z)));

    [Fact]
    public void A_save_without_jumpscare_stores_the_stage_with_the_marker_and_restoring_it_moves_nobody()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart, isHaveJumpscare = false });
        rig.Load("Stage02");
        rig.Step();
        rig.SaveManager.SaveJumpscare();
        // With isHaveJumpscare false the stage is still recorded, but all six player numbers are
        // markers and the object list is empty.
        Assert.Equal(
            "{\"stageSaveData\":[{\"chapterNumber\":1,\"stageNumber\":2,\"stageName\":\"Stage02\",\"jumpscareData\":" +
            "{\"playerStatus\":{\"playerPosition\":{\"x\":-3.4028235E+38,\"y\":-3.4028235E+38,\"z\":-3.4028235E+38}," +
            "\"playerRotation\":{\"x\":-3.4028235E+38,\"y\":-3.4028235E+38,\"z\":-3.4028235E+38}},\"objectStatuses\":[]}}]}",
            rig.ReadData(File));
        Assert.DoesNotContain(rig.Host.LogLines.Entries, e => e.Message == "isHaveJumpscare");

        // Loads the same stage again over the file just written. Entry from the menu with
        // isContinue set makes the restore run, so the player staying at SceneStart is due to the
        // markers and not to a skipped restore.
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;
        rig.Load("Stage02");
        Assert.Equal(SceneStart, rig.Player.Transform.Position);
        Assert.False(rig.LastScene.isContinue);
    }
}
