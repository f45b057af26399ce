using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.Content;

/// <summary>
/// Checks every shipped content file the way the game would load it: each scene of the build list and
/// every scene, map, prefab, data-asset, skeleton, animator, input map and replay file reads without error,
/// and every drawing in the art folder or named by a sprite parses.
/// It also reports what loads but goes wrong later: two root objects of a scene with one name (a
/// reference to that name picks one of them) and a renderer on a sorting layer that does not exist
/// (it would be drawn on the default layer). Run by a test and by the "check" command.
/// </summary>
public static class ContentValidator
{
    /// <summary>A further check for a kind of file the engine's loaders know (skeletons, animators...).</summary>
    public delegate void FileCheck(ContentLibrary library, World world, string relativeFile);

    private static readonly List<(string Folder, FileCheck Check)> Extra = new();

    /// <summary>Adds a check run on every JSON file under a content folder.</summary>
    public static void AddCheck(string folder, FileCheck check)
    {
        lock (Extra)
            Extra.Add((folder, check));
    }

    /// <summary>Every problem found, one message each; empty when the content is sound.</summary>
    public static List<string> Validate(ContentLibrary library, Func<World> createWorld)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string scene in library.BuildList)
        {
            if (!seen.Add(scene))
                problems.Add($"build.json: scene '{scene}' is listed twice");
            if (!library.HasScene(scene))
                problems.Add($"build.json: scene '{scene}' has no file scenes/{scene}.json");
        }
        // Maps first, each on its own (one that no scene places yet is a designer's work in progress); a
        // scene that fails only through a broken map is not reported again.
        var brokenMaps = new List<string>();
        // A placed map may refer to objects of the scenes that place it; those references are checked with
        // each scene, where a name missing from both the map and the scene is reported against the map.
        var placed = PlacedMaps(library);
        foreach (string file in library.EnumerateFiles("maps", "*.tmj"))
        {
            if (Path.GetDirectoryName(file)?.Replace('\\', '/') != "maps")
                continue;
            string name = Path.GetFileNameWithoutExtension(file);
            int before = problems.Count;
            Check(problems, () =>
            {
                var roots = library.BuildMap(createWorld(), name, placed.Contains(name));
                CheckRootNames(problems, file, roots);
                foreach (var root in roots)
                    CheckSortingLayers(problems, file, root);
            });
            if (problems.Count > before)
                brokenMaps.Add(file + ": ");
        }
        foreach (string file in library.EnumerateFiles("scenes"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            int before = problems.Count;
            Check(problems, () =>
            {
                var roots = library.BuildScene(createWorld(), name);
                CheckRootNames(problems, file, roots);
                foreach (var root in roots)
                    CheckSortingLayers(problems, file, root);
            });
            if (problems.Count == before + 1 && brokenMaps.Exists(m => problems[before].Contains(m, StringComparison.Ordinal)))
                problems.RemoveAt(before);
        }
        foreach (string file in library.EnumerateFiles("prefabs"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (Path.GetDirectoryName(file)?.Replace('\\', '/') != "prefabs")
            {
                problems.Add($"{file}: prefabs live directly in prefabs/");
                continue;
            }
            Check(problems, () => CheckSortingLayers(problems, file, library.LoadPrefab(createWorld(), name)));
        }
        foreach (string file in library.EnumerateFiles("assets"))
        {
            string path = file[..^".json".Length];
            Check(problems, () => library.LoadAsset(createWorld(), path));
        }
        foreach (string file in library.EnumerateFiles("skeletons"))
            Check(problems, () => AnimationContent.LoadSkeleton(library, file));
        foreach (string file in library.EnumerateFiles("animators"))
            Check(problems, () => AnimationContent.LoadAnimator(library, file));
        foreach (string file in library.EnumerateFiles("input"))
            Check(problems, () => AssetDefinition.Parse(ReadText(library, file), file));
        foreach (string file in library.EnumerateFiles("replays"))
            Check(problems, () => InputScript.Parse(ReadText(library, file), file));
        Check(problems, () => Audio.AudioContent.CheckMetadata(library));
        problems.AddRange(Video.VideoContent.CheckFiles(library));
        Art.ArtCheck.Run(library, problems);
        (string Folder, FileCheck Check)[] extra;
        lock (Extra)
            extra = Extra.ToArray();
        foreach (var (folder, check) in extra)
        {
            foreach (string file in library.EnumerateFiles(folder))
                Check(problems, () => check(library, createWorld(), file));
        }
        return problems;
    }

    private static HashSet<string> PlacedMaps(ContentLibrary library)
    {
        var maps = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in library.EnumerateFiles("scenes"))
        {
            // A scene that cannot be read is reported when it is built.
            if (!JsonReading.TryReadText(Path.Combine(library.Root, file), out string? text, out _))
                continue;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != System.Text.Json.JsonValueKind.Array)
                    continue;
                foreach (var o in objects.EnumerateArray())
                {
                    if (o.ValueKind == System.Text.Json.JsonValueKind.Object && o.TryGetProperty("map", out var map)
                        && map.ValueKind == System.Text.Json.JsonValueKind.String)
                        maps.Add(map.GetString()!);
                }
            }
            catch (System.Text.Json.JsonException)
            {
            }
        }
        return maps;
    }

    private static void CheckRootNames(List<string> problems, string file, List<GameObject> roots)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var root in roots)
            counts[root.Name] = counts.GetValueOrDefault(root.Name) + 1;
        foreach (var (name, count) in counts)
        {
            if (count > 1)
                problems.Add($"{file}: {name}: {count} root objects are named '{name}'; a reference to it would pick one of them");
        }
    }

    private static void CheckSortingLayers(List<string> problems, string file, GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Renderer r && SortingLayers.IndexOf(r.sortingLayerName) < 0)
                problems.Add($"{file}: {go.Path}: {r.GetType().Name}.sortingLayerName: unknown sorting layer '{r.sortingLayerName}' (the layers are {SortingLayerList()})");
        }
        foreach (var child in go.Transform.Children)
            CheckSortingLayers(problems, file, child.GameObject);
    }

    private static string SortingLayerList()
    {
        var names = new string[SortingLayers.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = SortingLayers.NameOf(i);
        return string.Join(", ", names);
    }

    private static string ReadText(ContentLibrary library, string file) =>
        JsonReading.TryReadText(Path.Combine(library.Root, file), out string? text, out string? problem)
            ? text
            : throw new ContentException($"{file}: {problem}");

    private static void Check(List<string> problems, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is ContentException or InputFormatException)
        {
            problems.Add(ex.Message);
        }
    }
}
