namespace Varkel.Engine.Art;

/// <summary>How the art folder's drawings map onto the world.</summary>
public static class ArtUnits
{
    /// <summary>SVG user units in one world unit: a prop drawn 200 units wide stands two world units wide.</summary>
    public const float PerWorldUnit = 100f;

    /// <summary>The prefix a sprite path starts with when it names a drawing in the art folder.</summary>
    public const string Prefix = "art/";

    /// <summary>"art/....svg", or a layer variant of one ("art/....svg#glow").</summary>
    public static bool IsArtPath(string path) =>
        path.StartsWith(Prefix, StringComparison.Ordinal) && ArtVariant.FileOf(path).EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
}
