using System.Reflection;
using System.Text.Json;
using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

/// <summary>
/// Builds detached object trees from level data. Objects and components are all created first;
/// field values are set afterwards, so a reference may point at any object of the file. Any error
/// stops the build with one message naming the file, object path, component and field; nothing has
/// entered the world by then, so a failed load leaves the running scene as it was.
/// The work is split by concern: Structure (objects, prefabs, overrides), Values (field values),
/// References (objects and components by path) and Hooks (configured calls).
/// </summary>
internal sealed partial class ObjectTreeBuilder
{
    private readonly ContentLibrary library;
    private readonly World world;
    private readonly string file;
    private readonly ContentContext context;
    private readonly List<Assignment> assignments = new();
    private readonly HashSet<string> prefabsInProgress;
    // Set while a map placed by scenes is read alone: its references to the scenes' objects cannot
    // resolve there and are left unset.
    private bool referencesOutside;

    public ObjectTreeBuilder(ContentLibrary library, World world, string file, HashSet<string>? prefabsInProgress = null)
    {
        this.library = library;
        this.world = world;
        this.file = file;
        context = new ContentContext(world, library, file);
        this.prefabsInProgress = prefabsInProgress ?? new HashSet<string>(StringComparer.Ordinal);
    }

    public List<GameObject> BuildScene(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object)
            throw Error("", "a scene file is an object with an \"objects\" list");
        foreach (var p in document.EnumerateObject())
        {
            // "$schema" lets a text editor find the scene schema; the game has no use for it.
            if (p.Name != "objects" && p.Name != "$schema")
                throw Error("", $"unknown key '{p.Name}' (a scene has only \"objects\")");
        }
        var roots = new List<GameObject>();
        var scope = new Scope(file, roots, null);
        if (document.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw Error("", "\"objects\" must be a list");
            bool mapPlaced = false;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("map", out var mapName))
                {
                    if (mapPlaced)
                        throw Error("", "a scene places one map");
                    mapPlaced = true;
                    PlaceMap(o, mapName, roots, scope, wrapErrors: true);
                    continue;
                }
                roots.Add(BuildObject(o, null, scope, ""));
            }
        }
        ApplyAssignments();
        return roots;
    }

    // {"map": "Name"} stands for the map's objects, at that place in the scene's order. They are built
    // in the map's name (so errors name the map and the object) but resolve references in the scene.
    /// <summary>A map's objects alone, as a scene of its own: how the content check reads a map. With
    /// <paramref name="placedByScenes"/>, a reference to an object the map does not hold is left unset, for the
    /// scenes that place the map to resolve.</summary>
    public List<GameObject> BuildMap(string mapName, bool placedByScenes = false)
    {
        referencesOutside = placedByScenes;
        var roots = new List<GameObject>();
        var scope = new Scope(file, roots, null);
        using var doc = JsonDocument.Parse(System.Text.Json.JsonSerializer.Serialize(new { map = mapName }));
        PlaceMap(doc.RootElement, doc.RootElement.GetProperty("map"), roots, scope, wrapErrors: false);
        ApplyAssignments();
        return roots;
    }

    private void PlaceMap(JsonElement entry, JsonElement mapName, List<GameObject> roots, Scope scope, bool wrapErrors)
    {
        HashSet<string>? leaveOut = null;
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name == "leaveOut")
                leaveOut = LeaveOut(p.Value);
            else if (p.Name != "map")
                throw Error("", $"unknown key '{p.Name}' beside \"map\" (the entry is {{\"map\": \"Name\", \"leaveOut\": [names]}})");
        }
        if (mapName.ValueKind != JsonValueKind.String)
            throw Error("", "\"map\" must be the name of a map in maps/");
        Maps.TiledMap map;
        List<Maps.MapLayout.Entry> entries;
        try
        {
            map = library.LoadMap(mapName.GetString()!);
            entries = Maps.MapLayout.Build(library, map);
        }
        catch (ContentException ex) when (wrapErrors)
        {
            throw Error("", $"map '{mapName.GetString()}': {ex.Message}");
        }
        var inner = new ObjectTreeBuilder(library, world, map.File, prefabsInProgress);
        if (leaveOut is not null)
        {
            // A scene that shares a map but not all of it (a demo copy without checkpoints) names what it
            // skips; a name the map does not have is a mistake, not something to skip silently.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in entries)
                names.Add(e.Object["name"]?.GetValue<string>() ?? "");
            foreach (string name in leaveOut)
            {
                if (!names.Contains(name))
                    throw Error("", $"map '{mapName.GetString()}': \"leaveOut\" names '{name}', which the map has no object of");
            }
        }
        foreach (var e in entries)
        {
            if (leaveOut is not null && leaveOut.Contains(e.Object["name"]?.GetValue<string>() ?? ""))
                continue;
            JsonElement element = System.Text.Json.JsonSerializer.SerializeToElement(e.Object);
            roots.Add(inner.BuildObject(element, null, scope, "", e.Label));
        }
        assignments.AddRange(inner.assignments);
    }

    private HashSet<string> LeaveOut(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw Error("", "\"leaveOut\" must be a list of the names of map objects");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in list.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.String)
                throw Error("", "\"leaveOut\" must be a list of the names of map objects");
            names.Add(n.GetString()!);
        }
        return names;
    }

    public GameObject BuildPrefab(JsonElement document, bool asTemplate)
    {
        var scope = new Scope(file, null, null);
        GameObject root = BuildObject(document, null, scope, "");
        scope.Root = root;
        ApplyAssignments();
        if (asTemplate)
            MarkTemplate(root);
        return root;
    }

    public DataAsset BuildAsset(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object || !document.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Error("", "a data asset file is an object with a \"type\" and its field values");
        Type? type = library.Types.Find(typeElement.GetString()!, out string? problem);
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type))
            throw Error("", problem ?? $"{typeElement.GetString()} is not a data asset type");
        var asset = (DataAsset)Create(type, "");
        foreach (var p in document.EnumerateObject())
        {
            if (p.Name == "type")
                continue;
            FieldInfo? field = FindField(type, p.Name);
            if (field is null)
                throw Error("", $"{type.Name}.{p.Name}: unknown field");
            try
            {
                field.SetValue(asset, ReadValue(p.Value, field.FieldType, null));
            }
            catch (ValueException ex)
            {
                throw Error("", $"{type.Name}.{p.Name}: {ex.Message}");
            }
        }
        return asset;
    }

    // A constructor that throws is bad content to the loader, not a crash of the load call.
    private object Create(Type type, string path)
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            throw Error(path, $"{type.Name} could not be created: {(ex.InnerException ?? ex).Message}");
        }
    }

    private static ValueException Fail(string problem, JsonElement found)
    {
        string text = found.GetRawText();
        if (text.Length > 60)
            text = text[..57] + "...";
        return new ValueException($"{problem}, found {text}");
    }

    private ContentException Error(string objectPath, string problem) =>
        new(objectPath.Length == 0 ? $"{file}: {problem}" : $"{file}: {objectPath}: {problem}");

    private readonly record struct Assignment(Component Target, FieldInfo Field, JsonElement Value, Scope Scope, string ObjectPath, string File);
}
