using System.Diagnostics;
using System.Globalization;
using StbImageSharp;
using Varkel.Engine.Hosting;
using Varkel.Engine.Video;

namespace Varkel.Bench;

/// <summary>
/// Decodes the frames of a 1280 × 720, 30 fps Motion-JPEG clip on one thread with each JPEG decoder
/// tried, reading every frame from the file as a playing clip does, and prints one line per decoder:
/// milliseconds per frame (median of the rounds, with min and max) and the bytes the decode allocates
/// per frame. A last line shows the clip playing with decoding ahead on the worker: what the frame
/// thread allocates per frame shown. The floor is a plain copy of one picture's bytes.
/// </summary>
public static class VideoBench
{
    private const int RoundCount = 5;
    private const int FramesPerRound = 48;

    public static int Run()
    {
        string? path = FindFixture();
        if (path is null)
        {
            Console.Error.WriteLine("video: fixtures/bench_720p.avi was not found");
            return 1;
        }
        VideoClip clip = VideoClip.Open(path, "videos/bench_720p.avi");
        if (!clip.IsReadable)
        {
            Console.Error.WriteLine($"video: {clip.Problem}");
            return 1;
        }
        foreach (IJpegDecoder decoder in new IJpegDecoder[] { new SkiaJpegDecoder(), new StbJpegDecoder() })
        {
            if (!Decode(clip, path, decoder))
                return 1;
        }
        FrameThread(path);
        return 0;
    }

    private static bool Decode(VideoClip clip, string path, IJpegDecoder decoder)
    {
        var pixels = new byte[clip.Width * clip.Height * 4];
        using var source = VideoFrameReader.Open(path, decoder, out string problem);
        if (source is null)
        {
            Console.Error.WriteLine($"video: {problem}");
            return false;
        }
        for (int i = 0; i < clip.FrameCount; i++)
        {
            if (!source.DecodeFrame(i, pixels))
            {
                Console.Error.WriteLine($"video: decoder {decoder.Name} failed on frame {i}");
                return false;
            }
        }
        var ms = new Rounds(RoundCount);
        var bytes = new Rounds(RoundCount);
        var copy = new Rounds(RoundCount);
        var copyTarget = new byte[pixels.Length];
        for (int round = 0; round < RoundCount; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
                source.DecodeFrame(i % clip.FrameCount, pixels);
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes.Add((double)(GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerRound);
            ms.Add(elapsed / FramesPerRound);

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
                pixels.AsSpan().CopyTo(copyTarget);
            copy.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound);
        }
        string line = string.Create(CultureInfo.InvariantCulture,
            $"video decoder={decoder.Name} width={clip.Width} height={clip.Height} {ms.Format("decode_ms_per_frame", 2)} {bytes.Format("alloc_bytes_per_frame", 0)} {copy.Format("floor_copy_ms_per_frame", 3)} ratio_to_copy={ms.Median / copy.Median:F1}");
        Console.WriteLine(line);
        return true;
    }

    /// <summary>The clip played by a player decoding ahead: the frame thread only swaps finished pictures in.</summary>
    private static void FrameThread(string path)
    {
        var bytes = new Rounds(RoundCount);
        int shownTotal = 0;
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        VideoSettings.For(host.World).DecodeOnWorker = true;
        var player = host.World.CreateObject("Video").AddComponent<VideoPlayer>();
        player.clip = VideoClip.Open(path, "videos/bench_720p.avi");
        player.isLooping = true;
        player.Play();
        for (int i = 0; i < 30; i++)
        {
            player.WaitForDecodeAhead();
            host.Step();
        }
        for (int round = 0; round < RoundCount; round++)
        {
            int shown = 0;
            long allocated = 0;
            for (int i = 0; i < 60; i++)
            {
                // Let the worker finish outside the measured span, as it would between 60 Hz frames.
                player.WaitForDecodeAhead();
                long frame = player.frame;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (player.frame != frame)
                    shown++;
            }
            shownTotal += shown;
            bytes.Add(shown == 0 ? double.NaN : (double)allocated / shown);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"video frame_thread decode_ahead=worker frames_shown={shownTotal} {bytes.Format("alloc_bytes_per_shown_frame", 0)}"));
    }

    private static string? FindFixture()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "bench", "Varkel.Bench", "fixtures", "bench_720p.avi");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// StbImageSharp (managed C#). Its API takes a whole array and returns a new picture, so both are
    /// allocated per frame; that is part of its cost here.
    /// </summary>
    private sealed class StbJpegDecoder : IJpegDecoder
    {
        public string Name => "stb";

        public bool Decode(ReadOnlySpan<byte> jpeg, byte[] rgba, int width, int height)
        {
            ImageResult image = ImageResult.FromMemory(jpeg.ToArray(), ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height)
                return false;
            image.Data.AsSpan().CopyTo(rgba);
            return true;
        }
    }
}
