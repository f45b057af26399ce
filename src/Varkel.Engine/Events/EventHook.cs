using Varkel.Engine.Core;

namespace Varkel.Engine.Events;

/// <summary>
/// A list of callbacks: the ones configured in the level data, then the ones code added at run time.
/// Invoke walks a snapshot, so a callback may add or remove callbacks (of this hook too) while it runs.
/// RemoveAllListeners drops only the run-time callbacks.
/// </summary>
public sealed class EventHook
{
    private HookBinding[] configured = Array.Empty<HookBinding>();
    private Action[] runtime = Array.Empty<Action>();

    public int ConfiguredCount => configured.Length;

    public int RuntimeCount => runtime.Length;

    public bool IsEmpty => configured.Length == 0 && runtime.Length == 0;

    public HookBinding GetConfigured(int index) => configured[index];

    public void Invoke()
    {
        // Both arrays are replaced, never changed in place: holding the references is the snapshot.
        HookBinding[] c = configured;
        Action[] r = runtime;
        for (int i = 0; i < c.Length; i++)
        {
            if (c[i].IsTargetAlive)
                c[i].Invoker();
        }
        for (int i = 0; i < r.Length; i++)
            r[i]();
    }

    public void AddListener(Action callback)
    {
        var next = new Action[runtime.Length + 1];
        runtime.CopyTo(next, 0);
        next[^1] = callback;
        runtime = next;
    }

    /// <summary>Removes the last added run-time callback equal to this one.</summary>
    public void RemoveListener(Action callback)
    {
        int i = Array.LastIndexOf(runtime, callback);
        if (i < 0)
            return;
        var next = new Action[runtime.Length - 1];
        Array.Copy(runtime, 0, next, 0, i);
        Array.Copy(runtime, i + 1, next, i, runtime.Length - i - 1);
        runtime = next;
    }

    public void RemoveAllListeners() => runtime = Array.Empty<Action>();

    /// <summary>Adds a configured callback (the loader does this; tools and tests may too).</summary>
    public void AddConfigured(HookBinding binding)
    {
        var next = new HookBinding[configured.Length + 1];
        configured.CopyTo(next, 0);
        next[^1] = binding;
        configured = next;
    }

    internal EventHook CloneConfigured(IReadOnlyDictionary<object, object> map)
    {
        var copy = new EventHook();
        if (configured.Length > 0)
        {
            var bindings = new HookBinding[configured.Length];
            for (int i = 0; i < bindings.Length; i++)
                bindings[i] = configured[i].Remap(map);
            copy.configured = bindings;
        }
        return copy;
    }
}
