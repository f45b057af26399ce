/*
 * Tests DelayedCalls, which runs an action after a number of scaled seconds on behalf of a
 * component. Ghost holds the calls object and counts the actions that ran, while the host is
 * stepped 0.1 seconds a frame to bring calls due. One action starts a further call from inside
 * itself; the allocation test runs such a round twice and measures only the second.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.Sequences;

[Collection(AllocationCollection.Name)]
public class DelayedCallsTests
{
    private sealed class Ghost : Component
    {
        public readonly DelayedCalls Calls = new(2);
        public readonly Action Move;
        public readonly Action MoveThenWait;
        public int Moves;

        public Ghost()
        {
            // Both delegates are built once per ghost, so passing them to Start costs no
            // allocation in the measured round.
            Move = () => Moves++;
            MoveThenWait = () =>
            {
                Moves++;
                Calls.Start(this, 0.3f, Move);
            };
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_scaled_seconds_and_is_paused_by_time_scale_zero()
    {
        using var host = Hosts.New(0.1f);
        var ghost = host.World.CreateObject("Ghost").AddComponent<Ghost>();
        host.Step();

        SequenceHandle run = ghost.Calls.Start(ghost, 0.25f, ghost.Move);
        host.Step(2);
        Assert.Equal(0, ghost.Moves);
        // By now 0.2 of the 0.25 seconds have passed; the five stopped frames add nothing, and the
        // next running one reaches 0.3.
        host.World.Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0, ghost.Moves);
        host.World.Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(1, ghost.Moves);
        Assert.False(run.IsRunning);
        host.Step(5);
        Assert.Equal(1, ghost.Moves);
    }

    [Fact]
    public void A_call_stopped_with_its_object_never_runs()
    {
        using var host = Hosts.New(0.1f);
        var ghost = host.World.CreateObject("Ghost").AddComponent<Ghost>();
        host.Step();

        ghost.Calls.Start(ghost, 0.2f, ghost.Move);
        ghost.GameObject.SetActive(false);
        host.Step(5);

        Assert.Equal(0, ghost.Moves);
    }

    [Fact]
    public void Delayed_calls_side_by_side_and_calls_that_start_the_next_allocate_nothing_once_the_pool_has_grown()
    {
        using var host = Hosts.New(0.1f);
        var ghost = host.World.CreateObject("Ghost").AddComponent<Ghost>();
        host.Step();

        void Round()
        {
            // Three calls overlap, and the second, at 0.2 seconds, starts a fourth due at about
            // 0.5. That makes four moves a round, all within the one second of the ten frames.
            ghost.Calls.Start(ghost, 0.2f, ghost.Move);
            ghost.Calls.Start(ghost, 0.2f, ghost.MoveThenWait);
            ghost.Calls.Start(ghost, 0.5f, ghost.Move);
            host.Step(10);
        }

        Round();
        int before = ghost.Moves;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(4, ghost.Moves - before);
        Assert.Equal(0, allocated);
    }
}
