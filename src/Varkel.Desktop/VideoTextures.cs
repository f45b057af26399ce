using Raylib_cs;
using Varkel.Engine.Video;

namespace Varkel.Desktop;

/// <summary>
/// One GPU texture per video picture, made when its size is first known and reused for every frame
/// after: a new frame is uploaded into it in place, only when the picture's version has moved on.
/// </summary>
internal sealed class VideoTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version = -1;
    }

    private readonly Dictionary<VideoTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture showing the picture's current frame, or null when it holds none.</summary>
    public unsafe Texture2D? For(VideoTexture picture)
    {
        byte[]? pixels = picture.Pixels;
        if (pixels is null || picture.Width <= 0 || picture.Height <= 0 || pixels.Length < picture.Width * picture.Height * 4)
            return null;
        if (!entries.TryGetValue(picture, out Entry? entry))
        {
            entry = new Entry();
            entries[picture] = entry;
        }
        if (entry.Texture.Id == 0 || entry.Texture.Width != picture.Width || entry.Texture.Height != picture.Height)
        {
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
            Image blank = Raylib.GenImageColor(picture.Width, picture.Height, Color.Black);
            entry.Texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            entry.Version = -1;
        }
        if (entry.Version != picture.Version)
        {
            fixed (byte* p = pixels)
                Raylib.UpdateTexture(entry.Texture, p);
            entry.Version = picture.Version;
        }
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        }
        entries.Clear();
    }
}
