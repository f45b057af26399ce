namespace Varkel.Engine.Video;

/// <summary>
/// Reads an AVI clip's frames: each frame's JPEG bytes into one reused buffer (as large as the largest
/// frame), then decoded into the caller's picture. A zero-size frame repeats the one before it.
/// </summary>
internal sealed class AviFrameSource : IVideoFrameSource
{
    private readonly FileStream stream;
    private readonly AviFile avi;
    private readonly IJpegDecoder decoder;
    private readonly byte[] compressed;

    public AviFrameSource(string fullPath, AviFile avi, IJpegDecoder decoder)
    {
        this.avi = avi;
        this.decoder = decoder;
        int largest = 0;
        foreach (int size in avi.FrameSizes)
            largest = Math.Max(largest, size);
        compressed = new byte[Math.Max(largest, 16)];
        stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
    }

    public bool DecodeFrame(int index, byte[] rgba)
    {
        if ((uint)index >= (uint)avi.FrameCount)
            return false;
        // A dropped frame (size 0) holds the picture of the last frame that has one.
        while (index > 0 && avi.FrameSizes[index] == 0)
            index--;
        int size = avi.FrameSizes[index];
        if (size == 0)
            return false;
        stream.Position = avi.FrameOffsets[index];
        int done = 0;
        while (done < size)
        {
            int n = stream.Read(compressed, done, size - done);
            if (n <= 0)
                return false;
            done += n;
        }
        return decoder.Decode(compressed.AsSpan(0, size), rgba, avi.Width, avi.Height);
    }

    public void Dispose() => stream.Dispose();
}
