using Varkel.Engine.Core;

namespace Varkel.Menus;

/// <summary>A yes/no panel. Both answers only close it; what a yes does is wired to its button.</summary>
public class ConfirmationUI : Component
{
    public string id = "";
    public GameObject? panelConfirmation;

    public void OpenConfirmationPanel() => panelConfirmation?.SetActive(true);

    public void CloseConfirmationPanel() => panelConfirmation?.SetActive(false);

    public virtual void ButtonYes() => CloseConfirmationPanel();

    public virtual void ButtonNo() => CloseConfirmationPanel();
}
