namespace Varkel.Engine.Video;

/// <summary>The frames of <see cref="VideoClip.Synthetic"/>: each one a flat colour that names its index.</summary>
internal sealed class SyntheticFrameSource : IVideoFrameSource
{
    private readonly int frames;

    public SyntheticFrameSource(int frames)
    {
        this.frames = frames;
    }

    public bool DecodeFrame(int index, byte[] rgba)
    {
        if ((uint)index >= (uint)frames)
            return false;
        var (r, g, b) = VideoClip.SyntheticColor(index);
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }
        return true;
    }

    public void Dispose()
    {
    }
}
