using System.Numerics;
using Varkel.ObjectInteract;

namespace Varkel.Game.Tests.Player;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class RopeAllocationTests
{
    [Fact]
    public void A_rope_of_twelve_segments_with_the_character_climbing_and_swinging_on_it_allocates_nothing_per_step()
    {
        using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
        RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 12);
        rig.Step(2);
        rig.Player.Transform.Position = new Vector3(0f, 6f - 7f * RopeRig.SegmentLength - 0.9f, 0f);
        Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 10));

        // Keys: the test's stick helper makes its own garbage.
        void Hold(string key, int frames)
        {
            rig.Key(key, true);
            rig.Step(frames);
            rig.Key(key, false);
        }

        long Cycle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Hold("d", 30);
            Hold("a", 30);
            Hold("s", 20);
            Hold("w", 20);
            rig.Step(20);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Cycle();
        Cycle();
        int index = rig.Hanger().currentRopePointIndex;
        Assert.Equal(0, Cycle());
        Assert.True(rig.Hanger().isPlayerClimbing);
        Assert.Equal(index, rig.Hanger().currentRopePointIndex);
        // Awake and moving: the rope was swinging the whole time.
        Assert.False(rope.BodyAt(5)!.IsSleeping);
    }
}
