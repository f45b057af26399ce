namespace Varkel.Engine.Video;

/// <summary>
/// A video player's target picture: the frame on show as RGBA bytes, top row first. The host uploads it
/// into a texture of its own whenever <see cref="Version"/> changes. Released, it holds no picture
/// (drawn black), so a new clip never opens on the last frame of the one before.
/// </summary>
public sealed class VideoTexture
{
    /// <summary>Width in pixels of the picture (the clip's), 0 before any clip has played.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The frame on show, or null when there is none. Owned by the player: read it, never keep it.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>The clip frame on show; -1 when there is none.</summary>
    public int FrameIndex { get; private set; } = -1;

    /// <summary>Changes whenever the picture does.</summary>
    public int Version { get; private set; }

    public bool HasPicture => Pixels is not null;

    /// <summary>Width over height of the picture, or 0 when its size is unknown.</summary>
    public float Aspect => Width > 0 && Height > 0 ? (float)Width / Height : 0f;

    /// <summary>Drops the picture so nothing stale shows; the size stays for letterboxing.</summary>
    public void Release()
    {
        if (Pixels is null && FrameIndex < 0)
            return;
        Pixels = null;
        FrameIndex = -1;
        Version++;
    }

    internal void SetSize(int width, int height)
    {
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Version++;
    }

    internal void Show(byte[] pixels, int frameIndex)
    {
        Pixels = pixels;
        FrameIndex = frameIndex;
        Version++;
    }
}
