using Varkel.Engine.Core;

namespace Varkel.Engine.Audio;

/// <summary>
/// A sound file from content/sounds/ (WAV or OGG), shared by every source that names it. Its length
/// comes from the file's header, so the model knows when a clip ends without any audio device. Long
/// clips are marked streamed: the host plays them as streams rather than loading them whole.
/// </summary>
[SharedContent]
public sealed class AudioClip
{
    /// <summary>Clips longer than this many seconds are streamed.</summary>
    public const float StreamAboveSeconds = 10f;

    public AudioClip(string path, float length, int sampleRate = 44100, int channels = 1, bool? streamed = null)
    {
        Path = path;
        Length = Math.Max(0f, length);
        SampleRate = sampleRate;
        Channels = channels;
        Streamed = streamed ?? Length > StreamAboveSeconds;
    }

    /// <summary>Relative to the content root, such as "sounds/door.wav".</summary>
    public string Path { get; }

    /// <summary>Seconds; 0 when unknown (then it plays until stopped).</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public bool Streamed { get; }

    /// <summary>
    /// What the sound is, in words, for a player who cannot hear it ("a wheelchair creaks"): from the
    /// sounds' metadata file (sounds.json); empty for a sound that needs none.
    /// </summary>
    public string Caption { get; init; } = "";

    /// <summary>
    /// For a sound that lives inside another file (a video's sound track): reads its samples, 16-bit
    /// little-endian PCM, channels interleaved. Null for a sound file of its own, which the host loads by path.
    /// </summary>
    public Func<byte[]>? ReadPcm { get; init; }

    /// <summary>The host's loaded sound or stream; null until the host has loaded it.</summary>
    public object? HostHandle { get; set; }

    public override string ToString() => Path;
}
