using System.Runtime.CompilerServices;
using System.Text.Json;
using Varkel.Engine.Content;

namespace Varkel.Engine.Video;

/// <summary>
/// Teaches the level-data loader the video clip field type: a path such as "videos/stage01_exit.avi",
/// read once per library. A path outside videos/ is a level-data error; a file that is missing or
/// cannot be read still loads, as a clip that plays black for 0 s (the check command lists it).
/// </summary>
public static class VideoContent
{
    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, VideoClip>> Caches = new();

    public static void Register(ContentLibrary library) =>
        library.RegisterConverter(typeof(VideoClip), static (v, ctx) => v.ValueKind == JsonValueKind.Null ? null : LoadClip(ctx.Library, PathOf(v)));

    /// <summary>The shared clip at "videos/...", read from its file the first time.</summary>
    public static VideoClip LoadClip(ContentLibrary library, string path)
    {
        var cache = Caches.GetOrCreateValue(library);
        lock (cache)
        {
            if (cache.TryGetValue(path, out VideoClip? clip))
                return clip;
            if (!path.StartsWith("videos/", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal) || path.Contains('\\'))
                throw ContentContext.Fail($"'{path}' is not a path under videos/");
            if (!path.EndsWith(".avi", StringComparison.OrdinalIgnoreCase))
                throw ContentContext.Fail($"'{path}': videos are Motion-JPEG .avi files");
            clip = VideoClip.Open(Path.Combine(library.Root, path), path);
            cache[path] = clip;
            return clip;
        }
    }

    /// <summary>Every clip file under videos/ that cannot be played, one message each (for the check command).</summary>
    public static List<string> CheckFiles(ContentLibrary library)
    {
        var problems = new List<string>();
        string dir = Path.Combine(library.Root, "videos");
        var files = Directory.Exists(dir) ? new List<string>(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)) : new List<string>();
        files.Sort(StringComparer.Ordinal);
        foreach (string full in files)
        {
            string rel = Path.GetRelativePath(library.Root, full).Replace('\\', '/');
            if (!rel.EndsWith(".avi", StringComparison.OrdinalIgnoreCase))
            {
                problems.Add($"{rel}: videos are Motion-JPEG .avi files");
                continue;
            }
            VideoClip clip = LoadClip(library, rel);
            if (!clip.IsReadable)
                problems.Add($"{rel}: {clip.Problem}");
        }
        // Clips the level data names that have no file (or one outside the folder listing above).
        var cache = Caches.GetOrCreateValue(library);
        lock (cache)
        {
            foreach (var (path, clip) in cache)
            {
                if (!clip.IsReadable && !File.Exists(Path.Combine(library.Root, path)))
                    problems.Add($"{path}: {clip.Problem} (named in the level data)");
            }
        }
        return problems;
    }

    private static string PathOf(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ContentContext.Fail("expected a video path such as \"videos/intro.avi\"");
}
