namespace Varkel.Engine.Art;

/// <summary>The art folder rasterised at one density and packed into pages, looked up by sprite path.</summary>
public sealed class ArtAtlas
{
    private readonly Dictionary<string, ArtRegion> regions;

    internal ArtAtlas(float pixelsPerUnit, List<AtlasPage> pages, Dictionary<string, ArtRegion> regions, int rasterised, int fromCache)
    {
        PixelsPerUnit = pixelsPerUnit;
        Pages = pages;
        this.regions = regions;
        Rasterised = rasterised;
        FromCache = fromCache;
    }

    /// <summary>Pixels per world unit the drawings were rasterised for.</summary>
    public float PixelsPerUnit { get; }

    public IReadOnlyList<AtlasPage> Pages { get; }

    /// <summary>Drawings rasterised while building this atlas (the rest came from the cache).</summary>
    public int Rasterised { get; }

    public int FromCache { get; }

    public int Count => regions.Count;

    /// <summary>The region of a drawing, by its sprite path ("art/hospital/bed.svg").</summary>
    public bool TryGet(string path, out ArtRegion region) => regions.TryGetValue(path, out region);
}
