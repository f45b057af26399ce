/*
 * Turns content paths into skeleton and animator objects, for direct callers and for the
 * converters that Register installs. Both routes go through LoadSkeleton or LoadAnimator, where
 * Normalize makes the path into a key and the library's own cache is tried before the file is
 * read. Everyone asking for a path gets the same instance, so a change made to it is seen by all
 * its users.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Varkel.Engine.Content;

namespace Varkel.Engine.Animation;

/// <summary>
/// Skeleton and animator files of a content library, loaded once each. <see cref="Register"/> teaches
/// the level-data loader to read a SkeletonData or AnimatorGraph field written as a path string, such
/// as "skeletons/TestFigure" or "animators/Door".
/// </summary>
public static class AnimationContent
{
    /// <summary>
    /// Keyed weakly by library, so a cache lives no longer than the library it belongs to.
    /// </summary>
    private static readonly ConditionalWeakTable<ContentLibrary, Cache> Caches = new();

    private sealed class Cache
    {
        public readonly Dictionary<string, SkeletonData> Skeletons = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AnimatorGraph> Animators = new(StringComparer.Ordinal);
    }

    public static void Register(ContentLibrary library)
    {
        // A JSON null gives a null field; any value other than a string or null fails in ReadPath.
        library.RegisterConverter(typeof(SkeletonData), static (v, ctx) => ReadPath(v, "skeletons/") is { } p ? LoadSkeleton(ctx.Library, p) : null);
        library.RegisterConverter(typeof(AnimatorGraph), static (v, ctx) => ReadPath(v, "animators/") is { } p ? LoadAnimator(ctx.Library, p) : null);
    }

    public static SkeletonData LoadSkeleton(ContentLibrary library, string path)
    {
        string key = Normalize(path, "skeletons/");
        var cache = Caches.GetOrCreateValue(library);
        if (cache.Skeletons.TryGetValue(key, out var data))
            return data;
        data = SkeletonDataLoader.LoadFile(Path.Combine(library.Root, key + ".json"), key + ".json");
        data.ResourcePath = key;
        // Stored only after loading succeeds, so a file that failed is read again on the next
        // request.
        cache.Skeletons[key] = data;
        return data;
    }

    public static AnimatorGraph LoadAnimator(ContentLibrary library, string path)
    {
        string key = Normalize(path, "animators/");
        var cache = Caches.GetOrCreateValue(library);
        if (cache.Animators.TryGetValue(key, out var graph))
            return graph;
        graph = AnimatorGraphLoader.LoadFile(Path.Combine(library.Root, key + ".json"), key + ".json", library.Types);
        graph.ResourcePath = key;
        cache.Animators[key] = graph;
        return graph;
    }

    private static string? ReadPath(JsonElement v, string folder)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw ContentContext.Fail($"expected a path string such as \"{folder}Name\"");
        return v.GetString();
    }

    private static string Normalize(string path, string folder)
    {
        // "Door", "Door.json" and "animators/Door" all become "animators/Door", and so share one
        // cache entry. Comparison is case-sensitive.
        string key = path.EndsWith(".json", StringComparison.Ordinal) ? path[..^5] : path;
        if (!key.StartsWith(folder, StringComparison.Ordinal))
            key = folder + key;
        // Rejects parent steps, backslashes and colons, so a key cannot climb out of its folder or
        // name a drive.
        if (key.Contains("..", StringComparison.Ordinal) || key.Contains('\\') || key.Contains(':'))
            throw new ContentException($"'{path}' is not a valid content path");
        return key;
    }
}
