using Varkel.Engine.Content;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.Art;

/// <summary>
/// The content check's part for drawings: every drawing a scene or prefab names, and every drawing in the
/// art folder, parses as the rasteriser would read it and keeps to the layer convention.
/// </summary>
internal static class ArtCheck
{
    public static void Run(ContentLibrary library, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Sprite sprite in library.Sprites.All)
        {
            if (sprite.IsVector)
                seen.Add(ArtVariant.FileOf(sprite.Path));
        }
        foreach (string path in ArtBuilder.FindDrawings(library.ArtRoot))
            seen.Add(path);
        var ordered = new List<string>(seen);
        ordered.Sort(StringComparer.Ordinal);
        foreach (string path in ordered)
        {
            string? problem = CheckOne(library.ArtFile(path), path);
            if (problem is not null)
                problems.Add(problem);
        }
    }

    private static string? CheckOne(string file, string path)
    {
        try
        {
            byte[] svg = File.ReadAllBytes(file);
            var header = SvgHeader.Read(svg, path);
            string? layers = ArtLayers.Problem(header.Layers);
            if (layers is not null)
                return $"{path}: {layers}";
            SkiaArtRasteriser.Validate(path, svg);
            return null;
        }
        catch (ContentException ex)
        {
            return ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{path}: cannot be read: {ex.Message}";
        }
    }
}
