/*
 * Turns map JSON into a TiledMap in one pass, checking each value as it is reached and stopping at
 * the first problem. Read and Parse differ only in where the JSON comes from; both hand the root
 * element to the private Read, which checks the header, then reads map properties and layers, then
 * the scale and origin that depend on those properties. ReadLayers and ReadLayer call each other
 * to descend through groups, and ReadObject, ReadPoints and ReadProperties handle what a layer
 * contains. A location string is passed down and lengthened at each level, so a message can name
 * the layer, object and property. The small helpers at the end decide whether a missing key is an
 * error or a default.
 */
using System.Numerics;
using System.Text.Json;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// Reads the editor's JSON map format (".tmj", as version 1.8 writes it) into a <see cref="TiledMap"/>:
/// object layers with rectangles, points, ellipses, polygons and polylines, group layers, and custom
/// properties of every kind. Only what stages use is accepted: an orthogonal map of a fixed size. Tile
/// layers and image layers are kept as empty layers (the game draws its own art); tile and text objects
/// are refused, since nothing would show them. Any problem is one <see cref="ContentException"/> naming
/// the file and where in it.
/// </summary>
public static class TiledMapReader
{
    /// <summary>
    /// Loads from disk: fullPath is what gets opened, while relativeFile only labels messages and
    /// becomes the map's File.
    /// </summary>
    public static TiledMap Read(string fullPath, string relativeFile)
    {
        // The parse runs only if the file was read, so problem holds the message of whichever step
        // failed.
        if (!JsonReading.TryReadFile(fullPath, out byte[]? bytes, out string? problem) || !JsonReading.TryParse(bytes, out JsonDocument? doc, out problem))
            throw new ContentException($"{relativeFile}: {problem}");
        // The document is disposed as soon as the map is built, so nothing kept in the map may
        // still point into it; ReadProperties clones its values for this reason.
        using (doc)
            return Read(doc.RootElement, relativeFile);
    }

    /// <summary>
    /// Same result as reading from disk, for JSON already in memory; relativeFile need not exist,
    /// as it only names the map.
    /// </summary>
    public static TiledMap Parse(string json, string relativeFile)
    {
        if (!JsonReading.TryParse(json, out JsonDocument? doc, out string? problem))
            throw new ContentException($"{relativeFile}: {problem}");
        using (doc)
            return Read(doc.RootElement, relativeFile);
    }

    /// <summary>
    /// Builds the map in dependency order: the properties must be in the map before pixelsPerUnit
    /// and the origin can be looked up, and the layers before ids can be compared.
    /// </summary>
    private static TiledMap Read(JsonElement root, string file)
    {
        // The kind is tested first because looking up a key on an element that is not an object
        // throws an InvalidOperationException instead of a ContentException.
        if (root.ValueKind != JsonValueKind.Object || Text(root, "type", file, "") != "map")
            throw new ContentException($"{file}: not a map (a map file is an object with \"type\": \"map\")");
        string orientation = Text(root, "orientation", file, "orthogonal");
        if (orientation != "orthogonal")
            throw new ContentException($"{file}: the map is {orientation}; stages are orthogonal maps");
        // Only an explicit true is refused; a missing key counts as a fixed size.
        if (root.TryGetProperty("infinite", out var infinite) && infinite.ValueKind == JsonValueKind.True)
            throw new ContentException($"{file}: the map is infinite; give it a fixed size (Map > Map Properties > Infinite off)");
        int width = Whole(root, "width", file), height = Whole(root, "height", file);
        int tileWidth = Whole(root, "tilewidth", file), tileHeight = Whole(root, "tileheight", file);
        // Zero matters here as well as negative sizes: the tile width becomes the default
        // pixelsPerUnit, which ToWorld divides by.
        if (width <= 0 || height <= 0 || tileWidth <= 0 || tileHeight <= 0)
            throw new ContentException($"{file}: the map's size and tile size must be above zero");
        var properties = ReadProperties(root, file);
        var layers = ReadLayers(root, null, file);
        var map = new TiledMap(file, width, height, tileWidth, tileHeight, properties, layers);
        // The default makes one tile one unit wide: with 16-pixel tiles, 32 pixels become 2 units.
        // A pixelsPerUnit property of 32 would make the same distance 1 unit.
        map.PixelsPerUnit = tileWidth;
        if (map.FindProperty("pixelsPerUnit") is { } ppu)
        {
            // The type is checked before the value because AsNumber returns 0 for anything that is
            // not a JSON number, which would hide the real mistake. A number saved as a string
            // property is refused.
            if (ppu.Type is not (TiledPropertyType.Float or TiledPropertyType.Int) || !(ppu.AsNumber() > 0d))
                throw new ContentException($"{file}: map property 'pixelsPerUnit': expected a number above zero");
            map.PixelsPerUnit = (float)ppu.AsNumber();
        }
        map.Origin = new Vector2(MapNumber(map, "originX", file), MapNumber(map, "originY", file));
        CheckUniqueIds(map);
        return map;
    }

    /// <summary>
    /// An optional number among the map's properties: 0 when absent, any sign allowed, but a
    /// property of another type is an error and is not ignored.
    /// </summary>
    private static float MapNumber(TiledMap map, string name, string file)
    {
        if (map.FindProperty(name) is not { } p)
            return 0f;
        if (p.Type is not (TiledPropertyType.Float or TiledPropertyType.Int))
            throw new ContentException($"{file}: map property '{name}': expected a number");
        return (float)p.AsNumber();
    }

    /// <summary>
    /// Object ids must be unique over the whole map, groups included, because FindObject returns
    /// the first match and a second object with that id could not be reached by it. Layer ids are
    /// not compared.
    /// </summary>
    private static void CheckUniqueIds(TiledMap map)
    {
        var seen = new HashSet<int>();
        foreach (var (layer, o) in map.AllObjects())
        {
            if (!seen.Add(o.Id))
                throw new ContentException($"{map.File}: layer '{layer.Path}': {o.Label}: another object has the id {o.Id}");
        }
    }

    /// <summary>
    /// Reads the "layers" of the map root (parent null) or of a group, keeping file order, which is
    /// bottom first. A missing key gives an empty list.
    /// </summary>
    private static List<TiledLayer> ReadLayers(JsonElement owner, TiledLayer? parent, string file)
    {
        var list = new List<TiledLayer>();
        if (!owner.TryGetProperty("layers", out var layers))
            return list;
        if (layers.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file}: \"layers\" must be a list");
        foreach (var e in layers.EnumerateArray())
            list.Add(ReadLayer(e, parent, file));
        return list;
    }

    /// <summary>
    /// Reads one layer and, for a group, everything below it. The common values are read for each
    /// kind, so even a tile or image layer keeps its offset, opacity and properties.
    /// </summary>
    private static TiledLayer ReadLayer(JsonElement e, TiledLayer? parent, string file)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{file}: each layer must be an object");
        string name = Text(e, "name", file, "");
        // Builds the same text as TiledLayer.Path, needed before the layer exists so that a bad
        // type can already be reported: "Props" inside "Back" gives "Back/Props".
        string at = parent is null ? name : parent.Path + "/" + name;
        string where = $"{file}: layer '{at}'";
        string type = Text(e, "type", where, "");
        TiledLayerKind kind = type switch
        {
            "objectgroup" => TiledLayerKind.Objects,
            "group" => TiledLayerKind.Group,
            "tilelayer" => TiledLayerKind.Tiles,
            "imagelayer" => TiledLayerKind.Image,
            _ => throw new ContentException($"{where}: unknown layer type '{type}'"),
        };
        // Parent is set at construction because the child layers read further down build their own
        // paths from this layer's Path.
        var layer = new TiledLayer(e.TryGetProperty("id", out var id) && id.TryGetInt32(out int n) ? n : 0, name, kind) { Parent = parent };
        layer.Visible = Flag(e, "visible", where, true);
        layer.Opacity = Number(e, "opacity", where, 1f);
        layer.Offset = new Vector2(Number(e, "offsetx", where, 0f), Number(e, "offsety", where, 0f));
        layer.Parallax = new Vector2(Number(e, "parallaxx", where, 1f), Number(e, "parallaxy", where, 1f));
        // "#80FF0000" gives red at alpha 128/255 and "#FF0000" gives opaque red. Unlike a colour
        // property, an empty string is an error here. HasTint separates an explicit white tint
        // from no tint, since both leave Tint white.
        if (e.TryGetProperty("tintcolor", out var tint))
        {
            if (tint.ValueKind != JsonValueKind.String || !TiledProperty.TryParseColor(tint.GetString()!, out var color))
                throw new ContentException($"{where}: \"tintcolor\" must be a colour \"#AARRGGBB\"");
            layer.Tint = color;
            layer.HasTint = true;
        }
        layer.Properties = ReadProperties(e, where);
        if (kind == TiledLayerKind.Objects && e.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{where}: \"objects\" must be a list");
            var list = new List<TiledObject>();
            foreach (var o in objects.EnumerateArray())
                list.Add(ReadObject(o, where));
            layer.Objects = list;
        }
        // Passes file and not where, because each child writes its full path from the parent;
        // passing where would name the group twice in messages.
        if (kind == TiledLayerKind.Group)
            layer.Layers = ReadLayers(e, layer, file);
        return layer;
    }

    /// <summary>
    /// Reads one object. The id and name come first so that later messages can say which object is
    /// wrong; the id is required, while the name may be missing.
    /// </summary>
    private static TiledObject ReadObject(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{where}: each object must be a JSON object");
        int id = Whole(e, "id", where);
        string name = Text(e, "name", where, "");
        string at = $"{where}: object {id} '{name}'";
        // The mere presence of "gid", "text" or "template" refuses the object, whatever the value.
        if (e.TryGetProperty("gid", out _))
            throw new ContentException($"{at}: tile objects are not used in stages (use a rectangle or a point with a type)");
        if (e.TryGetProperty("text", out _))
            throw new ContentException($"{at}: text objects are not used in stages");
        if (e.TryGetProperty("template", out _))
            throw new ContentException($"{at}: object templates are not read; detach the template (Tiled: Detach Template)");
        // The first marker found decides the shape, and an object with none is a rectangle. A
        // "point" or "ellipse" of false counts as absent, so the checks go on to the next one.
        TiledShape shape = TiledShape.Rectangle;
        List<Vector2>? points = null;
        if (Flag(e, "point", at, false))
            shape = TiledShape.Point;
        else if (Flag(e, "ellipse", at, false))
            shape = TiledShape.Ellipse;
        else if (e.TryGetProperty("polygon", out var polygon))
            (shape, points) = (TiledShape.Polygon, ReadPoints(polygon, at));
        else if (e.TryGetProperty("polyline", out var polyline))
            (shape, points) = (TiledShape.Polyline, ReadPoints(polyline, at));
        // "type" wins whenever the key is present, even if empty; "class" is used only when there
        // is no "type". The inner call runs first, so a "class" that is not a string fails in
        // either case.
        var o = new TiledObject(id, name, Text(e, "type", at, Text(e, "class", at, "")), shape)
        {
            X = Number(e, "x", at, 0f),
            Y = Number(e, "y", at, 0f),
            Width = Number(e, "width", at, 0f),
            Height = Number(e, "height", at, 0f),
            Rotation = Number(e, "rotation", at, 0f),
            Visible = Flag(e, "visible", at, true),
            Properties = ReadProperties(e, at),
        };
        if (points is not null)
            o.Points = points;
        // Zero is allowed, since a missing width or height reads as 0, as for a point.
        if (o.Width < 0f || o.Height < 0f)
            throw new ContentException($"{at}: a negative size");
        return o;
    }

    /// <summary>
    /// Reads points in file order, relative to the object's own X and Y. A missing coordinate is 0,
    /// so {"x": 8} is (8, 0), but fewer than two points is an error.
    /// </summary>
    private static List<Vector2> ReadPoints(JsonElement list, string at)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{at}: points must be a list of {{\"x\", \"y\"}}");
        var points = new List<Vector2>();
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{at}: points must be a list of {{\"x\", \"y\"}}");
            points.Add(new Vector2(Number(p, "x", at, 0f), Number(p, "y", at, 0f)));
        }
        if (points.Count < 2)
            throw new ContentException($"{at}: a polygon or polyline needs at least two points");
        return points;
    }

    /// <summary>
    /// Reads the custom properties of a map, layer or object; a missing list gives an empty one.
    /// Names are not checked for duplicates: both entries stay in the list and TiledProperty.Find
    /// returns the first.
    /// </summary>
    private static List<TiledProperty> ReadProperties(JsonElement owner, string where)
    {
        var list = new List<TiledProperty>();
        if (!owner.TryGetProperty("properties", out var properties))
            return list;
        if (properties.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{where}: \"properties\" must be a list");
        foreach (var p in properties.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{where}: each property must be an object");
            string name = Text(p, "name", where, "");
            string at = $"{where}: property '{name}'";
            // A property without a "type" is taken as a string.
            string typeName = Text(p, "type", at, "string");
            TiledPropertyType type = typeName switch
            {
                "string" => TiledPropertyType.String,
                "int" => TiledPropertyType.Int,
                "float" => TiledPropertyType.Float,
                "bool" => TiledPropertyType.Bool,
                "color" => TiledPropertyType.Color,
                "file" => TiledPropertyType.File,
                "object" => TiledPropertyType.Object,
                "class" => TiledPropertyType.Class,
                _ => throw new ContentException($"{at}: unknown property type '{typeName}'"),
            };
            if (!p.TryGetProperty("value", out var value))
                throw new ContentException($"{at}: no value");
            // Checks the JSON value against the declared type, so the lenient As... getters of
            // TiledProperty do not quietly turn a mismatch into 0 or false. An int of 2.5 or one
            // beyond 32 bits fails, as does a float such as 1e999, which parses to infinity. The
            // last arm is Class, the only type left.
            bool fits = type switch
            {
                TiledPropertyType.String or TiledPropertyType.File or TiledPropertyType.Color => value.ValueKind == JsonValueKind.String,
                TiledPropertyType.Int or TiledPropertyType.Object => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
                TiledPropertyType.Float => value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()),
                TiledPropertyType.Bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
                _ => value.ValueKind == JsonValueKind.Object,
            };
            if (!fits)
                throw new ContentException($"{at}: the value {value.GetRawText()} is not a {typeName}");
            // An empty colour means unset and is kept; TryGetColor then returns false for it.
            if (type == TiledPropertyType.Color && value.GetString()!.Length > 0 && !TiledProperty.TryParseColor(value.GetString()!, out _))
                throw new ContentException($"{at}: the value {value.GetRawText()} is not a colour \"#AARRGGBB\"");
            // Without Clone the element would belong to the document and fail once that is
            // disposed.
            list.Add(new TiledProperty(name, type, value.Clone(), Text(p, "propertytype", at, "")));
        }
        return list;
    }

    /// <summary>
    /// The fallback covers only a missing key; a null or a number under the key is an error.
    /// </summary>
    private static string Text(JsonElement e, string key, string where, string fallback)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException($"{where}: \"{key}\" must be a string");
    }

    /// <summary>
    /// Has no fallback: the key must be present and hold a number that fits an int.
    /// </summary>
    private static int Whole(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new ContentException($"{where}: \"{key}\" must be a whole number");
        return n;
    }

    private static float Number(JsonElement e, string key, string where, float fallback)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback;
        // A value too large for a float, such as 1e39, can parse to infinity, so finiteness is
        // checked separately. This keeps infinities out of positions and sizes.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new ContentException($"{where}: \"{key}\" must be a number");
        return f;
    }

    /// <summary>
    /// Accepts only JSON true and false; 0, 1 and "true" are errors.
    /// </summary>
    private static bool Flag(JsonElement e, string key, string where, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ContentException($"{where}: \"{key}\" must be true or false");
    }
}
