using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// A picture from content/sprites/: the image file, the part of it to show, where its pivot is and how
/// many pixels make one world unit. Or a drawing from the art folder ("art/house/clock.svg"), which the
/// host rasterises for the screen; its pixels-per-unit then counts SVG units per world unit.
/// Shared: every renderer that names the same path gets this instance.
/// </summary>
[SharedContent]
public sealed class Sprite
{
    public Sprite(string path, Vector4 rect = default, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector2 artSize = default)
    {
        Path = path;
        ArtSize = artSize;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    /// <summary>Relative to the content root, such as "sprites/moon.png".</summary>
    public string Path { get; }

    /// <summary>x, y, width, height in pixels of the image; zero size means the whole image.</summary>
    public Vector4 Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>True for a drawing from the art folder.</summary>
    public bool IsVector => ArtSize.X > 0f;

    /// <summary>A drawing's size in SVG user units; zero for an image.</summary>
    public Vector2 ArtSize { get; }

    /// <summary>Where the host put a drawing in its atlas texture (x, y, width, height in pixels).</summary>
    public Vector4 AtlasRect { get; set; }

    /// <summary>The host's handle for the loaded texture; 0 until the host has loaded it.</summary>
    public int TextureId { get; set; }

    /// <summary>Pixel size of the image, filled in by the host once loaded.</summary>
    public Vector2 ImageSize { get; set; }

    /// <summary>World size of the sprite at scale 1.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (IsVector)
                return ArtSize / PixelsPerUnit;
            Vector2 px = Rect.Z > 0f && Rect.W > 0f ? new Vector2(Rect.Z, Rect.W) : ImageSize;
            return px / PixelsPerUnit;
        }
    }

    public override string ToString() => Path;
}
