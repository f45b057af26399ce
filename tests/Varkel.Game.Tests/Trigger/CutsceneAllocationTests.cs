using System.Numerics;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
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

    private sealed class FiredExit : TriggerNextScene
    {
        public void Fire() => FireExit();
    }

    // A stage's exit shows the clip's panel, its skip label naming the button, and adds its skip listener:
    // all of it was made with the scene. Played twice in fresh rigs, the second weighed:
    // the first pays for what a process does once.
    [Fact]
    public void An_exit_showing_its_cutscene_panel_and_adding_its_skip_allocates_nothing()
    {
        ShowPanel();
        Assert.Equal(0, ShowPanel());
    }

    private static long ShowPanel()
    {
        FiredExit exit = null!;
        Text label = null!;
        using var rig = new ExitRig((r, v) =>
        {
            exit = v.AddComponent<FiredExit>();
            exit.videoPanel = r.Panel;
            exit.videoClip = ExitRig.Clip(60);
            var labelObject = r.World.CreateDetached("Skip Label");
            labelObject.Transform.SetParent(r.Panel.Transform);
            label = labelObject.AddComponent<Text>();
            r.SkipControl.labelSkip = label;
        });
        // This room is far smaller than a stage: one showing grows the world's lists of running components
        // to hold the panel's, which a stage's lists have room for already.
        rig.Panel.SetActive(true);
        rig.Host.Step();
        rig.Panel.SetActive(false);
        rig.Host.Step(10);

        long start = GC.GetAllocatedBytesForCurrentThread();
        exit.Fire();
        rig.Host.Step(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.True(rig.Panel.ActiveInHierarchy);
        Assert.True(rig.Video.isPlaying);
        Assert.StartsWith("Hold [", label.text);
        Assert.Equal(1, rig.SkipControl.OnSkipScene.RuntimeCount);
        return allocated;
    }
}
