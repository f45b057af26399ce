using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;
using Varkel.UI;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Menus;

/// <summary>
/// What the Continue button and the yes of the new-game question do. Continue enters the stage played
/// last and asks its save manager to restore the jumpscare checkpoint (it does so only when the file
/// holds that stage). A new game forgets the progress record and the jumpscare checkpoint, then enters
/// the first stage; collected memories and the preferences (volumes, level flags) are kept.
/// Both darken the screen first when a cover is given.
/// </summary>
public sealed class MainMenuProgress : Component
{
    public SaveManager? saveManager;
    public GameManager? gameManager;
    public CheckLastScene? checkLastScene;
    /// <summary>The stage list: entry n − 1 names the scene of stage n.</summary>
    public StageSelection? stageSelection;
    public ScreenTransition? screenTransition;
    /// <summary>Scaled seconds between the cover starting to come in and the load.</summary>
    public float loadDelay = 0.6f;

    private bool leaving;

    protected override void Awake()
    {
        saveManager ??= FindObjectOfType<SaveManager>();
        gameManager ??= FindObjectOfType<GameManager>();
        checkLastScene ??= saveManager?.checkLastScene;
    }

    // ---- operations for buttons --------------------------------------------------------------

    public void Continue()
    {
        if (leaving)
            return;
        string? scene = SceneOfStage(saveManager?.LoadCurrentStageName()?.currentStageNumber ?? 0);
        if (scene is null)
        {
            Debug.Warning("Continue: the saved stage is not in the stage list; nothing to continue");
            return;
        }
        if (checkLastScene is not null)
            checkLastScene.SetConinueStatus(true);
        Leave(scene);
    }

    public void StartNewGame()
    {
        if (leaving)
            return;
        if (World.Data is { } data)
        {
            foreach (string name in ResetFiles)
            {
                if (!data.TryDelete(name, out string problem))
                    Debug.Error($"New game: could not remove {data.PathOf(name)}: {problem}");
            }
        }
        if (checkLastScene is not null)
            checkLastScene.SetConinueStatus(false);
        Leave(null);
    }

    // ---- private steps -----------------------------------------------------------------------

    private static readonly string[] ResetFiles = { SaveManager.saveCurrentStageNumber, SaveManager.saveDataName };

    /// <summary>The scene of a stage number, or null when the list has no such entry.</summary>
    public string? SceneOfStage(int stageNumber)
    {
        StageSlot[] slots = stageSelection?.contents ?? Array.Empty<StageSlot>();
        if (stageNumber < 1 || stageNumber > slots.Length || slots[stageNumber - 1] is not { } slot || slot.stageName.Length == 0)
            return null;
        return slot.stageName;
    }

    private void Leave(string? scene)
    {
        leaving = true;
        screenTransition?.FadeIn();
        StartSequence(LeaveSequence(scene));
    }

    // ---- timed sequences -----------------------------------------------------------------------

    /// <summary>Null loads the scene after the menu in the build: the first stage.</summary>
    private IEnumerator LeaveSequence(string? scene)
    {
        if (loadDelay > 0f)
            yield return Wait.Seconds(loadDelay);
        leaving = false;
        if (scene is null)
            gameManager?.GoToNextScene();
        else
            gameManager?.GoToSpesificScene(scene);
    }
}
