namespace Varkel.Engine.Video;

/// <summary>
/// The JPEG decoder clips use. SkiaSharp's (libjpeg-turbo) measured fastest in the video bench, well
/// inside a frame's budget at 720p; the bench keeps the comparison honest.
/// </summary>
public static class JpegDecoders
{
    public static IJpegDecoder CreateDefault() => new SkiaJpegDecoder();
}
