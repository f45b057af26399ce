using Varkel.Engine.Core;
using Varkel.Utility;

namespace Varkel.Menus;

/// <summary>One entry of the stage list: its button asks for confirmation, the yes loads its scene.</summary>
public sealed class StageSlot : Component
{
    public string stageName = "";
    public GameManager? gameManager;
    public StageSelectConfirmationUI? confirmationUI;

    protected override void Awake()
    {
        gameManager = FindObjectOfType<GameManager>();
        confirmationUI = FindObjectOfType<StageSelectConfirmationUI>();
    }

    public void OnButtonClick()
    {
        // The list wakes its entries before the question placed after them is on, so look again now.
        confirmationUI ??= FindObjectOfType<StageSelectConfirmationUI>();
        if (confirmationUI is null)
            return;
        confirmationUI.OpenConfirmationPanel();
        confirmationUI.currentStageSlot = this;
    }

    public void GoToDestinationScene() => gameManager?.GoToSpesificScene(stageName);
}
