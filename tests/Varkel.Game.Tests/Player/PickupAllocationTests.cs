using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Game.Tests.Player;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class PickupAllocationTests
{
    private static long Measure(PickupRig p, int frames)
    {
        p.Rig.Step(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Rig.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Starting a pick-up or a feedback starts a sequence (an event); the frames of holding breath, creeping,
    // refilling, carrying, walking with the object and facing a noticed object are per-frame code.
    [Fact]
    public void Holding_breath_carrying_and_noticing_allocate_nothing_per_frame()
    {
        using var p = PickupRig.Create();
        long Round()
        {
            long total = 0;
            p.Rig.Key("q", true);
            total += Measure(p, 30);
            p.Rig.Stick(1f);
            total += Measure(p, 30);
            Assert.True(p.State.isHoldBreath);
            p.Rig.Stick(0f);
            p.Rig.Key("q", false);
            total += Measure(p, 30);
            Assert.True(p.Rig.Player.GetComponent<Varkel.Player.PlayerHoldBreath>()!.barBreath!.ActiveSelf);
            p.Rig.Step(200);
            p.Rig.Stick(-1f);
            p.Rig.Step(80);
            p.Rig.Stick(1f);
            p.Rig.Step(80);
            p.Rig.Stick(0f);

            GameObject key = p.Key(p.Rig.X + 0.4f);
            p.Rig.Step(3);
            p.Hold(true);
            p.Rig.StepUntil(() => p.Pickup.isReadyToMove, 200);
            total += Measure(p, 30);
            float x = p.Rig.X;
            p.Rig.Stick(1f);
            total += Measure(p, 30);
            Assert.True(p.State.IsPickupObject);
            Assert.True(p.Rig.X > x + 0.5f);
            p.Rig.Stick(0f);
            p.Hold(false);
            p.Rig.Step(2);
            p.Rig.World.Destroy(key);

            GameObject target = p.Target(p.Rig.X + 0.8f);
            p.Rig.Step(40);
            Assert.True(p.Notice.isInteractFeedback);
            total += Measure(p, 30);
            p.Rig.World.Destroy(target);
            p.Rig.Step(5);
            return total;
        }

        Round();
        Round();
        Assert.Equal(0, Round());
    }

    // The take itself (the animation, the flight into the hand, the settle) is a kept sequence started
    // again: picking the same key up again and putting it down make nothing.
    [Fact]
    public void Picking_up_and_putting_down_again_allocate_nothing()
    {
        using var p = PickupRig.Create();
        GameObject key = p.Key(p.Rig.X + 0.4f);
        Func<bool> ready = () => p.Pickup.isReadyToMove;
        long Round()
        {
            key.Transform.Position = new Vector3(p.Rig.X + 0.4f, 0.05f, 0f);
            p.Rig.Step(20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Hold(true);
            Assert.True(p.Rig.StepUntil(ready, 200));
            Assert.True(p.Carried(key));
            p.Hold(false);
            p.Rig.Step(5);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(p.State.IsPickupObject);
            return allocated;
        }

        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = Math.Min(least, Round());
        Assert.Equal(0, least);
    }
}
