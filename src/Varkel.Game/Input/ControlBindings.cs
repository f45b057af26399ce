using System.Text.Json;
using System.Text.Json.Nodes;
using Varkel.Engine.Core;
using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>
/// The player's own controls: a layer over the shipped "CharacterControls" map, stored as one JSON text
/// under one preferences key, {"keyboard": {"jump": "&lt;Keyboard&gt;/j"}, "gamepad": {...}}, holding only the
/// lines that differ from the shipped map. Every <see cref="PlayerInput"/> is made from <see cref="Json"/>
/// and takes a change at once. A stored text that cannot be read, or that would bind nonsense, is ignored
/// whole with one log line: the shipped controls stand and the stored text is left for the player's next
/// change to replace.
/// </summary>
public sealed class ControlBindings : IWorldSystem
{
    public const string PrefsKey = "controlBindings";

    private const string KeyboardPrefix = "<Keyboard>/";
    private const string GamepadPrefix = "<Gamepad>/";
    private const string PauseId = "pause";

    private static readonly string[] MenuConfirm = { "<Keyboard>/enter", "<Keyboard>/numpadEnter", "<Keyboard>/space", "<Gamepad>/buttonSouth" };

    private readonly World world;
    private readonly string shipped;
    private readonly string[] defaults;
    private readonly string[] current;
    private readonly List<WeakReference<PlayerInput>> live = new();
    private int pruneAt = 64;

    private ControlBindings(World world, string shipped)
    {
        this.world = world;
        this.shipped = shipped;
        defaults = ReadDefaults(shipped);
        current = (string[])defaults.Clone();
        Json = shipped;
        Load();
    }

    public static ControlBindings For(World world)
    {
        var bindings = world.GetSystem<ControlBindings>();
        if (bindings is null)
        {
            bindings = new ControlBindings(world, PlayerInput.Json);
            world.AddSystem(bindings);
        }
        return bindings;
    }

    /// <summary>The action map's text with the player's bindings in it (the shipped text when there are none).</summary>
    public string Json { get; private set; }

    /// <summary>Counts changes, so a label can tell it must be written again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// True while the controls page waits for a key: menus leave Cancel and Pause alone then, since the
    /// press is the player's answer.
    /// </summary>
    public bool Listening { get; set; }

    /// <summary>The path bound to a line now, such as "&lt;Keyboard&gt;/space".</summary>
    public string PathOf(ControlSlot slot) => current[slot.Index];

    public string DefaultPathOf(ControlSlot slot) => defaults[slot.Index];

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < current.Length; i++)
            {
                if (current[i] != defaults[i])
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Binds a line to a control. A control another line of the same device holds goes to that line in
    /// exchange for this one's old control; that line is returned (null when nothing had to move).
    /// </summary>
    public ControlSlot? Assign(ControlSlot slot, string path)
    {
        if (!Fits(slot, path, out string problem) || (problem = Refusal(slot, path) ?? "").Length > 0)
            throw new ArgumentException(problem, nameof(path));
        string old = current[slot.Index];
        if (string.Equals(old, path, StringComparison.OrdinalIgnoreCase))
            return null;
        ControlSlot? swapped = null;
        foreach (ControlSlot other in ControlSlot.All)
        {
            if (other != slot && other.Device == slot.Device && string.Equals(current[other.Index], path, StringComparison.OrdinalIgnoreCase))
            {
                current[other.Index] = old;
                swapped = other;
            }
        }
        current[slot.Index] = path;
        Changed();
        return swapped;
    }

    /// <summary>
    /// Why a line may not take a control, or null when it may. Pause never goes on a control that confirms
    /// in the menus (Enter, Space, the pad's south button), by itself or by a swap: in the pause menu the one
    /// press would both press a button and close the menu again.
    /// </summary>
    public string? Refusal(ControlSlot slot, string path)
    {
        if (slot.Id == PauseId && IsMenuConfirm(path))
            return $"{ControlNames.Of(path, GamepadLayout.Standard)} confirms in the menus, so it cannot pause";
        foreach (ControlSlot other in ControlSlot.All)
        {
            if (other.Id == PauseId && other.Device == slot.Device && other != slot
                && string.Equals(current[other.Index], path, StringComparison.OrdinalIgnoreCase) && IsMenuConfirm(current[slot.Index]))
                return $"Pause cannot take {ControlNames.Of(current[slot.Index], GamepadLayout.Standard)}, which confirms in the menus";
        }
        return null;
    }

    /// <summary>The keys and the button that press the focused button in a menu.</summary>
    public static bool IsMenuConfirm(string path)
    {
        foreach (string confirm in MenuConfirm)
        {
            if (string.Equals(confirm, path, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    public void ResetToDefaults()
    {
        if (IsDefault)
            return;
        Array.Copy(defaults, current, current.Length);
        Changed();
    }

    /// <summary>Whether a path is something this line can be bound to.</summary>
    public static bool Fits(ControlSlot slot, string path, out string problem)
    {
        problem = "";
        if (slot.Device == InputDeviceKind.Keyboard)
        {
            if (path.StartsWith(KeyboardPrefix, StringComparison.Ordinal) && Keyboard.TryParseKey(path[KeyboardPrefix.Length..], out _))
                return true;
            problem = $"'{path}' is not a key";
            return false;
        }
        if (path.StartsWith(GamepadPrefix, StringComparison.Ordinal))
        {
            string name = path[GamepadPrefix.Length..];
            if (slot.IsStick ? Gamepad.TryParseStick(name, out _) : Gamepad.TryParseButton(name, out _))
                return true;
        }
        problem = slot.IsStick ? $"'{path}' is not a gamepad stick" : $"'{path}' is not a gamepad button";
        return false;
    }

    // ---- the live inputs ----------------------------------------------------------------------

    internal void Track(PlayerInput input)
    {
        if (live.Count >= pruneAt)
        {
            Prune();
            pruneAt = Math.Max(64, live.Count * 2);
        }
        live.Add(new WeakReference<PlayerInput>(input));
    }

    private void Prune() => live.RemoveAll(static w => !w.TryGetTarget(out PlayerInput? p) || p.asset.IsDisposed);

    private void Changed()
    {
        Json = Compose(shipped, current);
        Version++;
        Prune();
        foreach (WeakReference<PlayerInput> w in live)
        {
            if (w.TryGetTarget(out PlayerInput? input))
                input.asset.Rebind(Json);
        }
        Save();
    }

    // ---- storing ------------------------------------------------------------------------------

    private void Load()
    {
        var prefs = world.Prefs;
        if (prefs is null || !prefs.HasKey(PrefsKey))
            return;
        string text = prefs.GetString(PrefsKey);
        var read = (string[])defaults.Clone();
        try
        {
            ReadOverride(text, read);
            string json = Compose(shipped, read);
            // The engine reads the text the inputs will be made from; anything it refuses is refused here.
            InputSystem.For(world).CreateAsset(json).Dispose();
            Array.Copy(read, current, current.Length);
            Json = json;
        }
        catch (Exception ex)
        {
            // Whatever is wrong with a stored text, the game starts with the shipped controls.
            world.Log.Warning($"The stored control bindings ('{PrefsKey}') are unreadable, so the default controls stand: {ex.Message}");
        }
    }

    private void Save()
    {
        var prefs = world.Prefs;
        if (prefs is null)
            return;
        if (IsDefault)
            prefs.DeleteKey(PrefsKey);
        else
            prefs.SetString(PrefsKey, OverrideText());
        prefs.Save();
    }

    /// <summary>The stored form: only the lines that differ from the shipped map.</summary>
    public string OverrideText()
    {
        var root = new JsonObject();
        foreach (ControlSlot slot in ControlSlot.All)
        {
            if (current[slot.Index] == defaults[slot.Index])
                continue;
            string device = DeviceKey(slot.Device);
            if (root[device] is not JsonObject group)
                root[device] = group = new JsonObject();
            group[slot.Id] = current[slot.Index];
        }
        return root.ToJsonString();
    }

    private static void ReadOverride(string text, string[] into)
    {
        JsonNode? root = JsonNode.Parse(text);
        if (root is not JsonObject groups)
            throw new FormatException("expected an object of devices");
        foreach (var (deviceKey, node) in groups)
        {
            InputDeviceKind device = deviceKey switch
            {
                "keyboard" => InputDeviceKind.Keyboard,
                "gamepad" => InputDeviceKind.Gamepad,
                _ => throw new FormatException($"unknown device '{deviceKey}'"),
            };
            if (node is not JsonObject lines)
                throw new FormatException($"'{deviceKey}' is not an object of actions");
            foreach (var (id, value) in lines)
            {
                ControlSlot slot = ControlSlot.Find(device, id) ?? throw new FormatException($"'{deviceKey}' has no action '{id}'");
                if (value is not JsonValue v || !v.TryGetValue(out string? path))
                    throw new FormatException($"'{deviceKey}/{id}' is not a control path");
                if (!Fits(slot, path, out string problem))
                    throw new FormatException($"'{deviceKey}/{id}': {problem}");
                into[slot.Index] = path;
            }
        }
        foreach (ControlSlot slot in ControlSlot.All)
        {
            if (slot.Id == PauseId && IsMenuConfirm(into[slot.Index]))
                throw new FormatException($"Pause is bound to {into[slot.Index]}, which confirms in the menus");
        }
        // Two lines on one control would act together: a stored text never holds that.
        foreach (ControlSlot a in ControlSlot.All)
        {
            foreach (ControlSlot b in ControlSlot.All)
            {
                if (a.Index < b.Index && a.Device == b.Device && string.Equals(into[a.Index], into[b.Index], StringComparison.OrdinalIgnoreCase))
                    throw new FormatException($"'{a.Id}' and '{b.Id}' are bound to the same {into[a.Index]}");
            }
        }
    }

    private static string DeviceKey(InputDeviceKind device) => device == InputDeviceKind.Keyboard ? "keyboard" : "gamepad";

    // ---- the action map's text ----------------------------------------------------------------

    private static string[] ReadDefaults(string shipped)
    {
        var paths = new string[ControlSlot.All.Count];
        Array.Fill(paths, "");
        foreach (var (binding, slot) in SlotBindings(JsonNode.Parse(shipped)!))
        {
            if (paths[slot.Index].Length == 0)
                paths[slot.Index] = (string)binding["path"]!;
        }
        return paths;
    }

    /// <summary>The shipped text itself when nothing differs, so the inputs share its parsed form.</summary>
    private string Compose(string text, string[] paths)
    {
        bool same = true;
        for (int i = 0; i < paths.Length; i++)
            same &= paths[i] == defaults[i];
        if (same)
            return text;
        JsonNode root = JsonNode.Parse(text)!;
        foreach (var (binding, slot) in SlotBindings(root))
            binding["path"] = paths[slot.Index];
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Each binding of the character controls that a line of the page covers, with that line.</summary>
    private static IEnumerable<(JsonObject Binding, ControlSlot Slot)> SlotBindings(JsonNode root)
    {
        foreach (JsonNode? map in root["maps"]!.AsArray())
        {
            if ((string?)map?["name"] != "CharacterControls")
                continue;
            foreach (JsonNode? node in map["bindings"]!.AsArray())
            {
                if (node is not JsonObject b || b["isComposite"]?.GetValue<bool>() == true)
                    continue;
                string path = (string?)b["path"] ?? "";
                InputDeviceKind device;
                if (path.StartsWith(KeyboardPrefix, StringComparison.Ordinal))
                    device = InputDeviceKind.Keyboard;
                else if (path.StartsWith(GamepadPrefix, StringComparison.Ordinal))
                    device = InputDeviceKind.Gamepad;
                else
                    continue;
                string? part = b["isPartOfComposite"]?.GetValue<bool>() == true ? (string?)b["name"] : null;
                ControlSlot? slot = ControlSlot.ForBinding(device, (string?)b["action"] ?? "", part);
                if (slot is not null)
                    yield return (b, slot);
            }
        }
    }
}
