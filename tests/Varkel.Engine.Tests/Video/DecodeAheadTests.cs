/*
 * Drives a VideoDecoder on synthetic clips, whose frame colours are known from
 * VideoClip.SyntheticColor, so a wrong or overwritten frame shows up as a wrong colour. TryTake
 * hands over a finished buffer or returns false; WaitIdle lets the worker refill before the next
 * look. The tests cover steady playback, a buffer kept on show, a jump forward and a restart.
 */
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Video;

namespace Varkel.Engine.Tests.Video;

/// <summary>
/// The decode-ahead ring on its worker thread. Each test waits until the worker is idle before it looks,
/// so what it sees does not depend on how fast the worker ran.
/// </summary>
public sealed class DecodeAheadTests
{
    private static VideoDecoder Worker(VideoClip clip) => VideoDecoder.Open(clip, onWorker: true, new DebugLog())!;

    private static (byte, byte, byte) Colour(byte[] pixels) => (pixels[0], pixels[1], pixels[2]);

    [Fact]
    public void The_worker_decodes_ahead_and_the_frame_thread_takes_finished_frames()
    {
        using var decoder = Worker(VideoClip.Synthetic(20, 30, 4, 4));
        decoder.WaitIdle();

        for (int frame = 0; frame < 20; frame++)
        {
            Assert.True(decoder.TryTake(frame, out byte[] pixels), $"frame {frame}");
            Assert.Equal(VideoClip.SyntheticColor(frame), Colour(pixels));
            decoder.WaitIdle();
        }
    }

    [Fact]
    public void The_buffer_on_show_is_never_written_while_the_worker_runs_ahead()
    {
        using var decoder = Worker(VideoClip.Synthetic(20, 30, 4, 4));
        decoder.WaitIdle();
        // Frame 3 must already be finished in the ring; taking it first passes over frames 0 to 2.
        Assert.True(decoder.TryTake(3, out byte[] shown));

        decoder.WaitIdle();

        Assert.Equal(VideoClip.SyntheticColor(3), Colour(shown));
        Assert.True(decoder.TryTake(4, out byte[] next));
        Assert.NotSame(shown, next);
    }

    [Fact]
    public void A_jump_past_the_ring_restarts_the_worker_at_the_frame_due()
    {
        using var decoder = Worker(VideoClip.Synthetic(60, 30, 4, 4));
        decoder.WaitIdle();

        // Frame 40 is beyond what was decoded ahead, so this call fails, but it also sends the
        // worker there; without it the second TryTake would find nothing.
        Assert.False(decoder.TryTake(40, out _));
        decoder.WaitIdle();

        Assert.True(decoder.TryTake(40, out byte[] pixels));
        Assert.Equal(VideoClip.SyntheticColor(40), Colour(pixels));
    }

    [Fact]
    public void A_restart_goes_back_to_the_first_frame()
    {
        using var decoder = Worker(VideoClip.Synthetic(30, 30, 4, 4));
        decoder.WaitIdle();
        // Moves the ring on past frame 0, so the restart has to bring it back.
        for (int frame = 0; frame < 10; frame++)
        {
            decoder.TryTake(frame, out _);
            decoder.WaitIdle();
        }

        decoder.Restart(0);
        decoder.WaitIdle();

        Assert.True(decoder.TryTake(0, out byte[] pixels));
        Assert.Equal(VideoClip.SyntheticColor(0), Colour(pixels));
    }
}
