namespace Varkel.Engine.Input;

/// <summary>
/// A named set of actions inside one owner's asset. Enabling and disabling it touches only this
/// instance: other owners' maps made from the same text go on as they are.
/// </summary>
public sealed class InputActionMap
{
    private readonly InputAction[] actions;

    internal InputActionMap(InputActionAsset asset, MapDefinition definition)
    {
        Asset = asset;
        Name = definition.Name;
        actions = new InputAction[definition.Actions.Length];
        for (int i = 0; i < actions.Length; i++)
            actions[i] = new InputAction(this, definition.Actions[i]);
    }

    public string Name { get; }

    public InputActionAsset Asset { get; }

    public IReadOnlyList<InputAction> Actions => actions;

    public bool Enabled { get; private set; }

    public InputAction this[string actionName] => FindAction(actionName, throwIfNotFound: true)!;

    public InputAction? FindAction(string actionName, bool throwIfNotFound = false)
    {
        foreach (var a in actions)
        {
            if (a.Name == actionName)
                return a;
        }
        if (throwIfNotFound)
            throw new KeyNotFoundException($"The input map '{Name}' has no action '{actionName}'");
        return null;
    }

    /// <summary>Starts listening; a value action already pushed reports itself at the next frame.</summary>
    public void Enable()
    {
        if (Enabled || Asset.IsDisposed)
            return;
        Enabled = true;
        Asset.System.Register(this);
        foreach (var a in actions)
            a.OnEnabled(Asset.System.Devices);
    }

    /// <summary>Stops listening; an action in progress reports canceled.</summary>
    public void Disable()
    {
        if (!Enabled)
            return;
        Enabled = false;
        Asset.System.Unregister(this);
        double time = Asset.System.Now;
        foreach (var a in actions)
        {
            if (Enabled)
                break;
            a.OnDisabled(time);
        }
    }

    internal bool Matches(MapDefinition other)
    {
        if (other.Name != Name || other.Actions.Length != actions.Length)
            return false;
        for (int i = 0; i < actions.Length; i++)
        {
            if (other.Actions[i].Name != actions[i].Name || other.Actions[i].Type != actions[i].Type)
                return false;
        }
        return true;
    }

    internal void Rebind(MapDefinition other)
    {
        for (int i = 0; i < actions.Length; i++)
            actions[i].Rebind(other.Actions[i]);
    }

    internal void Process(InputDevices devices, double time)
    {
        for (int i = 0; i < actions.Length && Enabled; i++)
            actions[i].Process(devices, time);
    }

    public override string ToString() => Name;
}
