using SkiaSharp;

namespace Varkel.Engine.Video;

/// <summary>
/// JPEG through SkiaSharp's codec (libjpeg-turbo inside), decoding straight into the caller's buffer:
/// the compressed bytes are read where they lie and the pixels written where they go, with no copy.
/// </summary>
public sealed class SkiaJpegDecoder : IJpegDecoder
{
    public string Name => "skia";

    public unsafe bool Decode(ReadOnlySpan<byte> jpeg, byte[] rgba, int width, int height)
    {
        if (jpeg.Length < 4 || rgba.Length < width * height * 4)
            return false;
        fixed (byte* src = jpeg)
        fixed (byte* dst = rgba)
        {
            using var data = SKData.Create((IntPtr)src, jpeg.Length);
            if (data is null)
                return false;
            using var codec = SKCodec.Create(data);
            if (codec is null || codec.Info.Width != width || codec.Info.Height != height)
                return false;
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            SKCodecResult result = codec.GetPixels(info, (IntPtr)dst);
            return result is SKCodecResult.Success or SKCodecResult.IncompleteInput;
        }
    }
}
