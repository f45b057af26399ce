using Varkel.Engine.Content;
using Varkel.Engine.Core;

namespace Varkel.Engine.Input;

/// <summary>
/// The world's input: the devices and every enabled action map. At the start of each frame it takes
/// the devices' snapshot and runs the maps' callbacks, before any component ticks; this happens at any
/// time scale, so menus work while the game is paused.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    private readonly List<InputActionMap> enabledMaps = new();
    private readonly Dictionary<string, AssetDefinition> definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private InputActionMap[] scratch = new InputActionMap[16];
    private World? world;
    private int lastFrame = -1;

    public InputDevices Devices { get; } = new();

    public int EnabledMapCount => enabledMaps.Count;

    /// <summary>The world's input system, added the first time it is asked for.</summary>
    public static InputSystem For(World world)
    {
        var system = world.GetSystem<InputSystem>();
        if (system is null)
        {
            system = new InputSystem { world = world };
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>A new, independent instance of the maps in this JSON text (parsed once per distinct text).</summary>
    public InputActionAsset CreateAsset(string json) => new(this, Definition(json));

    internal AssetDefinition Definition(string json)
    {
        if (!definitions.TryGetValue(json, out AssetDefinition? definition))
        {
            definition = AssetDefinition.Parse(json, "input map");
            definitions[json] = definition;
        }
        return definition;
    }

    /// <summary>A new instance of an action-map file, such as "input/CharacterControls.json" under the content root.</summary>
    public InputActionAsset LoadAsset(string file)
    {
        string full = Path.IsPathRooted(file) || world?.Content is null ? Path.GetFullPath(file) : Path.Combine(world.Content.Root, file);
        if (!files.TryGetValue(full, out string? text))
        {
            if (!File.Exists(full))
                throw new InputFormatException($"{file}: file not found");
            if (!JsonReading.TryReadText(full, out text, out string? problem))
                throw new InputFormatException($"{file}: {problem}");
            files[full] = text;
            if (!definitions.ContainsKey(text))
                definitions[text] = AssetDefinition.Parse(text, file);
        }
        return CreateAsset(text);
    }

    internal double Now => world?.Time.UnscaledTimeAsDouble ?? 0;

    void IWorldSystem.BeginFrame(World w)
    {
        world ??= w;
        EnsureDevicesRead(w);
        int count = enabledMaps.Count;
        if (count == 0)
            return;
        // Callbacks may enable or disable maps; walk a copy.
        if (scratch.Length < count)
            scratch = new InputActionMap[Math.Max(count, scratch.Length * 2)];
        enabledMaps.CopyTo(scratch);
        double time = w.Time.UnscaledTimeAsDouble;
        for (int i = 0; i < count; i++)
        {
            InputActionMap map = scratch[i];
            scratch[i] = null!;
            if (map.Enabled)
                map.Process(Devices, time);
        }
    }

    /// <summary>Takes this frame's device snapshot once, whichever system asks first.</summary>
    internal void EnsureDevicesRead(World w)
    {
        if (lastFrame == w.Time.FrameCount)
            return;
        lastFrame = w.Time.FrameCount;
        Devices.BeginFrame();
    }

    internal void Register(InputActionMap map) => enabledMaps.Add(map);

    internal void Unregister(InputActionMap map) => enabledMaps.Remove(map);

    internal void ReportCallbackError(InputAction action, Exception ex) =>
        world?.Log.Error($"Exception in an input callback of {action}: {ex}");
}
