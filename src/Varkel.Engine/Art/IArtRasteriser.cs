namespace Varkel.Engine.Art;

/// <summary>Turns one drawing into pixels; a seam so the cache can be tested by counting calls.</summary>
public interface IArtRasteriser
{
    /// <summary>
    /// Straight-alpha RGBA8 pixels, width × height, of the whole drawing scaled to fill them. A drawing
    /// that cannot be read throws one ContentException naming it.
    /// </summary>
    byte[] Rasterise(string name, byte[] svg, int width, int height);
}
