using System.Security.Cryptography;
using Varkel.Engine.Content;

namespace Varkel.Engine.Art;

/// <summary>
/// Builds the atlas of every drawing in the art folder for one pixel density. Each drawing is rasterised
/// only when the cache has no copy for its bytes at that size, so a warm start reads pixels and packs them.
/// </summary>
public sealed class ArtBuilder
{
    /// <summary>Pages are this wide (and at most this tall): within what any desktop GPU takes.</summary>
    public const int PageSize = 2048;

    // Part of every cache key: a change to how drawings are rasterised must not read old pixels back.
    private const string PipelineVersion = "1";
    private const string GlowKeySuffix = "-glow";

    private readonly IArtRasteriser rasteriser;
    private readonly ArtCache? cache;

    public ArtBuilder(IArtRasteriser rasteriser, ArtCache? cache)
    {
        this.rasteriser = rasteriser;
        this.cache = cache;
    }

    /// <summary>Every drawing under the folder, as sprite paths ("art/house/clock.svg"), in a fixed order.</summary>
    public static List<string> FindDrawings(string artRoot)
    {
        var paths = new List<string>();
        if (!Directory.Exists(artRoot))
            return paths;
        foreach (string file in Directory.EnumerateFiles(artRoot, "*.svg", SearchOption.AllDirectories))
            paths.Add(ArtUnits.Prefix + Path.GetRelativePath(artRoot, file).Replace('\\', '/'));
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>The pixel size a drawing of this many user units gets at this many pixels per world unit.</summary>
    public static (int Width, int Height) PixelSize(System.Numerics.Vector2 units, float pixelsPerUnit)
    {
        // Rounded up, less a sliver, so 100 units at 108 px per unit is 108 pixels, not 109 from float error.
        float scale = pixelsPerUnit / ArtUnits.PerWorldUnit;
        int w = Math.Max(1, (int)MathF.Ceiling(units.X * scale - 0.01f));
        int h = Math.Max(1, (int)MathF.Ceiling(units.Y * scale - 0.01f));
        // A drawing bigger than a page is drawn smaller, keeping its shape; the sprite still spans its world size.
        int limit = PageSize - AtlasPacker.Padding;
        if (w > limit || h > limit)
        {
            float shrink = MathF.Min(limit / (float)w, limit / (float)h);
            w = Math.Max(1, (int)(w * shrink));
            h = Math.Max(1, (int)(h * shrink));
        }
        return (w, h);
    }

    /// <summary>
    /// Rasterises (or reads from the cache) every drawing under the art folder, then clears the cache of
    /// pictures no drawing there has any more.
    /// </summary>
    public ArtAtlas BuildFolder(string artRoot, float pixelsPerUnit, List<string>? problems = null)
    {
        var live = new HashSet<string>(StringComparer.Ordinal);
        ArtAtlas atlas = Build(artRoot, FindDrawings(artRoot), pixelsPerUnit, problems, live);
        cache?.Prune(live);
        return atlas;
    }

    /// <summary>
    /// Builds the atlas of the named drawings (sprite paths under the art folder). A drawing that cannot
    /// be read throws one ContentException naming it; given a list of problems, it is named there instead
    /// and left out, and the rest are built.
    /// </summary>
    public ArtAtlas Build(string artRoot, IReadOnlyList<string> paths, float pixelsPerUnit, List<string>? problems = null) =>
        Build(artRoot, paths, pixelsPerUnit, problems, null);

    private ArtAtlas Build(string artRoot, IReadOnlyList<string> paths, float pixelsPerUnit, List<string>? problems, HashSet<string>? keys)
    {
        if (!(pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit)))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        var items = new List<AtlasPacker.Item>(paths.Count);
        int rasterised = 0, fromCache = 0;
        foreach (string path in paths)
        {
            try
            {
                Add(artRoot, path, pixelsPerUnit, items, keys, ref rasterised, ref fromCache);
            }
            catch (ContentException ex) when (problems is not null)
            {
                problems.Add(ex.Message);
            }
        }
        var (pages, regions) = AtlasPacker.Pack(items, PageSize);
        return new ArtAtlas(pixelsPerUnit, pages, regions, rasterised, fromCache);
    }

    private void Add(string artRoot, string path, float pixelsPerUnit, List<AtlasPacker.Item> items, HashSet<string>? keys, ref int rasterised, ref int fromCache)
    {
        string file = Path.Combine(artRoot, path[ArtUnits.Prefix.Length..]);
        byte[] svg;
        try
        {
            svg = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read: {ex.Message}");
        }
        var header = SvgHeader.Read(svg, path);
        var (w, h) = PixelSize(header.Size, pixelsPerUnit);
        string key = Key(svg);
        keys?.Add(key);
        keys?.Add(key + GlowKeySuffix);
        items.Add(new AtlasPacker.Item(path, w, h, Pixels(path, key, svg, glowOnly: false, w, h, ref rasterised, ref fromCache)));
        if (ArtVariant.HasGlowVariant(header))
        {
            // The glow on its own, for drawing unlit over the lit body; keyed by the whole drawing's
            // bytes, so a warm start need not cut the glow out to find it.
            string glowPath = path + ArtVariant.GlowSuffix;
            items.Add(new AtlasPacker.Item(glowPath, w, h, Pixels(glowPath, key + GlowKeySuffix, svg, glowOnly: true, w, h, ref rasterised, ref fromCache)));
        }
    }

    private byte[] Pixels(string path, string key, byte[] svg, bool glowOnly, int w, int h, ref int rasterised, ref int fromCache)
    {
        byte[]? rgba = cache?.TryRead(key, w, h);
        if (rgba is not null)
        {
            fromCache++;
            return rgba;
        }
        rgba = rasteriser.Rasterise(path, glowOnly ? ArtVariant.GlowOnly(svg, path) : svg, w, h);
        rasterised++;
        cache?.Write(key, w, h, rgba);
        return rgba;
    }

    private static string Key(byte[] svg)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(svg, hash);
        return "v" + PipelineVersion + "-" + Convert.ToHexStringLower(hash[..16]);
    }
}
