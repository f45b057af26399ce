/*
 * Turns SVG bytes into straight-alpha RGBA8 pixels at a requested size, or only checks that they
 * parse. Rasterise and Validate both go through Load, which turns a parse failure into a
 * ContentException that starts with the drawing's name. Nothing is kept between calls: each one
 * creates and disposes its own document and picture.
 */
using SkiaSharp;
using Svg.Skia;
using Varkel.Engine.Content;

namespace Varkel.Engine.Art;

/// <summary>Rasterises through Svg.Skia into a SkiaSharp bitmap.</summary>
public sealed class SkiaArtRasteriser : IArtRasteriser
{
    public byte[] Rasterise(string name, byte[] svg, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ContentException($"{name}: cannot be drawn at {width}x{height} pixels");
        using var document = new SKSvg();
        using SKPicture picture = Load(document, name, svg);
        SKRect bounds = picture.CullRect;
        // Written as a negated test so that NaN bounds are refused too; a plain "<= 0" would let
        // them through to the divisions below.
        if (!(bounds.Width > 0f && bounds.Height > 0f))
            throw new ContentException($"{name}: the drawing has no size");

        // Skia draws premultiplied; the game's sprites blend with straight alpha, so the pixels are read
        // back converted.
        var premul = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            // The last transform set is applied to points first: with bounds from 10 to 210 drawn
            // 100 pixels wide, x = 210 moves to 200, then scales by 0.5 to 100. The axes scale
            // separately, so a different aspect ratio stretches the drawing.
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using SKPixmap drawn = bitmap.PeekPixels();
                // Rows are width * 4 bytes with no padding, which is the layout the array was
                // sized for.
                if (!drawn.ReadPixels(straight, (IntPtr)p, width * 4))
                    throw new ContentException($"{name}: the rasterised pixels could not be read");
            }
        }
        return pixels;
    }

    /// <summary>Parses the drawing the way the rasteriser would, without drawing it.</summary>
    public static void Validate(string name, byte[] svg)
    {
        using var document = new SKSvg();
        using SKPicture picture = Load(document, name, svg);
    }

    private static SKPicture Load(SKSvg document, string name, byte[] svg)
    {
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            picture = document.Load(stream);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new ContentException($"{name}: not a readable SVG: {ex.Message}");
        }
        return picture ?? throw new ContentException($"{name}: not a readable SVG");
    }
}
