using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Engine.Storage;
using Varkel.Engine.UI;
using Varkel.Behaviours;
using Varkel.Player;
using Varkel.UI;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class UtilityAllocationTests
{
    [Fact]
    public void A_running_stage_with_a_cover_rope_trail_readout_and_checkpoint_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f });
        host.World.Scenes.RegisterCodeScene("Busy", w =>
        {
            var managers = w.CreateDetached("Managers");
            managers.AddComponent<GameManager>().isLoadNormal = true;
            managers.AddComponent<SaveManager>().checkLastScene = new CheckLastScene();

            var cover = w.CreateDetached("Fade Cover");
            var transition = cover.AddComponent<ScreenTransition>();
            transition.canvasGroup = cover.AddComponent<CanvasGroup>();

            var follow = w.CreateDetached("Follow");
            var trail = w.CreateDetached("Trail");
            var reposition = trail.AddComponent<ParticleUpdateReposition>();
            reposition.Follow = follow;

            var rope = w.CreateDetached("Rope");
            rope.Transform.Position = new Vector3(0f, 5f, 0f);
            rope.AddComponent<LineRenderer>();
            rope.AddComponent<ParticleRope>();
            var end = rope.AddComponent<RopeParticleAttachment>();
            end.target = follow.Transform;
            end.particleIndex = -1;
            end.attachmentType = RopeAttachmentType.Dynamic;

            var readout = w.CreateDetached("Readout");
            readout.AddComponent<FrameRate>().text = readout.AddComponent<Text>();
            return new List<GameObject> { managers, cover, follow, trail, rope, readout };
        });
        Assert.True(host.World.Scenes.LoadScene("Busy"));
        // Warm up past the opening fade and until the frame-rate text has settled.
        host.Step(400);
        // The least of three rounds: what the stage allocates shows in each, a one-off of the runtime under
        // load in one only.
        long least = long.MaxValue;
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_jumpscare_checkpoint_saving_again_makes_no_records_and_writes_the_whole_record()
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { isHaveJumpscare = true, doorSavesTransform = true });
        rig.Load("Stage02");
        rig.Step(10);
        SaveManager saves = rig.SaveManager;
        saves.SaveJumpscare();
        saves.SaveJumpscare();

        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            rig.Door.Transform.Position = StageRig.DoorStart + new Vector3(round, 0f, 0f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            saves.SaveJumpscare();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // A checkpoint saves while the stage plays: the whole save, file and all, stays under a kilobyte.
        Assert.True(least < 1024, $"a save allocated {least} bytes");
        var expected = new SerializedSaveData();
        expected.stageSaveData.Add(saves.currentStageData);
        Assert.Equal(JsonRecord.ToJson(expected), rig.ReadData(SaveManager.saveDataName));
        var door = Assert.Single(saves.currentStageData.jumpscareData.objectStatuses, s => s.id == rig.Door.GetComponent<SaveTarget>()!.id);
        Assert.Equal(StageRig.DoorStart.X + 2f, door.position.x, 4);
    }

    // The first checkpoint of a stage saves mid-play too, in a data folder that may hold no save yet:
    // its records and the file's names are made with the scene.
    [Fact]
    public void The_first_jumpscare_save_of_a_fresh_game_allocates_under_a_kilobyte()
    {
        // A game before, so what the runtime does once per process is not charged to the save.
        using (var warm = new StageRig())
        {
            warm.AddStage("Stage02", new StageSetup { isHaveJumpscare = true, doorSavesTransform = true });
            warm.Load("Stage02");
            warm.Step(10);
            warm.SaveManager.SaveJumpscare();
        }
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { isHaveJumpscare = true, doorSavesTransform = true });
        rig.Load("Stage02");
        rig.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.SaveManager.SaveJumpscare();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"the first save allocated {allocated} bytes");
        Assert.NotEmpty(rig.SaveManager.currentStageData.jumpscareData.objectStatuses);
        var expected = new SerializedSaveData();
        expected.stageSaveData.Add(rig.SaveManager.currentStageData);
        Assert.Equal(JsonRecord.ToJson(expected), rig.ReadData(SaveManager.saveDataName));
    }

    // What a save must make each time is its file's temporary name and handle; the first save of a stage
    // makes nothing more (its records and lists were sized with the scene).
    [Fact]
    public void The_first_jumpscare_save_of_a_stage_allocates_no_more_than_a_later_one()
    {
        using (var warm = new StageRig())
        {
            warm.AddStage("Stage02", new StageSetup { isHaveJumpscare = true, doorSavesTransform = true });
            warm.Load("Stage02");
            warm.Step(10);
            warm.SaveManager.SaveJumpscare();
            warm.SaveManager.SaveJumpscare();
        }
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { isHaveJumpscare = true, doorSavesTransform = true });
        rig.Load("Stage02");
        rig.Step(10);
        SaveManager saves = rig.SaveManager;

        long before = GC.GetAllocatedBytesForCurrentThread();
        saves.SaveJumpscare();
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        long later = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            saves.SaveJumpscare();
            later = Math.Min(later, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(first <= later, $"the first save allocated {first} bytes, a later one {later}");
        var expected = new SerializedSaveData();
        expected.stageSaveData.Add(saves.currentStageData);
        Assert.Equal(JsonRecord.ToJson(expected), rig.ReadData(SaveManager.saveDataName));
    }

    [Fact]
    public void A_later_reload_from_the_checkpoint_and_its_respawn_allocate_nothing()
    {
        // The stage's manager waits in real time and the save manager moves the player back and then
        // frees it, as after every death.
        using var rig = new StageRig();
        var checkpoint = new Vector3(2f, 0f, 0f);
        rig.AddStage("Stage02", new StageSetup { playerStart = checkpoint, normalCheckpoint = checkpoint });
        rig.Load("Stage02");
        rig.Step(60);
        GameManager manager = rig.GameManager;
        PlayerBaseState player = rig.Player;
        Func<bool> freed = () => !player.isPlayerLock && !player.isDead;

        long ReloadAndRespawn()
        {
            player.Transform.Position = new Vector3(6f, 0f, 0f);
            player.isDead = true;
            player.isPlayerLock = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            manager.ReloadFromCheckpoint(0.5f);
            Assert.True(rig.Host.StepUntil(freed, 300), "the player was never freed");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(checkpoint.X, player.Transform.Position.X, 3);
            return allocated;
        }

        ReloadAndRespawn();
        ReloadAndRespawn();
        Assert.Equal(0, ReloadAndRespawn());
        Assert.Equal(1, rig.BuildsOf("Stage02"));
    }
}
