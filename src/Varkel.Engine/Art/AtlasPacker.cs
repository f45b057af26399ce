namespace Varkel.Engine.Art;

/// <summary>
/// Shelf packing: pictures sorted tallest first fill rows left to right, each row as tall as its first
/// picture, new pages when a page is full. Simple and close enough to tight for props of similar height.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>Transparent pixels kept between pictures so bilinear filtering never pulls in a neighbour.</summary>
    public const int Padding = 2;

    public readonly record struct Item(string Path, int Width, int Height, byte[] Rgba);

    public static (List<AtlasPage> Pages, Dictionary<string, ArtRegion> Regions) Pack(List<Item> items, int pageSize)
    {
        var order = new List<int>(items.Count);
        for (int i = 0; i < items.Count; i++)
            order.Add(i);
        // Tallest first; ties by path so the same folder always packs the same way.
        order.Sort((a, b) =>
        {
            int c = items[b].Height.CompareTo(items[a].Height);
            return c != 0 ? c : string.CompareOrdinal(items[a].Path, items[b].Path);
        });

        var regions = new Dictionary<string, ArtRegion>(items.Count, StringComparer.Ordinal);
        var placed = new List<(int Item, ArtRegion Region)>(items.Count);
        var pageHeights = new List<int>();
        int page = -1, x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var it = items[i];
            int w = it.Width + Padding, h = it.Height + Padding;
            if (page < 0 || x + w > pageSize)
            {
                // Next shelf, or a new page when it would not fit below.
                if (page >= 0)
                {
                    y += shelf;
                    x = 0;
                }
                if (page < 0 || y + h > pageSize)
                {
                    page++;
                    pageHeights.Add(0);
                    y = 0;
                }
                shelf = h;
            }
            var region = new ArtRegion(page, x + Padding / 2, y + Padding / 2, it.Width, it.Height);
            placed.Add((i, region));
            regions[it.Path] = region;
            pageHeights[page] = Math.Max(pageHeights[page], y + h);
            x += w;
        }

        var pages = new List<AtlasPage>(pageHeights.Count);
        foreach (int height in pageHeights)
            pages.Add(new AtlasPage(pageSize, height, new byte[pageSize * height * 4]));
        foreach (var (i, r) in placed)
        {
            byte[] src = items[i].Rgba;
            byte[] dst = pages[r.Page].Rgba;
            int rowBytes = r.Width * 4;
            for (int row = 0; row < r.Height; row++)
                Buffer.BlockCopy(src, row * rowBytes, dst, ((r.Y + row) * pageSize + r.X) * 4, rowBytes);
        }
        return (pages, regions);
    }
}
