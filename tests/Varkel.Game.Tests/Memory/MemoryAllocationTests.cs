/*
 * Counts the bytes allocated on the current thread while a MemoryRig steps through the walk and
 * then the clip, and expects none.
 */
namespace Varkel.Game.Tests.Memory;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class MemoryAllocationTests
{
    /// <summary>
    /// A single growth of some buffer spoils one round only, while an allocation made each frame
    /// shows in all three and so survives the minimum.
    /// </summary>
    private static long LeastOfThree(MemoryRig rig, int frames)
    {
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        return least;
    }

    [Fact]
    public void The_walk_up_to_a_memory_and_its_clip_allocate_nothing_per_frame()
    {
        // At 0.05 units a second the 1.1 unit walk takes about 22 s, which leaves room to measure
        // inside it.
        using var rig = new MemoryRig(clipSeconds: 60.0, walkSpeed: 0.05f);
        rig.Enter();
        rig.StepUntil(() => rig.Trigger.isWalk, 2.0);
        rig.Host.Step(10);
        Assert.Equal(0, LeastOfThree(rig, 100));
        Assert.True(rig.Trigger.isWalk);

        rig.StepUntil(() => rig.Video.isPlaying, 40.0);
        rig.Host.Step(10);
        Assert.Equal(0, LeastOfThree(rig, 200));
        Assert.True(rig.Video.isPlaying);
    }
}
