/*
 * Builds a content folder with WithClips, then looks at it through ContentLibrary, which builds
 * the scene, and through Check, which returns its complaints as messages. A bad path is reported
 * against the scene file, while a clip that cannot be played is reported under its own path and
 * does not stop the scene from being built.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Tests.LevelData;
using Varkel.Engine.Video;

namespace Varkel.Engine.Tests.Video;

/// <summary>Clips as level data: paths under videos/, loaded once, and the check command's view of them.</summary>
public sealed class VideoContentTests
{
    private static ContentFolder WithClips(string clipPath, params string[] files)
    {
        // The path goes into the JSON as it stands, so it must hold no quotes or backslashes. It
        // need not be among the files copied below.
        var folder = new ContentFolder("Room").Scene("Room", "[{\"name\": \"Screen\", \"components\": [{\"type\": \"VideoPlayer\", \"clip\": \"" + clipPath + "\"}]}]");
        foreach (string f in files)
        {
            string full = Path.Combine(folder.Root, "videos", f);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.Copy(VideoFixtures.PathOf(f), full);
        }
        return folder;
    }

    [Fact]
    public void A_scene_names_a_clip_by_its_path_and_gets_its_headers()
    {
        using var folder = WithClips("videos/mjpeg_pcm.avi", "mjpeg_pcm.avi");
        var library = new ContentLibrary(folder.Root);

        var roots = library.BuildScene(new World(new WorldOptions { Content = library }), "Room");

        VideoClip clip = roots[0].GetComponent<VideoPlayer>()!.clip!;
        Assert.Equal(1.2, clip.Length, 9);
        // The same path gives back the same object, so the scene and later callers share one clip.
        Assert.Same(clip, VideoContent.LoadClip(library, "videos/mjpeg_pcm.avi"));
        Assert.Empty(folder.Check());
    }

    /// <summary>
    /// The second path begins with videos/ but climbs out again, so a test of the prefix alone
    /// would let it through. The third is in the folder but of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("sounds/intro.avi", "not a path under videos/")]
    [InlineData("videos/../secret.avi", "not a path under videos/")]
    [InlineData("videos/intro.mp4", "Motion-JPEG .avi")]
    public void A_clip_path_outside_the_videos_folder_is_a_load_error(string clipPath, string problem)
    {
        using var folder = WithClips(clipPath);

        string message = Assert.Single(folder.Check());

        Assert.Contains("scenes/Room.json", message);
        Assert.Contains(problem, message);
    }

    /// <summary>
    /// In the second case the scene's own clip is good and the broken file is one no scene names,
    /// yet Check finds it. The third is both named and on disk, and is still reported once.
    /// </summary>
    [Theory]
    [InlineData("videos/missing.avi", new string[0], "videos/missing.avi: file not found")]
    [InlineData("videos/mjpeg.avi", new[] { "mjpeg.avi", "broken_wrong_fourcc.avi" }, "videos/broken_wrong_fourcc.avi: the video is 'XVID'")]
    [InlineData("videos/broken_zero_frames.avi", new[] { "broken_zero_frames.avi" }, "videos/broken_zero_frames.avi: the video has no frames")]
    public void Check_lists_every_clip_that_cannot_be_played_but_the_scene_still_loads(string clipPath, string[] files, string problem)
    {
        using var folder = WithClips(clipPath, files);
        var library = new ContentLibrary(folder.Root);

        var roots = library.BuildScene(new World(new WorldOptions { Content = library }), "Room");

        Assert.NotNull(roots[0].GetComponent<VideoPlayer>()!.clip);
        string message = Assert.Single(folder.Check());
        Assert.StartsWith(problem, message);
    }
}
