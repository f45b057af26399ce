using System.Numerics;
using Varkel.Engine.Physics;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class CutsceneAllocationTests
{
    [Fact]
    public void A_cutscene_playing_with_the_skip_held_a_door_with_the_player_inside_and_a_waiting_list_allocate_nothing_per_frame()
    {
        TriggerCutscene cutscene = null!;
        TriggerNextSceneByPress door = null!;
        TimelineEventManager list = null!;
        using var rig = new ExitRig((r, v) =>
        {
            cutscene = v.AddComponent<TriggerCutscene>();
            cutscene.videoPanel = r.Panel;
            cutscene.videoClip = ExitRig.Clip(60);
            // The cutscene switches its own volume off on entry: the door has one of its own.
            var doorway = r.World.CreateDetached("Doorway");
            doorway.Transform.SetParent(v.Transform);
            var box = doorway.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 2f, 2f);
            box.isTrigger = true;
            door = doorway.AddComponent<TriggerNextSceneByPress>();
            door.inputTriggerType = InputType.MoveUp;
            list = v.AddComponent<TimelineEventManager>();
            list.isActive = true;
            list.evenTimelines = new[] { new EvenTimeline { eventTrigger = EventTrigger.InteractInput, duration = 1f } };
        });
        rig.SkipControl.timer = 100f;
        rig.Enter();
        rig.StepUntil(() => rig.Video.isPlaying, 1.0);
        rig.Devices.SetKey("e", true);
        rig.Host.Step(100);

        float before = rig.SkipControl.currentTimer;
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        Assert.Equal(0, least);
        // All of it was really running while measured: the countdown, the clip and the door waiting inside.
        Assert.True(rig.SkipControl.currentTimer < before - 10f);
        Assert.True(rig.Video.isPlaying);
        Assert.True(door.isOnTrigger);
        Assert.False(door.isPlayAction);
    }
}
