/*
 * Turns the JSON text of an action-map file into the definitions that InputActionAsset and
 * InputActionMap build their live objects from. Parse walks the maps; ParseMap reads a map's
 * actions first, then hands its bindings out to them by action name. Each action ends up with two
 * views of its bindings: the raw InputBinding entries as written, and ResolvedBinding entries
 * whose paths InputControl has parsed. The remaining helpers cut up composite, interaction and
 * parameter text. Errors the parser detects are thrown as InputFormatException with the source and
 * place in the message, so a partly read asset is not returned.
 */
using System.Globalization;
using System.Text.Json;
using Varkel.Engine.Content;

namespace Varkel.Engine.Input;

/// <summary>
/// None is the zero value, so a ResolvedBinding that sets only Control counts as a plain binding.
/// </summary>
internal enum CompositeKind : byte { None, Vector2D, Axis1D }

/// <summary>
/// Default means no interaction has been read yet; ParseMap tests for it to decide whether a
/// binding may still set one.
/// </summary>
internal enum InteractionKind : byte { Default, Press }

/// <summary>A resolved binding: one control, or a composite of up/down/left/right (or negative/positive) parts.</summary>
internal sealed class ResolvedBinding
{
    /// <summary>
    /// Set for a plain binding only; a composite leaves it at the default, whose IsNone is true.
    /// </summary>
    public InputControl Control;
    public CompositeKind Composite;
    public CompositeMode Mode;
    /// <summary>
    /// A 1D axis keeps its negative part in Left and its positive part in Right, and leaves Up and
    /// Down unset. A part that is missing or has an empty path has no device and reads as 0.
    /// </summary>
    public InputControl Up, Down, Left, Right;
}

internal sealed class ActionDefinition
{
    public string Name = "";
    public InputActionType Type;
    public string ExpectedControlType = "";
    public bool InitialStateCheck;
    public InteractionKind Interaction;
    /// <summary>
    /// Carries information only when Interaction is Press; otherwise it stays at the zero value,
    /// PressOnly.
    /// </summary>
    public PressBehavior Behavior;
    /// <summary>
    /// Does not line up by index with Bindings: a composite and its parts fold into one entry here,
    /// and a plain binding with an empty path has none. A 2DVector with four parts plus one key
    /// gives 2 entries here and 6 in Bindings.
    /// </summary>
    public ResolvedBinding[] Resolved = Array.Empty<ResolvedBinding>();
    public InputBinding[] Bindings = Array.Empty<InputBinding>();
}

internal sealed class MapDefinition
{
    public string Name = "";
    /// <summary>
    /// Order matters: InputActionMap pairs these with its own actions by index when it is built,
    /// matched and rebound, so the file's order must be kept.
    /// </summary>
    public ActionDefinition[] Actions = Array.Empty<ActionDefinition>();
}

/// <summary>
/// The parsed form of an action-map file, shared by every instance made from the same text:
/// {"name", "maps": [{"name", "actions": [{"name", "type", "expectedControlType", "interactions",
/// "initialStateCheck"}], "bindings": [{"name", "path", "interactions", "action", "isComposite",
/// "isPartOfComposite"}]}]}. A composite binding is followed by its parts.
/// </summary>
internal sealed class AssetDefinition
{
    public string Name = "";
    public MapDefinition[] Maps = Array.Empty<MapDefinition>();

    public static AssetDefinition Parse(string json, string source)
    {
        if (!JsonReading.TryParse(json, out JsonDocument? doc, out string? problem))
            throw new InputFormatException($"{source}: {problem}");
        // The document can be disposed on return because the definitions keep only strings, enums
        // and parsed controls, no JsonElement.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            // Must come before the property lookups, since TryGetProperty throws its own exception
            // on an element that is not an object.
            if (root.ValueKind != JsonValueKind.Object)
                throw new InputFormatException($"{source}: expected an object with \"maps\"");
            var asset = new AssetDefinition { Name = Str(root, "name") };
            if (!root.TryGetProperty("maps", out JsonElement maps) || maps.ValueKind != JsonValueKind.Array)
                throw new InputFormatException($"{source}: expected a \"maps\" list");
            var list = new List<MapDefinition>();
            foreach (JsonElement m in maps.EnumerateArray())
                list.Add(ParseMap(m, source));
            asset.Maps = list.ToArray();
            return asset;
        }
    }

    private static MapDefinition ParseMap(JsonElement m, string source)
    {
        var map = new MapDefinition { Name = Str(m, "name") };
        string where = $"{source}: map '{map.Name}'";
        if (map.Name.Length == 0)
            throw new InputFormatException($"{source}: a map has no name");
        var actions = new List<ActionDefinition>();
        // Bindings of different actions may be interleaved in the file, so they are collected per
        // action and turned into arrays at the end. The key is the definition object itself,
        // compared by reference.
        var bindings = new Dictionary<ActionDefinition, (List<ResolvedBinding> Resolved, List<InputBinding> Raw)>();
        if (m.TryGetProperty("actions", out JsonElement acts) && acts.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement a in acts.EnumerateArray())
            {
                var action = new ActionDefinition
                {
                    Name = Str(a, "name"),
                    ExpectedControlType = Str(a, "expectedControlType"),
                    InitialStateCheck = a.TryGetProperty("initialStateCheck", out var isc) && isc.ValueKind == JsonValueKind.True,
                };
                if (action.Name.Length == 0)
                    throw new InputFormatException($"{where}: an action has no name");
                // Names must be unique within the map, because bindings find their action by name
                // alone.
                foreach (var other in actions)
                {
                    if (other.Name == action.Name)
                        throw new InputFormatException($"{where}: two actions are named '{action.Name}'");
                }
                string type = Str(a, "type");
                action.Type = type switch
                {
                    "Value" or "" => InputActionType.Value,
                    "Button" => InputActionType.Button,
                    "PassThrough" => InputActionType.PassThrough,
                    _ => throw new InputFormatException($"{where}: action '{action.Name}' has unknown type '{type}'"),
                };
                // A missing type falls back to Value, except that an expected control of "Button"
                // makes it a Button. An explicit "Value" is kept even then.
                if (type.Length == 0 && action.ExpectedControlType == "Button")
                    action.Type = InputActionType.Button;
                // Runs before any binding is read, so an interaction written on the action takes
                // precedence over one written on its bindings.
                ParseInteractions(action, Str(a, "interactions"), $"{where}: action '{action.Name}'");
                ParseProcessors(Str(a, "processors"), $"{where}: action '{action.Name}'");
                actions.Add(action);
                bindings[action] = (new List<ResolvedBinding>(), new List<InputBinding>());
            }
        }
        if (m.TryGetProperty("bindings", out JsonElement binds) && binds.ValueKind == JsonValueKind.Array)
        {
            // The composite still open for parts, and the action it belongs to. Parts carry no
            // reference to their composite, so their position after it in the list is the only
            // link.
            ResolvedBinding? composite = null;
            ActionDefinition? compositeAction = null;
            // Counts from 0 over the whole map, composites and parts included, so an error message
            // points at the entry's position in the "bindings" list.
            int index = 0;
            foreach (JsonElement b in binds.EnumerateArray())
            {
                string bwhere = $"{where}: binding {index++}";
                string actionName = Str(b, "action");
                string path = Str(b, "path");
                string name = Str(b, "name");
                string interactions = Str(b, "interactions");
                bool isComposite = b.TryGetProperty("isComposite", out var ic) && ic.ValueKind == JsonValueKind.True;
                bool isPart = b.TryGetProperty("isPartOfComposite", out var ip) && ip.ValueKind == JsonValueKind.True;
                ActionDefinition? action = null;
                foreach (var candidate in actions)
                {
                    if (candidate.Name == actionName)
                        action = candidate;
                }
                // A missing or empty action name ends here too, since no action may have an empty
                // name.
                if (action is null)
                    throw new InputFormatException($"{bwhere}: no action named '{actionName}'");
                ParseProcessors(Str(b, "processors"), bwhere);
                var (resolved, raw) = bindings[action];
                // Recorded before the branches below, so composites, parts and empty paths all
                // appear in Bindings in file order.
                raw.Add(new InputBinding(name, path, actionName, interactions, isComposite, isPart));
                // An interaction belongs to the whole action, not to one binding. The first to be
                // set stays: once it is Press, the text on later bindings is kept in the raw entry
                // but not parsed.
                if (interactions.Length > 0 && action.Interaction == InteractionKind.Default)
                    ParseInteractions(action, interactions, bwhere);

                if (isComposite)
                {
                    composite = ParseComposite(path, bwhere);
                    compositeAction = action;
                    // Added while still without parts; the entries that follow fill in this same
                    // object.
                    resolved.Add(composite);
                    continue;
                }
                if (isPart)
                {
                    // Parts of two actions cannot be mixed: a part naming another action than the
                    // open composite is refused.
                    if (composite is null || compositeAction != action)
                        throw new InputFormatException($"{bwhere}: a composite part with no composite before it");
                    InputControl part = ParsePath(path, bwhere);
                    // The guards tie each name to its kind, so "up" under a 1DAxis falls through
                    // to the error. A part named twice keeps the later control.
                    switch (name.ToLowerInvariant())
                    {
                        case "up" when composite.Composite == CompositeKind.Vector2D: composite.Up = part; break;
                        case "down" when composite.Composite == CompositeKind.Vector2D: composite.Down = part; break;
                        case "left" when composite.Composite == CompositeKind.Vector2D: composite.Left = part; break;
                        case "right" when composite.Composite == CompositeKind.Vector2D: composite.Right = part; break;
                        case "negative" when composite.Composite == CompositeKind.Axis1D: composite.Left = part; break;
                        case "positive" when composite.Composite == CompositeKind.Axis1D: composite.Right = part; break;
                        default: throw new InputFormatException($"{bwhere}: '{name}' is not a part of this composite");
                    }
                    continue;
                }
                // A plain binding closes the group, so a part after it is refused instead of
                // joining the earlier composite.
                composite = null;
                InputControl control = ParsePath(path, bwhere);
                // An empty path is valid and binds nothing, so it stays out of the resolved list.
                if (!control.IsNone)
                    resolved.Add(new ResolvedBinding { Control = control });
            }
        }
        foreach (var action in actions)
        {
            action.Resolved = bindings[action].Resolved.ToArray();
            action.Bindings = bindings[action].Raw.ToArray();
        }
        map.Actions = actions.ToArray();
        return map;
    }

    private static InputControl ParsePath(string path, string where)
    {
        if (!InputControl.TryParse(path, out InputControl control, out string problem))
            throw new InputFormatException($"{where}: {problem}");
        return control;
    }

    /// <summary>
    /// Splits the kind from its parameters: "2DVector(mode=2)" gives kind "2DVector" and args
    /// "mode=2", hence Analog. Without parentheses the args stay empty and the default mode holds.
    /// </summary>
    private static ResolvedBinding ParseComposite(string path, string where)
    {
        string kind = path;
        string args = "";
        int open = path.IndexOf('(');
        if (open >= 0 && path.EndsWith(')'))
        {
            kind = path[..open];
            args = path[(open + 1)..^1];
        }
        var composite = new ResolvedBinding();
        if (kind is "2DVector" or "Dpad")
            composite.Composite = CompositeKind.Vector2D;
        else if (kind == "1DAxis")
            composite.Composite = CompositeKind.Axis1D;
        else
            throw new InputFormatException($"{where}: unknown composite '{path}'");
        composite.Mode = CompositeKind.Vector2D == composite.Composite ? CompositeMode.DigitalNormalized : CompositeMode.Analog;
        foreach (var (key, value) in Parameters(args, where))
        {
            // A mode written as a fraction arrives from Parameters as -1, so this range test
            // refuses it as well.
            if (key == "mode" && value is >= 0 and <= 2)
                composite.Mode = (CompositeMode)value;
            else
                throw new InputFormatException($"{where}: unknown composite parameter '{key}={value}'");
        }
        return composite;
    }

    /// <summary>
    /// Accepts blank text, which leaves the action unchanged, or a single Press.
    /// "Press(behavior=2)" sets PressAndRelease.
    /// </summary>
    private static void ParseInteractions(ActionDefinition action, string text, string where)
    {
        if (string.IsNullOrWhiteSpace(text))
            return;
        if (text.Contains(';'))
            throw new InputFormatException($"{where}: only one interaction is supported ('{text}')");
        string name = text.Trim();
        string args = "";
        int open = name.IndexOf('(');
        if (open >= 0 && name.EndsWith(')'))
        {
            args = name[(open + 1)..^1];
            name = name[..open];
        }
        if (name != "Press")
            throw new InputFormatException($"{where}: unknown interaction '{text}'");
        action.Interaction = InteractionKind.Press;
        // Set before the parameters are read, so a bare "Press" means PressOnly.
        action.Behavior = PressBehavior.PressOnly;
        foreach (var (key, value) in Parameters(args, where))
        {
            // A pressPoint is accepted with any number and its value is dropped; any other key, or
            // a behavior outside 0 to 2, is refused.
            if (key == "behavior" && value is >= 0 and <= 2)
                action.Behavior = (PressBehavior)value;
            else if (key != "pressPoint")
                throw new InputFormatException($"{where}: unknown interaction parameter '{key}={value}'");
        }
    }

    /// <summary>
    /// Blank text passes; anything else stops the load, so a file cannot depend on a processor that
    /// would not run.
    /// </summary>
    private static void ParseProcessors(string text, string where)
    {
        if (!string.IsNullOrWhiteSpace(text))
            throw new InputFormatException($"{where}: processors are not supported ('{text}')");
    }

    /// <summary>
    /// An iterator, so a malformed pair throws only when the caller's loop reaches it, after
    /// earlier pairs have been applied. Empty pairs count as malformed: "mode=1," fails on the text
    /// after the comma.
    /// </summary>
    private static IEnumerable<(string Key, int Value)> Parameters(string args, string where)
    {
        if (string.IsNullOrWhiteSpace(args))
            yield break;
        foreach (string pair in args.Split(','))
        {
            int eq = pair.IndexOf('=');
            if (eq < 0)
                throw new InputFormatException($"{where}: parameter '{pair}' is not name=value");
            string key = pair[..eq].Trim();
            string value = pair[(eq + 1)..].Trim();
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                // A number that is not a whole one is reported as -1, which lies outside the
                // ranges callers accept. "pressPoint=0.5" thus passes as (pressPoint, -1), while
                // "mode=0.5" is refused by ParseComposite.
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                {
                    yield return (key, -1);
                    continue;
                }
                throw new InputFormatException($"{where}: parameter '{pair}' needs a number");
            }
            yield return (key, number);
        }
    }

    /// <summary>
    /// A missing property and one that is not a string both read as "", so callers test for
    /// emptiness instead of null.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
