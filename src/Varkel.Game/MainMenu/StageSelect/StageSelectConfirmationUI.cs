using Varkel.Engine.UI;

namespace Varkel.Menus;

/// <summary>The stage list's confirmation: it remembers the entry that asked, and a yes loads that entry.</summary>
public sealed class StageSelectConfirmationUI : ConfirmationUI
{
    public StageSlot? currentStageSlot;

    /// <summary>Loads the waiting entry; with none waiting (a stray submit) it does nothing.</summary>
    public override void ButtonYes()
    {
        if (currentStageSlot is { IsDestroyed: false } slot)
            slot.GoToDestinationScene();
    }

    /// <summary>Closes the question and hands the focus back to the entry that asked it.</summary>
    public override void ButtonNo()
    {
        StageSlot? asked = currentStageSlot;
        CloseConfirmationPanel();
        currentStageSlot = null;
        if (asked is { IsDestroyed: false } && asked.GetComponentInChildren<Button>() is { } button)
            button.Select();
    }
}
