using System.Collections;
using System.Diagnostics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Sequences;

namespace Varkel.Bench;

/// <summary>
/// A busy frame: 10,000 components, each with a frame tick and a timed sequence that resumes every
/// frame. Reports the cost per component and the bytes allocated per frame once warmed up, beside two
/// floors in this process: a plain loop calling a virtual tick on as many objects, and the same loop
/// that also steps one iterator per object (yielding null each frame), which is the same work as the
/// engine's done the plain way. A second world of 10,000 components with a frame tick alone does the
/// floor's own work through the engine, so that ratio compares like with like.
/// </summary>
public static class FrameBench
{
    private const int Components = 10_000;
    private const int PerObject = 10;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 400;
    private const int RoundCount = 7;

    public static void Run()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        World world = host.World;
        for (int i = 0; i < Components / PerObject; i++)
        {
            GameObject go = world.CreateObject("Busy" + i);
            for (int k = 0; k < PerObject; k++)
                go.AddComponent<BusyComponent>();
        }
        host.Step(WarmupFrames);

        using var tickHost = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        World tickWorld = tickHost.World;
        for (int i = 0; i < Components / PerObject; i++)
        {
            GameObject go = tickWorld.CreateObject("Ticked" + i);
            for (int k = 0; k < PerObject; k++)
                go.AddComponent<TickOnlyComponent>();
        }
        tickHost.Step(WarmupFrames);

        var floor = new Ticked[Components];
        for (int i = 0; i < floor.Length; i++)
            floor[i] = new PlainTicked();
        for (int f = 0; f < WarmupFrames; f++)
            TickAll(floor, 1f / 60f);
        var iterated = new Ticked[Components];
        var routines = new IEnumerator[Components];
        for (int i = 0; i < iterated.Length; i++)
        {
            var t = new PlainTicked();
            iterated[i] = t;
            routines[i] = t.Pulse();
        }
        for (int f = 0; f < WarmupFrames; f++)
            TickAndStepAll(iterated, routines, 1f / 60f);

        var engine = new Rounds(RoundCount);
        var plain = new Rounds(RoundCount);
        var plainIterated = new Rounds(RoundCount);
        var tickOnly = new Rounds(RoundCount);
        long allocated = 0;
        long tickAllocated = 0;
        long floorAllocated = 0;
        // Rounds alternate between the three, so a busy spell on the machine falls on all alike.
        for (int round = 0; round < RoundCount; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < MeasuredFrames; f++)
                world.Frame(1f / 60f);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            engine.Add(seconds * 1e9 / MeasuredFrames / Components);

            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            for (int f = 0; f < MeasuredFrames; f++)
                TickAll(floor, 1f / 60f);
            seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            floorAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            plain.Add(seconds * 1e9 / MeasuredFrames / Components);

            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            for (int f = 0; f < MeasuredFrames; f++)
                TickAndStepAll(iterated, routines, 1f / 60f);
            seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            floorAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            plainIterated.Add(seconds * 1e9 / MeasuredFrames / Components);

            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            for (int f = 0; f < MeasuredFrames; f++)
                tickWorld.Frame(1f / 60f);
            seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            tickAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            tickOnly.Add(seconds * 1e9 / MeasuredFrames / Components);
        }

        Console.WriteLine($"frame components={Components} {engine.Format("ns_per_component", 2)} {plain.Format("floor_ns_per_component", 2)} " +
            $"ratio={Rounds.F(engine.Median / plain.Median, 2)} {plainIterated.Format("floor_with_iterator_ns_per_component", 2)} " +
            $"ratio_with_iterator={Rounds.F(engine.Median / plainIterated.Median, 2)} {Rounds.Bytes("alloc_bytes_per_frame", allocated, (long)MeasuredFrames * RoundCount)} " +
            $"{tickOnly.Format("tick_only_ns_per_component", 2)} tick_only_ratio={Rounds.F(tickOnly.Median / plain.Median, 2)} " +
            $"tick_only_alloc_bytes_total={tickAllocated} tick_only_alloc_bytes_per_frame={Rounds.F((double)tickAllocated / ((long)MeasuredFrames * RoundCount), 2)} " +
            $"floor_alloc_bytes_total={floorAllocated} rounds={RoundCount} frames_per_round={MeasuredFrames}");
        if (BusyComponent.Total == 0 || TickOnlyComponent.Ticks == 0 || ((PlainTicked)floor[^1]).Elapsed == 0f || ((PlainTicked)iterated[^1]).Steps == 0)
            Console.Error.WriteLine("nothing ran");
    }

    private static void TickAll(Ticked[] objects, float dt)
    {
        for (int i = 0; i < objects.Length; i++)
            objects[i].Update(dt);
    }

    private sealed class BusyComponent : Component
    {
        public static long Total;
        private float elapsed;
        private int steps;

        protected override void Start() => StartSequence(Pulse());

        protected override void Update() => elapsed += Time.DeltaTime;

        private IEnumerator Pulse()
        {
            while (true)
            {
                steps++;
                if ((steps & 63) == 0)
                {
                    Total++;
                    yield return Wait.Seconds(0.05f);
                }
                yield return null;
            }
        }
    }

    // The floor's work through the engine: a frame tick, nothing else.
    private sealed class TickOnlyComponent : Component
    {
        public static long Ticks;
        private float elapsed;

        protected override void Update()
        {
            elapsed += Time.DeltaTime;
            if (elapsed > 1f)
            {
                elapsed = 0f;
                Ticks++;
            }
        }
    }

    // The plain way of doing what the engine does for each component: its tick, then one step of its routine.
    private static void TickAndStepAll(Ticked[] objects, IEnumerator[] routines, float dt)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i].Update(dt);
            routines[i].MoveNext();
        }
    }

    private abstract class Ticked
    {
        public abstract void Update(float dt);
    }

    // The same work as the component's tick, reached through a virtual call.
    private sealed class PlainTicked : Ticked
    {
        public float Elapsed;
        public int Steps;

        public override void Update(float dt) => Elapsed += dt;

        // The component's routine without its waits: one step a frame.
        public IEnumerator Pulse()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }
}
