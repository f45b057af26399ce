namespace Varkel.Engine.Video;

/// <summary>A clip's frames decoded on request into a caller's buffer, with a chosen JPEG decoder (the bench compares them).</summary>
public sealed class VideoFrameReader : IDisposable
{
    private readonly IVideoFrameSource source;

    private VideoFrameReader(IVideoFrameSource source)
    {
        this.source = source;
    }

    /// <summary>A reader of an AVI file's frames, or null (with the reason) when the file cannot be played.</summary>
    public static VideoFrameReader? Open(string fullPath, IJpegDecoder decoder, out string problem)
    {
        if (!AviFile.TryRead(fullPath, out AviFile? avi, out problem))
            return null;
        return new VideoFrameReader(new AviFrameSource(fullPath, avi!, decoder));
    }

    /// <summary>Frame <paramref name="index"/> into <paramref name="rgba"/> (width × height × 4 bytes).</summary>
    public bool DecodeFrame(int index, byte[] rgba) => source.DecodeFrame(index, rgba);

    public void Dispose() => source.Dispose();
}
