using Varkel.Engine.Video;

namespace Varkel.Engine.Tests.Video;

[Collection(AllocationCollection.Name)]
public sealed class VideoAllocationTests
{
    [Fact]
    public void Showing_frames_decoded_ahead_allocates_nothing_on_the_frame_thread()
    {
        using var host = VideoFixtures.NewHost();
        VideoSettings.For(host.World).DecodeOnWorker = true;
        var player = host.Player(VideoFixtures.Open("mjpeg.avi"));
        player.isLooping = true;
        player.Play();
        for (int i = 0; i < 20; i++)
        {
            player.Decoder!.WaitIdle();
            host.Step();
        }
        int shown = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            player.Decoder!.WaitIdle();
            long frame = player.frame;
            host.Step();
            if (player.frame != frame)
                shown++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shown >= 20, $"{shown} new frames shown");
        Assert.Equal(0, allocated);
    }
}
