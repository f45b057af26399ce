using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Sequences;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Core;

/// <summary>
/// One running game: the scene, its objects, the clocks, the schedulers and the services. Everything
/// runs on the thread that calls <see cref="Frame"/>. Several worlds can live side by side (tests).
/// </summary>
public sealed class World
{
    private readonly List<GameObject?> registry = new(256);
    private readonly List<GameObject> persistent = new();
    private readonly List<IWorldSystem> systems = new();
    private readonly List<(GameObject? Obj, Component? Comp, double Due)> delayedDestroys = new();
    private readonly FrameSynchronizationContext syncContext;
    private int registryHoles;
    private double fixedAccumulator;
    private bool inFrame;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new StopwatchClock();
        Log = options.Log ?? new DebugLog();
        Platform = options.Platform;
        Time = new GameTime(Clock);
        Layers = new LayerTable();
        Lifecycle = new LifecycleManager(this);
        Sequences = new SequenceScheduler(this);
        Delays = new DelayScheduler(this);
        Invokes = new InvokeScheduler(this);
        syncContext = new FrameSynchronizationContext(this);
        Data = options.Data;
        // Before anything is read or written: what a crash mid-write left behind goes first.
        options.Data?.RemoveLeftoverTemporaries(Log);
        Prefs = options.Data is null ? null : new PrefsStore(options.Data, Log);
        Content = options.Content;
        Content?.ApplyLayers(this);
        Scenes = new SceneManager(this);
    }

    public IRealtimeClock Clock { get; }

    public GameTime Time { get; }

    public DebugLog Log { get; }

    public LayerTable Layers { get; }

    public PlatformKind Platform { get; set; }

    public bool IsPhone => Platform is PlatformKind.Android or PlatformKind.IPhone;

    public SequenceScheduler Sequences { get; }

    public DelayScheduler Delays { get; }

    public InvokeScheduler Invokes { get; }

    public SceneManager Scenes { get; }

    /// <summary>The level data: build list, scenes, prefabs and data assets. Null for worlds built in code.</summary>
    public ContentLibrary? Content { get; }

    /// <summary>The app data folder; null when the host gave none (nothing is saved then).</summary>
    public AppData? Data { get; }

    public PrefsStore? Prefs { get; }

    internal LifecycleManager Lifecycle { get; }

    /// <summary>
    /// Bumped whenever an object changes parent or gains or loses a component, so systems that cache what
    /// they found by walking the tree (which rigid body a collider joins) know when to look again.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// Set by a system that wants to hear of moved transforms (the physics): from then on every transform
    /// that changes, or sits below one that changes, is listed once in <see cref="ChangedTransforms"/> until
    /// that system takes the list. Nobody asks in a world without physics, and nothing is listed there.
    /// </summary>
    internal bool TrackTransformChanges;

    internal readonly List<Transform> ChangedTransforms = new(256);

    /// <summary>Set by the game's quit operation; the host ends the loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool IsInFrame => inFrame;

    // ---- systems ---------------------------------------------------------------------------------

    public void AddSystem(IWorldSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in systems)
        {
            if (s is T match)
                return match;
        }
        return null;
    }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        inFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaTime);
            for (int i = 0; i < systems.Count; i++)
                systems[i].BeginFrame(this);

            Scenes.BeginFrame();
            Delays.RunDue();
            syncContext.Pump();
            Lifecycle.RunPendingStarts();

            RunFixedSteps();

            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdates();
            Sequences.Tick();
            Invokes.Tick();
            for (int i = 0; i < systems.Count; i++)
                systems[i].AfterUpdate(this);
            Lifecycle.RunLateUpdates();
            RunDelayedDestroys();
            for (int i = 0; i < systems.Count; i++)
                systems[i].EndFrame(this);
        }
        finally
        {
            inFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        // A scene change asked for during the frame happens between frames, never halfway through one.
        Scenes.EndFrame();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (Time.TimeScale <= 0f || step <= 0f)
            return;
        fixedAccumulator += Time.DeltaTime;
        double cap = Time.MaximumDeltaTime * Time.TimeScale;
        if (fixedAccumulator > cap)
            fixedAccumulator = cap;
        // A tolerance keeps 0.02 + 0.02 + ... from missing a step to rounding.
        while (fixedAccumulator >= step - 1e-6)
        {
            fixedAccumulator -= step;
            Time.BeginFixedStep();
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.RunFixedUpdates();
                for (int i = 0; i < systems.Count; i++)
                    systems[i].FixedStep(this);
                Sequences.OnFixedStep();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
    }

    /// <summary>Runs code with the frame loop's context in place, so async work started there stays on it.</summary>
    public void RunInFrameContext(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    internal void ReportException(Exception ex, Component? component, string where)
    {
        string who = component is null ? where : $"{component.GetType().Name}.{where} on {SafePath(component)}";
        Log.Error($"Exception in {who}: {ex}");
    }

    private static string SafePath(Component c)
    {
        try
        {
            return c.GameObject.Path;
        }
        catch (Exception)
        {
            return c.GetType().Name;
        }
    }

    // ---- objects ---------------------------------------------------------------------------------

    /// <summary>A new active object in the active scene (or under a parent).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is not null)
            parent.AttachChild(go.Transform);
        EnterScene(go);
        return go;
    }

    /// <summary>An object that is not in the scene: a template, or a tree still being built.</summary>
    public GameObject CreateDetached(string name) => new(this, name) { IsTemplate = true };

    /// <summary>Puts a detached tree into the active scene (under its parent, if it has one).</summary>
    public void EnterScene(GameObject root)
    {
        if (root.IsInScene || root.IsDestroyed)
            return;
        if (root.Transform.Parent is null)
            Scenes.AddRoot(root);
        Lifecycle.Enter(root);
    }

    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalEulerAngles, null);

    public GameObject Instantiate(GameObject template, Transform parent) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalEulerAngles, parent, worldSpace: false);

    /// <summary>Copies a template (or a live object) with its children and places it.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Instantiate(template, position, eulerAngles, parent, worldSpace: true);

    private GameObject Instantiate(GameObject template, Vector3 position, Vector3 eulerAngles, Transform? parent, bool worldSpace)
    {
        if (template.IsDestroyed)
            throw new ArgumentException($"Cannot copy destroyed object {template.Name}", nameof(template));
        GameObject copy = ObjectCloner.Clone(template);
        if (parent is not null)
            parent.AttachChild(copy.Transform);
        if (worldSpace)
        {
            copy.Transform.Position = position;
            copy.Transform.EulerAngles = eulerAngles;
        }
        else
        {
            copy.Transform.SetLocal(position, eulerAngles, copy.Transform.LocalScale);
        }
        EnterScene(copy);
        return copy;
    }

    public void Destroy(GameObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed)
            return;
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((target, null, Time.TimeAsDouble + delaySeconds));
            return;
        }
        bool wasRoot = target.Transform.Parent is null;
        Lifecycle.DestroyObject(target);
        if (wasRoot)
        {
            Scenes.RemoveRoot(target);
            persistent.Remove(target);
        }
    }

    public void Destroy(Component target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed)
            return;
        if (target is Transform)
        {
            Destroy(target.GameObject, delaySeconds);
            return;
        }
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((null, target, Time.TimeAsDouble + delaySeconds));
            return;
        }
        Lifecycle.DestroyComponent(target);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
            return;
        double now = Time.TimeAsDouble;
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            var (obj, comp, due) = delayedDestroys[i];
            if (due > now + 1e-6)
                continue;
            delayedDestroys.RemoveAt(i--);
            if (obj is not null)
                Destroy(obj);
            else if (comp is not null)
                Destroy(comp);
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        GameObject root = target.Transform.Root.GameObject;
        if (root.IsPersistent || root.IsDestroyed)
            return;
        Scenes.RemoveRoot(root);
        persistent.Add(root);
        MarkPersistent(root);
    }

    private static void MarkPersistent(GameObject go, bool value = true)
    {
        go.IsPersistent = value;
        foreach (var child in go.Transform.Children)
            MarkPersistent(child.GameObject, value);
    }

    // Scene unloads walk the root lists, so an object re-parented at run time must move between them.
    internal void OnReparented(GameObject go, Transform? oldParent)
    {
        if (!go.IsInScene || go.IsDestroyed)
            return;
        Transform? newParent = go.Transform.Parent;
        if (oldParent is null)
        {
            Scenes.RemoveRoot(go);
            persistent.Remove(go);
        }
        if (newParent is not null)
        {
            // A child belongs to its root's scene: it stays or goes with that root.
            if (newParent.GameObject.IsPersistent != go.IsPersistent)
                MarkPersistent(go, newParent.GameObject.IsPersistent);
        }
        else if (go.IsPersistent)
        {
            persistent.Add(go);
        }
        else
        {
            Scenes.AddRoot(go);
        }
    }

    public int PersistentCount => persistent.Count;

    internal void Register(GameObject go)
    {
        go.RegistryIndex = registry.Count;
        registry.Add(go);
    }

    internal void Unregister(GameObject go)
    {
        int i = go.RegistryIndex;
        if ((uint)i >= (uint)registry.Count || registry[i] != go)
            return;
        registry[i] = null;
        go.RegistryIndex = -1;
        registryHoles++;
        if (registryHoles > 64 && registryHoles > registry.Count / 2)
            CompactRegistry();
    }

    private void CompactRegistry()
    {
        int write = 0;
        for (int read = 0; read < registry.Count; read++)
        {
            GameObject? go = registry[read];
            if (go is null || go.IsDestroyed)
                continue;
            go.RegistryIndex = write;
            registry[write++] = go;
        }
        registry.RemoveRange(write, registry.Count - write);
        registryHoles = 0;
    }

    /// <summary>Destroys every object of the active scene; persistent ones stay.</summary>
    internal void UnloadSceneObjects(Scene scene)
    {
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
        {
            if (i < scene.Roots.Count)
                Lifecycle.DestroyObject(scene.Roots[i]);
        }
        scene.Roots.Clear();
        // The scene's own entries are moot now; a persistent object's delayed destroy still stands.
        delayedDestroys.RemoveAll(d => d.Obj?.IsDestroyed ?? d.Comp?.IsDestroyed ?? true);
        CompactRegistry();
        fixedAccumulator = 0;
        for (int i = 0; i < systems.Count; i++)
            systems[i].SceneUnloaded(this);
    }

    // ---- finding ---------------------------------------------------------------------------------

    /// <summary>The first component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < registry.Count; i++)
        {
            GameObject? go = registry[i];
            if (go is null || !go.ActiveInHierarchy)
                continue;
            var found = go.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T on active objects (or all objects) to a caller's list.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < registry.Count; i++)
        {
            GameObject? go = registry[i];
            if (go is null || (!includeInactive && !go.ActiveInHierarchy))
                continue;
            go.GetComponents(results);
        }
    }

    /// <summary>An active object by name, or by a path "Root/Child" from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (var root in EnumerateRoots())
            {
                if (root.Name != rootName)
                    continue;
                var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy)
                    return t.GameObject;
            }
            return null;
        }
        for (int i = 0; i < registry.Count; i++)
        {
            GameObject? go = registry[i];
            if (go is not null && go.ActiveInHierarchy && go.Name == nameOrPath)
                return go;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            GameObject? go = registry[i];
            if (go is not null && go.ActiveInHierarchy && go.CompareTag(tag))
                return go;
        }
        return null;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            GameObject? go = registry[i];
            if (go is not null && go.ActiveInHierarchy && go.CompareTag(tag))
                results.Add(go);
        }
    }

    /// <summary>Roots of the active scene, then the persistent ones.</summary>
    public IEnumerable<GameObject> EnumerateRoots()
    {
        var scene = Scenes.ActiveScene;
        for (int i = 0; i < scene.Roots.Count; i++)
            yield return scene.Roots[i];
        for (int i = 0; i < persistent.Count; i++)
            yield return persistent[i];
    }

    /// <summary>Number of objects in the scene and the persistent set.</summary>
    public int ObjectCount => registry.Count - registryHoles;
}
