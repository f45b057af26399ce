namespace Varkel.Engine.Art;

/// <summary>
/// The layers a drawing is made of: top-level groups named (by id or Inkscape label) "shape" (the
/// silhouette, the dark body every drawing has), "rim" (edges catching light: pale strokes and lips
/// over the shape) and "glow" (what gives light of its own: tubes, a sign's word, eyes). A layer may
/// carry a suffix after a dash ("glow-word") so an artist can split one kind over several groups.
/// </summary>
public static class ArtLayers
{
    public const string Shape = "shape";
    public const string Rim = "rim";
    public const string Glow = "glow";

    public static bool IsKnown(string layer) => KindOf(layer) is not null;

    /// <summary>"shape", "rim" or "glow" for a layer name of that kind, else null.</summary>
    public static string? KindOf(string layer)
    {
        int dash = layer.IndexOf('-');
        string kind = dash < 0 ? layer : layer[..dash];
        return kind is Shape or Rim or Glow ? kind : null;
    }

    /// <summary>What is wrong with a drawing's layers, or null when they follow the convention.</summary>
    public static string? Problem(IReadOnlyList<string> layers)
    {
        bool shape = false;
        foreach (string layer in layers)
        {
            string? kind = KindOf(layer);
            if (kind is null)
                return $"layer '{layer}' is not one of shape, rim, glow (optionally with a suffix such as glow-word)";
            shape |= kind == Shape;
        }
        return shape ? null : "the drawing has no 'shape' layer (its silhouette)";
    }
}
