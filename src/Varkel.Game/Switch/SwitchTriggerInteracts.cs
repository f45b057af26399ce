using Varkel.Engine.Core;

namespace Varkel.Switch;

/// <summary>
/// A switch the player works by pressing Interact at it (through <see cref="PlayerInteractsTheSwitchTrigger"/>).
/// The base does nothing when worked; each kind of switch says what a press does.
/// </summary>
public class SwitchTriggerInteracts : Component
{
    /// <summary>The tag of what shows and hides the prompt by coming and going.</summary>
    public string tagTarget = "Player";

    public virtual void Interaction()
    {
    }

    protected static void ShowPrompt(ToogleInstructionUI? prompt, bool show) => prompt?.ToggleInstructionUI(show);
}
