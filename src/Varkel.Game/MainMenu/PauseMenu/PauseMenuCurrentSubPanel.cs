using Varkel.Engine.Core;

namespace Varkel.Menus;

/// <summary>
/// Tells the pause menu while this panel is open, so Pause closes the panel before the menu. A panel
/// opened over another (a settings page over the settings) hands the menu back the one beneath when it
/// closes, so each press steps back one level.
/// </summary>
public sealed class PauseMenuCurrentSubPanel : Component
{
    public PauseMenu? pauseMenu;

    private GameObject? beneath;

    protected override void Awake() => pauseMenu ??= FindObjectOfType<PauseMenu>();

    protected override void OnEnable()
    {
        if (pauseMenu is null)
            return;
        GameObject? open = pauseMenu.currentSubPanelOpen;
        beneath = open is { IsDestroyed: false } && !ReferenceEquals(open, GameObject) && open.ActiveInHierarchy ? open : null;
        pauseMenu.currentSubPanelOpen = GameObject;
    }

    protected override void OnDisable()
    {
        if (pauseMenu is not null && ReferenceEquals(pauseMenu.currentSubPanelOpen, GameObject))
            pauseMenu.currentSubPanelOpen = beneath is { IsDestroyed: false } && beneath.ActiveInHierarchy ? beneath : null;
        beneath = null;
    }
}
