/*
 * Measures what one frame of skeletal animation and tweening costs in time and allocation. A
 * skeleton is written as JSON text, parsed once, and the parsed data is given to every skeleton in
 * a headless world, so building and parsing stay outside the timing. Untimed warm-up frames come
 * first, then timed rounds; both go through the same frame method, which renames some animations
 * and then steps the host. One line of figures is printed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;

namespace Varkel.Bench;

/// <summary>
/// 200 skeletons of 30 bones, each playing and regularly crossing between two animations, plus 2,000
/// ping-pong tweens. Reports the cost of a frame and the bytes allocated per frame once warmed up.
/// </summary>
public static class AnimationBench
{
    private const int Skeletons = 200;
    /// <summary>
    /// Drives both the rig and the animation keys in the JSON, so a key never names a bone that the
    /// rig lacks.
    /// </summary>
    private const int Bones = 30;
    private const int Tweens = 2_000;
    private const int WarmupFrames = 300;
    private const int FramesPerRound = 400;
    private const int RoundCount = 5;

    public static void Run()
    {
        SkeletonData data = SkeletonDataLoader.Parse(BuildJson(), "skeletons/Bench.json");
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        World world = host.World;
        var skeletons = new SkeletonAnimation[Skeletons];
        for (int i = 0; i < Skeletons; i++)
        {
            GameObject go = world.CreateObject("Skeleton" + i);
            // A grid 20 wide: integer division puts skeleton 45 at column 5, row 2.
            go.Transform.LocalPosition = new Vector3(i % 20, i / 20, 0);
            if ((i & 1) == 1)
                go.Transform.LocalScale = new Vector3(-1, 1, 1);
            var sk = go.AddComponent<SkeletonAnimation>();
            sk.SkeletonData = data;
            sk.SortingOrder = i % 3;
            sk.Loop = true;
            sk.AnimationName = (i & 1) == 0 ? "walk" : "run";
            skeletons[i] = sk;
        }
        int events = 0;
        Action<string, string> onEvent = (_, _) => events++;
        foreach (var sk in skeletons)
            sk.EventFired += onEvent;

        // Filled by the value tweens and read after the last round, where a sum still at zero
        // counts as a failed run.
        float sink = 0f;
        Action<float> onValue = v => sink += v;
        for (int i = 0; i < Tweens; i++)
        {
            GameObject go = world.CreateObject("Tweened" + i);
            // Each kind gets 500 tweens. The remainder by 7 spreads the MoveX durations from 0.5
            // to 1.1, so they don't all turn round on the same frame.
            TweenHandle h = (i % 4) switch
            {
                0 => Tween.MoveX(go, 5f, 0.5f + (i % 7) * 0.1f),
                1 => Tween.RotateZ(go, 360f, 1f),
                2 => Tween.Scale(go, 2f, 0.75f),
                _ => Tween.Value(go, 0f, 1f, 0.6f, onValue),
            };
            // Kinds 0 and 2 fall on even indices, so moves and scales are linear while rotations
            // and values use InSine.
            h.SetPingPong().SetEase((i & 1) == 0 ? Ease.Linear : Ease.InSine);
        }

        var system = AnimationSystem.For(world);
        for (int f = 0; f < WarmupFrames; f++)
            Frame(host, skeletons, f);

        var perFrame = new Rounds(RoundCount);
        long allocated = 0;
        // Numbering runs on from the warm-up and across rounds, so the switching pattern in Frame
        // carries on unbroken whatever the warm-up length.
        int frame = WarmupFrames;
        for (int round = 0; round < RoundCount; round++)
        {
            // The allocation counter is read before the clock starts and again after the elapsed
            // time is taken, so neither read is timed. It covers this thread alone.
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < FramesPerRound; f++)
                Frame(host, skeletons, frame++);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            perFrame.Add(seconds * 1e6 / FramesPerRound);
        }

        Console.WriteLine($"animation skeletons={Skeletons} bones={Bones} tweens={Tweens} {perFrame.Format("us_per_frame")} " +
            $"{Rounds.Bytes("alloc_bytes_per_frame", allocated, (long)FramesPerRound * RoundCount)} rounds={RoundCount} frames_per_round={FramesPerRound}");
        if (system.DrawItems.Count == 0 || events == 0 || sink == 0f)
            Console.Error.WriteLine("nothing was animated");
    }

    /// <summary>
    /// Skeleton i is visited when frame % 10 equals i % 10, and frame / 10 has grown by one each
    /// time, so its animation flips every ten frames. Skeleton 3 gets "run" at frame 3, the name it
    /// started with, "walk" at 13 and "run" at 23.
    /// </summary>
    private static void Frame(HeadlessHost host, SkeletonAnimation[] skeletons, int frame)
    {
        // A tenth of the skeletons change animation each frame, so crossovers are always running.
        for (int i = frame % 10; i < skeletons.Length; i += 10)
        {
            SkeletonAnimation sk = skeletons[i];
            sk.AnimationName = ((frame / 10 + i) & 1) == 0 ? "walk" : "run";
        }
        host.Step();
    }

    // A chain-and-branch rig of 30 bones with one shape each, and two animations keying every bone.
    private static string BuildJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"name\":\"Bench\",\"defaultMix\":0.2,\"bones\":[{\"name\":\"b0\"}");
        // Halving the index makes a binary tree: b1 and b2 hang from b0, and b29 from b14. A
        // parent's index is always lower, so it is listed before its children.
        for (int i = 1; i < Bones; i++)
            sb.Append(inv, $",{{\"name\":\"b{i}\",\"parent\":\"b{(i - 1) / 2}\",\"x\":0.1,\"y\":0.2,\"rotation\":{i * 7}}}");
        sb.Append("],\"slots\":[");
        for (int i = 0; i < Bones; i++)
        {
            string shape = (i % 4) switch
            {
                0 => "{\"type\":\"capsule\",\"width\":0.1,\"height\":0.3}",
                1 => "{\"type\":\"ellipse\",\"width\":0.2,\"height\":0.1}",
                2 => "{\"type\":\"rectangle\",\"width\":0.2,\"height\":0.2}",
                _ => "{\"type\":\"polygon\",\"points\":[[0,0],[0.1,0],[0.1,0.1],[0,0.12]]}",
            };
            sb.Append(inv, $"{(i > 0 ? "," : "")}{{\"name\":\"s{i}\",\"bone\":\"b{i}\",\"color\":\"#202020\",\"attachment\":\"a\",\"attachments\":{{\"a\":{shape}}}}}");
        }
        sb.Append("],\"animations\":{");
        AppendAnimation(sb, "walk", 1f, 15f, 0.5f);
        sb.Append(',');
        AppendAnimation(sb, "run", 0.6f, 30f, 0.3f);
        sb.Append("}}");
        return sb.ToString();
    }

    /// <summary>
    /// The first and last keys hold the same value, so a looping animation closes without a jump.
    /// half must lie between 0 and duration to keep key times ascending.
    /// </summary>
    private static void AppendAnimation(StringBuilder sb, string name, float duration, float swing, float half)
    {
        // A culture with decimal commas would write 0.6 as 0,6 and break the JSON.
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"\"{name}\":{{\"duration\":{duration},\"bones\":{{");
        for (int i = 0; i < Bones; i++)
        {
            sb.Append(inv, $"{(i > 0 ? "," : "")}\"b{i}\":{{\"rotate\":[{{\"time\":0,\"value\":{swing},\"curve\":[0.42,0,0.58,1]}},{{\"time\":{half},\"value\":{-swing}}},{{\"time\":{duration},\"value\":{swing}}}]");
            if (i % 3 == 0)
                sb.Append(inv, $",\"translate\":[{{\"time\":0,\"x\":0,\"y\":0}},{{\"time\":{half},\"x\":0,\"y\":0.05,\"curve\":\"stepped\"}},{{\"time\":{duration},\"x\":0,\"y\":0}}]");
            sb.Append('}');
        }
        sb.Append(inv, $"}},\"events\":[{{\"time\":0,\"name\":\"step\",\"text\":\"a\"}},{{\"time\":{half},\"name\":\"step\",\"text\":\"b\"}}]}}");
    }
}
