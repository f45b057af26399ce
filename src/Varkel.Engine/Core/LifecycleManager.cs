namespace Varkel.Engine.Core;

/// <summary>
/// Calls the components' lifecycle and keeps the per-frame call lists. Every change of a component's
/// liveness (enabled, object active, in the scene, destroyed) goes through <see cref="RefreshLive"/>.
/// </summary>
internal sealed class LifecycleManager
{
    private const byte UpdateBit = 1;
    private const byte LateUpdateBit = 2;
    private const byte FixedUpdateBit = 4;

    private readonly World world;
    private readonly CallList updates = new(UpdateBit);
    private readonly CallList lateUpdates = new(LateUpdateBit);
    private readonly CallList fixedUpdates = new(FixedUpdateBit);
    private readonly List<Component> pendingStarts = new(64);

    public LifecycleManager(World world)
    {
        this.world = world;
    }

    public int UpdateCount => updates.Count;

    public void AddComponent(GameObject owner, Component component)
    {
        if (owner.IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {owner.Name}");
        component.Attach(owner);
        owner.Components.Add(component);
        world.HierarchyChanged();
        if (owner.IsInScene && owner.ActiveInHierarchy)
        {
            Awake(component);
            RefreshLive(component);
        }
    }

    /// <summary>Brings a component's liveness in line with its flags, calling OnEnable or OnDisable.</summary>
    public void RefreshLive(Component c)
    {
        c.LivenessMayChange();
        GameObject? go = c.Destroyed ? null : c.GameObject;
        bool live = go is not null && !go.IsDestroyed && c.IsAwake && c.Enabled && go.IsInScene && go.ActiveInHierarchy;
        if (live == c.IsLive)
            return;
        c.IsLive = live;
        if (live)
        {
            if (c.TypeInfo.Has(LifecycleCallbacks.Update)) updates.Add(c);
            if (c.TypeInfo.Has(LifecycleCallbacks.LateUpdate)) lateUpdates.Add(c);
            if (c.TypeInfo.Has(LifecycleCallbacks.FixedUpdate)) fixedUpdates.Add(c);
            if (!c.HasStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                pendingStarts.Add(c);
            }
            Call(c, Phase.OnEnable);
        }
        else
        {
            if ((c.CallListMembership & UpdateBit) != 0) updates.MarkForSweep();
            if ((c.CallListMembership & LateUpdateBit) != 0) lateUpdates.MarkForSweep();
            if ((c.CallListMembership & FixedUpdateBit) != 0) fixedUpdates.MarkForSweep();
            Call(c, Phase.OnDisable);
        }
    }

    public void Awake(Component c)
    {
        if (c.IsAwake || c.Destroyed)
            return;
        c.IsAwake = true;
        Call(c, Phase.Awake);
    }

    /// <summary>Recomputes ActiveInHierarchy below (and including) an object whose flag or parent changed.</summary>
    public void RefreshActivation(GameObject go)
    {
        if (!go.IsInScene)
            return;
        Transform? parent = go.Transform.Parent;
        bool active = go.ActiveSelf && !go.IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == go.ActiveInHierarchy)
            return;
        ApplyActivation(go, active);
    }

    public void OnParentChanged(GameObject go)
    {
        if (go.IsInScene)
            RefreshActivation(go);
    }

    private void ApplyActivation(GameObject go, bool active)
    {
        go.ActiveInHierarchy = active;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            components[i].LivenessMayChange();
        if (active)
        {
            for (int i = 0; i < components.Count && go.ActiveInHierarchy; i++)
            {
                Awake(components[i]);
                if (go.ActiveInHierarchy)
                    RefreshLive(components[i]);
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                RefreshLive(components[i]);
                // Deactivating an object stops its timed sequences; disabling a component does not.
                world.Sequences.StopAll(components[i]);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            bool childActive = child.ActiveSelf && go.ActiveInHierarchy && !child.IsDestroyed;
            if (childActive != child.ActiveInHierarchy)
                ApplyActivation(child, childActive);
        }
    }

    /// <summary>
    /// Puts detached trees into the scene. Every object is registered and has its active flag before
    /// the first Awake, so Awake can find the others; all are awake and enabled before any Start.
    /// </summary>
    public void Enter(GameObject root)
    {
        MarkInScene(root);
        Transform? parent = root.Transform.Parent;
        ComputeActive(root, parent is null || parent.GameObject.ActiveInHierarchy);
        WakeTree(root);
    }

    public void EnterMany(List<GameObject> roots)
    {
        foreach (var root in roots)
        {
            MarkInScene(root);
            ComputeActive(root, true);
        }
        foreach (var root in roots)
            WakeTree(root);
    }

    private void MarkInScene(GameObject go)
    {
        go.IsInScene = true;
        go.IsTemplate = false;
        world.Register(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            MarkInScene(children[i].GameObject);
    }

    private static void ComputeActive(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = parentActive && go.ActiveSelf;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            components[i].LivenessMayChange();
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            ComputeActive(children[i].GameObject, go.ActiveInHierarchy);
    }

    private void WakeTree(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count && go.ActiveInHierarchy; i++)
        {
            var c = components[i];
            Awake(c);
            if (go.ActiveInHierarchy)
                RefreshLive(c);
            // A component may remove itself (or a sibling) in Awake, shifting the list under us: start
            // the object's list again (waking and enabling are no-ops for those already done) rather than
            // skip the component that moved into this index.
            if (i >= components.Count || !ReferenceEquals(components[i], c))
                i = -1;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            WakeTree(children[i].GameObject);
    }

    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        // Children go first, so a parent's OnDestroy still finds a consistent world.
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
                DestroyObject(children[i].GameObject);
        }
        go.IsDestroyed = true;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            components[i].LivenessMayChange();
        for (int i = 0; i < components.Count; i++)
            RefreshLive(components[i]);
        for (int i = 0; i < components.Count; i++)
            Retire(components[i]);
        go.ActiveInHierarchy = false;
        if (go.IsInScene)
            world.Unregister(go);
        go.IsInScene = false;
        go.Transform.DetachFromParent();
    }

    public void DestroyComponent(Component c)
    {
        if (c.Destroyed || c is Transform)
            return;
        GameObject go = c.GameObject;
        c.Destroyed = true;
        RefreshLive(c);
        Retire(c);
        go.Components.Remove(c);
        world.HierarchyChanged();
    }

    private void Retire(Component c)
    {
        c.Destroyed = true;
        world.Sequences.StopAll(c);
        world.Invokes.Cancel(c, null);
        if (c.IsAwake)
        {
            c.IsAwake = false;
            Call(c, Phase.OnDestroy);
        }
        c.Unload();
    }

    /// <summary>Runs Start for every component that became live since the last call.</summary>
    public void RunPendingStarts()
    {
        // Start may create more objects; they are appended and started in the same sweep.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Component c = pendingStarts[i];
            c.StartQueued = false;
            if (c.HasStarted || !c.IsLive)
                continue;
            c.HasStarted = true;
            if (c.TypeInfo.Has(LifecycleCallbacks.Start))
                Call(c, Phase.Start);
        }
        pendingStarts.Clear();
    }

    // The three tick passes share one shape: skip what is not live or not started yet (it became live
    // during this frame and gets Start first, next phase), report what throws and go on with the next.
    // The guarded region sits outside the loop, which runs in a method of its own, so the loop keeps its
    // counters in registers and a tick costs only its call and the two flag checks.
    public void RunUpdates()
    {
        int n = updates.BeginPass(out Component[] buffer);
        int i = 0;
        while (i < n)
        {
            try
            {
                UpdateFrom(buffer, i, n);
                i = n;
            }
            catch (Exception ex)
            {
                i = passIndex;
                world.ReportException(ex, buffer[i], nameof(Component.Update));
                i++;
            }
        }
        updates.EndPass();
    }

    public void RunLateUpdates()
    {
        int n = lateUpdates.BeginPass(out Component[] buffer);
        int i = 0;
        while (i < n)
        {
            try
            {
                LateUpdateFrom(buffer, i, n);
                i = n;
            }
            catch (Exception ex)
            {
                i = passIndex;
                world.ReportException(ex, buffer[i], nameof(Component.LateUpdate));
                i++;
            }
        }
        lateUpdates.EndPass();
    }

    public void RunFixedUpdates()
    {
        int n = fixedUpdates.BeginPass(out Component[] buffer);
        int i = 0;
        while (i < n)
        {
            try
            {
                FixedUpdateFrom(buffer, i, n);
                i = n;
            }
            catch (Exception ex)
            {
                i = passIndex;
                world.ReportException(ex, buffer[i], nameof(Component.FixedUpdate));
                i++;
            }
        }
        fixedUpdates.EndPass();
    }

    // A pass's index is kept where the handler finds it; the span lets the loop go without bounds checks.
    private int passIndex;

    private void UpdateFrom(Component[] buffer, int from, int n)
    {
        ReadOnlySpan<Component> pass = buffer.AsSpan(0, n);
        for (int i = from; i < pass.Length; i++)
        {
            passIndex = i;
            Component c = pass[i];
            if (c.IsLive && c.HasStarted)
                c.Update();
        }
    }

    private void LateUpdateFrom(Component[] buffer, int from, int n)
    {
        ReadOnlySpan<Component> pass = buffer.AsSpan(0, n);
        for (int i = from; i < pass.Length; i++)
        {
            passIndex = i;
            Component c = pass[i];
            if (c.IsLive && c.HasStarted)
                c.LateUpdate();
        }
    }

    private void FixedUpdateFrom(Component[] buffer, int from, int n)
    {
        ReadOnlySpan<Component> pass = buffer.AsSpan(0, n);
        for (int i = from; i < pass.Length; i++)
        {
            passIndex = i;
            Component c = pass[i];
            if (c.IsLive && c.HasStarted)
                c.FixedUpdate();
        }
    }

    public void Reset()
    {
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        pendingStarts.Clear();
    }

    private void Call(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.FixedUpdate: c.FixedUpdate(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                case Phase.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            world.ReportException(ex, c, phase.ToString());
        }
    }

    private enum Phase
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }
}
