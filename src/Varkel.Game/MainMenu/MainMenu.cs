using Varkel.Engine.Core;
using Varkel.Engine.UI;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Menus;

/// <summary>
/// The title screen's buttons: a new game (asking first when there is progress to lose), loading a scene
/// by name, and quitting. Before the first frame it shows the button group with Continue when progress
/// exists, the plain group otherwise.
/// </summary>
public sealed class MainMenu : Component
{
    public SaveManager? saveManager;
    public GameManager? gameManager;
    public GameObject? newGameConfirmationPanel;
    public Button? buttonContinue;
    public bool isPersistent;
    public const string saveFolder = "/Resources/SaveFolder";
    public const string saveCurrentStageNumber = "/CurrentStageNumberSaveData.txt";
    public const string saveDataName = "/StageSaveData.txt";
    public GameObject? menuWithContinue;
    public GameObject? menuNormal;

    protected override void Awake()
    {
        saveManager = FindObjectOfType<SaveManager>();
        gameManager = FindObjectOfType<GameManager>();
    }

    protected override void Start() => CheckStageSaveFile();

    // ---- operations for buttons --------------------------------------------------------------

    /// <summary>
    /// Shows the group with Continue when there is progress. A damaged progress file counts as none, as
    /// it does for Continue itself, so the button never offers a game it cannot load.
    /// </summary>
    public void CheckStageSaveFile()
    {
        bool hasProgress = saveManager?.LoadCurrentStageName() is not null;
        menuWithContinue?.SetActive(hasProgress);
        menuNormal?.SetActive(!hasProgress);
    }

    public void Play()
    {
        if (saveManager?.LoadCurrentStageName() is not null)
        {
            newGameConfirmationPanel?.SetActive(true);
            return;
        }
        gameManager?.GoToNextScene();
    }

    public void PlayLunmor(string next) => gameManager?.GoToSpesificScene(next);

    public void Exit() => World.Quit();
}
