/*
 * Gives the video tests their shared set-up: fixture paths and clips, a host that steps 1/60 s at
 * a time, a player on a new object, and pixel lookup.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Video;

namespace Varkel.Engine.Tests.Video;

internal static class VideoFixtures
{
    /// <summary>The committed AVI files (see Fixtures/make_fixtures.py), copied beside the tests.</summary>
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Video", "Fixtures", name);

    /// <summary>
    /// The second argument is the name that log lines about the clip carry.
    /// </summary>
    public static VideoClip Open(string name) => VideoClip.Open(PathOf(name), "videos/" + name);

    public static HeadlessHost NewHost() => new(new HeadlessOptions { FrameStep = 1f / 60f });

    public static VideoPlayer Player(this HeadlessHost host, VideoClip? clip)
    {
        var player = host.World.CreateObject("Video").AddComponent<VideoPlayer>();
        player.clip = clip;
        return player;
    }

    /// <summary>The RGB of a picture's pixel.</summary>
    public static (int R, int G, int B) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows follow one another, 4 bytes a pixel: (16, 12) at width 32 is (12 * 32 + 16) * 4 =
        // 1600.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
