/*
 * Plays a stage from start to save file and compares what lands on disk. The main test walks one
 * rig through a normal checkpoint, a death, the respawn and a jumpscare checkpoint, and each stage
 * of it depends on the one before. The other two tests check when a checkpoint volume must not
 * save by itself: when its trigger is switched off, and when the tag does not match.
 */
using System.Numerics;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class ScriptedSaveRunTests
{
    private static readonly Vector3 CheckpointAt = new(2f, 0f, 0f);
    private static readonly Vector3 HazardAt = new(6f, 0f, 0f);
    private static readonly Vector3 JumpscareAt = new(10f, 0f, 0f);

    [Fact]
    public void Dying_after_the_checkpoint_respawning_and_reaching_the_jumpscare_checkpoint_writes_exactly_these_files()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup
        {
            playerStart = CheckpointAt,
            normalCheckpoint = CheckpointAt,
            jumpscareCheckpoint = JumpscareAt,
        });
        rig.Load("Stage02");
        rig.Step(60);
        Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", rig.ReadData(SaveManager.saveCurrentStageNumber));
        // A normal checkpoint writes no jumpscare file; until the jumpscare volume is reached,
        // this file must stay absent, even after a respawn.
        Assert.Null(rig.ReadData(SaveManager.saveDataName));

        rig.Player.Transform.Position = HazardAt;
        rig.Step(3);
        double t0 = rig.KillAndWaitForHook();
        // The 2.5 s wait and the respawn steps after it are over by 4.0 s, so the player is back
        // at x = 2 and unlocked.
        rig.StepTo(t0, 4.0);
        Assert.False(rig.Player.isPlayerLock);
        Assert.Equal(CheckpointAt.X, rig.Player.Transform.Position.X, 3);
        Assert.Null(rig.ReadData(SaveManager.saveDataName));

        rig.Player.Transform.Position = JumpscareAt;
        Assert.True(rig.Host.StepUntil(() => rig.ReadData(SaveManager.saveDataName) is not null, 20));
        // The player still stands in the volume during these frames, so a second save would show
        // up in the log count below.
        rig.Step(10);

        // The lowest float value, written for the lamp in place of its real position (8, 2, 0)
        // because only the door is set to save its transform.
        const string marker = "{\"x\":-3.4028235E+38,\"y\":-3.4028235E+38,\"z\":-3.4028235E+38}";
        Assert.Equal(
            "{\"stageSaveData\":[{\"chapterNumber\":1,\"stageNumber\":2,\"stageName\":\"Stage02\",\"jumpscareData\":{" +
            "\"playerStatus\":{\"playerPosition\":{\"x\":10,\"y\":0,\"z\":0},\"playerRotation\":{\"x\":0,\"y\":0,\"z\":0}}," +
            "\"objectStatuses\":[" +
            "{\"id\":\"door\",\"isActive\":true,\"isAfterInteracted\":true,\"position\":{\"x\":4,\"y\":1,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0}}," +
            "{\"id\":\"lamp\",\"isActive\":true,\"isAfterInteracted\":false,\"position\":" + marker + ",\"rotation\":" + marker + "}" +
            "]}}]}",
            rig.ReadData(SaveManager.saveDataName));
        Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", rig.ReadData(SaveManager.saveCurrentStageNumber));
        // The volume saved once and switched itself off.
        Assert.Null(rig.World.Find("Jumpscare Checkpoint"));
        Assert.Single(rig.Host.LogLines.Entries, e => e.Message == "isHaveJumpscare");
    }

    [Fact]
    public void A_volume_that_does_not_use_its_trigger_saves_only_through_its_hook()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = JumpscareAt, jumpscareCheckpoint = JumpscareAt });
        rig.Load("Stage02");
        var trigger = rig.World.FindObjectOfType<SaveCheckpointTrigger>()!;
        // Must be set before the first step, since the player already starts inside the volume and
        // would otherwise trigger the save.
        trigger.isNotUsingTrigger = true;
        rig.Step(30);
        Assert.Null(rig.ReadData(SaveManager.saveDataName));
        trigger.SaveAsJumpScare();
        Assert.Contains("\"playerPosition\":{\"x\":10,\"y\":0,\"z\":0}", rig.ReadData(SaveManager.saveDataName));
    }

    [Fact]
    public void A_checkpoint_volume_ignores_other_tags()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = CheckpointAt, normalCheckpoint = CheckpointAt });
        rig.Load("Stage02");
        rig.World.FindObjectOfType<SaveCheckpointTrigger>()!.targetTag = "Ghost";
        rig.Step(30);
        // The volume sits at x = 2, so a zero position shows that nothing was recorded.
        Assert.Equal(Vector3.Zero, rig.SaveManager.playerCheckpointTransform);
    }
}
