namespace Varkel.Engine.Video;

/// <summary>A clip's 16-bit PCM sound track: its format and where its chunks lie in the file.</summary>
internal sealed class AviAudio
{
    public AviAudio(int sampleRate, int channels, int blockAlign, long sampleFrames, (long Offset, int Size)[] chunks)
    {
        SampleRate = sampleRate;
        Channels = channels;
        BlockAlign = blockAlign;
        SampleFrames = sampleFrames;
        Chunks = chunks;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int BlockAlign { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    public (long Offset, int Size)[] Chunks { get; }
}
