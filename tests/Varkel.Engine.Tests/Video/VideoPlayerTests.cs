/*
 * Plays clips on a headless host whose steps are 1/60 s, so a step count gives an exact time on
 * the video's clock, and the frame due is that time multiplied by the frame rate, rounded down.
 * Playing starts a clip and counts its ends; the tests then step the host and read time, frame and
 * target texture. The last ones cover the sound voice that follows the clip and the way RawImage
 * fits the picture into its rectangle.
 */
using System.Numerics;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;
using Varkel.Engine.Video;

namespace Varkel.Engine.Tests.Video;

/// <summary>The player on the fixed step with the fake real-time clock: its clock, its end, pause, release.</summary>
public sealed class VideoPlayerTests
{
    private static (VideoPlayer Player, int[] Ends) Playing(HeadlessHost host, VideoClip clip)
    {
        var player = host.Player(clip);
        // An array, so that the listener and the caller share one count; an int in the returned
        // tuple would be a copy that stays behind.
        var ends = new int[1];
        player.OnClipEnd.AddListener(() => ends[0]++);
        player.Play();
        return (player, ends);
    }

    /// <summary>
    /// stepsToEnd is frames / fps * 60: 45 frames at 30 fps last 1.5 s, which is 90 steps.
    /// </summary>
    [Theory]
    [InlineData(30, 30.0, 60)]
    [InlineData(45, 30.0, 90)]
    [InlineData(25, 25.0, 60)]
    [InlineData(12, 10.0, 72)]
    public void A_clip_ends_after_its_length_in_real_time_and_reports_it_once(int frames, double fps, int stepsToEnd)
    {
        using var host = VideoFixtures.NewHost();
        var (player, ends) = Playing(host, VideoClip.Synthetic(frames, fps, 8, 6));

        Assert.Equal(frames / fps, player.length, 9);
        host.Step(stepsToEnd - 1);
        Assert.True(player.isPlaying);
        Assert.Equal(0, ends[0]);

        host.Step();
        Assert.False(player.isPlaying);
        Assert.Equal(1, ends[0]);
        // The last picture stays after the end: the index stops at frames - 1, not at frames.
        Assert.Equal(frames - 1, player.frame);

        host.Step(30);
        Assert.Equal(1, ends[0]);
    }

    /// <summary>
    /// At 30 fps a frame lasts two steps, so the frame due is steps / 2 rounded down: 31 gives 15.
    /// With 0 steps, Play alone must already show frame 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(31, 15)]
    [InlineData(59, 29)]
    public void The_picture_is_the_frame_due_on_the_videos_clock(int steps, int expectedFrame)
    {
        using var host = VideoFixtures.NewHost();
        var (player, _) = Playing(host, VideoClip.Synthetic(30, 30, 8, 6));

        host.Step(steps);

        Assert.Equal(expectedFrame, player.targetTexture.FrameIndex);
        var (r, g, b) = VideoClip.SyntheticColor(expectedFrame);
        Assert.Equal((r, g, b), VideoFixtures.Pixel(player.targetTexture.Pixels!, 8, 3, 2));
    }

    [Fact]
    public void Slow_motion_does_not_slow_the_video()
    {
        using var host = VideoFixtures.NewHost();
        var (player, ends) = Playing(host, VideoClip.Synthetic(30, 30, 4, 4));
        // If the video followed scaled time, 60 steps would move it by just 0.25 s and it would
        // not end.
        host.World.Time.TimeScale = 0.25f;

        host.Step(60);

        Assert.Equal(1, ends[0]);
    }

    [Theory]
    [InlineData(true, 90)]
    [InlineData(false, 60)]
    public void The_games_pause_holds_the_video_unless_told_otherwise(bool pauseWithGame, int stepsToEnd)
    {
        using var host = VideoFixtures.NewHost();
        var player = host.Player(VideoClip.Synthetic(30, 30, 4, 4));
        player.pauseWithGame = pauseWithGame;
        var ends = new int[1];
        player.OnClipEnd.AddListener(() => ends[0]++);
        player.Play();

        host.Step(20);
        host.World.Time.TimeScale = 0f;
        host.Step(30);
        if (pauseWithGame)
        {
            Assert.True(player.isHeld);
            Assert.Equal(20.0 / 60.0, player.time, 6);
            Assert.Equal(10, player.frame);
        }
        host.World.Time.TimeScale = 1f;
        // 50 steps are done, so this stops one short of the end: 20 + 30 + 39 = 89 of 90 when
        // held, 20 + 30 + 9 = 59 of 60 when not.
        host.Step(stepsToEnd - 51);
        Assert.Equal(0, ends[0]);
        host.Step();
        Assert.Equal(1, ends[0]);
    }

    [Fact]
    public void Release_clears_the_picture_and_a_new_clip_opens_on_its_own_first_frame()
    {
        using var host = VideoFixtures.NewHost();
        var (player, _) = Playing(host, VideoClip.Synthetic(30, 30, 4, 4));
        host.Step(40);
        int version = player.targetTexture.Version;

        player.Stop();
        player.Release();

        Assert.False(player.targetTexture.HasPicture);
        // Version is how a user of the texture can tell that the picture changed, so clearing it
        // has to change the number too.
        Assert.NotEqual(version, player.targetTexture.Version);

        player.clip = VideoClip.Synthetic(10, 10, 4, 4, "second");
        player.Play();
        // No step is taken: Play itself must put up the new clip's first frame, in place of the
        // old clip's frame 20.
        Assert.Equal(0, player.frame);
        Assert.Equal(VideoClip.SyntheticColor(0), ToTuple(VideoFixtures.Pixel(player.targetTexture.Pixels!, 4, 0, 0)));
    }

    [Fact]
    public void Stop_keeps_the_last_picture_and_rewinds()
    {
        using var host = VideoFixtures.NewHost();
        var (player, ends) = Playing(host, VideoClip.Synthetic(30, 30, 4, 4));
        host.Step(40);

        player.Stop();
        host.Step(60);

        Assert.Equal(0, ends[0]);
        Assert.False(player.isPlaying);
        // The clock goes back to 0 while frame still names the picture on show: 40 steps at 30 fps
        // is frame 20.
        Assert.Equal(0, player.time);
        Assert.Equal(20, player.frame);
    }

    [Fact]
    public void Play_while_the_same_clip_plays_goes_on_and_a_looping_clip_never_ends()
    {
        using var host = VideoFixtures.NewHost();
        var (player, ends) = Playing(host, VideoClip.Synthetic(30, 30, 4, 4));
        player.isLooping = true;
        host.Step(30);
        player.Play();
        // 30 steps are 0.5 s; a rewind by the second Play would read 0 here.
        Assert.Equal(0.5, player.time, 6);

        host.Step(45);

        Assert.True(player.isPlaying);
        Assert.Equal(0, ends[0]);
        // 75 steps are 1.25 s, which wraps to 0.25 s in a 1 s clip; 0.25 * 30 = 7.5, so frame 7
        // shows.
        Assert.Equal(0.25, player.time, 6);
        Assert.Equal(7, player.frame);
    }

    [Theory]
    [InlineData("broken_zero_frames.avi")]
    [InlineData("missing.avi")]
    public void An_unreadable_clip_logs_one_line_plays_black_for_0_s_and_ends(string file)
    {
        using var host = VideoFixtures.NewHost();
        var (player, ends) = Playing(host, VideoFixtures.Open(file));

        Assert.Equal(0, player.length);
        host.Step();
        Assert.Equal(1, ends[0]);
        Assert.False(player.isPlaying);
        Assert.False(player.targetTexture.HasPicture);

        player.Play();
        host.Step();
        // The end is reported for both plays, the log line once for the two.
        Assert.Equal(2, ends[0]);
        var lines = host.LogLines.Entries.Where(e => e.Message.Contains("videos/" + file)).Select(e => e.Message).ToList();
        Assert.Single(lines);
        Assert.Contains("black", lines[0]);
    }

    [Fact]
    public void The_fixture_clip_plays_its_real_frames_on_the_clock()
    {
        using var host = VideoFixtures.NewHost();
        var (player, ends) = Playing(host, VideoFixtures.Open("mjpeg.avi"));

        // A frame lasts 6 steps: step 30 shows frame 5, the last red one, step 42 shows frame 7, a
        // blue one, and step 72 is the end.
        host.Step(30);
        Assert.Equal(5, player.frame);
        Assert.True(VideoFixtures.Pixel(player.targetTexture.Pixels!, 32, 10, 10).R > 180);
        host.Step(12);
        Assert.Equal(7, player.frame);
        Assert.True(VideoFixtures.Pixel(player.targetTexture.Pixels!, 32, 10, 10).B > 180);
        host.Step(30);
        Assert.Equal(1, ends[0]);
    }

    [Fact]
    public void The_sound_track_plays_through_the_music_group_and_pauses_with_the_video()
    {
        using var host = VideoFixtures.NewHost();
        var (player, _) = Playing(host, VideoFixtures.Open("mjpeg_pcm.avi"));
        var audio = Engine.Audio.AudioSystem.For(host.World);
        host.Step(6);

        var voice = Assert.Single(audio.Voices);
        Assert.Equal(0.1, player.time, 6);
        Assert.Same(player.clip!.Audio, voice.Clip);
        Assert.Same(audio.Mixer.Music, voice.Group);
        Assert.Equal(0.1f, voice.Position, 3);

        host.World.Time.TimeScale = 0f;
        host.Step(10);
        // The voice is paused, not dropped, so it goes on from 0.1 s and stays level with the
        // picture after the pause.
        Assert.True(voice.IsPaused);
        Assert.Equal(0.1f, voice.Position, 4);
        Assert.Equal(0.1, player.time, 6);

        host.World.Time.TimeScale = 1f;
        host.Step(6);
        Assert.Equal(0.2f, voice.Position, 4);
        Assert.Equal(0.2, player.time, 6);

        player.Stop();
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void A_raw_image_letterboxes_the_picture_to_the_clips_aspect()
    {
        using var host = VideoFixtures.NewHost();
        var canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
        var go = host.World.CreateObject("Video Image", canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        // Anchors at opposite corners and no extra size stretch the image over the whole canvas.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var raw = go.AddComponent<RawImage>();
        raw.videoPlayer = host.Player(VideoClip.Synthetic(10, 10, 32, 24));
        raw.videoPlayer.Play();

        host.Step();

        UIDrawItem item = EventSystem.For(host.World).DrawItems.Single(i => i.Graphic == raw);
        Assert.Equal(UIDrawKind.Picture, item.Kind);
        Assert.Same(raw.videoPlayer.targetTexture, item.Picture);
        // Draw items are in scaled units, so the canvas rectangle is scaled before the two are
        // compared.
        UIRect full = canvas.Rect.Scaled(canvas.ScaleFactor);
        Assert.Equal(full.Height, item.Rect.Height, 3);
        Assert.Equal(full.Height * 4f / 3f, item.Rect.Width, 3);
        Assert.Equal(full.Center.X, item.Rect.Center.X, 3);
    }

    /// <summary>
    /// The first case is bound by height: 1080 * 4 / 3 = 1440 wide, leaving (1920 - 1440) / 2 = 240
    /// at either side. The second is bound by width: 1000 / 2 = 500 high, with 250 above. An aspect
    /// of 0 keeps the full rectangle.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 4f / 3f, 240, 0, 1440, 1080)]
    [InlineData(1000, 1000, 2f, 0, 250, 1000, 500)]
    [InlineData(800, 450, 16f / 9f, 0, 0, 800, 450)]
    [InlineData(800, 450, 0f, 0, 0, 800, 450)]
    public void Letterbox_fits_the_aspect_inside_the_rectangle(float w, float h, float aspect, float x, float y, float ew, float eh)
    {
        UIRect r = RawImage.Letterbox(new UIRect(0, 0, w, h), aspect);

        Assert.Equal(new UIRect(x, y, ew, eh), r);
    }

    private static (byte, byte, byte) ToTuple((int R, int G, int B) p) => ((byte)p.R, (byte)p.G, (byte)p.B);
}
