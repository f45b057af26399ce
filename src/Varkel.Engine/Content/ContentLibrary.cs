using System.Runtime.CompilerServices;
using System.Text.Json;
using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

/// <summary>
/// The level data on disk: content/build.json (the scene order; build index = position), scenes/,
/// prefabs/ (template objects) and assets/ (data assets), plus layers.json. Prefab templates and data
/// assets are loaded once per world and shared within it: a template belongs to the world it was built
/// in, and two games (two worlds, as tests run them) never see each other's asset values.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    private readonly ConditionalWeakTable<World, PerWorld> worlds = new();
    private readonly HashSet<string> templatesInProgress = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ValueConverter> converters = new();
    private readonly Dictionary<string, JsonDocument> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Maps.TiledMap> maps = new(StringComparer.Ordinal);

    public ContentLibrary(string root, TypeRegistry? types = null, string? artRoot = null)
    {
        Root = Path.GetFullPath(root);
        // The drawings live beside the level data, in their own folder an artist can open.
        ArtRoot = Path.GetFullPath(artRoot ?? Path.Combine(Root, "..", "art"));
        Types = types ?? new TypeRegistry();
        BuildList = ReadBuildList();
        LayerNames = ReadLayers();
        Sprites = new Rendering.SpriteLibrary(this);
        RegisterConverter(typeof(Rendering.Sprite), Sprites.Read);
        Audio.AudioContent.Register(this);
        Video.VideoContent.Register(this);
        Animation.AnimationContent.Register(this);
    }

    /// <summary>The sprites the level data refers to, shared by description.</summary>
    public Rendering.SpriteLibrary Sprites { get; }

    public string Root { get; }

    /// <summary>The folder of SVG drawings that sprite paths "art/..." name.</summary>
    public string ArtRoot { get; }

    /// <summary>The file of a sprite path "art/...", inside the art folder.</summary>
    public string ArtFile(string artPath) => Path.Combine(ArtRoot, Art.ArtVariant.FileOf(artPath)[Art.ArtUnits.Prefix.Length..]);

    public TypeRegistry Types { get; }

    public IReadOnlyList<string> BuildList { get; }

    /// <summary>Layer names from layers.json (index = layer number), or null when the file is absent.</summary>
    public IReadOnlyList<string>? LayerNames { get; }

    /// <summary>A reader for a field type the engine does not know (sprites, sounds, skeletons...).</summary>
    public delegate object? ValueConverter(JsonElement value, ContentContext context);

    public void RegisterConverter(Type type, ValueConverter converter) => converters[type] = converter;

    internal ValueConverter? FindConverter(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (converters.TryGetValue(t, out var c))
                return c;
        }
        return null;
    }

    /// <summary>Looks for content/build.json beside the program or in a folder above it.</summary>
    public static string? FindRoot(string? start = null)
    {
        for (string? dir = start ?? AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")))
                return candidate;
        }
        return null;
    }

    public void ApplyLayers(World world)
    {
        if (LayerNames is null)
            return;
        for (int i = 0; i < LayerNames.Count && i < LayerTable.Count; i++)
            world.Layers.SetName(i, LayerNames[i]);
    }

    public bool HasScene(string sceneName) =>
        IsSafeName(sceneName) && File.Exists(ScenePath(sceneName));

    public List<GameObject> BuildScene(World world, string sceneName)
    {
        if (!IsSafeName(sceneName))
            throw new ContentException($"'{sceneName}' is not a valid scene name");
        string file = "scenes/" + sceneName + ".json";
        JsonElement rootElement = Document(file).RootElement;
        return new ObjectTreeBuilder(this, world, file).BuildScene(rootElement);
    }

    /// <summary>A stage's layout as the level editor saved it (content/maps/NAME.tmj), read once.</summary>
    public Maps.TiledMap LoadMap(string name)
    {
        if (maps.TryGetValue(name, out var cached))
            return cached;
        if (!IsSafeName(name))
            throw new ContentException($"'{name}' is not a valid map name");
        string file = "maps/" + name + ".tmj";
        string full = Path.Combine(Root, file);
        if (!File.Exists(full))
            throw new ContentException($"{file}: file not found");
        var map = Maps.TiledMapReader.Read(full, file);
        maps[name] = map;
        return map;
    }

    /// <summary>The objects of a map alone, detached, as a scene would hold them (for checks and tools).
    /// A map that scenes place may refer to their objects: <paramref name="placedByScenes"/> leaves those
    /// references unset instead of failing.</summary>
    public List<GameObject> BuildMap(World world, string name, bool placedByScenes = false)
    {
        if (!IsSafeName(name))
            throw new ContentException($"'{name}' is not a valid map name");
        return new ObjectTreeBuilder(this, world, "maps/" + name + ".tmj").BuildMap(name, placedByScenes);
    }

    /// <summary>The template object of a prefab (content/prefabs/NAME.json), built once.</summary>
    public GameObject LoadPrefab(World world, string name)
    {
        var templates = worlds.GetOrCreateValue(world).Templates;
        if (templates.TryGetValue(name, out var cached))
            return cached;
        if (!IsSafeName(name))
            throw new ContentException($"'{name}' is not a valid prefab name");
        if (!templatesInProgress.Add(name))
            throw new ContentException($"prefabs/{name}.json: the prefab refers to itself through its templates");
        try
        {
            string file = "prefabs/" + name + ".json";
            var template = new ObjectTreeBuilder(this, world, file).BuildPrefab(Document(file).RootElement, asTemplate: true);
            templates[name] = template;
            return template;
        }
        finally
        {
            templatesInProgress.Remove(name);
        }
    }

    internal JsonElement PrefabElement(string name)
    {
        if (!IsSafeName(name))
            throw new ContentException($"'{name}' is not a valid prefab name");
        return Document("prefabs/" + name + ".json").RootElement;
    }

    /// <summary>The shared data asset at a resource path such as "assets/CheckLastScene".</summary>
    public T LoadAsset<T>(World world, string resourcePath) where T : DataAsset
    {
        var asset = LoadAsset(world, resourcePath);
        return asset as T ?? throw new ContentException($"{resourcePath}: is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public DataAsset LoadAsset(World world, string resourcePath)
    {
        string key = resourcePath.EndsWith(".json", StringComparison.Ordinal) ? resourcePath[..^5] : resourcePath;
        var assets = worlds.GetOrCreateValue(world).Assets;
        if (assets.TryGetValue(key, out var cached))
            return cached;
        if (!IsSafePath(key))
            throw new ContentException($"'{resourcePath}' is not a valid resource path");
        string file = key + ".json";
        var asset = new ObjectTreeBuilder(this, world, file).BuildAsset(Document(file).RootElement);
        asset.ResourcePath = key;
        asset.OnLoaded();
        assets[key] = asset;
        return asset;
    }

    /// <summary>Every scene, prefab and data asset file, as paths relative to the root.</summary>
    public IEnumerable<string> EnumerateFiles(string folder, string pattern = "*.json")
    {
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
            yield break;
        foreach (string f in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, f).Replace('\\', '/');
    }

    private string ScenePath(string sceneName) => Path.Combine(Root, "scenes", sceneName + ".json");

    internal JsonDocument Document(string relativeFile)
    {
        if (documents.TryGetValue(relativeFile, out var doc))
            return doc;
        string full = Path.Combine(Root, relativeFile);
        if (!File.Exists(full))
            throw new ContentException($"{relativeFile}: file not found");
        doc = ReadDocument(full, relativeFile);
        documents[relativeFile] = doc;
        return doc;
    }

    private static JsonDocument ReadDocument(string fullPath, string relativeFile)
    {
        if (!JsonReading.TryReadFile(fullPath, out byte[]? bytes, out string? problem) || !JsonReading.TryParse(bytes, out JsonDocument? doc, out problem))
            throw new ContentException($"{relativeFile}: {problem}");
        return doc;
    }

    private List<string> ReadBuildList()
    {
        string file = Path.Combine(Root, "build.json");
        if (!File.Exists(file))
            throw new ContentException($"build.json: file not found in {Root}");
        var list = new List<string>();
        using var doc = ReadDocument(file, "build.json");
        if (!doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentException("build.json: expected {\"scenes\": [names...]}");
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String || !IsSafeName(s.GetString()!))
                throw new ContentException($"build.json: scene entry {s} is not a valid scene name");
            list.Add(s.GetString()!);
        }
        return list;
    }

    private List<string>? ReadLayers()
    {
        string file = Path.Combine(Root, "layers.json");
        if (!File.Exists(file))
            return null;
        using var doc = ReadDocument(file, "layers.json");
        if (!doc.RootElement.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
            throw new ContentException("layers.json: expected {\"layers\": [32 names]}");
        var names = new List<string>();
        foreach (var l in layers.EnumerateArray())
        {
            // An unused layer is written as "" or null.
            if (l.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                throw new ContentException($"layers.json: layer {names.Count} is {l}, not a layer name");
            names.Add(l.GetString() ?? "");
        }
        if (names.Count > LayerTable.Count)
            throw new ContentException("layers.json: more than 32 layers");
        return names;
    }

    // Scene and prefab names come from level data and from game code; they must never leave the folder.
    internal static bool IsSafeName(string name) =>
        name.Length > 0 && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && name != "." && name != "..";

    internal static bool IsSafePath(string path)
    {
        if (path.Length == 0 || path.Contains('\\') || path.Contains(':') || path.StartsWith('/'))
            return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }

    private sealed class PerWorld
    {
        public readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, DataAsset> Assets = new(StringComparer.Ordinal);
    }
}
