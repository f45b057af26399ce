using System.Collections;
using System.Diagnostics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Sequences;

namespace Varkel.Bench;

/// <summary>
/// A busy frame: 10,000 components, each with a frame tick and a timed sequence that resumes every
/// frame. Reports the cost per component and the bytes allocated per frame once warmed up.
/// </summary>
public static class FrameBench
{
    private const int Components = 10_000;
    private const int PerObject = 10;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 400;

    // The machine is shared: the best of several rounds is the figure that says what the code costs.
    private const int Rounds = 7;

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

        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        double best = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < MeasuredFrames; f++)
                world.Frame(1f / 60f);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        double nsPerComponent = best * 1e9 / MeasuredFrames / Components;
        long allocPerFrame = allocated / (MeasuredFrames * Rounds);
        Console.WriteLine($"frame components={Components} ns_per_component={nsPerComponent:F1} alloc_bytes_per_frame={allocPerFrame}");
        if (BusyComponent.Total == 0)
            Console.Error.WriteLine("nothing ran");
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
}
