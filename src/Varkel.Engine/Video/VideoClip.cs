using Varkel.Engine.Audio;
using Varkel.Engine.Core;

namespace Varkel.Engine.Video;

/// <summary>
/// A Motion-JPEG clip from content/videos/ (an AVI file), shared by every player that names it. Its
/// size, frame rate and length come from the file's headers, read when the clip is loaded; frames are
/// decoded only while it plays. A clip that cannot be read keeps the reason in <see cref="Problem"/>
/// and plays as a black clip of length 0.
/// </summary>
[SharedContent]
public sealed class VideoClip
{
    private readonly Func<IVideoFrameSource>? openSource;

    private VideoClip(string path, int width, int height, double frameRate, int frameCount, AudioClip? audio,
        string? problem, Func<IVideoFrameSource>? openSource)
    {
        Path = path;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        FrameCount = frameCount;
        Audio = audio;
        Problem = problem;
        this.openSource = openSource;
    }

    /// <summary>Relative to the content root, such as "videos/stage01_exit.avi".</summary>
    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; }

    public int FrameCount { get; }

    /// <summary>Seconds: the frame count over the frame rate, as the headers give them; 0 for an unreadable clip.</summary>
    public double Length => FrameRate > 0 ? FrameCount / FrameRate : 0;

    /// <summary>The clip's PCM sound track, or null when it has none.</summary>
    public AudioClip? Audio { get; }

    /// <summary>Why the file cannot be played, or null when it can.</summary>
    public string? Problem { get; }

    public bool IsReadable => Problem is null;

    internal IVideoFrameSource? OpenSource() => openSource?.Invoke();

    internal static VideoClip Create(string path, int width, int height, double frameRate, int frameCount, AudioClip? audio,
        Func<IVideoFrameSource> openSource) =>
        new(path, width, height, frameRate, frameCount, audio, null, openSource);

    /// <summary>Reads a clip's headers and index from an AVI file; a file that cannot be read gives an unreadable clip.</summary>
    public static VideoClip Open(string fullPath, string path)
    {
        if (!AviFile.TryRead(fullPath, out AviFile? avi, out string problem))
            return Unreadable(path, problem);
        AudioClip? audio = null;
        if (avi!.Audio is { } track)
        {
            audio = new AudioClip(path + "#sound", (float)((double)track.SampleFrames / track.SampleRate), track.SampleRate, track.Channels, streamed: false)
            {
                ReadPcm = () => ReadPcm(fullPath, track),
            };
        }
        return new VideoClip(path, avi.Width, avi.Height, avi.FrameRate, avi.FrameCount, audio, null,
            () => new AviFrameSource(fullPath, avi, JpegDecoders.CreateDefault()));
    }

    private static byte[] ReadPcm(string fullPath, AviAudio track)
    {
        long total = 0;
        foreach (var (_, size) in track.Chunks)
            total += size;
        var pcm = new byte[total - total % track.BlockAlign];
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        int at = 0;
        foreach (var (offset, size) in track.Chunks)
        {
            int take = Math.Min(size, pcm.Length - at);
            stream.Position = offset;
            stream.ReadExactly(pcm, at, take);
            at += take;
        }
        return pcm;
    }

    /// <summary>A clip that plays as black for 0 s, keeping why its file could not be read.</summary>
    public static VideoClip Unreadable(string path, string problem) => new(path, 0, 0, 0, 0, null, problem, null);

    /// <summary>
    /// A clip made in memory, for tests and tools: frame i is filled with <see cref="SyntheticColor"/>(i).
    /// </summary>
    public static VideoClip Synthetic(int frames, double frameRate, int width, int height, string name = "synthetic")
    {
        frames = Math.Max(0, frames);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!(frameRate > 0))
            return Unreadable(name, "frame rate must be above 0");
        return new VideoClip(name, width, height, frameRate, frames, null, null, () => new SyntheticFrameSource(frames));
    }

    /// <summary>The colour of a synthetic clip's frame: a different one for each of the first 256 frames.</summary>
    public static (byte R, byte G, byte B) SyntheticColor(int frame) =>
        ((byte)(frame * 37 + 20), (byte)(frame * 91 + 60), (byte)(255 - frame));

    public override string ToString() => Path;
}
