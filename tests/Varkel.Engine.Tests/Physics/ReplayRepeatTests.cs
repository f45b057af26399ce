using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>
/// A room busy enough for the parallel solver, played twice in fresh worlds and once on one thread:
/// every body ends in the same place to the bit, so a replay repeats on any machine.
/// </summary>
public class ReplayRepeatTests
{
    private const int Columns = 16;
    private const int Rows = 20;
    private const int Steps = 200;
    private const int DropPeriod = 40;

    [Fact]
    public void A_room_of_falling_crates_ends_the_same_to_the_bit_every_time_on_any_number_of_threads()
    {
        (uint[] first, int firstParallel, int awake) = Play(threads: true);
        (uint[] second, _, _) = Play(threads: true);
        (uint[] single, int singleParallel, _) = Play(threads: false);

        Assert.True(awake >= PhysicsWorld.ParallelAwakeBodies, $"only {awake} bodies awake: the room is too quiet to test the parallel solver");
        if (Environment.ProcessorCount > 1)
            Assert.True(firstParallel > 0, "no step used several threads");
        Assert.Equal(0, singleParallel);
        Assert.Equal(first, second);
        Assert.Equal(first, single);
    }

    private static (uint[] Report, int ParallelSteps, int MostAwake) Play(bool threads)
    {
        using var s = new PhysicsScene();
        s.Physics.UseThreads = threads;
        s.Floor(width: 80f);
        var crates = new Rigidbody[Columns * Rows];
        for (int i = 0; i < crates.Length; i++)
        {
            crates[i] = s.Crate("Crate" + i, Home(i), mass: 2f);
            // A few listen, so contacts and their callbacks run too.
            if (i % 50 == 0)
                crates[i].GameObject.AddComponent<Recorder>();
        }
        s.Trigger("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6)).AddComponent<Recorder>();
        var player = s.Player(new Vector3(-30, 0.05f, 0));
        int mostAwake = 0;
        for (int step = 0; step < Steps; step++)
        {
            // Each crate is lifted and let fall once in a while, turned a little, so none settles.
            for (int i = step % DropPeriod; i < crates.Length; i += DropPeriod)
            {
                crates[i].Transform.Position = Home(i) + new Vector3(0, 0.6f, 0);
                crates[i].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, 0.3f + (i % 3) * 0.1f, 0.2f);
                crates[i].velocity = Vector3.Zero;
                crates[i].angularVelocity = Vector3.Zero;
            }
            player.Move(new Vector3(0.05f, -0.1f, 0));
            s.Step();
            mostAwake = Math.Max(mostAwake, s.Physics.AwakeBodyCount);
        }
        var report = new List<uint>();
        foreach (Rigidbody rb in crates)
            Add(report, rb.Transform.Position, rb.Transform.Rotation);
        Add(report, player.Transform.Position, player.Transform.Rotation);
        return (report.ToArray(), s.Physics.ParallelStepCount, mostAwake);
    }

    /// <summary>Two layers on one grid, the upper a quarter step off, so crates land on crates and tumble.</summary>
    private static Vector3 Home(int i)
    {
        int layer = i / (Columns * Rows / 2);
        int cell = i % (Columns * Rows / 2);
        float shift = layer * 0.55f;
        return new Vector3((cell % Columns) * 2.2f - Columns * 1.1f + shift, 0.5f + layer * 1.6f, (cell / Columns) * 2.2f - Rows * 0.55f + shift);
    }

    private static void Add(List<uint> report, Vector3 p, Quaternion q)
    {
        foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            report.Add(BitConverter.SingleToUInt32Bits(f));
    }
}
