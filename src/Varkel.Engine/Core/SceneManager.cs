using Varkel.Engine.Content;

namespace Varkel.Engine.Core;

/// <summary>
/// Loads scenes by name or build index. A load first builds and checks the whole new scene; only when
/// that succeeds is the old scene destroyed and the new one entered, between two frames. A scene that
/// fails to build is reported in the log and the game stays where it was.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Func<World, List<GameObject>>> codeScenes = new(StringComparer.Ordinal);
    private readonly List<string> codeBuildList = new();
    private readonly List<SceneLoadOperation> asyncLoads = new();
    private Scene active = new("", -1);
    private (Scene Scene, List<GameObject> Roots, bool ResetTimeScale)? pendingSwap;

    internal SceneManager(World world)
    {
        this.world = world;
    }

    public Scene ActiveScene => active;

    public string ActiveSceneName => active.Name;

    public int ActiveBuildIndex => active.BuildIndex;

    /// <summary>Raised after a new scene has been entered (its objects are awake, none has started).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Collects the garbage of a load (the old scene, the level data read) as part of it, behind the
    /// transition, rather than in a collection a few frames into play. The game turns it on; tests leave
    /// it off, as a collection per load would only slow them.
    /// </summary>
    public bool CollectAfterLoad { get; set; }

    public int SceneCountInBuild => world.Content?.BuildList.Count ?? codeBuildList.Count;

    public string? SceneNameAt(int buildIndex)
    {
        if (world.Content is not null)
            return (uint)buildIndex < (uint)world.Content.BuildList.Count ? world.Content.BuildList[buildIndex] : null;
        return (uint)buildIndex < (uint)codeBuildList.Count ? codeBuildList[buildIndex] : null;
    }

    public int BuildIndexOf(string sceneName)
    {
        if (world.Content is not null)
        {
            for (int i = 0; i < world.Content.BuildList.Count; i++)
            {
                if (world.Content.BuildList[i] == sceneName)
                    return i;
            }
            return -1;
        }
        return codeBuildList.IndexOf(sceneName);
    }

    /// <summary>True when a scene of that name can be loaded: a scene built by code or a scene file.</summary>
    public bool HasScene(string sceneName) =>
        codeScenes.ContainsKey(sceneName) || (world.Content is not null && world.Content.HasScene(sceneName));

    /// <summary>Adds a scene built by code, appended to the build order (tests, tools, the demo scene).</summary>
    public void RegisterCodeScene(string sceneName, Func<World, List<GameObject>> build)
    {
        if (!codeScenes.ContainsKey(sceneName))
            codeBuildList.Add(sceneName);
        codeScenes[sceneName] = build;
    }

    public bool LoadScene(int buildIndex, bool resetTimeScale = false)
    {
        string? name = SceneNameAt(buildIndex);
        if (name is null)
        {
            world.Log.Error($"Scene with build index {buildIndex} is not in the build list");
            return false;
        }
        return LoadScene(name, resetTimeScale);
    }

    /// <summary>
    /// Loads synchronously: the new scene is built and checked now; inside a frame it replaces the
    /// current one when the frame ends, outside a frame at once. Returns false (and changes nothing)
    /// when the scene is unknown or its data is bad.
    /// </summary>
    /// <param name="resetTimeScale">Set the time scale back to 1 when the new scene replaces the old one
    /// (not before: a load that fails leaves a paused game paused).</param>
    public bool LoadScene(string sceneName, bool resetTimeScale = false)
    {
        var roots = Build(sceneName, out string? error);
        if (roots is null)
        {
            world.Log.Error(error!);
            return false;
        }
        pendingSwap = (new Scene(sceneName, BuildIndexOf(sceneName)), roots, resetTimeScale);
        if (!world.IsInFrame)
            EndFrame();
        return true;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, bool resetTimeScale = false)
    {
        string? name = SceneNameAt(buildIndex);
        if (name is null)
        {
            var failed = new SceneLoadOperation("", buildIndex) { IsDone = true, Error = $"Scene with build index {buildIndex} is not in the build list" };
            world.Log.Error(failed.Error);
            return failed;
        }
        return LoadSceneAsync(name, resetTimeScale);
    }

    /// <summary>
    /// Starts a load that builds the scene over the next frames while the current one keeps running,
    /// then swaps at a frame boundary. Progress goes 0, then 0.9 when built, then 1 when entered.
    /// </summary>
    /// <param name="resetTimeScale">As for <see cref="LoadScene(string, bool)"/>: at the swap, and only then.</param>
    public SceneLoadOperation LoadSceneAsync(string sceneName, bool resetTimeScale = false)
    {
        var op = new SceneLoadOperation(sceneName, BuildIndexOf(sceneName)) { ResetTimeScale = resetTimeScale };
        asyncLoads.Add(op);
        return op;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (op.Stage == 0)
            {
                // The frame after the request: build the scene while the old one goes on.
                op.Stage = 1;
                op.Roots = Build(op.SceneName, out string? error);
                if (op.Roots is null)
                {
                    op.Error = error;
                    op.IsDone = true;
                    world.Log.Error(error!);
                    asyncLoads.RemoveAt(i--);
                    continue;
                }
                op.Progress = 0.9f;
            }
            else if (op.Stage == 1)
            {
                op.Stage = 2;
                pendingSwap = (new Scene(op.SceneName, op.BuildIndex), op.Roots!, op.ResetTimeScale);
                op.Roots = null;
                asyncLoads.RemoveAt(i--);
                finishing.Add(op);
            }
        }
    }

    private readonly List<SceneLoadOperation> finishing = new();

    internal void EndFrame()
    {
        if (pendingSwap is null)
            return;
        ApplySwap();
    }

    // Kept apart from EndFrame: the closure's capture would otherwise be allocated on every frame.
    private void ApplySwap()
    {
        var swap = pendingSwap!.Value;
        pendingSwap = null;
        world.RunInFrameContext(() => Swap(swap.Scene, swap.Roots, swap.ResetTimeScale));
        foreach (var op in finishing)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
        finishing.Clear();
    }

    private void Swap(Scene next, List<GameObject> roots, bool resetTimeScale)
    {
        world.UnloadSceneObjects(active);
        // Before the new objects wake, so a scene that starts paused can still pause itself.
        if (resetTimeScale)
            world.Time.TimeScale = 1f;
        active = next;
        active.Roots.AddRange(roots);
        for (int i = 0; i < roots.Count; i++)
            Preload(roots[i]);
        world.Lifecycle.EnterMany(roots);
        if (CollectAfterLoad)
            GC.Collect();
        SceneLoaded?.Invoke(active);
    }

    private static void Preload(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            components[i].Preload();
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Preload(children[i].GameObject);
    }

    private List<GameObject>? Build(string sceneName, out string? error)
    {
        error = null;
        try
        {
            if (codeScenes.TryGetValue(sceneName, out var build))
                return build(world);
            if (world.Content is not null && world.Content.HasScene(sceneName))
                return world.Content.BuildScene(world, sceneName);
            error = $"Scene '{sceneName}' is not in the build list";
            return null;
        }
        catch (ContentException ex)
        {
            error = $"Scene '{sceneName}' failed to load: {ex.Message}";
            return null;
        }
    }

    internal void AddRoot(GameObject root)
    {
        active.Roots.Add(root);
    }

    internal void RemoveRoot(GameObject root) => active.Roots.Remove(root);
}
