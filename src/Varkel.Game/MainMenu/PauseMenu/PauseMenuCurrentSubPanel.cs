using Varkel.Engine.Core;

namespace Varkel.Menus;

/// <summary>
/// Tells the pause menu while this panel is open, so Pause closes the panel before the menu. A panel
/// opened from another one (a settings page) remembers the one below it and hands the menu back to it
/// when it closes, so each press of Pause steps back one panel.
/// </summary>
public sealed class PauseMenuCurrentSubPanel : Component
{
    public PauseMenu? pauseMenu;

    private GameObject? below;

    protected override void Awake() => pauseMenu ??= FindObjectOfType<PauseMenu>();

    protected override void OnEnable()
    {
        if (pauseMenu is null)
            return;
        below = pauseMenu.currentSubPanelOpen is { IsDestroyed: false, ActiveInHierarchy: true } open && !ReferenceEquals(open, GameObject)
            ? open
            : null;
        pauseMenu.currentSubPanelOpen = GameObject;
    }

    protected override void OnDisable()
    {
        if (pauseMenu is not null && ReferenceEquals(pauseMenu.currentSubPanelOpen, GameObject))
            pauseMenu.currentSubPanelOpen = below is { IsDestroyed: false, ActiveInHierarchy: true } ? below : null;
        below = null;
    }
}
