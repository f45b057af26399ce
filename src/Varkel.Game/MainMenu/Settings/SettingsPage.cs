using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Menus;

/// <summary>
/// A page of the settings panel beside the volumes (controls, accessibility): opening it hides the main
/// page, leaving it by any means shows the main page again with the focus on the button that opened it.
/// </summary>
public sealed class SettingsPage : Component
{
    public GameObject? mainPage;
    public Selectable? firstSelected;
    /// <summary>The main page's button for this page, focused again when the page is left.</summary>
    public Selectable? openedBy;

    protected override void OnEnable()
    {
        mainPage?.SetActive(false);
        firstSelected?.Select();
    }

    protected override void OnDisable()
    {
        // Closed with the whole panel: the panel opens again on its main page, not on this one.
        if (GameObject.ActiveSelf)
            GameObject.SetActive(false);
        mainPage?.SetActive(true);
        // When the whole panel closes, its own closing decides the focus.
        if (openedBy is { IsDestroyed: false } button && button.GameObject.ActiveInHierarchy)
            button.Select();
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);
}
