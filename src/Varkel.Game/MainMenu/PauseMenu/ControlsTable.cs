using System.Text;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Menus;

/// <summary>
/// The pause menu's table of controls: each action beside the key or button bound to it on the device the
/// player used last (the keyboard for touch, whose gestures the prompts name). Written again only when that
/// device, the pad's layout or the bindings change.
/// </summary>
public sealed class ControlsTable : Component
{
    public Text? actions;
    public Text? keys;

    private ControlBindings? bindings;
    private int shownVersion = -1;
    private InputDeviceKind shownDevice;
    private GamepadLayout shownLayout;

    protected override void Awake() => bindings = ControlBindings.For(World);

    protected override void OnEnable()
    {
        shownVersion = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (bindings is null)
            return;
        InputDevices devices = InputSystem.For(World).Devices;
        InputDeviceKind device = devices.LastUsed == InputDeviceKind.Gamepad ? InputDeviceKind.Gamepad : InputDeviceKind.Keyboard;
        GamepadLayout layout = devices.Gamepad.Layout;
        if (bindings.Version == shownVersion && device == shownDevice && layout == shownLayout)
            return;
        shownVersion = bindings.Version;
        shownDevice = device;
        shownLayout = layout;
        (string names, string controls) = Describe(bindings, device, layout);
        if (actions is not null)
            actions.text = names;
        if (keys is not null)
            keys.text = controls;
    }

    /// <summary>The table's two columns, one line per action; the keyboard's four directions share the Move line.</summary>
    public static (string Actions, string Keys) Describe(ControlBindings bindings, InputDeviceKind device, GamepadLayout layout)
    {
        var names = new StringBuilder();
        var controls = new StringBuilder();
        if (device == InputDeviceKind.Keyboard)
        {
            names.Append("Move");
            controls.Append(KeyOf(bindings, "moveLeft", device, layout)).Append(" / ").Append(KeyOf(bindings, "moveRight", device, layout))
                .Append("   ").Append(KeyOf(bindings, "moveUp", device, layout)).Append(" / ").Append(KeyOf(bindings, "moveDown", device, layout));
        }
        else
        {
            names.Append("Move");
            controls.Append(KeyOf(bindings, "move", device, layout));
        }
        foreach (string id in new[] { "jump", "interact", "holdBreath", "pause" })
        {
            ControlSlot slot = ControlSlot.Find(device, id)!;
            names.Append('\n').Append(slot.Label);
            controls.Append('\n').Append(ControlNames.Of(bindings.PathOf(slot), layout));
        }
        return (names.ToString(), controls.ToString());
    }

    private static string KeyOf(ControlBindings bindings, string id, InputDeviceKind device, GamepadLayout layout) =>
        ControlNames.Of(bindings.PathOf(ControlSlot.Find(device, id)!), layout);
}
