namespace Varkel.Engine.Art;

/// <summary>The art folder rasterised at one density and packed into pages, looked up by sprite path.</summary>
public sealed class ArtAtlas
{
    private readonly Dictionary<string, ArtRegion> regions;
    private readonly List<AtlasPage> pages;

    internal ArtAtlas(float pixelsPerUnit, List<AtlasPage> pages, Dictionary<string, ArtRegion> regions, int rasterised, int fromCache)
    {
        PixelsPerUnit = pixelsPerUnit;
        this.pages = pages;
        PageCount = pages.Count;
        this.regions = regions;
        Rasterised = rasterised;
        FromCache = fromCache;
    }

    /// <summary>Pixels per world unit the drawings were rasterised for.</summary>
    public float PixelsPerUnit { get; }

    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>How many pages the atlas was packed into (also after their pixels are released).</summary>
    public int PageCount { get; private set; }

    /// <summary>Drawings rasterised while building this atlas (the rest came from the cache).</summary>
    public int Rasterised { get; }

    public int FromCache { get; }

    public int Count => regions.Count;

    /// <summary>Lets go of the pages' pixels once they are in textures; the regions stay for lookups.</summary>
    public void ReleasePixels() => pages.Clear();

    /// <summary>The region of a drawing, by its sprite path ("art/hospital/bed.svg").</summary>
    public bool TryGet(string path, out ArtRegion region) => regions.TryGetValue(path, out region);
}
