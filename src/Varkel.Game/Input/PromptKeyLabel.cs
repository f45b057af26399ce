using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Input;

/// <summary>
/// Keeps a prompt's text naming the control the player would use now: rewritten only when the device last
/// used, the pad's button layout or the player's bindings change, so a prompt on screen costs a comparison per frame.
/// The format holds "{key}" where the name goes.
/// </summary>
public sealed class PromptKeyLabel
{
    public const string KeyPlaceholder = "{key}";

    private readonly InputAction? action;
    private readonly string format;
    private readonly string? part;
    private InputDeviceKind shownDevice;
    private GamepadLayout shownLayout;
    private IReadOnlyList<InputBinding>? shownBindings;
    private bool hasShown;

    public PromptKeyLabel(InputAction? action, string format, string? part = null)
    {
        this.action = action;
        this.format = string.IsNullOrEmpty(format) ? KeyPlaceholder : format;
        this.part = string.IsNullOrEmpty(part) ? null : part;
    }

    /// <summary>The prompt's current text.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The control's name alone, as last worked out.</summary>
    public string Key { get; private set; } = "";

    /// <summary>Works the text out again if the device changed; true when it did.</summary>
    public bool Refresh(InputDevices devices)
    {
        InputDeviceKind device = devices.LastUsed;
        GamepadLayout layout = devices.Gamepad.Layout;
        // A remap gives the action a new list of bindings, so the same list means the same key.
        IReadOnlyList<InputBinding>? bindings = action?.Bindings;
        if (hasShown && device == shownDevice && layout == shownLayout && ReferenceEquals(bindings, shownBindings))
            return false;
        hasShown = true;
        shownDevice = device;
        shownLayout = layout;
        shownBindings = bindings;
        Key = action is null ? "" : ActionKeyText.For(action, device, layout, part);
        string text = format.Replace(KeyPlaceholder, Key, StringComparison.Ordinal);
        if (text == Text)
            return false;
        Text = text;
        return true;
    }

    /// <summary>Refreshes and writes the text into the label unless the label already holds it.</summary>
    public void Apply(InputDevices devices, Text? label)
    {
        Refresh(devices);
        if (label is not null && !ReferenceEquals(label.text, Text))
            label.text = Text;
    }
}
