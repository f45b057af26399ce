/*
 * Plays recorded input through whole stages without a window and reports what loading and each
 * frame cost in time and allocated bytes. Run picks the stages, RunStage calls Play once without a
 * record and then once per round with a fresh FrameRecord, and folds the records into Rounds
 * figures for one printed line. Play does the measuring and also returns how the play ended. The
 * last round's ending decides whether the stage passed, so the exit code speaks of correct play
 * and not of speed.
 */
using System.Diagnostics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Bench;

/// <summary>
/// Every shipped stage that has a full replay, loaded headless and played to its exit with the fixed
/// frame step, as the playthrough tests play it. One untimed run warms the code up; then each timed
/// round loads the stage afresh (the timed, warm load) and plays the replay, timing and weighing every
/// frame on its own, so the worst frame shows and not only the mean.
///
/// A frame in which a scene is entered (a reload after a death, the next stage at the exit) builds a
/// whole scene; the "ordinary" figures leave those frames out, and the first frame after each, in which
/// every new component's Start runs.
/// </summary>
public static class StageBench
{
    private const float FrameStep = 1f / 60f;
    private const int RoundCount = 5;

    // A replay that no longer reaches the exit still ends: this many frames after its last event.
    private const int FramesAfterLastEvent = 1200;

    /// <summary>
    /// Null for only means all stages. A stage without a replay, or other than the one asked for,
    /// is skipped and does not count as a failure. The result is 0 when no stage failed, otherwise
    /// 1.
    /// </summary>
    public static int Run(string? only)
    {
        string? root = ContentLibrary.FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("stage: the content folder (content/build.json) was not found");
            return 1;
        }
        // One library serves all stages and rounds, so whatever it keeps after a first read is
        // there for the later loads.
        var library = GameContent.Open(root);
        int failures = 0;
        foreach (string stage in library.BuildList)
        {
            string replay = Path.Combine(root, "replays", stage + "_full.json");
            if (!File.Exists(replay) || (only is not null && only != stage))
                continue;
            if (!RunStage(library, stage, replay))
                failures++;
        }
        return failures == 0 ? 0 : 1;
    }

    // VARKEL_BENCH_FRAME_DETAIL=1 lists, for the last round, every ordinary frame that allocated.
    private static readonly bool detail = Environment.GetEnvironmentVariable("VARKEL_BENCH_FRAME_DETAIL") == "1";

    /// <summary>
    /// Called between plays, so its own printing falls outside the measured frames. Frame numbers
    /// count from 0 at the first step after the load.
    /// </summary>
    private static void PrintAllocatingFrames(string stage, FrameRecord record)
    {
        for (int f = 0; f < record.Count; f++)
        {
            if (!record.SceneFrame[f] && record.Bytes[f] > 0)
                Console.WriteLine($"stage-frame name={stage} frame={f} alloc_bytes={record.Bytes[f]}");
        }
    }

    /// <summary>
    /// Gives false without a figures line when any load fails, since a partial set of rounds would
    /// not compare with a full one.
    /// </summary>
    private static bool RunStage(ContentLibrary library, string stage, string replay)
    {
        // The 1200 extra frames are 20 seconds of game time. With a last event at frame 150 the
        // play is cut off after 1350 frames.
        int frameCap = LastEventFrame(replay) + FramesAfterLastEvent;

        // Warm-up: the same load and the same play, untimed.
        if (Play(library, stage, replay, frameCap, record: null) is not { } warm)
            return false;

        var loadMs = new Rounds(RoundCount);
        var meanUs = new Rounds(RoundCount);
        var p99Us = new Rounds(RoundCount);
        var ordinaryMeanUs = new Rounds(RoundCount);
        var ordinaryBytesPerFrame = new Rounds(RoundCount);
        long allThreads = 0;
        // These sums run over all rounds, and the largest values below are the largest of any
        // round.
        long allocated = 0, ordinaryAllocated = 0, loadAllocated = 0, frames = 0, ordinaryFrames = 0;
        long maxFrameAlloc = 0, maxOrdinaryFrameAlloc = 0;
        // Index within its own round. It stays -1 when no frame allocated, and the first of
        // equally large frames is kept.
        int maxAllocFrame = -1, maxOrdinaryAllocFrame = -1;
        long firstFrameBytes = 0;
        var firstFrameUs = new Rounds(RoundCount);
        PlayResult last = warm;
        for (int round = 0; round < RoundCount; round++)
        {
            // A new record per round, made before the play, so its arrays are not charged to the
            // load or to any frame.
            var record = new FrameRecord(frameCap);
            if (Play(library, stage, replay, frameCap, record) is not { } result)
                return false;
            last = result;
            loadMs.Add(record.LoadSeconds * 1e3);
            loadAllocated += record.LoadBytes;
            allThreads += record.AllThreadsBytes;
            // Only the first Count entries were written; the rest of the array is zeros and would
            // pull the mean and percentile down.
            ReadOnlySpan<double> us = record.Micros.AsSpan(0, record.Count);
            meanUs.Add(Mean(us));
            firstFrameUs.Add(record.Micros[0]);
            // The time of the first frame goes into a median, but its bytes are reported as the
            // worst of the rounds.
            firstFrameBytes = Math.Max(firstFrameBytes, record.Bytes[0]);
            // Scene frames are included here. Of 250 frames this takes the 248th in ascending
            // order, leaving the two slowest above it.
            p99Us.Add(Rounds.Percentile(us, 0.99));

            double ordinarySum = 0;
            int ordinaryCount = 0;
            long ordinaryRoundBytes = 0;
            for (int f = 0; f < record.Count; f++)
            {
                long bytes = record.Bytes[f];
                allocated += bytes;
                if (bytes > maxFrameAlloc)
                {
                    maxFrameAlloc = bytes;
                    maxAllocFrame = f;
                }
                // The totals and maximum above include scene frames; everything below this line
                // covers ordinary frames only.
                if (record.SceneFrame[f])
                    continue;
                ordinarySum += record.Micros[f];
                ordinaryCount++;
                ordinaryRoundBytes += bytes;
                if (bytes > maxOrdinaryFrameAlloc)
                {
                    maxOrdinaryFrameAlloc = bytes;
                    maxOrdinaryAllocFrame = f;
                }
            }
            frames += record.Count;
            ordinaryFrames += ordinaryCount;
            // The floor of 1 turns a round without ordinary frames into 0 instead of a division by
            // zero.
            ordinaryMeanUs.Add(ordinarySum / Math.Max(ordinaryCount, 1));
            ordinaryAllocated += ordinaryRoundBytes;
            // Kept per round for the spread. The printed average divides the bytes of all rounds
            // by all their frames, so longer rounds weigh more there.
            ordinaryBytesPerFrame.Add((double)ordinaryRoundBytes / Math.Max(ordinaryCount, 1));
            if (detail && round == RoundCount - 1)
                PrintAllocatingFrames(stage, record);
        }

        // alloc_bytes_total counts the stepping thread inside each step, while the all-threads
        // total spans the whole play loop, including the work between steps. Load bytes and
        // ordinary frames are whole-number means per round, and the fields from scenes_entered to
        // errors describe the last round.
        Console.WriteLine($"stage name={stage} frames={last.Frames} {loadMs.Format("load_ms", 2)} " +
            $"{meanUs.Format("us_per_frame_mean")} {p99Us.Format("us_per_frame_p99")} " +
            $"alloc_bytes_per_frame={Rounds.F((double)allocated / Math.Max(frames, 1), 2)} max_frame_alloc_bytes={maxFrameAlloc} " +
            $"max_alloc_frame={maxAllocFrame} alloc_bytes_total={allocated} alloc_bytes_total_all_threads={allThreads} load_alloc_bytes={loadAllocated / RoundCount} " +
            $"ordinary_frames={ordinaryFrames / RoundCount} {ordinaryMeanUs.Format("ordinary_us_per_frame_mean")} " +
            $"ordinary_alloc_bytes_per_frame={Rounds.F((double)ordinaryAllocated / Math.Max(ordinaryFrames, 1), 2)} " +
            $"ordinary_alloc_bytes_per_frame_round_min={Rounds.F(ordinaryBytesPerFrame.Min, 2)} ordinary_alloc_bytes_per_frame_round_max={Rounds.F(ordinaryBytesPerFrame.Max, 2)} " +
            $"ordinary_max_frame_alloc_bytes={maxOrdinaryFrameAlloc} ordinary_max_alloc_frame={maxOrdinaryAllocFrame} " +
            $"{firstFrameUs.Format("first_frame_us")} first_frame_alloc_bytes={firstFrameBytes} " +
            $"scenes_entered={last.ScenesEntered} left_for={last.LeftFor ?? "-"} player_dx={Rounds.F(last.PlayerTravel)} " +
            $"errors={last.Errors} rounds={RoundCount}");
        if (last.LeftFor is null)
            Console.Error.WriteLine($"stage {stage}: the replay never reached the exit in {frameCap} frames");
        // Only a warning: little movement does not fail the stage, whereas a missed exit or a
        // logged error does.
        if (last.PlayerTravel < 1f)
            Console.Error.WriteLine($"stage {stage}: the player hardly moved");
        if (last.Errors > 0)
            Console.Error.WriteLine($"stage {stage}: {last.Errors} error lines in the log");
        return last.LeftFor is not null && last.Errors == 0;
    }

    /// <summary>
    /// LeftFor is the scene that was active when the stage was left, or null when the frame cap
    /// ended the play. PlayerTravel is the farthest reach towards +X from the start and stays 0 for
    /// a player who only goes the other way.
    /// </summary>
    private sealed record PlayResult(int Frames, int ScenesEntered, string? LeftFor, float PlayerTravel, int Errors);

    /// <summary>What each frame of a timed round cost.</summary>
    private sealed class FrameRecord
    {
        public FrameRecord(int capacity)
        {
            // Room for the longest possible play up front, so noting a frame never has to grow a
            // list and allocate while the play is being weighed.
            Micros = new double[capacity];
            Bytes = new long[capacity];
            SceneFrame = new bool[capacity];
        }

        public double LoadSeconds;
        public long LoadBytes;
        public long AllThreadsBytes;
        public readonly double[] Micros;
        public readonly long[] Bytes;
        /// <summary>
        /// True for a frame that entered a scene and for the one after it; these are left out of
        /// the ordinary figures.
        /// </summary>
        public readonly bool[] SceneFrame;
        public int Count;
    }

    /// <summary>Loads the stage in a fresh host and plays its replay until the stage is left.</summary>
    private static PlayResult? Play(ContentLibrary library, string stage, string replayPath, int frameCap, FrameRecord? record)
    {
        // A fresh data folder each time, so every round starts from the same (empty) saves.
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = FrameStep });
        // Read before the counters start, so parsing the replay is not part of the load figures.
        InputScript replay = InputScript.Load(replayPath);
        int entered = 0;
        host.World.Scenes.SceneLoaded += _ => entered++;
        // As the game does: the load's garbage is collected with the load (its time is in load_ms).
        host.World.Scenes.CollectAfterLoad = true;

        // Bytes are read outside the clocked span, here and in the frame loop, so the counter's
        // cost does not show up as time.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        bool loaded = host.LoadScene(stage);
        double loadSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long loadBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        if (!loaded)
        {
            Console.Error.WriteLine($"stage {stage}: did not load\n" + string.Join("\n", host.LogLines.Entries));
            return null;
        }
        if (record is not null)
        {
            record.LoadSeconds = loadSeconds;
            record.LoadBytes = loadBytes;
        }
        // Input is attached after the load, so the replay's events meet the stage from its first
        // step on.
        host.Input = replay;
        GameObject? player = host.World.Find("Player");
        float startX = player?.Transform.Position.X ?? 0f;
        float farthest = 0f;
        int enteredBefore = entered;
        // Starts true because the first step follows the load and runs the new components' Start,
        // so it must not count as ordinary.
        bool afterEntry = true;
        string? leftFor = null;
        int frames = 0;
        long allThreadsBefore = GC.GetTotalAllocatedBytes(precise: true);
        while (frames < frameCap)
        {
            int enteredAtStart = entered;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            // The SceneLoaded handler raises the counter during the step, so a difference means
            // this very frame entered a scene.
            bool sceneEntered = entered != enteredAtStart;
            if (record is not null)
            {
                // Clock ticks to microseconds: at 10,000,000 ticks per second, 1,667 ticks give
                // 166.7.
                record.Micros[frames] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                record.Bytes[frames] = b1 - b0;
                // With a reload in frame 500, frames 500 and 501 are both marked: the first by
                // sceneEntered, the second by afterEntry.
                record.SceneFrame[frames] = sceneEntered || afterEntry;
                record.Count = frames + 1;
                if (detail)
                    FrameMarks.Log.FrameEnd(frames, record.SceneFrame[frames] ? 0 : 1, (int)(b1 - b0));
            }
            // Must come after the record is written, which still needs the previous frame's value.
            afterEntry = sceneEntered;
            frames++;
            // A reload after a death keeps the stage's name, so play goes on; another name means
            // the exit was taken. The leaving frame has already been recorded and counted.
            if (host.World.Scenes.ActiveSceneName != stage)
            {
                leftFor = host.World.Scenes.ActiveSceneName;
                break;
            }
            // A reload after a death makes a new player object.
            if (sceneEntered || player is null || player.IsDestroyed)
                player = host.World.Find("Player");
            // startX is not reset after a reload, so the distance is measured from the first start
            // across all lives.
            if (player is not null)
                farthest = Math.Max(farthest, player.Transform.Position.X - startX);
        }
        if (record is not null)
            record.AllThreadsBytes = GC.GetTotalAllocatedBytes(precise: true) - allThreadsBefore;
        // Subtracting the count taken after the initial load leaves the scenes entered during
        // play.
        return new PlayResult(frames, entered - enteredBefore, leftFor, farthest, host.LogLines.Count(LogLevel.Error));
    }

    /// <summary>
    /// Accepts either an object holding an "events" array or a bare array. An event's frame is
    /// preferred to its time, which is rounded up to a frame: 2.51 seconds becomes 151. Events with
    /// neither are ignored, and an empty list gives 0. The largest value is taken, so the events
    /// need not be in order.
    /// </summary>
    private static int LastEventFrame(string replayPath)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(replayPath));
        var list = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object ? doc.RootElement.GetProperty("events") : doc.RootElement;
        int last = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.TryGetProperty("frame", out var f))
                last = Math.Max(last, f.GetInt32());
            else if (e.TryGetProperty("time", out var t))
                last = Math.Max(last, (int)Math.Ceiling(t.GetDouble() / FrameStep));
        }
        return last;
    }

    /// <summary>
    /// An empty span gives 0, unlike Rounds.Percentile, which gives NaN.
    /// </summary>
    private static double Mean(ReadOnlySpan<double> values)
    {
        double sum = 0;
        foreach (double v in values)
            sum += v;
        return values.Length == 0 ? 0 : sum / values.Length;
    }
}
