using Varkel.Engine.Core;

namespace Varkel.Menus;

/// <summary>Tells the pause menu while this panel is open, so Pause closes the panel before the menu.</summary>
public sealed class PauseMenuCurrentSubPanel : Component
{
    public PauseMenu? pauseMenu;

    protected override void Awake() => pauseMenu ??= FindObjectOfType<PauseMenu>();

    protected override void OnEnable()
    {
        if (pauseMenu is not null)
            pauseMenu.currentSubPanelOpen = GameObject;
    }

    protected override void OnDisable()
    {
        if (pauseMenu is not null && ReferenceEquals(pauseMenu.currentSubPanelOpen, GameObject))
            pauseMenu.currentSubPanelOpen = null;
    }
}
