namespace Varkel.Engine.Art;

/// <summary>One texture's worth of packed drawings: straight-alpha RGBA8, rows top to bottom.</summary>
public sealed class AtlasPage
{
    public AtlasPage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }
}
