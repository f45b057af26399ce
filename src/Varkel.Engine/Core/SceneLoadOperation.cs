namespace Varkel.Engine.Core;

/// <summary>An asynchronous scene load. The old scene runs on until the new one is ready.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    /// <summary>0 when asked, 0.9 once the scene is built, 1 when it is the active scene.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene could not be built; the current scene stays.</summary>
    public string? Error { get; internal set; }

    internal List<GameObject>? Roots;

    internal int Stage;

    internal bool ResetTimeScale;
}
