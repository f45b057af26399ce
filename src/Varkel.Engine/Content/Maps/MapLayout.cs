using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varkel.Engine.Core;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// What a map means as level data: each map object becomes a scene object, written as the same JSON a
/// scene file would hold, so a map object and a hand-written one load through one path and cannot drift.
/// <list type="bullet">
/// <item>An object whose type names a prefab places that prefab (at a point, or at a rectangle's middle;
/// a rectangle also gives the prefab root's box collider its size); a type naming a component makes a
/// plain object with that component.</item>
/// <item>An untyped rectangle or ellipse is drawn; on a layer named for a physics layer ("Ground",
/// "Wall"...) it is also solid, on that layer. An untyped point is an empty marker; an untyped polyline
/// is a dolly path.</item>
/// <item>Custom properties named "Component.field" (or "Child/Path/Component.field") override fields
/// exactly as an instance's components and overrides do in a scene; "z", "tag", "layer" and "scale" set the
/// object's own, and "Child/Path/scale" scales a part of its prefab. An object property becomes a
/// reference, or the points of a polyline for a point-list field.</item>
/// <item>The objects of a layer with a parallax factor other than 1 are children of an object named
/// for the layer, which carries a <c>ParallaxLayer</c>; other objects are root objects.</item>
/// </list>
/// Every problem is one <see cref="ContentException"/> naming the map, the object's id and name and the property.
/// </summary>
public sealed class MapLayout
{
    private const float DefaultDepth = 4f;
    private const string DefaultSortingLayer = "Default";
    private const int SolidSortingOrder = 2;
    // A pixel of slack: the editor snaps to whole pixels, and a floor flush with the edge is inside.
    private const float EdgeSlack = 0.5f;

    private static readonly Vector3 DefaultColor = new(0.2f, 0.2f, 0.2f);

    private readonly ContentLibrary library;
    private readonly TiledMap map;
    private readonly Dictionary<int, string> paths = new();
    private readonly Dictionary<string, int> pathCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> prefabs = new(StringComparer.Ordinal);

    private readonly LayerTable layers = new();

    private MapLayout(ContentLibrary library, TiledMap map)
    {
        this.library = library;
        this.map = map;
        // The same names a world of this content has.
        var names = library.LayerNames;
        for (int i = 0; names is not null && i < names.Count && i < LayerTable.Count; i++)
            layers.SetName(i, names[i]);
    }

    /// <summary>One scene object made from the map, with how messages name it.</summary>
    public readonly record struct Entry(JsonObject Object, string Label);

    /// <summary>The map's objects as scene objects, in the map's order.</summary>
    public static List<Entry> Build(ContentLibrary library, TiledMap map) => new MapLayout(library, map).Build();

    /// <summary>The map's objects as the text of a scene file: what two reads of one map must agree on.</summary>
    public static string ToSceneJson(ContentLibrary library, TiledMap map)
    {
        var objects = new JsonArray();
        foreach (var e in Build(library, map))
            objects.Add(e.Object);
        return new JsonObject { ["objects"] = objects }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private List<Entry> Build()
    {
        foreach (var (layer, o) in map.AllObjects())
        {
            string path = PiecePath(layer) is { } piece
                ? (IsAnchor(layer, o) ? piece : piece + "/" + NameOf(o))
                : IsParallax(layer) ? layer.Name + "/" + NameOf(o) : NameOf(o);
            paths[o.Id] = path;
            pathCounts[path] = pathCounts.GetValueOrDefault(path) + 1;
        }
        var entries = new List<Entry>();
        foreach (var layer in map.Layers)
            AddLayer(layer, entries);
        return entries;
    }

    private void AddLayer(TiledLayer layer, List<Entry> entries)
    {
        if (IsPiece(layer))
        {
            entries.Add(new Entry(BuildPiece(layer, Vector3.Zero), $"group '{layer.Path}'"));
            return;
        }
        foreach (var child in layer.Layers)
            AddLayer(child, entries);
        if (layer.Kind != TiledLayerKind.Objects || layer.Objects.Count == 0)
            return;
        float z = LayerNumber(layer, "z", 0f);
        if (!IsParallax(layer))
        {
            foreach (var o in layer.Objects)
                entries.Add(new Entry(BuildObject(layer, o, z), o.Label));
            return;
        }
        Vector2 parallax = layer.EffectiveParallax;
        var children = new JsonArray();
        foreach (var o in layer.Objects)
            children.Add(BuildObject(layer, o, 0f));
        var holder = new JsonObject
        {
            ["name"] = layer.Name,
            ["transform"] = new JsonObject { ["position"] = Vec(0f, 0f, z) },
            // The editor's factor says how much a layer moves with the view (1: with the map); ours says how
            // much it stays with the camera (0: with the world).
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "ParallaxLayer",
                ["factor"] = Round(1f - parallax.X),
                ["verticalFactor"] = Round(1f - parallax.Y),
            }),
            ["children"] = children,
        };
        if (!layer.EffectiveVisible)
            holder["active"] = false;
        entries.Add(new Entry(holder, $"layer '{layer.Path}'"));
    }

    private static bool IsParallax(TiledLayer layer) => layer.EffectiveParallax != Vector2.One;

    // A group layer with the bool property "parent" is one object of several parts: the point named as the
    // group (when there is one) is the object itself, every other object a child placed relative to it, and
    // a nested such group a child piece. Moving the group's objects together in the editor moves the piece.
    private static bool IsPiece(TiledLayer layer) =>
        layer.Kind == TiledLayerKind.Group && TiledProperty.Find(layer.Properties, "parent") is { } p && p.AsBool();

    // Slash-separated names of the pieces a layer is in, outermost first; null outside any.
    private static string? PiecePath(TiledLayer layer)
    {
        string? path = null;
        for (var l = layer; l is not null; l = l.Parent)
        {
            if (IsPiece(l))
                path = path is null ? l.Name : l.Name + "/" + path;
        }
        return path;
    }

    private static bool IsAnchor(TiledLayer layer, TiledObject o) =>
        layer.Kind == TiledLayerKind.Objects && layer.Parent is { } group && IsPiece(group) && o.Name == group.Name;

    private JsonObject BuildPiece(TiledLayer group, Vector3 parentWorld)
    {
        if (IsParallax(group))
            throw new ContentException($"{map.File}: layer '{group.Path}': a piece (a group with \"parent\") cannot have parallax");
        JsonObject? piece = null;
        foreach (var child in group.Layers)
        {
            foreach (var o in child.Objects)
            {
                if (!IsAnchor(child, o) || piece is not null)
                    continue;
                if (o.Rotation != 0f)
                    throw Error(o, "the point that places a piece cannot be turned (its parts would turn with it)");
                if (o.FindProperty("scale") is not null)
                    throw Error(o, "the point that places a piece cannot be scaled (its parts would be moved and scaled with it)");
                piece = BuildObject(child, o, LayerNumber(child, "z", 0f));
            }
        }
        piece ??= new JsonObject
        {
            ["name"] = group.Name,
            ["transform"] = new JsonObject { ["position"] = Vec(0f, 0f, LayerNumber(group, "z", 0f)) },
        };
        if (!group.EffectiveVisible)
            piece["active"] = false;
        Vector3 world = Position(piece);
        SetPosition(piece, world - parentWorld);
        var children = new JsonArray();
        AddParts(group, world, children);
        if (children.Count > 0)
            piece["children"] = children;
        return piece;
    }

    private void AddParts(TiledLayer group, Vector3 world, JsonArray children)
    {
        foreach (var child in group.Layers)
        {
            if (IsPiece(child))
            {
                children.Add(BuildPiece(child, world));
                continue;
            }
            if (child.Kind == TiledLayerKind.Group)
            {
                AddParts(child, world, children);
                continue;
            }
            foreach (var o in child.Objects)
            {
                if (IsAnchor(child, o))
                    continue;
                var part = BuildObject(child, o, LayerNumber(child, "z", 0f));
                SetPosition(part, Position(part) - world);
                children.Add(part);
            }
        }
    }

    private static Vector3 Position(JsonObject obj)
    {
        var p = (JsonArray)obj["transform"]!["position"]!;
        return new Vector3((float)p[0]!.GetValue<double>(), (float)p[1]!.GetValue<double>(), (float)p[2]!.GetValue<double>());
    }

    private static void SetPosition(JsonObject obj, Vector3 v) => obj["transform"]!["position"] = Vec(v.X, v.Y, v.Z);

    private JsonObject BuildObject(TiledLayer layer, TiledObject o, float layerZ)
    {
        CheckInside(layer, o);
        var obj = new JsonObject { ["name"] = NameOf(o) };
        var components = new List<JsonObject>();
        string type = o.Type;
        bool isPrefab = type.Length > 0 && IsPrefab(type);
        int physicsLayer = PhysicsLayer(layer.Name);
        if (isPrefab)
        {
            obj["prefab"] = type;
            if (o.Shape is TiledShape.Rectangle or TiledShape.Ellipse && o.Width > 0f && o.Height > 0f
                && PrefabBox(type) is { } box)
            {
                components.Add(new JsonObject
                {
                    ["type"] = "BoxCollider",
                    ["center"] = Vec(0f, 0f, box.CenterZ),
                    ["size"] = Vec(o.Width / map.PixelsPerUnit, o.Height / map.PixelsPerUnit, box.SizeZ),
                });
            }
        }
        else if (type.Length > 0)
        {
            Type? component = library.Types.Find(type, out _);
            if (component is null || !typeof(Component).IsAssignableFrom(component))
                throw Error(o, $"unknown type '{type}' (neither a prefab in prefabs/ nor a component type)");
            var entry = new JsonObject { ["type"] = type };
            if (component == typeof(Rendering.DollyPath))
                entry["waypoints"] = LocalPoints(o);
            components.Add(entry);
        }
        else
        {
            AddUntyped(layer, o, physicsLayer, components, obj);
        }

        Vector2 spot = o.Shape is TiledShape.Rectangle or TiledShape.Ellipse ? o.MapCentre : new Vector2(o.X, o.Y);
        Vector2 world = map.ToWorld(spot + layer.EffectiveOffset);
        float z = o.FindProperty("z") is { } zp ? Number(o, zp) : layerZ;
        var transform = new JsonObject { ["position"] = Vec(world.X, world.Y, z) };
        if (o.Rotation != 0f)
            transform["rotation"] = Vec(0f, 0f, -o.Rotation);
        obj["transform"] = transform;
        if (!o.Visible || (!layer.EffectiveVisible && !IsParallax(layer)))
            obj["active"] = false;

        var overrides = new List<PartOverride>();
        foreach (var p in o.Properties)
            ApplyProperty(o, p, obj, components, overrides);
        if (components.Count > 0)
            obj["components"] = new JsonArray(components.ToArray<JsonNode>());
        if (overrides.Count > 0)
        {
            var list = new JsonArray();
            foreach (var part in overrides)
            {
                var entry = new JsonObject { ["path"] = part.Path };
                if (part.Scale is not null)
                    entry["transform"] = new JsonObject { ["scale"] = part.Scale };
                if (part.Components.Count > 0)
                    entry["components"] = new JsonArray(part.Components.ToArray<JsonNode>());
                list.Add(entry);
            }
            obj["overrides"] = list;
        }
        return obj;
    }

    // Level geometry drawn from the map: a shape, solid where the layer is a physics layer.
    private void AddUntyped(TiledLayer layer, TiledObject o, int physicsLayer, List<JsonObject> components, JsonObject obj)
    {
        switch (o.Shape)
        {
            case TiledShape.Point:
                return;
            case TiledShape.Polyline:
                components.Add(new JsonObject { ["type"] = "DollyPath", ["waypoints"] = LocalPoints(o) });
                return;
            case TiledShape.Polygon:
                throw Error(o, "an untyped polygon means nothing in a stage; give it a type or draw a rectangle");
        }
        if (o.Width <= 0f || o.Height <= 0f)
            throw Error(o, "a rectangle or ellipse needs a size above zero");
        float w = o.Width / map.PixelsPerUnit, h = o.Height / map.PixelsPerUnit;
        Mathematics.Color tint = layer.EffectiveTint;
        Vector3 rgb = layer.EffectiveHasTint ? new Vector3(tint.r, tint.g, tint.b) : DefaultColor;
        var visual = new JsonObject
        {
            ["type"] = "ShapeRenderer",
            ["size"] = new JsonArray(Round(w), Round(h)),
            ["color"] = new JsonArray(Round(rgb.X), Round(rgb.Y), Round(rgb.Z), Round(layer.EffectiveHasTint ? tint.a : 1f)),
            ["sortingLayerName"] = LayerText(layer, "sortingLayerName", DefaultSortingLayer),
            ["sortingOrder"] = (int)LayerNumber(layer, "sortingOrder", SolidSortingOrder),
        };
        if (o.Shape == TiledShape.Ellipse)
            visual["shape"] = "Ellipse";
        components.Add(visual);
        if (physicsLayer < 0)
            return;
        obj["layer"] = layer.Name;
        float depth = LayerNumber(layer, "depth", DefaultDepth);
        if (o.Shape == TiledShape.Ellipse)
        {
            if (MathF.Abs(o.Width - o.Height) > EdgeSlack)
                throw Error(o, "a solid ellipse must be a circle (its collider is a sphere)");
            components.Add(new JsonObject { ["type"] = "SphereCollider", ["radius"] = Round(w / 2f) });
        }
        else
        {
            components.Add(new JsonObject { ["type"] = "BoxCollider", ["size"] = Vec(w, h, depth) });
        }
    }

    // What a map object sets on one part of its prefab, as a scene instance's "overrides" entry.
    private sealed class PartOverride(string path)
    {
        public string Path { get; } = path;
        public List<JsonObject> Components { get; } = new();
        public JsonNode? Scale { get; set; }
    }

    private static PartOverride PartAt(List<PartOverride> overrides, string path)
    {
        foreach (var part in overrides)
        {
            if (part.Path == path)
                return part;
        }
        var added = new PartOverride(path);
        overrides.Add(added);
        return added;
    }

    private void ApplyProperty(TiledObject o, TiledProperty p, JsonObject obj, List<JsonObject> components, List<PartOverride> overrides)
    {
        switch (p.Name)
        {
            case "z":
                return;
            case "scale":
                // The editor has no scale for an object: a drawing or a prefab shrinks or stretches by this.
                obj["transform"]!["scale"] = ScaleValue(o, p);
                return;
            case "tag":
            case "layer":
                if (p.Type != TiledPropertyType.String)
                    throw PropertyError(o, p, "expected a string");
                if (p.Name == "layer" && PhysicsLayer(p.AsString()) < 0)
                    throw PropertyError(o, p, $"unknown layer '{p.AsString()}'");
                obj[p.Name] = p.AsString();
                return;
        }
        int dot = p.Name.LastIndexOf('.');
        int slash = p.Name.LastIndexOf('/');
        if (slash > 0 && p.Name.AsSpan(slash + 1).SequenceEqual("scale"))
        {
            PartAt(overrides, p.Name[..slash]).Scale = ScaleValue(o, p);
            return;
        }
        if (dot <= slash + 1 || dot == p.Name.Length - 1)
            throw PropertyError(o, p, "unknown property (use Component.field, Child/Path/Component.field, z, tag, layer, scale or Child/Path/scale)");
        string childPath = slash < 0 ? "" : p.Name[..slash];
        string typeName = p.Name[(slash + 1)..dot];
        string fieldName = p.Name[(dot + 1)..];
        Type? type = library.Types.Find(typeName, out string? problem);
        if (type is null || !typeof(Component).IsAssignableFrom(type))
            throw PropertyError(o, p, problem ?? $"{typeName} is not a component type");
        JsonNode? value;
        if (fieldName == "enabled")
        {
            value = p.Type == TiledPropertyType.Bool ? JsonValue.Create(p.AsBool()) : throw PropertyError(o, p, "expected a bool");
        }
        else
        {
            FieldInfo field = ComponentTypeInfo.Of(type).FindField(fieldName) ?? throw PropertyError(o, p, $"{typeName} has no field '{fieldName}'");
            value = Value(o, p, field.FieldType);
        }
        List<JsonObject> target = childPath.Length > 0 ? PartAt(overrides, childPath).Components : components;
        JsonObject? entry = null;
        foreach (var c in target)
        {
            if ((string?)c["type"] == typeName)
                entry = c;
        }
        if (entry is null)
        {
            entry = new JsonObject { ["type"] = typeName };
            target.Add(entry);
        }
        entry[fieldName] = value;
    }

    // A scale is written as a scene file writes it, [x, y, z]; the loader checks the numbers.
    private JsonNode ScaleValue(TiledObject o, TiledProperty p)
    {
        const string Expected = "expected a scale written [x, y, z]";
        if (p.Type != TiledPropertyType.String)
            throw PropertyError(o, p, Expected);
        try
        {
            return JsonNode.Parse(p.AsString()) is JsonArray v && v.Count == 3 ? v : throw PropertyError(o, p, Expected);
        }
        catch (JsonException)
        {
            throw PropertyError(o, p, Expected);
        }
    }

    // A property's value as a scene file would write it for a field of this type.
    private JsonNode? Value(TiledObject o, TiledProperty p, Type field)
    {
        bool isNumber = field == typeof(float) || field == typeof(double);
        bool isWhole = field == typeof(int) || field == typeof(long);
        switch (p.Type)
        {
            case TiledPropertyType.Bool:
                return field == typeof(bool) ? JsonValue.Create(p.AsBool()) : throw Mismatch(o, p, field);
            case TiledPropertyType.Int:
                return isNumber || isWhole || field.IsEnum || field == typeof(LayerMask) ? JsonValue.Create(p.AsInt()) : throw Mismatch(o, p, field);
            case TiledPropertyType.Float:
                return isNumber ? JsonValue.Create(p.AsNumber()) : throw Mismatch(o, p, field);
            case TiledPropertyType.Color:
                if (field != typeof(Mathematics.Color))
                    throw Mismatch(o, p, field);
                if (!p.TryGetColor(out var c))
                    throw PropertyError(o, p, "the colour is empty");
                return new JsonArray(Round(c.r), Round(c.g), Round(c.b), Round(c.a));
            case TiledPropertyType.File:
                return JsonValue.Create(ContentPath(o, p));
            case TiledPropertyType.Object:
                return Reference(o, p, field);
            case TiledPropertyType.Class:
                throw PropertyError(o, p, "class properties are not read; set each field as its own Component.field property");
        }
        string text = p.AsString();
        if (field == typeof(string) || field.IsEnum)
            return JsonValue.Create(text);
        // Vectors, lists, hooks and records are written in the map as the JSON a scene file would hold.
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return JsonValue.Create(text);
        }
    }

    private JsonNode? Reference(TiledObject o, TiledProperty p, Type field)
    {
        int id = p.AsObjectId();
        if (id == 0)
            return null;
        TiledObject target = map.FindObject(id) ?? throw PropertyError(o, p, $"refers to object {id}, which is not in the map");
        if (field == typeof(List<Vector3>) || field == typeof(Vector3[]))
            return WorldPoints(target);
        if (field != typeof(GameObject) && !typeof(Component).IsAssignableFrom(field))
            throw Mismatch(o, p, field);
        string path = paths[id];
        if (pathCounts[path] > 1)
            throw PropertyError(o, p, $"refers to {target.Label}, but {pathCounts[path]} objects are at '{path}'; give it a name of its own");
        return new JsonObject { ["ref"] = path };
    }

    // A file property is saved relative to the map; level data names files from the content folder.
    private string ContentPath(TiledObject o, TiledProperty p)
    {
        string mapFolder = Path.GetDirectoryName(map.File)?.Replace('\\', '/') ?? "";
        var parts = new List<string>(mapFolder.Split('/', StringSplitOptions.RemoveEmptyEntries));
        foreach (string part in p.AsString().Replace('\\', '/').Split('/'))
        {
            if (part is "" or ".")
                continue;
            if (part == "..")
            {
                if (parts.Count == 0)
                    throw PropertyError(o, p, $"the file '{p.AsString()}' lies outside the content folder");
                parts.RemoveAt(parts.Count - 1);
            }
            else
            {
                parts.Add(part);
            }
        }
        string path = string.Join('/', parts);
        return ContentLibrary.IsSafePath(path) ? path : throw PropertyError(o, p, $"'{p.AsString()}' is not a file in the content folder");
    }

    private JsonArray LocalPoints(TiledObject o)
    {
        var list = new JsonArray();
        foreach (var pt in o.Points)
        {
            Vector2 u = map.ToWorldOffset(pt);
            list.Add(Vec(u.X, u.Y, 0f));
        }
        return list;
    }

    private JsonArray WorldPoints(TiledObject o)
    {
        var list = new JsonArray();
        TiledLayer layer = LayerOf(o);
        if (o.Points.Count == 0)
        {
            Vector2 w = map.ToWorld((o.Shape == TiledShape.Point ? new Vector2(o.X, o.Y) : o.MapCentre) + layer.EffectiveOffset);
            list.Add(Vec(w.X, w.Y, 0f));
            return list;
        }
        foreach (var pt in o.Points)
        {
            Vector2 w = map.ToWorld(o.MapPoint(pt) + layer.EffectiveOffset);
            list.Add(Vec(w.X, w.Y, 0f));
        }
        return list;
    }

    private TiledLayer LayerOf(TiledObject o)
    {
        foreach (var (layer, item) in map.AllObjects())
        {
            if (item == o)
                return layer;
        }
        throw new InvalidOperationException("an object outside its own map");
    }

    private void CheckInside(TiledLayer layer, TiledObject o)
    {
        Vector2 offset = layer.EffectiveOffset;
        var corners = new List<Vector2>();
        if (o.Shape is TiledShape.Polygon or TiledShape.Polyline)
        {
            foreach (var pt in o.Points)
                corners.Add(o.MapPoint(pt));
        }
        else
        {
            corners.Add(o.MapPoint(Vector2.Zero));
            corners.Add(o.MapPoint(new Vector2(o.Width, 0f)));
            corners.Add(o.MapPoint(new Vector2(0f, o.Height)));
            corners.Add(o.MapPoint(new Vector2(o.Width, o.Height)));
        }
        foreach (var c in corners)
        {
            Vector2 at = c + offset;
            if (at.X < -EdgeSlack || at.Y < -EdgeSlack || at.X > map.PixelWidth + EdgeSlack || at.Y > map.PixelHeight + EdgeSlack)
                throw Error(o, $"lies outside the map (a corner at {at.X:0.#}, {at.Y:0.#} px; the map is {map.PixelWidth:0} x {map.PixelHeight:0} px)");
        }
    }

    private bool IsPrefab(string name)
    {
        if (!prefabs.TryGetValue(name, out bool known))
        {
            known = ContentLibrary.IsSafeName(name) && File.Exists(Path.Combine(library.Root, "prefabs", name + ".json"));
            prefabs[name] = known;
        }
        return known;
    }

    // The depth of a prefab root's box collider, which a rectangle keeps while setting its width and height.
    private (float CenterZ, float SizeZ)? PrefabBox(string prefab)
    {
        JsonElement root = library.PrefabElement(prefab);
        if (!root.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array)
            return null;
        foreach (var c in components.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString() != "BoxCollider")
                continue;
            return (Third(c, "center", 0f), Third(c, "size", 1f));
        }
        return null;
    }

    private static float Third(JsonElement component, string key, float fallback) =>
        component.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() > 2
            && v[2].ValueKind == JsonValueKind.Number ? v[2].GetSingle() : fallback;

    private int PhysicsLayer(string name) => layers.NameToLayer(name);

    private static string NameOf(TiledObject o) => o.Name.Length > 0 ? o.Name : o.Type.Length > 0 ? o.Type : $"Object {o.Id}";

    private float Number(TiledObject o, TiledProperty p) =>
        p.Type is TiledPropertyType.Float or TiledPropertyType.Int ? (float)p.AsNumber() : throw PropertyError(o, p, "expected a number");

    private float LayerNumber(TiledLayer layer, string name, float fallback)
    {
        if (layer.FindProperty(name) is not { } p)
            return fallback;
        return p.Type is TiledPropertyType.Float or TiledPropertyType.Int
            ? (float)p.AsNumber()
            : throw new ContentException($"{map.File}: layer '{layer.Path}': property '{name}': expected a number");
    }

    private string LayerText(TiledLayer layer, string name, string fallback)
    {
        if (layer.FindProperty(name) is not { } p)
            return fallback;
        return p.Type == TiledPropertyType.String
            ? p.AsString()
            : throw new ContentException($"{map.File}: layer '{layer.Path}': property '{name}': expected a string");
    }

    private static JsonArray Vec(float x, float y, float z) => new(Round(x), Round(y), Round(z));

    // Four decimals: a tenth of a millimetre in a world of metres, and the same text from every read.
    private static JsonNode Round(float v) => JsonValue.Create(Math.Round((double)v, 4) + 0d)!;

    private ContentException Error(TiledObject o, string problem) => new($"{map.File}: {o.Label}: {problem}");

    private ContentException PropertyError(TiledObject o, TiledProperty p, string problem) =>
        new($"{map.File}: {o.Label}: property '{p.Name}': {problem}");

    private ContentException Mismatch(TiledObject o, TiledProperty p, Type field) =>
        PropertyError(o, p, $"a {p.Type.ToString().ToLowerInvariant()} property cannot set a {field.Name} field");
}
