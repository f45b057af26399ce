/*
 * Weighs the managed memory allocated on the frame thread while videos play, and checks when a
 * clip named in a scene is opened, logged and closed. The measuring tests warm up first, read
 * GC.GetAllocatedBytesForCurrentThread before and after, and expect a difference of exactly 0.
 * That counter covers the calling thread alone, so what a decode worker allocates is not in it.
 * PanelScene and PanelPlayer set up a switched-off panel whose clip comes with the scene.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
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
        // Warm-up: allocations made once, at first use, must fall before the baseline.
        for (int i = 0; i < 20; i++)
        {
            player.Decoder!.WaitIdle();
            host.Step();
        }
        int shown = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Waiting keeps the due frame ready whatever the machine's speed. The wait is inside
            // the measured span, so it must not allocate either.
            player.Decoder!.WaitIdle();
            long frame = player.frame;
            host.Step();
            if (player.frame != frame)
                shown++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 120 steps of 1/60 s are 2 s, and at 10 fps that is 20 new pictures, the loop's jump from
        // frame 11 to 0 included. Without this check a stalled player would pass by doing nothing.
        Assert.True(shown >= 20, $"{shown} new frames shown");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Decoding_each_frame_on_the_frame_thread_allocates_nothing()
    {
        using var host = VideoFixtures.NewHost();
        // With no worker the JPEG decoding runs on this thread and so counts in the total.
        VideoSettings.For(host.World).DecodeOnWorker = false;
        var player = host.Player(VideoFixtures.Open("mjpeg.avi"));
        player.isLooping = true;
        player.Play();
        host.Step(20);
        int shown = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            long frame = player.frame;
            host.Step();
            if (player.frame != frame)
                shown++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shown >= 20, $"{shown} new frames shown");
        Assert.Equal(0, allocated);
    }

    // A cutscene panel waits switched off with its clip named in the level data; its first play comes
    // well into the stage and must not open the file or make picture buffers then.
    private static HeadlessHost PanelScene(VideoClip clip, bool onWorker)
    {
        var host = VideoFixtures.NewHost();
        // Has to be set before LoadScene, because the decoder is opened while the scene loads.
        VideoSettings.For(host.World).DecodeOnWorker = onWorker;
        host.World.Scenes.RegisterCodeScene("Room", w =>
        {
            var panel = w.CreateDetached("Panel");
            // Switched off before the component is added, so the player does not wake during the
            // load.
            panel.SetActive(false);
            panel.AddComponent<VideoPlayer>().clip = clip;
            return new List<GameObject> { panel };
        });
        host.World.Scenes.RegisterCodeScene("Empty", _ => new List<GameObject>());
        Assert.True(host.LoadScene("Room"));
        host.Step(3);
        return host;
    }

    private static VideoPlayer PanelPlayer(HeadlessHost host) =>
        host.World.Scenes.ActiveScene.Roots[0].GetComponent<VideoPlayer>()!;

    [Fact]
    public void A_clip_named_in_the_scene_opens_at_load_so_its_first_play_in_the_stage_allocates_nothing()
    {
        // A clip made in memory: its frames cost nothing to decode, so what is weighed is the opening
        // (the picture ring), not the JPEG codec's own wrappers.
        long PlayOnce()
        {
            using var host = PanelScene(VideoClip.Synthetic(30, 30, 64, 64), onWorker: false);
            VideoPlayer player = PanelPlayer(host);
            // The baseline comes after the load, so buffers made there do not count; a picture
            // buffer made late would add 64 * 64 * 4 = 16384 bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.GameObject.SetActive(true);
            player.Play();
            host.Step(3);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(player.isPlaying);
            Assert.True(player.targetTexture.HasPicture);
            return allocated;
        }

        // The first run takes the one-time allocations; the second, on a new host, is the one
        // judged.
        PlayOnce();
        Assert.Equal(0, PlayOnce());
    }

    [Fact]
    public void Two_clips_prepared_on_one_panel_both_play_without_allocating()
    {
        // A stage's memory and its closing cutscene share the one video panel, and each trigger opens
        // its clip there when the stage starts: opening the second must not throw the first one away.
        var first = VideoClip.Synthetic(30, 30, 64, 64);
        var second = VideoClip.Synthetic(30, 30, 48, 48);
        long PlayBoth()
        {
            using var host = PanelScene(first, onWorker: false);
            VideoPlayer player = PanelPlayer(host);
            player.Prepare(second);
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.GameObject.SetActive(true);
            player.Play();
            host.Step(3);
            Assert.True(player.targetTexture.HasPicture);
            player.Stop();
            // Changing the clip must pick up what Prepare opened above; opening it here would
            // allocate.
            player.clip = second;
            player.Play();
            host.Step(3);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(player.isPlaying);
            // The width tells that the picture comes from the second clip, 48 wide, and not from
            // the first, 64 wide.
            Assert.Equal(48, player.targetTexture.Width);
            return allocated;
        }

        PlayBoth();
        Assert.Equal(0, PlayBoth());
    }

    [Fact]
    public void A_clip_opened_at_load_decodes_nothing_before_play_and_lets_its_file_go_with_the_scene()
    {
        using var host = PanelScene(VideoFixtures.Open("mjpeg.avi"), onWorker: true);
        VideoPlayer player = PanelPlayer(host);
        Assert.NotNull(player.Decoder);
        // The scene has already run three steps with the worker allowed, and still no frame may
        // have been decoded.
        Assert.False(player.Decoder!.HasDecodedAny);

        Assert.True(host.LoadScene("Empty"));
        host.Step();

        // The panel never woke, yet its decoder (file and worker) is gone.
        Assert.Null(player.Decoder);
    }

    [Fact]
    public void An_unreadable_clip_named_in_the_scene_loads_quietly_and_logs_its_one_line_when_played()
    {
        using var host = PanelScene(VideoFixtures.Open("missing.avi"), onWorker: false);
        VideoPlayer player = PanelPlayer(host);
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Message.Contains("videos/missing.avi"));

        player.GameObject.SetActive(true);
        player.Play();
        host.Step();
        // A second play of the same bad clip must not add a second line.
        player.Play();
        host.Step();

        Assert.Equal(0, player.length);
        Assert.Single(host.LogLines.Entries, e => e.Message.Contains("videos/missing.avi"));
    }
}
