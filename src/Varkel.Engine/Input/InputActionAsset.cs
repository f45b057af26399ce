namespace Varkel.Engine.Input;

/// <summary>
/// An owner's own copy of an action-map file: its maps and actions keep their own state, so each
/// component that reads input makes one (<see cref="InputSystem.CreateAsset"/>) and enables its maps
/// when it is enabled.
/// </summary>
public sealed class InputActionAsset : IDisposable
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
