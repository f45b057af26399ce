/*
 * Checks SkiaJpegDecoder on JPEG pictures cut out of the AVI fixtures. FramesOf finds them through
 * the offsets and sizes that AviFile reads; the tests then decode them two ways and compare, or
 * ask for something the decoder must refuse. A refusal is a false result, not an exception.
 */
using Varkel.Engine.Video;

namespace Varkel.Engine.Tests.Video;

public sealed class JpegDecoderTests
{
    private static (byte[] Jpeg, int Width, int Height)[] FramesOf(string name)
    {
        string path = VideoFixtures.PathOf(name);
        Assert.True(AviFile.TryRead(path, out AviFile? avi, out string problem), problem);
        byte[] file = File.ReadAllBytes(path);
        var frames = new List<(byte[], int, int)>();
        for (int i = 0; i < avi!.FrameCount; i++)
        {
            // An entry of size 0 has no JPEG bytes to decode; skipping it means an index in the
            // result can differ from the frame number.
            if (avi.FrameSizes[i] > 0)
                frames.Add((file.AsSpan((int)avi.FrameOffsets[i], avi.FrameSizes[i]).ToArray(), avi.Width, avi.Height));
        }
        return frames.ToArray();
    }

    [Theory]
    [InlineData("mjpeg.avi")]
    [InlineData("mjpeg_opendml.avi")]
    public void The_native_codec_calls_give_the_same_pixels_as_the_wrapper_objects(string name)
    {
        var decoder = new SkiaJpegDecoder();
        var frames = FramesOf(name);
        Assert.NotEmpty(frames);
        foreach (var (jpeg, width, height) in frames)
        {
            var native = new byte[width * height * 4];
            var wrapped = new byte[width * height * 4];
            Assert.True(decoder.Decode(jpeg, native, width, height));
            Assert.True(SkiaJpegDecoder.DecodeWithWrappers(jpeg, wrapped, width, height));
            Assert.Equal(wrapped, native);
        }
    }

    [Fact]
    public void A_picture_of_another_size_or_no_picture_at_all_is_refused()
    {
        var decoder = new SkiaJpegDecoder();
        var (jpeg, width, height) = FramesOf("mjpeg.avi")[0];
        // Room for 40 x 32 pixels, more than the 40 x 24 asked for next, so a short buffer cannot
        // be the reason for the refusal.
        var buffer = new byte[(width + 8) * (height + 8) * 4];
        Assert.False(decoder.Decode(jpeg, buffer, width + 8, height));
        var noise = new byte[256];
        new Random(7).NextBytes(noise);
        Assert.False(decoder.Decode(noise, buffer, width, height));
    }
}
