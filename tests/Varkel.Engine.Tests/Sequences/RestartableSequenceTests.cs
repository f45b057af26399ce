/*
 * Tests RestartableSequence, a sequence object built once from a step function and started many
 * times with an argument. Chime creates its sequence in Awake; its step function first waits, then
 * notes the frame and ends. The tests let the host take one step before starting runs, then
 * advance 0.1 seconds a frame and read the noted frames. Where reuse depends on earlier runs,
 * warm-up rounds come before allocation is measured.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.Sequences;

[Collection(AllocationCollection.Name)]
public sealed class RestartableSequenceTests
{
    /// <summary>Waits the delay it is started with, then notes the frame; the same object started again and again.</summary>
    private sealed class Chime : Component
    {
        /// <summary>
        /// Sized ahead so that adding a frame number during a measurement does not grow the list.
        /// </summary>
        public readonly List<int> Rang = new(64);
        public RestartableSequence? Run;

        protected internal override void Awake() => Run = new RestartableSequence(Step);

        /// <summary>
        /// Receives a step number that starts at 0 for each run and the delay given to StartOn.
        /// What it returns decides what comes next: a wait postpones step 1, and End finishes the
        /// run.
        /// </summary>
        private object? Step(int step, float delay)
        {
            if (step == 0)
                return Wait.Seconds(delay);
            Rang.Add(World.Time.FrameCount);
            return RestartableSequence.End;
        }
    }

    [Fact]
    public void Runs_started_while_one_is_waiting_each_keep_their_own_place()
    {
        using var host = Hosts.New(0.1f);
        var chime = host.World.CreateObject("Chime").AddComponent<Chime>();
        host.Step();
        int start = host.World.Time.FrameCount;
        SequenceHandle first = chime.Run!.StartOn(chime, 0.45f);
        host.Step();
        SequenceHandle second = chime.Run.StartOn(chime, 0.15f);
        host.Step(8);

        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        // Each rang once after its own delay, as two runs of an iterator method would: the later, shorter one first.
        Assert.Equal(2, chime.Rang.Count);
        // The second run, started one frame later, passes 0.15 seconds after two frames, at start
        // + 3; the first passes 0.45 after five.
        Assert.Equal(start + 3, chime.Rang[0]);
        Assert.Equal(start + 5, chime.Rang[1]);
    }

    [Fact]
    public void A_run_stopped_halfway_leaves_the_sequence_free_to_start_again()
    {
        using var host = Hosts.New(0.1f);
        var chime = host.World.CreateObject("Chime").AddComponent<Chime>();
        host.Step();
        chime.Run!.StartOn(chime, 0.25f);
        host.Step();
        // Stopping comes 0.1 seconds into a 0.25 second wait; the five steps after it would expose
        // a surviving run.
        chime.StopAllSequences();
        host.Step(5);
        Assert.Empty(chime.Rang);

        chime.Run.StartOn(chime, 0.25f);
        host.Step(5);
        Assert.Single(chime.Rang);
    }

    [Fact]
    public void Starting_it_again_after_a_run_has_ended_allocates_nothing()
    {
        using var host = Hosts.New(0.1f);
        var chime = host.World.CreateObject("Chime").AddComponent<Chime>();
        host.Step();
        // Three warm-up runs and ten measured ones give the 13 rings below. Each has five frames
        // for a 0.25 second wait, so no two overlap.
        for (int i = 0; i < 3; i++)
        {
            chime.Run!.StartOn(chime, 0.25f);
            host.Step(5);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            chime.Run!.StartOn(chime, 0.25f);
            host.Step(5);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(13, chime.Rang.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_runs_in_a_new_world_take_their_records_from_a_pool_made_with_it()
    {
        // A stage's first few overlapping sequences (a fade, a trigger's delay, a landing) start without
        // allocating: only the routine objects themselves would, and these are kept.
        using var host = Hosts.New(0.1f);
        var chimes = new List<Chime>();
        for (int i = 0; i < 8; i++)
            chimes.Add(host.World.CreateObject("Chime" + i).AddComponent<Chime>());
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Chime chime in chimes)
            chime.Run!.StartOn(chime, 0.25f);
        // Read before the host steps, so only the eight starts are measured, not the resumed runs.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(5);

        Assert.All(chimes, c => Assert.Single(c.Rang));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Runs_started_while_another_is_waiting_reuse_the_copies_of_earlier_such_runs()
    {
        // A slip started again before the last one has ended, again and again in a stage.
        using var host = Hosts.New(0.1f);
        var chime = host.World.CreateObject("Chime").AddComponent<Chime>();
        host.Step();

        void Overlapping()
        {
            // The starts are 0.1 seconds apart and each run waits until its fourth frame, so all
            // three are waiting at once before the first ends. The closing six steps let the last
            // one finish.
            chime.Run!.StartOn(chime, 0.35f);
            host.Step();
            chime.Run.StartOn(chime, 0.35f);
            host.Step();
            chime.Run.StartOn(chime, 0.35f);
            host.Step(6);
        }

        Overlapping();
        int rang = chime.Rang.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Overlapping();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, chime.Rang.Count - rang);
        Assert.Equal(0, allocated);
    }
}
