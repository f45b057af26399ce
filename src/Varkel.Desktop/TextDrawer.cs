using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Varkel.Desktop;

/// <summary>
/// Draws text with the game's font. Strings are turned into UTF-8 once and kept, so text that stays the
/// same from frame to frame costs no allocation.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private const int GlyphPixels = 64;
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly Font font;
    private readonly bool owned;

    public TextDrawer(string contentRoot)
    {
        string file = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");
        if (File.Exists(file))
        {
            font = Raylib.LoadFontEx(file, GlyphPixels, null, 0);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            owned = true;
        }
        else
        {
            font = Raylib.GetFontDefault();
        }
    }

    public Vector2 Measure(string text, float height)
    {
        fixed (byte* p = Bytes(text))
            return Raylib.MeasureTextEx(font, (sbyte*)p, height, height * 0.02f);
    }

    /// <summary>Draws at a position; alignment 0 left, 1 centre, 2 right of that point; vertically centred.</summary>
    public void Draw(string text, Vector2 position, float height, int alignment, Color color)
    {
        byte[] bytes = Bytes(text);
        fixed (byte* p = bytes)
        {
            Vector2 size = Raylib.MeasureTextEx(font, (sbyte*)p, height, height * 0.02f);
            float x = alignment switch
            {
                1 => position.X - size.X * 0.5f,
                2 => position.X - size.X,
                _ => position.X,
            };
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, position.Y - size.Y * 0.5f), height, height * 0.02f, color);
        }
    }

    private byte[] Bytes(string text)
    {
        if (!utf8.TryGetValue(text, out var bytes))
        {
            // Text that changes every frame (a counter) would fill this up; start over past a bound.
            if (utf8.Count > 4096)
                utf8.Clear();
            int n = Encoding.UTF8.GetByteCount(text);
            bytes = new byte[n + 1];
            Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
            utf8[text] = bytes;
        }
        return bytes;
    }

    public void Dispose()
    {
        if (owned)
            Raylib.UnloadFont(font);
    }
}
