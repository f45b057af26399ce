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
    // The run-time callbacks are the first runtimeCount slots, with room kept after them. An Invoke walks
    // the array and count it started with: while one runs, a removal writes a new array; an addition
    // goes into a slot past every running count, so the array is only replaced when it is full.
    private Action?[] runtime = Array.Empty<Action?>();
    private int runtimeCount;
    private int invoking;
    private int reserved;

    public int ConfiguredCount => configured.Length;

    public int RuntimeCount => runtimeCount;

    public bool IsEmpty => configured.Length == 0 && runtimeCount == 0;

    public HookBinding GetConfigured(int index) => configured[index];

    public void Invoke()
    {
        // The configured array is replaced, never changed in place; so is the run-time one while this runs.
        HookBinding[] c = configured;
        Action?[] r = runtime;
        int n = runtimeCount;
        invoking++;
        try
        {
            for (int i = 0; i < c.Length; i++)
            {
                if (c[i].IsTargetAlive)
                    c[i].Invoker();
            }
            for (int i = 0; i < n; i++)
                r[i]!();
        }
        finally
        {
            invoking--;
        }
    }

    /// <summary>
    /// Keeps room for one more run-time callback, made now: for a listener that will be added while the
    /// stage plays (a cutscene's skip), so adding it then makes nothing.
    /// </summary>
    public void ReserveListener()
    {
        reserved++;
        if (runtime.Length < runtimeCount + reserved)
            Resize(runtimeCount + reserved);
    }

    public void AddListener(Action callback)
    {
        if (runtimeCount == runtime.Length)
            Resize(Math.Max(4, runtime.Length * 2));
        runtime[runtimeCount++] = callback;
    }

    /// <summary>Removes the last added run-time callback equal to this one.</summary>
    public void RemoveListener(Action callback)
    {
        if (runtimeCount == 0)
            return;
        int i = Array.LastIndexOf(runtime, callback, runtimeCount - 1, runtimeCount);
        if (i < 0)
            return;
        if (invoking > 0)
            Resize(runtime.Length);
        Array.Copy(runtime, i + 1, runtime, i, runtimeCount - i - 1);
        runtime[--runtimeCount] = null;
    }

    public void RemoveAllListeners()
    {
        if (invoking > 0)
            runtime = runtime.Length == 0 ? runtime : new Action?[runtime.Length];
        else
            Array.Clear(runtime, 0, runtimeCount);
        runtimeCount = 0;
    }

    // A fresh array holding the callbacks: a running Invoke keeps the one it started with.
    private void Resize(int capacity)
    {
        var next = new Action?[capacity];
        Array.Copy(runtime, next, runtimeCount);
        runtime = next;
    }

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
