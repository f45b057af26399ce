/*
 * Measures what a frame costs by running a generated scene in a DesktopHost. Run registers Build
 * as a code scene, loads it, opens the host, lets some frames pass untimed and then times several
 * equal rounds. The result is one line of key=value pairs on standard output. The exit code is 0
 * after a measurement and 1 when the scene doesn't load or there is no display.
 */
using System.Diagnostics;
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Rendering;

namespace Varkel.Desktop;

/// <summary>
/// "--bench-render": a busy scene built in code (5,000 sprites, 100 skeletons, 30 lights, 2,000
/// particles) drawn uncapped in the real window; prints the frame time, simulation included, and the bytes
/// allocated per frame (on every thread).
/// </summary>
internal static class RenderBenchmark
{
    private const int Sprites = 5000;
    private const int Skeletons = 100;
    private const int Lights = 30;
    /// <summary>
    /// Systems times particles gives the scene's total: 20 × 100 = 2,000.
    /// </summary>
    private const int ParticleSystems = 20;
    private const int ParticlesEach = 100;
    /// <summary>
    /// Frames run before the clock starts, so that first-use costs such as loading and JIT
    /// compilation weigh less on the figures.
    /// </summary>
    private const int WarmupFrames = 60;
    private const int FramesPerRound = 60;
    private const int RoundCount = 5;

    public static int Run(ContentLibrary library)
    {
        var clock = new ManualClock();
        // Warnings and errors (raylib's too) still reach the console; the debug lines would only slow it.
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var world = new World(new WorldOptions { Content = library, Clock = clock, Log = log });
        world.Scenes.RegisterCodeScene("RenderBench", w => Build(w, library));
        // Loaded before the host is made, so a scene that fails ends the run without opening a
        // window.
        if (!world.Scenes.LoadScene("RenderBench"))
            return 1;
        // Zero means no cap; with one, the rounds would time the waiting between frames.
        world.Time.TargetFrameRate = 0;
        DesktopHost host;
        try
        {
            host = new DesktopHost(world, clock, library.Root);
        }
        catch (NoDisplayException ex)
        {
            Console.Error.WriteLine("render: " + ex.Message);
            return 1;
        }
        // The host is created inside the try so that only a missing display is caught there; this
        // second variable takes over disposing it on the way out.
        using var ownedHost = host;
        host.Run(WarmupFrames, null, out _);
        // The median of several rounds, with min and max: one run on a shared machine says little.
        var ms = new double[RoundCount];
        long allocated = 0, frames = 0;
        for (int round = 0; round < RoundCount; round++)
        {
            // Both readings of the allocation counter lie outside the timed stretch, so the cost
            // of a precise count doesn't enter the frame time.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long start = Stopwatch.GetTimestamp();
            int run = host.Run(FramesPerRound, null, out _);
            // Divides by the frames the host says it ran, and by at least one in case it ran none:
            // 120 ms over 60 frames gives 2.00.
            ms[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Math.Max(run, 1);
            allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
            frames += run;
        }
        Array.Sort(ms);
        // Sorting puts the minimum first and the maximum last. With five rounds the median is
        // ms[2]; an even count such as four would average ms[1] and ms[2].
        double median = RoundCount % 2 == 1 ? ms[RoundCount / 2] : (ms[RoundCount / 2 - 1] + ms[RoundCount / 2]) / 2;
        // Invariant formatting keeps the decimal point whatever the machine's culture, so scripts
        // can parse the line. Allocation is averaged over all rounds, while the time is the median
        // round.
        Console.WriteLine(FormattableString.Invariant(
            $"render sprites={Sprites} skeletons={Skeletons} lights={Lights} frame_ms={median:F2} frame_ms_min={ms[0]:F2} frame_ms_max={ms[^1]:F2} ") +
            FormattableString.Invariant(
            $"alloc_bytes_total={allocated} alloc_bytes_per_frame={(double)allocated / Math.Max(frames, 1):F2} rounds={RoundCount} frames_per_round={FramesPerRound}"));
        return 0;
    }

    private static List<GameObject> Build(World world, ContentLibrary library)
    {
        var roots = new List<GameObject>();
        // A fixed seed gives the same scene on each run, so results can be compared. The draws
        // come in sequence: one more call to random shifts everything placed after it.
        var random = new Random(5);
        GameObject camera = world.CreateDetached("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 4f, -10f);
        // Half the view's height: around y = 4 it shows -2 to 10, and at 16:9 about 10.7 units to
        // either side, so the objects spread over x from -10 to 10 are in view.
        camera.AddComponent<Camera>().orthographicSize = 6f;
        roots.Add(camera);

        var mote = new Sprite("sprites/mote.png", pixelsPerUnit: 64f);
        var crate = new Sprite("sprites/crate.png", pixelsPerUnit: 128f);
        for (int i = 0; i < Sprites; i++)
        {
            GameObject go = world.CreateDetached("Sprite" + i);
            go.Transform.Position = new Vector3(-10f + (float)random.NextDouble() * 20f, (float)random.NextDouble() * 10f, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = i % 2 == 0 ? mote : crate;
            r.color = new Color(0.6f + 0.4f * (float)random.NextDouble(), 0.6f, 0.6f, 0.8f);
            // Two textures and seven orders share no factor, so each order holds sprites of both
            // textures.
            r.sortingOrder = i % 7;
            roots.Add(go);
        }

        // Loaded once and shared by all the figures.
        SkeletonData figure = AnimationContent.LoadSkeleton(library, "skeletons/TestFigure");
        string[] animations = { "idle", "walk", "run", "jump" };
        for (int i = 0; i < Skeletons; i++)
        {
            GameObject go = world.CreateDetached("Figure" + i);
            // Float arithmetic, so the steps are not truncated: 0.2 units apart, from -10 to 9.8.
            go.Transform.Position = new Vector3(-10f + 20f * i / Skeletons, 0f, 0f);
            var s = go.AddComponent<SkeletonAnimation>();
            s.skeletonData = figure;
            s.animationName = animations[i % animations.Length];
            s.loop = true;
            roots.Add(go);
        }

        for (int i = 0; i < Lights; i++)
        {
            GameObject go = world.CreateDetached("Light" + i);
            go.Transform.Position = new Vector3(-10f + 20f * i / Lights, 2f + 6f * (float)random.NextDouble(), 0f);
            var l = go.AddComponent<Light2D>();
            // Every third light is a spot: 10 spots and 20 points.
            l.lightType = i % 3 == 0 ? LightKind.Spot : LightKind.Point;
            l.color = new Color(1f, 0.85f, 0.6f);
            l.pointLightOuterRadius = 3f;
            roots.Add(go);
        }

        for (int i = 0; i < ParticleSystems; i++)
        {
            GameObject go = world.CreateDetached("Particles" + i);
            go.Transform.Position = new Vector3(-10f + 20f * i / ParticleSystems, 1f, 0f);
            var p = go.AddComponent<ParticleSystem>();
            p.maxParticles = ParticlesEach;
            // At 100 a second and a lifetime of 2 seconds about 200 would be alive, so the cap of
            // 100 is what sets the count.
            p.rateOverTime = ParticlesEach;
            p.startLifetime = 2f;
            p.startSpeed = 1f;
            p.shapeAngle = 60f;
            roots.Add(go);
        }
        return roots;
    }
}
