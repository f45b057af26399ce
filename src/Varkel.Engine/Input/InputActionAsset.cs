namespace Varkel.Engine.Input;

/// <summary>
/// An owner's own copy of an action-map file: its maps and actions keep their own state, so each
/// component that reads input makes one (<see cref="InputSystem.CreateAsset"/>) and enables its maps
/// when it is enabled.
/// </summary>
public sealed class InputActionAsset : IDisposable, IEnumerable<InputAction>
{
    private readonly InputActionMap[] maps;

    internal InputActionAsset(InputSystem system, AssetDefinition definition)
    {
        System = system;
        Name = definition.Name;
        maps = new InputActionMap[definition.Maps.Length];
        for (int i = 0; i < maps.Length; i++)
            maps[i] = new InputActionMap(this, definition.Maps[i]);
    }

    public string Name { get; }

    public InputSystem System { get; }

    public IReadOnlyList<InputActionMap> Maps => maps;

    public bool IsDisposed { get; private set; }

    public bool Enabled
    {
        get
        {
            foreach (var m in maps)
            {
                if (m.Enabled)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The devices this asset reads (all of the world's; there are no per-asset device lists).</summary>
    public InputDevices Devices => System.Devices;

    /// <summary>Kept for wrappers that forward it; bindings are not filtered by it.</summary>
    public string? BindingMask { get; set; }

    /// <summary>Control schemes are not used: every binding is always active.</summary>
    public IReadOnlyList<string> ControlSchemes => Array.Empty<string>();

    /// <summary>Every binding of every map, action by action (file order within an action).</summary>
    public IEnumerable<InputBinding> Bindings
    {
        get
        {
            foreach (var m in maps)
            {
                foreach (var a in m.Actions)
                {
                    foreach (var b in a.Bindings)
                        yield return b;
                }
            }
        }
    }

    public bool Contains(InputAction action) => action.Map.Asset == this;

    /// <summary>The index (among <see cref="Bindings"/>) of the first binding with this path, or −1.</summary>
    public int FindBinding(string path, out InputAction? action)
    {
        int index = 0;
        foreach (var m in maps)
        {
            foreach (var a in m.Actions)
            {
                foreach (var b in a.Bindings)
                {
                    if (string.Equals(b.Path, path, StringComparison.OrdinalIgnoreCase))
                    {
                        action = a;
                        return index;
                    }
                    index++;
                }
            }
        }
        action = null;
        return -1;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var m in maps)
        {
            foreach (var a in m.Actions)
                yield return a;
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public InputActionMap? FindActionMap(string name, bool throwIfNotFound = false)
    {
        foreach (var m in maps)
        {
            if (m.Name == name)
                return m;
        }
        if (throwIfNotFound)
            throw new KeyNotFoundException($"The input asset '{Name}' has no map '{name}'");
        return null;
    }

    /// <summary>An action by "Map/Action", or by its name alone in the first map that has it.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var action = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
            if (action is null && throwIfNotFound)
                throw new KeyNotFoundException($"The input asset '{Name}' has no action '{nameOrPath}'");
            return action;
        }
        foreach (var m in maps)
        {
            var action = m.FindAction(nameOrPath);
            if (action is not null)
                return action;
        }
        if (throwIfNotFound)
            throw new KeyNotFoundException($"The input asset '{Name}' has no action '{nameOrPath}'");
        return null;
    }

    /// <summary>
    /// Takes the bindings of another text of the same maps and actions (a player's own controls over the
    /// shipped file). Actions keep their callbacks and state and read the new controls from the next frame;
    /// a text whose maps or actions differ is refused whole.
    /// </summary>
    public void Rebind(string json)
    {
        AssetDefinition other = System.Definition(json);
        if (other.Maps.Length != maps.Length)
            throw new InputFormatException($"input map '{Name}': a rebinding must have the same maps");
        for (int i = 0; i < maps.Length; i++)
        {
            if (!maps[i].Matches(other.Maps[i]))
                throw new InputFormatException($"input map '{Name}': a rebinding must have the same actions in map '{maps[i].Name}'");
        }
        for (int i = 0; i < maps.Length; i++)
            maps[i].Rebind(other.Maps[i]);
    }

    public void Enable()
    {
        foreach (var m in maps)
            m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps)
            m.Disable();
    }

    /// <summary>Disables every map and drops every callback; the asset cannot be enabled again.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        Disable();
        IsDisposed = true;
        foreach (var m in maps)
        {
            foreach (var a in m.Actions)
                a.RemoveAllCallbacks();
        }
    }
}
