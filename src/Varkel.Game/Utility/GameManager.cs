using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;
using Varkel.Utility.Save;

namespace Varkel.Utility;

/// <summary>
/// The scene's only scene loader: reloads, next scene, a scene by name or build index, at once or after
/// a delay; and the respawn decision after a death.
/// </summary>
public sealed class GameManager : Component
{
    // Made once: the continuation of the real-time wait before a reload, scheduled at every death.
    private readonly Action reloadAfterWait;

    public GameManager() => reloadAfterWait = ReloadAfterWait;

    public int chapterNumber;
    public int stageNumber;
    public string stageName = "";
    public bool isLoadAsyncronus;
    public bool isLoadNormal;
    public SceneLoadOperation? loadProgress;
    public float waitTime;
    public SaveManager? saveManager;

    // The engine keeps the time scale across loads; a load asked for while paused must not start the
    // next scene frozen behind its cover. The reset waits for the swap: until then the old scene stays
    // as paused as it was, and a load that fails changes nothing.
    private const bool ResetTimeScale = true;

    protected override void Awake() => saveManager = GetComponent<SaveManager>();

    // ---- operations --------------------------------------------------------------------------

    public void ReloadScene() => GoToSpesificScene(World.Scenes.ActiveSceneName);

    public void ReloadScene(float delayTime) => StartSequence(ReloadSceneDelay(delayTime));

    /// <summary>After a real-time wait, reloads the stage or respawns the player at the normal checkpoint.</summary>
    public void ReloadFromCheckpoint(float waitTime)
    {
        // Owned by this component: a scene change during the wait drops the rest.
        World.Delays.Schedule(DelayScheduler.ToMilliseconds(waitTime), reloadAfterWait, this);
    }

    private void ReloadAfterWait()
    {
        if (IsDestroyed)
            return;
        if (saveManager is null || !SaveManager.HasCheckpoint(saveManager.playerCheckpointTransform))
        {
            ReloadScene();
            return;
        }
        if (saveManager.IsDestroyed)
            return;
        saveManager.PlayerRespawnFromCheckpoint();
    }

    public void GoToSpesificScene(int buildIndex)
    {
        string? sceneName = World.Scenes.SceneNameAt(buildIndex);
        if (sceneName is null)
        {
            Debug.Error($"GameManager: no scene with build index {buildIndex} in the build; staying in '{World.Scenes.ActiveSceneName}'");
            return;
        }
        if (isLoadNormal)
            World.Scenes.LoadScene(buildIndex, ResetTimeScale);
        if (isLoadAsyncronus)
        {
            loadProgress = World.Scenes.LoadSceneAsync(buildIndex, ResetTimeScale);
            Debug.Log("Still Loading...");
        }
    }

    public void GoToSpesificScene(string sceneName)
    {
        if (!World.Scenes.HasScene(sceneName))
        {
            Debug.Error($"GameManager: no scene named '{sceneName}' in the build; staying in '{World.Scenes.ActiveSceneName}'");
            return;
        }
        if (isLoadNormal)
            World.Scenes.LoadScene(sceneName, ResetTimeScale);
        if (isLoadAsyncronus)
        {
            loadProgress = World.Scenes.LoadSceneAsync(sceneName, ResetTimeScale);
            Debug.Log("Still Loading...");
        }
    }

    public void GoToNextScene() => GoToSpesificScene(World.Scenes.ActiveBuildIndex + 1);

    public void GoToNextSceneWithDelay(float timer) => StartSequence(GoToNextSceneDelay(timer));

    // ---- timed sequences -----------------------------------------------------------------------

    private IEnumerator ReloadSceneDelay(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        ReloadScene();
    }

    private IEnumerator GoToNextSceneDelay(float timer)
    {
        yield return Wait.Seconds(timer);
        GoToNextScene();
    }
}
