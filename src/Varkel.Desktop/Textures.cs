/*
 * Turns sprites into GPU textures for drawing and owns their lifetime. The constructor generates
 * the light, vignette and grain textures at once, so the raylib window must already be open. For
 * then serves sprites on demand: file images go through a cache by path, vector drawings through
 * an atlas built on the first request for one. Both routes write the texture id and size back into
 * the sprite, and a nonzero TextureId marks it as filled in. What gets uploaded is also listed in
 * loaded, which Dispose walks to free it.
 */
using Raylib_cs;
using Varkel.Engine.Art;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Rendering;

namespace Varkel.Desktop;

/// <summary>
/// Loads each sprite's image once, the atlas of the art folder's drawings (rasterised for the world's
/// pixel density the first time a drawing is drawn) and the generated textures the look is made of.
/// </summary>
internal sealed class Textures : IDisposable
{
    /// <summary>
    /// Holds failed loads too, as a texture with Id 0, so a missing file is looked for once and not
    /// on every draw.
    /// </summary>
    private readonly Dictionary<string, Texture2D> byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> loaded = new();
    /// <summary>
    /// Indexed by ArtRegion.Page, so pages must be added in atlas order. The same handles are in
    /// loaded, which does the unloading.
    /// </summary>
    private readonly List<Texture2D> artPages = new();
    private readonly string contentRoot;
    private readonly string? artRoot;
    private readonly float artPixelsPerUnit;
    private readonly DebugLog? log;
    private ArtAtlas? atlas;
    private bool artTried;

    public Textures(string contentRoot, string? artRoot = null, float artPixelsPerUnit = 108f, DebugLog? log = null)
    {
        this.contentRoot = contentRoot;
        this.artRoot = artRoot;
        this.artPixelsPerUnit = artPixelsPerUnit;
        this.log = log;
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

    /// <summary>
    /// Returns null when there is no picture to draw; the caller chooses what to show instead.
    /// </summary>
    public Texture2D? For(Sprite sprite)
    {
        if (sprite.IsVector)
            return ForDrawing(sprite);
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
        // Several sprites can share one path, so this runs for cached textures too: the second
        // sprite finds the texture loaded but still needs its own fields set.
        if (sprite.TextureId == 0)
        {
            sprite.TextureId = (int)texture.Id;
            sprite.ImageSize = new System.Numerics.Vector2(texture.Width, texture.Height);
        }
        return texture;
    }

    private Texture2D? ForDrawing(Sprite sprite)
    {
        // Once filled in, a sprite skips the atlas lookup by path and needs only its page found by
        // id.
        if (sprite.TextureId != 0)
            return PageOf(sprite);
        if (!artTried)
            LoadArt();
        if (atlas is null || !atlas.TryGet(sprite.Path, out ArtRegion region))
            return null;
        Texture2D page = artPages[region.Page];
        sprite.TextureId = (int)page.Id;
        // The page is shared by many drawings, so the sprite records its own region, and its size
        // is that of the region rather than the page.
        sprite.AtlasRect = new System.Numerics.Vector4(region.X, region.Y, region.Width, region.Height);
        sprite.ImageSize = new System.Numerics.Vector2(region.Width, region.Height);
        return page;
    }

    private Texture2D? PageOf(Sprite sprite)
    {
        for (int i = 0; i < artPages.Count; i++)
        {
            if ((int)artPages[i].Id == sprite.TextureId)
                return artPages[i];
        }
        return null;
    }

    private unsafe void LoadArt()
    {
        // Set before any work, so a null art root or a build that throws is not tried again on
        // every draw.
        artTried = true;
        if (artRoot is null)
            return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A broken drawing is named once in the log and left out; the others still draw.
        var problems = new List<string>();
        atlas = new ArtBuilder(new SkiaArtRasteriser(), new ArtCache(ArtCache.DefaultFolder())).BuildFolder(artRoot, artPixelsPerUnit, problems);
        foreach (string problem in problems)
            log?.Warning("art: " + problem);
        double buildMs = clock.Elapsed.TotalMilliseconds;
        foreach (AtlasPage p in atlas.Pages)
        {
            // The image borrows the page's pixels through a raw pointer, so they stay pinned
            // during the upload. UnloadImage is not called, because raylib did not allocate this
            // memory.
            fixed (byte* pixels = p.Rgba)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = p.Width,
                    Height = p.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Texture2D t = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                artPages.Add(t);
                loaded.Add(t);
            }
        }
        // The pixels live in the textures now.
        atlas.ReleasePixels();
        log?.Log(FormattableString.Invariant(
            $"art: {atlas.Count} pictures at {artPixelsPerUnit:0.#} px per unit on {atlas.PageCount} pages, {atlas.Rasterised} rasterised, {atlas.FromCache} from the cache, {buildMs:0} ms, into textures {clock.Elapsed.TotalMilliseconds - buildMs:0} ms"));
    }

    /// <summary>
    /// Takes ownership of the image: it is freed here once uploaded, so callers must not use it
    /// afterwards.
    /// </summary>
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
                // Dividing by the square root of two puts the corners at about 1 and the middle of
                // each side at about 0.7.
                float d = MathF.Sqrt(dx * dx + dy * dy) / 1.41421f;
                // Clear out to 0.45, then darkening as a square. Near the middle of a side d is
                // 0.704, giving 0.46, squared and scaled to an alpha of about 0.18; the corners
                // reach about 0.84.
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
        // The seed must be set just before this call, since the noise draws from raylib's shared
        // random generator.
        Image image = Raylib.GenImageWhiteNoise(256, 256, 0.5f);
        Texture2D t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Does not go through Generated, which would blur the grain with bilinear filtering.
        // Repeat wrapping lets texture coordinates run past 1 to tile it.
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
                // The first column stays black, which also keeps the division below from dividing
                // by zero.
                if (dx <= 0f)
                    continue;
                // 0 on the axis and 1 on the cone's rim, where the distance off the axis equals
                // dx.
                float across = MathF.Abs(dy) / dx;
                float edge = Math.Clamp(1f - across, 0f, 1f);
                float reach = Math.Clamp(1f - dx, 0f, 1f);
                // The factor 2.5 keeps the beam at full strength until across passes 0.6, then
                // fades it to the rim, while reach dims it to the right. At dx 0.5 and dy 0.25,
                // across is 0.5, edge times 2.5 is capped at 1, and v is 0.5, a grey of 127.
                float v = MathF.Min(1f, edge * 2.5f) * reach;
                byte b = (byte)(Math.Clamp(v, 0f, 1f) * 255f);
                Raylib.ImageDrawPixel(&image, x, y, new Color(b, b, b, (byte)255));
            }
        }
        return Generated(image);
    }

    public void Dispose()
    {
        // Art pages are freed through this list as well; unloading artPages separately would free
        // them twice. Clearing the lists makes a second Dispose harmless.
        foreach (var t in loaded)
            Raylib.UnloadTexture(t);
        loaded.Clear();
        artPages.Clear();
        byPath.Clear();
    }
}
