namespace Varkel.Game.Tests.Player;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class BoxAllocationTests
{
    // The grab and the release are events (a log line each); the frames of looking, charging, pushing,
    // pulling and standing still with the box are per-frame code and must allocate nothing.
    [Fact]
    public void A_warmed_up_player_looking_for_grabbing_and_moving_a_box_allocates_nothing_per_frame()
    {
        using var r = BoxRig.Create();
        r.AddScrapeSound();
        r.Crate("Crate", 2f);
        var hooks = new int[1];
        r.Hands.OnPushObjectLoopAnimation.AddListener(() => hooks[0]++);
        r.Hands.OnPullObjectLoopAnimation.AddListener(() => hooks[0]++);
        r.Hands.OnPushObjectIdleAnimation.AddListener(() => hooks[0]++);
        r.Hands.OnPullObjectIdleAnimation.AddListener(() => hooks[0]++);
        r.Step(5);

        long Cycle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Box ahead, nothing pressed; then the button charging up to the frame before the grab.
            r.Step(30);
            r.Interact(true);
            r.Step(29);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(r.Hands.isGrabBox);
            r.Step();
            Assert.True(r.Hands.isGrabBox);

            before = GC.GetAllocatedBytesForCurrentThread();
            // Pull, then push: the turn keeps the last direction pressed, which must face the box again.
            r.Rig.Key("a", true);
            r.Step(40);
            r.Rig.Key("a", false);
            r.Step(20);
            r.Rig.Key("d", true);
            r.Step(40);
            r.Rig.Key("d", false);
            r.Step(20);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(r.Hands.isGrabBox);

            r.Interact(false);
            r.Step(5);
            Assert.False(r.Hands.isGrabBox);
            return allocated;
        }

        Cycle();
        Cycle();
        int hooksBefore = hooks[0];
        // The least of three cycles: code that allocates per frame does so every cycle, while a one-off of the
        // runtime's own (seen once in a busy full run) does not.
        long least = Math.Min(Cycle(), Math.Min(Cycle(), Cycle()));
        Assert.Equal(0, least);
        Assert.Equal(hooksBefore + 12, hooks[0]);
    }
}
