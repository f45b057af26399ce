using System.Diagnostics;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Game.Tests.Stages;

namespace Varkel.Bench;

/// <summary>
/// The long soak: every shipped stage played by the seeded random player for many frames (the tests play a few
/// thousand), with the same watch: no exception, no error line, no idle lock, no fall out of the level, no growth
/// of objects across deaths. One line per stage and seed; exits 1 if any run broke.
/// </summary>
internal static class SoakBench
{
    public const int DefaultFrames = 100_000;
    private static readonly int[] Seeds = { 1, 2, 3 };

    public static int Run(int frames)
    {
        string? root = ContentLibrary.FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("soak: the content folder was not found");
            return 1;
        }
        int broken = 0;
        foreach (string stage in SoakRun.Stages)
        {
            foreach (int seed in Seeds)
            {
                using var host = new HeadlessHost(new HeadlessOptions { Content = Varkel.GameContent.Open(root), FrameStep = 1f / 60f });
                if (!host.LoadScene(stage))
                {
                    Console.WriteLine($"soak stage={stage} seed={seed} failure=did_not_load");
                    broken++;
                    continue;
                }
                var run = new SoakRun(host, seed, InputScript.Load(Path.Combine(root, "replays", stage + "_full.json")));
                var clock = Stopwatch.StartNew();
                run.Play(SoakRun.FramesBefore(seed) + frames);
                clock.Stop();
                int objects = host.World.ObjectCount;
                string failure = run.Failure is null ? "none" : "\"" + run.Failure.Replace('"', '\'').ReplaceLineEndings(" ") + "\"";
                Console.WriteLine($"soak stage={stage} seed={seed} frames={host.FramesRun} deaths={run.Deaths} scene={host.World.Scenes.ActiveSceneName} " +
                    $"live_objects={objects} seconds={clock.Elapsed.TotalSeconds:0.0} failure={failure}");
                if (run.Failure is not null)
                    broken++;
            }
        }
        return broken == 0 ? 0 : 1;
    }
}
