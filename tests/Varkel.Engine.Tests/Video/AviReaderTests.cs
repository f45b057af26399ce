/*
 * Opens fixture clips through VideoFixtures.Open and compares size, rate, frame count, decoded
 * pixels and PCM samples with the known content of the files. Opening a bad file does not throw:
 * the clip comes back with IsReadable false and a reason in Problem, which the later tests check.
 * The last two tests write their own bad file under a fresh GUID name in the temp folder and
 * delete it in a finally block, so parallel runs do not collide.
 */
using Varkel.Engine.Video;

namespace Varkel.Engine.Tests.Video;

/// <summary>The AVI reader on files written by ffmpeg (and one re-indexed the OpenDML way), good and broken.</summary>
public sealed class AviReaderTests
{
    // Six red frames (220, 30, 30) then six blue ones (30, 30, 220), 32 x 24 at 10 fps; JPEG is lossy.
    private const int Tolerance = 24;

    [Theory]
    [InlineData("mjpeg.avi")]
    [InlineData("mjpeg_pcm.avi")]
    [InlineData("mjpeg_opendml.avi")]
    public void Reads_size_rate_frames_and_length_from_the_headers(string file)
    {
        VideoClip clip = VideoFixtures.Open(file);

        Assert.True(clip.IsReadable, clip.Problem);
        Assert.Equal((32, 24), (clip.Width, clip.Height));
        Assert.Equal(10.0, clip.FrameRate, 9);
        Assert.Equal(12, clip.FrameCount);
        // 12 frames at 10 fps last 12 / 10 = 1.2 s.
        Assert.Equal(1.2, clip.Length, 9);
    }

    [Theory]
    [InlineData("mjpeg.avi", 0, 220, 30, 30)]
    [InlineData("mjpeg.avi", 11, 30, 30, 220)]
    [InlineData("mjpeg_pcm.avi", 0, 220, 30, 30)]
    [InlineData("mjpeg_pcm.avi", 11, 30, 30, 220)]
    [InlineData("mjpeg_opendml.avi", 0, 220, 30, 30)]
    [InlineData("mjpeg_opendml.avi", 5, 220, 30, 30)]
    [InlineData("mjpeg_opendml.avi", 6, 30, 30, 220)]
    [InlineData("mjpeg_opendml.avi", 11, 30, 30, 220)]
    public void Decodes_the_frames_pictures(string file, int frame, int r, int g, int b)
    {
        VideoClip clip = VideoFixtures.Open(file);
        // DecodeFrame fills a buffer the caller owns, 4 bytes a pixel: 32 * 24 * 4 = 3072 bytes
        // here.
        var pixels = new byte[clip.Width * clip.Height * 4];
        using var source = clip.OpenSource()!;

        Assert.True(source.DecodeFrame(frame, pixels));

        // Two corners and the centre, so a half-filled picture fails. With the tolerance a channel
        // of 220 must lie in 196..244 and one of 30 in 6..54, so red and blue frames cannot be
        // mistaken for each other.
        foreach (var (x, y) in new[] { (0, 0), (16, 12), (31, 23) })
        {
            var p = VideoFixtures.Pixel(pixels, clip.Width, x, y);
            Assert.InRange(p.R, r - Tolerance, r + Tolerance);
            Assert.InRange(p.G, g - Tolerance, g + Tolerance);
            Assert.InRange(p.B, b - Tolerance, b + Tolerance);
        }
        // Byte 3 is the alpha of the first pixel; JPEG carries none, so the decoder has to fill in
        // opaque.
        Assert.Equal(255, pixels[3]);
    }

    [Fact]
    public void The_pcm_track_has_its_sample_count_and_its_samples()
    {
        VideoClip clip = VideoFixtures.Open("mjpeg_pcm.avi");

        Assert.NotNull(clip.Audio);
        Assert.Equal(8000, clip.Audio!.SampleRate);
        Assert.Equal(1, clip.Audio.Channels);
        Assert.Equal(1.2f, clip.Audio.Length, 4);
        byte[] pcm = clip.Audio.ReadPcm!();
        // 1.2 s at 8000 Hz is 9600 mono samples of 2 bytes, 19200 bytes in all.
        Assert.Equal(9600 * 2, pcm.Length);
        // A 440 Hz tone: not silence, and it swings both ways.
        short max = 0, min = 0;
        for (int i = 0; i < pcm.Length; i += 2)
        {
            // Low byte first; the cast to short brings back the sign: 0x18, 0xFC makes 64536,
            // which becomes -1000.
            short s = (short)(pcm[i] | pcm[i + 1] << 8);
            max = Math.Max(max, s);
            min = Math.Min(min, s);
        }
        Assert.True(max > 1000 && min < -1000, $"samples range {min}..{max}");
    }

    [Fact]
    public void A_clip_without_sound_has_no_audio_track()
    {
        Assert.Null(VideoFixtures.Open("mjpeg.avi").Audio);
    }

    [Theory]
    [InlineData("broken_truncated_index.avi", "truncated")]
    [InlineData("broken_wrong_fourcc.avi", "'XVID', not Motion-JPEG")]
    [InlineData("broken_zero_frames.avi", "no frames")]
    [InlineData("no_such_file.avi", "file not found")]
    public void A_broken_file_is_a_clear_problem_and_a_black_clip_of_length_0(string file, string problem)
    {
        VideoClip clip = VideoFixtures.Open(file);

        Assert.False(clip.IsReadable);
        Assert.Contains(problem, clip.Problem);
        Assert.Equal(0, clip.Length);
        Assert.Equal(0, clip.FrameCount);
        // OpenSource gives null for an unreadable clip, so a caller must check before decoding.
        Assert.Null(clip.OpenSource());
    }

    [Fact]
    public void A_file_that_is_not_riff_is_named_as_such()
    {
        string path = Path.Combine(Path.GetTempPath(), "varkel-notavi-" + Guid.NewGuid().ToString("N") + ".avi");
        File.WriteAllText(path, "this is text, not a video");
        try
        {
            Assert.Contains("not an AVI file", VideoClip.Open(path, "videos/x.avi").Problem);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(4000)]
    [InlineData(8000)]
    public void A_file_cut_anywhere_never_throws(int keepBytes)
    {
        byte[] whole = File.ReadAllBytes(VideoFixtures.PathOf("mjpeg_pcm.avi"));
        string path = Path.Combine(Path.GetTempPath(), "varkel-cut-" + Guid.NewGuid().ToString("N") + ".avi");
        // The sound alone takes 19200 bytes, so even the longest cut, 8000, falls inside the file
        // and the range cannot overrun it.
        File.WriteAllBytes(path, whole[..keepBytes]);
        try
        {
            VideoClip clip = VideoClip.Open(path, "videos/cut.avi");
            Assert.False(clip.IsReadable);
            Assert.Equal(0, clip.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
