namespace Varkel.Engine.Rendering;

/// <summary>Draw order from back to front; within a layer the sorting order decides, then creation order.</summary>
public static class SortingLayers
{
    private static readonly string[] Names = { "Sky", "Far", "Background", "Default", "Characters", "Foreground", "Overlay" };

    /// <summary>The farthest layer: drawn softened behind everything else.</summary>
    public const int Sky = 0;

    public const int Default = 3;

    public static int Count => Names.Length;

    public static string NameOf(int layer) => (uint)layer < (uint)Names.Length ? Names[layer] : "Default";

    /// <summary>The layer's index, or −1 for an unknown name.</summary>
    public static int IndexOf(string name) => Array.IndexOf(Names, name);
}
