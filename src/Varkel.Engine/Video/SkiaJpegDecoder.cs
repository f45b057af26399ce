using System.Runtime.InteropServices;
using SkiaSharp;

namespace Varkel.Engine.Video;

/// <summary>
/// JPEG through Skia's codec (libjpeg-turbo inside), decoding straight into the caller's buffer: the
/// compressed bytes are read where they lie and the pixels written where they go, with no copy.
///
/// The codec is driven through the native library's own C functions rather than SkiaSharp's wrapper
/// objects: those are managed objects made for every picture (with weak handles of their own), a few
/// hundred bytes a frame for as long as a clip plays. The native calls make nothing on the managed side.
/// Should the native entry points be missing (another SkiaSharp build), the wrappers are used instead.
/// </summary>
public sealed class SkiaJpegDecoder : IJpegDecoder
{
    private static bool nativeMissing;

    public string Name => "skia";

    public unsafe bool Decode(ReadOnlySpan<byte> jpeg, byte[] rgba, int width, int height)
    {
        if (jpeg.Length < 4 || rgba.Length < width * height * 4)
            return false;
        fixed (byte* src = jpeg)
        fixed (byte* dst = rgba)
        {
            if (!nativeMissing)
            {
                try
                {
                    return DecodeNative(src, jpeg.Length, dst, width, height);
                }
                catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
                {
                    nativeMissing = true;
                }
            }
            return DecodeWrapped(src, jpeg.Length, dst, width, height);
        }
    }

    /// <summary>The wrapper objects' way: the same codec, the same settings (tests compare the two).</summary>
    internal static unsafe bool DecodeWithWrappers(ReadOnlySpan<byte> jpeg, byte[] rgba, int width, int height)
    {
        if (jpeg.Length < 4 || rgba.Length < width * height * 4)
            return false;
        fixed (byte* src = jpeg)
        fixed (byte* dst = rgba)
            return DecodeWrapped(src, jpeg.Length, dst, width, height);
    }

    private static unsafe bool DecodeWrapped(byte* src, int length, byte* dst, int width, int height)
    {
        using var data = SKData.Create((IntPtr)src, length);
        if (data is null)
            return false;
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width != width || codec.Info.Height != height)
            return false;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        SKCodecResult result = codec.GetPixels(info, (IntPtr)dst);
        return result is SKCodecResult.Success or SKCodecResult.IncompleteInput;
    }

    private static unsafe bool DecodeNative(byte* src, int length, byte* dst, int width, int height)
    {
        // Borrowed bytes with no release call: the data object lives only inside this call.
        IntPtr data = Native.sk_data_new_with_proc(src, (IntPtr)length, IntPtr.Zero, IntPtr.Zero);
        if (data == IntPtr.Zero)
            return false;
        IntPtr codec = IntPtr.Zero;
        try
        {
            codec = Native.sk_codec_new_from_data(data);
            if (codec == IntPtr.Zero)
                return false;
            Native.ImageInfo found;
            Native.sk_codec_get_info(codec, &found);
            if (found.Width != width || found.Height != height)
                return false;
            var wanted = new Native.ImageInfo
            {
                ColorSpace = IntPtr.Zero,
                Width = width,
                Height = height,
                ColorType = Native.ColorTypeRgba8888,
                AlphaType = Native.AlphaTypePremul,
            };
            int result = Native.sk_codec_get_pixels(codec, &wanted, dst, (IntPtr)(width * 4), null);
            return result is Native.ResultSuccess or Native.ResultIncompleteInput;
        }
        finally
        {
            if (codec != IntPtr.Zero)
                Native.sk_codec_destroy(codec);
            Native.sk_data_unref(data);
        }
    }

    private static unsafe class Native
    {
        private const string Library = "libSkiaSharp";

        public const int ColorTypeRgba8888 = 4;
        public const int AlphaTypePremul = 2;
        public const int ResultSuccess = 0;
        public const int ResultIncompleteInput = 1;

        [StructLayout(LayoutKind.Sequential)]
        public struct ImageInfo
        {
            public IntPtr ColorSpace;
            public int Width;
            public int Height;
            public int ColorType;
            public int AlphaType;
        }

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern IntPtr sk_data_new_with_proc(void* ptr, IntPtr length, IntPtr proc, IntPtr context);

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern void sk_data_unref(IntPtr data);

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern IntPtr sk_codec_new_from_data(IntPtr data);

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern void sk_codec_destroy(IntPtr codec);

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern void sk_codec_get_info(IntPtr codec, ImageInfo* info);

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern int sk_codec_get_pixels(IntPtr codec, ImageInfo* info, void* pixels, IntPtr rowBytes, void* options);
    }
}
