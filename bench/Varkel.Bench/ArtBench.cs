using System.Diagnostics;
using System.Globalization;
using Varkel.Engine.Art;
using Varkel.Engine.Content;

namespace Varkel.Bench;

/// <summary>
/// Builds the atlas of the whole art folder for a 1920 × 1080 window (108 pixels per world unit, the
/// standard view being ten units high), cold (an empty cache: every drawing rasterised) and warm (every
/// drawing read from the cache: what a second start costs), and prints one line: the number of drawings
/// (and of pictures: a drawing with a glow layer also gives its glow alone),
/// milliseconds for each (median of the rounds, with min and max), and the floor under the warm figure,
/// a plain read of the same cache files.
/// </summary>
public static class ArtBench
{
    private const int ColdRounds = 5;
    private const int WarmRounds = 15;
    private const float PixelsPerUnit = 1080f / 10f;

    public static int Run()
    {
        string? content = ContentLibrary.FindRoot();
        if (content is null)
        {
            Console.Error.WriteLine("art: content/build.json was not found");
            return 1;
        }
        string artRoot = new ContentLibrary(content).ArtRoot;
        int files = ArtBuilder.FindDrawings(artRoot).Count;
        if (files == 0)
        {
            Console.Error.WriteLine($"art: no drawings under {artRoot}");
            return 1;
        }
        string scratch = Path.Combine(Path.GetTempPath(), "varkel-art-bench-" + Environment.ProcessId);
        try
        {
            var rasteriser = new SkiaArtRasteriser();
            // One untimed build first, so neither figure carries the first call's start-up.
            new ArtBuilder(rasteriser, new ArtCache(Path.Combine(scratch, "warmup"))).BuildFolder(artRoot, PixelsPerUnit);

            var cold = new Rounds(ColdRounds);
            int pictures = 0;
            var cache = new ArtCache(Path.Combine(scratch, "cache"));
            for (int i = 0; i < ColdRounds; i++)
            {
                if (Directory.Exists(cache.Folder))
                    Directory.Delete(cache.Folder, recursive: true);
                var clock = Stopwatch.StartNew();
                ArtAtlas atlas = new ArtBuilder(rasteriser, cache).BuildFolder(artRoot, PixelsPerUnit);
                cold.Add(clock.Elapsed.TotalMilliseconds);
                // Every picture: each drawing, and the glow alone of those with a glow layer.
                if (atlas.Rasterised != atlas.Count)
                    throw new InvalidOperationException($"a cold build rasterised {atlas.Rasterised} of {atlas.Count} pictures");
                pictures = atlas.Count;
            }

            var warm = new Rounds(WarmRounds);
            int pages = 0;
            for (int i = 0; i < WarmRounds; i++)
            {
                var clock = Stopwatch.StartNew();
                ArtAtlas atlas = new ArtBuilder(rasteriser, cache).BuildFolder(artRoot, PixelsPerUnit);
                warm.Add(clock.Elapsed.TotalMilliseconds);
                if (atlas.Rasterised != 0)
                    throw new InvalidOperationException($"a warm build rasterised {atlas.Rasterised} drawings");
                pages = atlas.Pages.Count;
            }

            var floor = new Rounds(WarmRounds);
            string[] cached = Directory.GetFiles(cache.Folder);
            for (int i = 0; i < WarmRounds; i++)
            {
                var clock = Stopwatch.StartNew();
                long bytes = 0;
                foreach (string f in cached)
                    bytes += File.ReadAllBytes(f).Length;
                floor.Add(clock.Elapsed.TotalMilliseconds);
                GC.KeepAlive(bytes);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"art files={files} rasterise_ms={cold.Median:F1} cached_ms={warm.Median:F1} rasterise_ms_min={cold.Min:F1} rasterise_ms_max={cold.Max:F1} cached_ms_min={warm.Min:F1} cached_ms_max={warm.Max:F1} read_floor_ms={floor.Median:F1} cached_vs_floor={warm.Median / Math.Max(floor.Median, 0.001):F1}x pictures={pictures} pages={pages} px_per_unit={PixelsPerUnit:F0}"));
            return 0;
        }
        finally
        {
            if (Directory.Exists(scratch))
                Directory.Delete(scratch, recursive: true);
        }
    }
}
