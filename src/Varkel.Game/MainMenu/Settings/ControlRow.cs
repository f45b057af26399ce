using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Menus;

/// <summary>One line of the controls page: its button's hook calls <see cref="Rebind"/>, its value shows the bound control.</summary>
public sealed class ControlRow : Component
{
    public ControlsPage? page;
    public InputDeviceKind device = InputDeviceKind.Keyboard;
    /// <summary>The line's name in the stored bindings ("jump", "moveLeft", "move").</summary>
    public string slot = "";
    public Text? value;

    public ControlSlot? Slot { get; private set; }

    public Button? Button { get; private set; }

    protected override void Awake()
    {
        Slot = ControlSlot.Find(device, slot);
        Button = GetComponent<Button>();
        if (Slot is null)
            Debug.Warning($"ControlRow on {GameObject.Name}: no {device} control '{slot}'");
        page?.Register(this);
    }

    public void Rebind() => page?.Listen(this);

    internal void Show(string shown)
    {
        if (value is not null && !ReferenceEquals(value.text, shown))
            value.text = shown;
    }
}
