using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

/// <summary>
/// Checks every shipped content file the way the game would load it: each scene of the build list and
/// every scene, prefab and data-asset file builds without error. Run by a test and by the "check" command.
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
        foreach (string file in library.EnumerateFiles("scenes"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            Check(problems, () => library.BuildScene(createWorld(), name));
        }
        foreach (string file in library.EnumerateFiles("prefabs"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (Path.GetDirectoryName(file)?.Replace('\\', '/') != "prefabs")
            {
                problems.Add($"{file}: prefabs live directly in prefabs/");
                continue;
            }
            Check(problems, () => library.LoadPrefab(createWorld(), name));
        }
        foreach (string file in library.EnumerateFiles("assets"))
        {
            string path = file[..^".json".Length];
            Check(problems, () => library.LoadAsset(createWorld(), path));
        }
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

    private static void Check(List<string> problems, Action action)
    {
        try
        {
            action();
        }
        catch (ContentException ex)
        {
            problems.Add(ex.Message);
        }
    }
}
