using System.Collections.Concurrent;
using System.Reflection;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>
/// Delayed calls of a component's own parameterless operation by name, in scaled time. A call is
/// dropped when its component is destroyed first; an unknown name is a logged warning.
/// </summary>
public sealed class InvokeScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly World world;
    private readonly List<Entry> entries = new(32);
    private readonly List<Entry> due = new(32);
    // A component that calls the same operation again and again (a puff of dust after every jump) gets
    // the same delegate; it goes when the component is destroyed.
    private readonly Dictionary<(Component, string), Action> delegates = new(32);

    internal InvokeScheduler(World world)
    {
        this.world = world;
    }

    public int PendingCount => entries.Count;

    internal void Schedule(Component owner, string methodName, float delaySeconds, float repeatSeconds)
    {
        if (owner.IsDestroyed || DelegateFor(owner, methodName) is not { } action)
            return;
        entries.Add(new Entry(owner, methodName, action, world.Time.TimeAsDouble + Math.Max(0f, delaySeconds), repeatSeconds));
    }

    internal void Prepare(Component owner, string methodName)
    {
        if (!owner.IsDestroyed)
            DelegateFor(owner, methodName);
    }

    private Action? DelegateFor(Component owner, string methodName)
    {
        MethodInfo? method = Methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            world.Log.Warning($"Invoke: {owner.GetType().Name} has no parameterless operation '{methodName}'");
            return null;
        }
        if (!delegates.TryGetValue((owner, methodName), out Action? action))
        {
            action = (Action)method.CreateDelegate(typeof(Action), owner);
            delegates[(owner, methodName)] = action;
        }
        return action;
    }

    // Reflection hides a base class's private methods from the derived type, so each level is asked.
    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m is not null)
                return m;
        }
        return null;
    }

    internal void Cancel(Component owner, string? methodName)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Owner == owner && (methodName is null || e.Name == methodName))
                entries.RemoveAt(i);
        }
        if (owner.IsDestroyed && delegates.Count > 0)
        {
            foreach (var key in delegates.Keys)
            {
                if (key.Item1 == owner)
                    delegates.Remove(key);
            }
        }
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && e.Name == methodName)
                return true;
        }
        return false;
    }

    internal void Tick()
    {
        if (entries.Count == 0 || world.Time.TimeScale <= 0f)
            return;
        double now = world.Time.TimeAsDouble;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.At > now + 1e-5 && !e.Owner.IsDestroyed)
                continue;
            if (e.Repeat > 0f && !e.Owner.IsDestroyed)
                entries[i] = e with { At = e.At + e.Repeat };
            else
                entries.RemoveAt(i--);
            if (!e.Owner.IsDestroyed)
                due.Add(e);
        }
        // Calls run after the list is settled, so they may schedule or cancel freely.
        for (int i = 0; i < due.Count; i++)
        {
            Entry e = due[i];
            if (e.Owner.IsDestroyed)
                continue;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                world.ReportException(ex, e.Owner, e.Name);
            }
        }
        due.Clear();
    }

    private readonly record struct Entry(Component Owner, string Name, Action Call, double At, float Repeat);
}
