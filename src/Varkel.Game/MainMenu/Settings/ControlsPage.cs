using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Menus;

/// <summary>
/// The settings page that remaps the character controls, keyboard and gamepad apart. Choosing a line waits
/// for the next key (or button, or a pushed stick for the pad's movement); Escape or
/// <see cref="listenSeconds"/> of the game's unscaled clock without an answer leaves the line as it was.
/// A control another line of the same device holds is swapped with it. While it waits, the menus
/// neither navigate nor step back, since every press is the answer.
/// </summary>
public sealed class ControlsPage : Component
{
    public Text? status;
    public float listenSeconds = 5f;
    public string idleText = "Choose an action, then press the key or button for it.";

    // Keys the window itself answers (overlay, fullscreen, screenshot) and so cannot be bound.
    private static readonly Key[] HostKeys = { Key.F3, Key.F11, Key.F12 };
    private const float StickPushed = 0.6f;

    private readonly List<ControlRow> rows = new();
    private ControlBindings? bindings;
    private ControlRow? listening;
    private double listenEnds;
    private int listenFrame;
    private int shownSecond;
    private string[] countdown = Array.Empty<string>();
    private bool navigationHeld;
    private int shownVersion = -1;
    private GamepadLayout shownLayout;

    /// <summary>The line waiting for a control, or null.</summary>
    public ControlRow? Listening => listening;

    public IReadOnlyList<ControlRow> Rows => rows;

    protected override void Awake() => bindings = ControlBindings.For(World);

    protected override void OnEnable()
    {
        shownVersion = -1;
        SetStatus(idleText);
        // Filled before the page's first frame is drawn (lines made with the page fill in as they register).
        RefreshRows(InputSystem.For(World).Devices.Gamepad.Layout);
        shownVersion = -1;
    }

    protected override void OnDisable()
    {
        StopListening();
        ReleaseNavigation();
    }

    protected override void Update()
    {
        InputDevices devices = InputSystem.For(World).Devices;
        if (listening is not null)
            Poll(devices);
        else if (navigationHeld && !AnythingHeld(devices))
            ReleaseNavigation();
        RefreshRows(devices.Gamepad.Layout);
    }

    internal void Register(ControlRow row)
    {
        if (!rows.Contains(row))
            rows.Add(row);
        if (bindings is not null && row.Slot is not null)
            row.Show(ControlNames.Of(bindings.PathOf(row.Slot), InputSystem.For(World).Devices.Gamepad.Layout));
    }

    /// <summary>Waits for the control of a line (the row buttons' hook).</summary>
    public void Listen(ControlRow row)
    {
        if (listening is not null || row.Slot is null || bindings is null)
            return;
        listening = row;
        // The press that chose the line was taken before this frame's tick; only later presses answer.
        listenFrame = World.Time.FrameCount;
        listenEnds = World.Time.UnscaledTimeAsDouble + listenSeconds;
        bindings.Listening = true;
        navigationHeld = true;
        EventSystem.For(World).SendNavigationEvents = false;
        string what = row.Slot.Device == InputDeviceKind.Keyboard ? "a key" : row.Slot.IsStick ? "a stick" : "a button";
        int seconds = Math.Max(1, (int)MathF.Ceiling(listenSeconds));
        countdown = new string[seconds + 1];
        for (int s = 1; s <= seconds; s++)
            countdown[s] = $"Press {what} for {row.Slot.Label}    (Esc cancels, {s} s)";
        shownSecond = -1;
        row.Show("...");
        ShowCountdown();
    }

    /// <summary>Puts every line back as shipped (the "Reset to defaults" button's hook).</summary>
    public void ResetToDefaults()
    {
        StopListening();
        bindings?.ResetToDefaults();
        SetStatus("Default controls restored.");
    }

    // ---- steps --------------------------------------------------------------------------------

    private void Poll(InputDevices devices)
    {
        ControlRow row = listening!;
        ControlSlot slot = row.Slot!;
        if (World.Time.FrameCount == listenFrame)
            return;
        Keyboard keys = devices.Keyboard;
        if (keys.WentDown(Key.Escape))
        {
            Cancel("Unchanged.");
            return;
        }
        if (World.Time.UnscaledTimeAsDouble >= listenEnds)
        {
            Cancel("No key pressed: unchanged.");
            return;
        }
        if (slot.Device == InputDeviceKind.Keyboard)
        {
            for (int k = 1; k < Keyboard.KeyCount; k++)
            {
                if (keys.WentDown((Key)k) && Array.IndexOf(HostKeys, (Key)k) < 0)
                {
                    Bind(slot, ControlNames.KeyPath((Key)k));
                    return;
                }
            }
        }
        else if (slot.IsStick)
        {
            Gamepad pad = devices.Gamepad;
            for (int s = 0; s <= (int)GamepadStick.Dpad; s++)
            {
                Vector2 v = pad.Stick((GamepadStick)s);
                if (v.Length() >= StickPushed)
                {
                    Bind(slot, ControlNames.StickPath((GamepadStick)s));
                    return;
                }
            }
        }
        else
        {
            Gamepad pad = devices.Gamepad;
            for (int b = 0; b < Gamepad.ButtonCount; b++)
            {
                if (pad.WentDown((GamepadButton)b))
                {
                    Bind(slot, ControlNames.ButtonPath((GamepadButton)b));
                    return;
                }
            }
        }
        ShowCountdown();
    }

    private void Bind(ControlSlot slot, string path)
    {
        if (bindings!.Refusal(slot, path) is { } refusal)
        {
            Cancel(refusal + ": unchanged.");
            return;
        }
        ControlSlot? swapped = bindings.Assign(slot, path);
        GamepadLayout layout = InputSystem.For(World).Devices.Gamepad.Layout;
        string name = ControlNames.Of(path, layout);
        StopListening();
        SetStatus(swapped is null
            ? $"{slot.Label}: {name}"
            : $"{slot.Label}: {name}    ({swapped.Label} now {ControlNames.Of(bindings.PathOf(swapped), layout)})");
    }

    private void Cancel(string message)
    {
        StopListening();
        SetStatus(message);
    }

    private void StopListening()
    {
        if (listening is null)
            return;
        ControlRow row = listening;
        listening = null;
        if (bindings is not null)
            bindings.Listening = false;
        shownVersion = -1;
        if (row.Button is { } button && button.GameObject.ActiveInHierarchy)
            button.Select();
    }

    // Menus move again once the answering key is let go, so an arrow bound to a line does not also
    // move the focus off it.
    private void ReleaseNavigation()
    {
        if (!navigationHeld)
            return;
        navigationHeld = false;
        EventSystem.For(World).SendNavigationEvents = true;
    }

    private static bool AnythingHeld(InputDevices devices)
    {
        if (devices.Keyboard.AnyKeyDown)
            return true;
        Gamepad pad = devices.Gamepad;
        for (int b = 0; b < Gamepad.ButtonCount; b++)
        {
            if (pad.IsDown((GamepadButton)b))
                return true;
        }
        return pad.Stick(GamepadStick.LeftStick).Length() >= StickPushed || pad.Stick(GamepadStick.RightStick).Length() >= StickPushed;
    }

    private void ShowCountdown()
    {
        int second = Math.Clamp((int)Math.Ceiling(listenEnds - World.Time.UnscaledTimeAsDouble), 1, countdown.Length - 1);
        if (second == shownSecond)
            return;
        shownSecond = second;
        SetStatus(countdown[second]);
    }

    private void RefreshRows(GamepadLayout layout)
    {
        if (bindings is null || (bindings.Version == shownVersion && layout == shownLayout))
            return;
        shownVersion = bindings.Version;
        shownLayout = layout;
        foreach (ControlRow row in rows)
        {
            if (row.Slot is not null && row != listening)
                row.Show(ControlNames.Of(bindings.PathOf(row.Slot), layout));
        }
    }

    private void SetStatus(string text)
    {
        if (status is not null && !ReferenceEquals(status.text, text))
            status.text = text;
    }
}
