/*
 * Builds, as indented JSON text, a draft 2020-12 schema that describes what a scene file may
 * contain. Generate fills one table of named definitions: fixed shapes first, then scene objects
 * and map entries, then one definition per component type, whose fields FieldSchema translates
 * from their C# types. Definitions point at each other by name through Ref, which is how objects
 * can nest as children without end. The names offered for prefabs, maps, layers and components are
 * read from the content library on each call, so the text is a snapshot of that library. No state
 * is kept here between calls.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Engine.Content;

/// <summary>
/// A JSON Schema for scene files, made from what the loader knows (component types and their fields,
/// prefabs, layers, maps), so an editor offers completion and flags unknown keys while a scene is edited
/// by hand. The loader stays the judge: the schema helps typing, the load and the check decide.
/// </summary>
public static class SceneSchema
{
    /// <summary>
    /// Inside this class the simple name File means this constant, so System.IO.File has to be
    /// written in full here.
    /// </summary>
    public const string File = "schema/scene.schema.json";

    /// <summary>
    /// Only reads the library and returns the text; storing it is left to the caller.
    /// </summary>
    public static string Generate(ContentLibrary library)
    {
        // The keys here are the names Ref is called with, so renaming one means changing its Ref
        // calls too. No coordinate or channel is required in the object forms, so {"x": 1} passes
        // as a vector. A colour string needs six or eight hex digits: "#ff8800" passes, "#f80"
        // does not. A hook must have target and method, and unlike the other object shapes it
        // tolerates extra keys.
        var defs = new JsonObject
        {
            ["vector"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 2, ["maxItems"] = 4 },
                    new JsonObject { ["type"] = "object", ["properties"] = Props("x", "y", "z", "w"), ["additionalProperties"] = false }),
            },
            ["color"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                    new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 },
                    new JsonObject { ["type"] = "object", ["properties"] = Props("r", "g", "b", "a"), ["additionalProperties"] = false }),
            },
            ["reference"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "null" },
                    new JsonObject
                    {
                        ["type"] = "object",
                        ["properties"] = new JsonObject { ["ref"] = new JsonObject { ["type"] = "string" }, ["component"] = new JsonObject { ["type"] = "string" } },
                        ["required"] = new JsonArray("ref"),
                        ["additionalProperties"] = false,
                    },
                    new JsonObject
                    {
                        ["type"] = "object",
                        ["properties"] = new JsonObject { ["prefab"] = Enum(Prefabs(library)) },
                        ["required"] = new JsonArray("prefab"),
                        ["additionalProperties"] = false,
                    }),
            },
            ["hook"] = new JsonObject
            {
                ["type"] = "array",
                ["items"] = new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject
                    {
                        ["target"] = new JsonObject { ["type"] = "string" },
                        ["component"] = new JsonObject { ["type"] = "string" },
                        ["method"] = new JsonObject { ["type"] = "string" },
                        ["arg"] = new JsonObject(),
                    },
                    ["required"] = new JsonArray("target", "method"),
                },
            },
        };
        var layerNames = new List<string>();
        foreach (string n in library.LayerNames ?? (IReadOnlyList<string>)Array.Empty<string>())
        {
            // Unnamed layers are left out of the completion list; they can still be given by
            // number, as the layer rule below also takes an integer from 0 to 31.
            if (n.Length > 0)
                layerNames.Add(n);
        }
        // Unknown keys are rejected, so a key the loader learns to read must be added here as
        // well. Prefabs is called again rather than reusing the earlier list node, because a
        // JsonNode can have only one parent. In overrides, layer and transform are empty schemas,
        // which accept any value.
        defs["object"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["name"] = new JsonObject { ["type"] = "string" },
                ["prefab"] = Enum(Prefabs(library)),
                ["tag"] = new JsonObject { ["type"] = "string" },
                ["layer"] = new JsonObject
                {
                    ["anyOf"] = new JsonArray(Enum(layerNames), new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }),
                },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["transform"] = new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject { ["position"] = Ref("vector"), ["rotation"] = Ref("vector"), ["scale"] = Ref("vector") },
                    ["additionalProperties"] = false,
                },
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["overrides"] = new JsonObject
                {
                    ["type"] = "array",
                    ["items"] = new JsonObject
                    {
                        ["type"] = "object",
                        ["properties"] = new JsonObject
                        {
                            ["path"] = new JsonObject { ["type"] = "string" },
                            ["tag"] = new JsonObject { ["type"] = "string" },
                            ["layer"] = new JsonObject(),
                            ["active"] = new JsonObject { ["type"] = "boolean" },
                            ["transform"] = new JsonObject(),
                            ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                        },
                        ["required"] = new JsonArray("path"),
                        ["additionalProperties"] = false,
                    },
                },
            },
            ["additionalProperties"] = false,
        };
        // The required "map" key separates this from an object, which does not allow that key. An
        // entry with both "map" and "name" therefore matches neither shape and is flagged.
        defs["mapEntry"] = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "Places the objects of content/maps/NAME.tmj here, in the scene's order.",
            ["properties"] = new JsonObject
            {
                ["map"] = Enum(Maps(library)),
                ["leaveOut"] = new JsonObject
                {
                    ["type"] = "array",
                    ["description"] = "Names of the map's objects this scene does not place.",
                    ["items"] = new JsonObject { ["type"] = "string" },
                },
            },
            ["required"] = new JsonArray("map"),
            ["additionalProperties"] = false,
        };

        var typeNames = new List<string>();
        var rules = new JsonArray();
        // All gives each type once, under its short name or, if that is ambiguous, its full name,
        // in ordinal order, so the definitions come out in a stable order.
        foreach (var (name, type) in library.Types.All())
        {
            // The registry holds data assets too, and those cannot be listed as components.
            if (!typeof(Component).IsAssignableFrom(type))
                continue;
            typeNames.Add(name);
            // additionalProperties sees only the properties listed beside it, so "type" and
            // "enabled" must be repeated in each component's definition or they would be flagged.
            // "type" is left open here because the shared "component" definition checks its value.
            var fields = new JsonObject { ["type"] = new JsonObject(), ["enabled"] = new JsonObject { ["type"] = "boolean" } };
            // ConfigFields includes private writable fields, and lists base fields first. When a
            // derived field has the same data name as a base one, the assignment below replaces
            // the base schema, matching how ComponentTypeInfo looks fields up by name.
            foreach (var f in ComponentTypeInfo.Of(type).ConfigFields)
            {
                // "type" names the component itself; a field of that name cannot be set from data.
                string fieldName = ComponentTypeInfo.DataName(f);
                if (fieldName is not ("type" or "enabled"))
                    fields[fieldName] = FieldSchema(f.FieldType);
            }
            defs["component." + name] = new JsonObject { ["properties"] = fields, ["additionalProperties"] = false };
            // A rule acts only when its "if" matches. For a type Door with a float field speed,
            // {"type": "Door", "speed": "fast"} triggers Door's rule alone, and its definition
            // rejects the string.
            rules.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } } },
                ["then"] = Ref("component." + name),
            });
        }
        // The enum drives completion of the type name, while allOf runs the rules above. "type"
        // has to be required: an "if" on a missing property counts as matched, so without it every
        // component's rule would apply at once.
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject { ["type"] = Enum(typeNames) },
            ["required"] = new JsonArray("type"),
            ["allOf"] = rules,
        };

        // "$schema" is listed as a property so that a scene file can name its schema without being
        // flagged as having an unknown key.
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Varkel scene",
            ["description"] = "Generated from the game's component types and content; regenerate with the write-vocabulary command.",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["objects"] = new JsonObject
                {
                    ["type"] = "array",
                    ["items"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("mapEntry"), Ref("object")) },
                },
            },
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Maps a field's C# type to the JSON accepted for it. Tests are for exact types unless they
    /// use IsAssignableFrom, so short or int? reaches the last line and accepts anything.
    /// </summary>
    private static JsonNode FieldSchema(Type t)
    {
        if (t == typeof(bool))
            return new JsonObject { ["type"] = "boolean" };
        if (t == typeof(int) || t == typeof(long))
            return new JsonObject { ["type"] = "integer" };
        if (t == typeof(float) || t == typeof(double))
            return new JsonObject { ["type"] = "number" };
        if (t == typeof(string))
            return new JsonObject { ["type"] = new JsonArray("string", "null") };
        // Values are offered by member name, so a number is flagged. System.Enum is written in
        // full because Enum here is the helper below.
        if (t.IsEnum)
            return Enum(System.Enum.GetNames(t));
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion))
            return Ref("vector");
        if (t == typeof(Mathematics.Color))
            return Ref("color");
        // Either a raw integer or a list of strings; the strings are not limited to the library's
        // layer names.
        if (t == typeof(LayerMask))
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "integer" }, new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "string" } }) };
        if (t == typeof(EventHook))
            return Ref("hook");
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
            return Ref("reference");
        if (typeof(DataAsset).IsAssignableFrom(t))
            return new JsonObject { ["type"] = "string" };
        // Arrays and lists recurse on their element type, so List<Vector3[]> becomes an array of
        // arrays of vectors.
        if (t.IsArray)
            return new JsonObject { ["type"] = "array", ["items"] = FieldSchema(t.GetElementType()!) };
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new JsonObject { ["type"] = "array", ["items"] = FieldSchema(t.GetGenericArguments()[0]) };
        // Sprites, sounds, skeletons and records have readers of their own: any value, checked by the load.
        return new JsonObject();
    }

    /// <summary>
    /// Drops folder and extension: "prefabs/door.json" is offered as "door".
    /// </summary>
    private static List<string> Prefabs(ContentLibrary library) =>
        library.EnumerateFiles("prefabs").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();

    private static List<string> Maps(ContentLibrary library) =>
        library.EnumerateFiles("maps", "*.tmj").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();

    /// <summary>
    /// Returns a new node per call, since a node that already has a parent cannot be added
    /// elsewhere. Nothing checks that the name exists among the definitions.
    /// </summary>
    private static JsonObject Ref(string name) => new() { ["$ref"] = "#/$defs/" + name };

    /// <summary>
    /// Keeps the order given. Elements must be strings, or the cast throws. An empty sequence gives
    /// an enum that no value matches.
    /// </summary>
    private static JsonObject Enum(IEnumerable names)
    {
        var list = new JsonArray();
        foreach (var n in names)
            list.Add(JsonValue.Create((string)n));
        return new JsonObject { ["enum"] = list };
    }

    private static JsonObject Props(params string[] names)
    {
        var o = new JsonObject();
        foreach (var n in names)
            o[n] = new JsonObject { ["type"] = "number" };
        return o;
    }
}
