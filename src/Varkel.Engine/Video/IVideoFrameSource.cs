namespace Varkel.Engine.Video;

/// <summary>
/// Where a clip's pictures come from: an AVI file, or frames made in code. One reader is used by one
/// thread at a time (the decode worker, or the frame thread when decoding there).
/// </summary>
internal interface IVideoFrameSource : IDisposable
{
    /// <summary>
    /// Decodes frame <paramref name="index"/> into <paramref name="rgba"/> (width × height × 4 bytes,
    /// top row first). False when the frame cannot be read; the buffer is then left as it was.
    /// </summary>
    bool DecodeFrame(int index, byte[] rgba);
}
