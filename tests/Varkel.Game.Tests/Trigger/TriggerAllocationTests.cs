using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class TriggerAllocationTests
{
    [Fact]
    public void Counting_timers_and_volumes_with_someone_inside_allocate_nothing_per_frame()
    {
        using var rig = new TriggerRig();
        var volume = rig.Volume();
        volume.AddComponent<TriggerEvents>().CompareNameObject = "Player";
        volume.AddComponent<TriggerEventsByLayer>().layerName = "Ghost";
        var direction = volume.AddComponent<TriggerEventByDirection>();
        direction.tagTarget = "Player";
        direction.timer = 100f;
        int resets = 0;
        direction.EventReset.AddListener(() => resets++);

        var timerObject = rig.World.CreateDetached("Timer");
        var timer = timerObject.AddComponent<TimerEvent>();
        timer.timer = 100f;
        timer.isActive = true;
        rig.World.EnterScene(timerObject);

        var visitor = rig.Visitor("Player", tag: "Player", layer: TriggerRig.GhostLayer);
        rig.Host.Step();
        rig.MoveAndStep(visitor, Vector3.Zero);
        rig.Host.Step(100);

        float directionBefore = direction.currentTimer;
        float timerBefore = timer.currenTimer;
        // The least of three rounds: per-frame code that allocates does so every round, while the runtime
        // now and then charges a one-off of its own (a method moving up a compilation tier) to the test.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Both were really counting while measured.
        Assert.True(direction.currentTimer < directionBefore - 3f);
        Assert.True(timer.currenTimer < timerBefore - 3f);
        Assert.Equal(0, resets);
    }
    public static TheoryData<string> WalkedThroughVolumes => new() { "events", "switch", "fade" };

    // Each volume starts a timed run on the way in and another on the way out. The answer says whether
    // the volume has done its part for the visitor being inside (or outside) now.
    private static Func<bool, bool> WalkedThroughVolume(TriggerRig rig, string kind)
    {
        var volume = rig.Volume();
        int entered = 0, left = 0;
        switch (kind)
        {
            case "events":
                var events = volume.AddComponent<TriggerEvents>();
                events.CompareNameObject = "Player";
                events.delayTriggerEnter = 0.1f;
                events.delayTriggerExit = 0.1f;
                events.OnTriggerEventsEnter.AddListener(() => entered++);
                events.OnTriggerEventsExit.AddListener(() => left++);
                return inside => entered == left + (inside ? 1 : 0);
            case "switch":
                var plate = volume.AddComponent<Varkel.Switch.TriggerSwitchEnterExit>();
                plate.tagTarget = new[] { "Player" };
                plate.delayEventOnEnter = 0.1f;
                plate.delayEventOnExit = 0.1f;
                plate.OnSwitchEnter.AddListener(() => entered++);
                plate.OnSwitchExit.AddListener(() => left++);
                return inside => entered == left + (inside ? 1 : 0);
            default:
                var roof = rig.World.CreateObject("Roof").AddComponent<Varkel.Engine.Rendering.SpriteRenderer>();
                var fade = volume.AddComponent<TriggerFadeInFadeOut>();
                fade.spriteObject = roof;
                fade.targetTag = "Player";
                fade.fadeSpeed = 40f;
                // The roof goes clear while the visitor is inside, and comes back when they leave.
                return inside => inside ? roof.color.a < 0.05f : roof.color.a > 0.95f;
        }
    }

    [Theory]
    [MemberData(nameof(WalkedThroughVolumes))]
    public void Walking_in_and_out_of_a_volume_with_timed_runs_allocates_nothing_once_warm(string kind)
    {
        using var rig = new TriggerRig();
        Func<bool, bool> settled = WalkedThroughVolume(rig, kind);
        var visitor = rig.Visitor("Player", tag: "Player");
        rig.Host.Step();
        int walks = 0;

        void WalkThrough()
        {
            rig.MoveAndStep(visitor, Vector3.Zero);
            rig.StepFor(0.3);
            bool inside = settled(true);
            rig.MoveAndStep(visitor, TriggerRig.Away);
            rig.StepFor(0.3);
            if (inside && settled(false))
                walks++;
        }

        WalkThrough();
        WalkThrough();
        // The least of three rounds: what a walk allocates shows in every round, while a one-off the runtime
        // makes on this thread under a loaded machine shows in one.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++)
                WalkThrough();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(17, walks);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Fading_turning_swaying_and_carrying_volumes_with_the_player_inside_allocate_nothing_per_frame()
    {
        using var rig = new TriggerRig();
        var volume = rig.Volume();
        var roof = rig.World.CreateObject("Roof").AddComponent<Varkel.Engine.Rendering.SpriteRenderer>();
        var fade = volume.AddComponent<TriggerFadeInFadeOut>();
        fade.spriteObject = roof;
        // Slow enough to be still fading when measured.
        fade.fadeSpeed = 0.05f;
        var wheel = rig.World.CreateObject("Wheel");
        var rotate = volume.AddComponent<TriggerRotateTo>();
        rotate.objectToRotate = wheel;
        rotate.CompareNameObject = "Player";
        rotate.rotateTo = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3f);
        rotate.speedRotate = 0.01f;
        var grass = volume.AddComponent<TriggerAnimateGrass>();
        int sways = 0;
        grass.OnRightWalkAnimation.AddListener(() => sways++);
        volume.AddComponent<TriggerSetParentObject>().tagTarget = "Player";
        volume.GetComponent<TriggerSetParentObject>()!.allowWhenJumping = true;

        var visitor = rig.Visitor("Player", tag: "Player");
        visitor.AddComponent<Varkel.Player.PlayerBaseState>().IsFacingRight = true;
        rig.Host.Step();
        rig.MoveAndStep(visitor, Vector3.Zero);
        rig.Host.Step(100);

        float alphaBefore = roof.color.a;
        Quaternion turnBefore = wheel.Transform.Rotation;
        int swaysBefore = sways;
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // All of them were at work while measured.
        Assert.True(roof.color.a < alphaBefore);
        Assert.NotEqual(turnBefore, wheel.Transform.Rotation);
        Assert.True(sways > swaysBefore + 500);
        Assert.Same(volume.Transform, visitor.Transform.Parent);
    }
}
