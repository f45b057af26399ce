using Raylib_cs;
using Varkel.Engine.Rendering;

namespace Varkel.Desktop;

/// <summary>Loads each sprite's image once and the generated textures the look is made of.</summary>
internal sealed class Textures : IDisposable
{
    private readonly Dictionary<string, Texture2D> byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> loaded = new();
    private readonly string contentRoot;

    public Textures(string contentRoot)
    {
        this.contentRoot = contentRoot;
        LightFalloff = Generated(Raylib.GenImageGradientRadial(256, 256, 0f, Color.White, Color.Black));
        Vignette = MakeVignette();
        Grain = MakeGrain();
        Spot = MakeSpot();
    }

    /// <summary>White at the centre to black at the rim: one point light, tinted and scaled.</summary>
    public Texture2D LightFalloff { get; }

    /// <summary>A cone of light pointing right from the left middle of the texture.</summary>
    public Texture2D Spot { get; }

    public Texture2D Vignette { get; }

    public Texture2D Grain { get; }

    public Texture2D? For(Sprite sprite)
    {
        if (!byPath.TryGetValue(sprite.Path, out var texture))
        {
            string file = Path.Combine(contentRoot, sprite.Path);
            texture = File.Exists(file) ? Raylib.LoadTexture(file) : default;
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                loaded.Add(texture);
            }
            byPath[sprite.Path] = texture;
        }
        if (texture.Id == 0)
            return null;
        if (sprite.TextureId == 0)
        {
            sprite.TextureId = (int)texture.Id;
            sprite.ImageSize = new System.Numerics.Vector2(texture.Width, texture.Height);
        }
        return texture;
    }

    private Texture2D Generated(Image image)
    {
        Texture2D t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        loaded.Add(t);
        return t;
    }

    private unsafe Texture2D MakeVignette()
    {
        const int size = 256;
        Image image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy) / 1.41421f;
                float a = Math.Clamp((d - 0.45f) / 0.55f, 0f, 1f);
                a = a * a * 0.85f;
                Raylib.ImageDrawPixel(&image, x, y, new Color((byte)0, (byte)0, (byte)0, (byte)(a * 255f)));
            }
        }
        return Generated(image);
    }

    private const uint GrainSeed = 0x5EED;

    private Texture2D MakeGrain()
    {
        // The same grain every run, so two scripted runs give the same frames and can be compared pixel by pixel.
        Raylib.SetRandomSeed(GrainSeed);
        Image image = Raylib.GenImageWhiteNoise(256, 256, 0.5f);
        Texture2D t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        loaded.Add(t);
        return t;
    }

    private unsafe Texture2D MakeSpot()
    {
        const int size = 256;
        Image image = Raylib.GenImageColor(size, size, Color.Black);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Apex at the left middle; unit cone of ±45°; the host scales the angle by stretching.
                float dx = x / (float)size;
                float dy = (y + 0.5f) / size * 2f - 1f;
                if (dx <= 0f)
                    continue;
                float across = MathF.Abs(dy) / dx;
                float edge = Math.Clamp(1f - across, 0f, 1f);
                float reach = Math.Clamp(1f - dx, 0f, 1f);
                float v = MathF.Min(1f, edge * 2.5f) * reach;
                byte b = (byte)(Math.Clamp(v, 0f, 1f) * 255f);
                Raylib.ImageDrawPixel(&image, x, y, new Color(b, b, b, (byte)255));
            }
        }
        return Generated(image);
    }

    public void Dispose()
    {
        foreach (var t in loaded)
            Raylib.UnloadTexture(t);
        loaded.Clear();
        byPath.Clear();
    }
}
