/*
 * Drives the controls page of the settings panel, and the ControlBindings behind it, through
 * simulated keys, pad buttons and sticks. The usual path is to open the page, click a line so that
 * it listens, tap a control and step, then compare the binding's path, the text shown and
 * sometimes a live PlayerInput. Other tests assign bindings directly to check the labels that name
 * keys, or write a preferences file before the host starts to check what is loaded. Devices,
 * bindings and event system are looked up per world, so a test must use those of its own rig.
 * Input and clicks are followed by a step before their result is read.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Game.Tests.Audio;
using Varkel.Input;
using Varkel.Menus;
using Varkel.UI;

namespace Varkel.Game.Tests.Menus;

/// <summary>The shipped settings panel's controls page, and the bindings it stores, in headless worlds.</summary>
public class ControlsPageTests
{
    private static InputDevices Devices(SettingsPanelRig rig) => InputSystem.For(rig.Host.World).Devices;

    /// <summary>
    /// Clicks through the panel as a player would, with a frame after each stage, and returns the
    /// page ready for a line to be clicked.
    /// </summary>
    private static ControlsPage OpenPage(SettingsPanelRig rig)
    {
        rig.Panel.Open();
        rig.Host.Step();
        Button open = rig.Root.Transform.Find("Panel/Frame/Controls")!.GameObject.GetComponent<Button>()!;
        open.Click();
        rig.Host.Step();
        return rig.Root.Transform.Find("Panel/Controls")!.GameObject.GetComponent<ControlsPage>()!;
    }

    /// <summary>
    /// Slot names such as "jump" exist for both keyboard and pad, so the device is part of the
    /// search. First throws when no line matches, which fails the test at once.
    /// </summary>
    private static ControlRow Row(ControlsPage page, InputDeviceKind device, string slot) =>
        page.Rows.First(r => r.device == device && r.slot == slot);

    /// <summary>
    /// One frame down and one frame up, so a listening line sees a complete press and the next tap
    /// counts as a new one.
    /// </summary>
    private static void Tap(SettingsPanelRig rig, Key key)
    {
        Devices(rig).SetKey(key, true);
        rig.Host.Step();
        Devices(rig).SetKey(key, false);
        rig.Host.Step();
    }

    /// <summary>
    /// The same press and release for the first pad, index 0.
    /// </summary>
    private static void Tap(SettingsPanelRig rig, GamepadButton button)
    {
        Devices(rig).SetGamepadButton(0, button, true);
        rig.Host.Step();
        Devices(rig).SetGamepadButton(0, button, false);
        rig.Host.Step();
    }

    private static string Shown(ControlRow row) => row.value!.text;

    [Fact]
    public void A_key_another_keyboard_action_holds_is_swapped_and_a_live_input_follows_at_once()
    {
        using var rig = new SettingsPanelRig();
        // Made before the remap, as the player's components are when the pause menu opens.
        using var input = new PlayerInput(rig.Host.World);
        input.Enable();
        var page = OpenPage(rig);
        ControlRow jump = Row(page, InputDeviceKind.Keyboard, "jump");
        ControlRow interact = Row(page, InputDeviceKind.Keyboard, "interact");
        Assert.Equal("Space", Shown(jump));
        Assert.Equal("E", Shown(interact));

        jump.Button!.Click();
        // The line listens only after its click and a frame; a key tapped before that would be
        // ordinary menu input.
        rig.Host.Step();
        Assert.Same(jump, page.Listening);
        Tap(rig, Key.E);

        Assert.Null(page.Listening);
        var bindings = ControlBindings.For(rig.Host.World);
        // Jump takes E and Interact gets the Space that Jump gave up, so neither action is left
        // without a key and no key does both.
        Assert.Equal("<Keyboard>/e", bindings.PathOf(jump.Slot!));
        Assert.Equal("<Keyboard>/space", bindings.PathOf(interact.Slot!));
        Assert.Equal("E", Shown(jump));
        Assert.Equal("Space", Shown(interact));
        Assert.Contains("Interact now Space", page.status!.text);

        // E now adds only a jump, giving (1, 0, 0). Space then adds one interact and one hold,
        // giving (1, 1, 1), because Interact and InteractHold both follow the single "interact"
        // line. The button check on Jump and InteractHold counts only calls made with the control
        // down.
        int jumps = 0, interacts = 0, holds = 0;
        input.CharacterControls.Jump.Performed += c => { if (c.ReadValueAsButton()) jumps++; };
        input.CharacterControls.Interact.Performed += _ => interacts++;
        input.CharacterControls.InteractHold.Performed += c => { if (c.ReadValueAsButton()) holds++; };
        Tap(rig, Key.E);
        Assert.Equal((1, 0, 0), (jumps, interacts, holds));
        Tap(rig, Key.Space);
        Assert.Equal((1, 1, 1), (jumps, interacts, holds));
    }

    [Fact]
    public void A_gamepad_button_swaps_only_among_the_pad_lines_and_leaves_the_keyboard_alone()
    {
        using var rig = new SettingsPanelRig();
        var page = OpenPage(rig);
        var bindings = ControlBindings.For(rig.Host.World);
        ControlRow padJump = Row(page, InputDeviceKind.Gamepad, "jump");
        padJump.Button!.Click();
        rig.Host.Step();
        // The east button is both the pad's Hold breath and the menus' Cancel: here it is only the answer.
        Tap(rig, GamepadButton.ButtonEast);

        Assert.Equal("<Gamepad>/buttonEast", bindings.PathOf(padJump.Slot!));
        // Hold breath receives the south button that Jump had, while the keyboard's Space and Q
        // stay where they were.
        Assert.Equal("<Gamepad>/buttonSouth", bindings.PathOf(ControlSlot.Find(InputDeviceKind.Gamepad, "holdBreath")!));
        Assert.Equal("<Keyboard>/space", bindings.PathOf(ControlSlot.Find(InputDeviceKind.Keyboard, "jump")!));
        Assert.Equal("<Keyboard>/q", bindings.PathOf(ControlSlot.Find(InputDeviceKind.Keyboard, "holdBreath")!));
        // Had the press also counted as Cancel, the panel would have closed.
        Assert.True(rig.Panel.IsOpen);
    }

    [Fact]
    public void The_pad_movement_line_takes_the_stick_pushed()
    {
        using var rig = new SettingsPanelRig();
        using var input = new PlayerInput(rig.Host.World);
        input.Enable();
        var page = OpenPage(rig);
        ControlRow move = Row(page, InputDeviceKind.Gamepad, "move");
        move.Button!.Click();
        rig.Host.Step();
        Devices(rig).SetStick(0, GamepadStick.RightStick, new System.Numerics.Vector2(1f, 0f));
        // The stick stays pushed from here on: this frame gives the line its answer, and the later
        // one lets the new binding read the stick that is still held.
        rig.Host.Step();
        Assert.Equal("Right Stick", Shown(move));
        rig.Host.Step();
        Assert.Equal(1f, input.CharacterControls.Movement.ReadValue<System.Numerics.Vector2>().X, 3);
    }

    // In the pause menu one press on a confirm control would press a button and close the menu again.
    [Theory]
    [InlineData(InputDeviceKind.Keyboard, "pause", Key.Enter, GamepadButton.Start)]
    [InlineData(InputDeviceKind.Gamepad, "pause", Key.None, GamepadButton.ButtonSouth)]
    [InlineData(InputDeviceKind.Gamepad, "jump", Key.None, GamepadButton.Start)]
    public void Pause_never_lands_on_a_control_that_confirms_in_the_menus(InputDeviceKind device, string line, Key key, GamepadButton button)
    {
        // The first two rows put pause itself on a confirm control. The third gets there by a
        // swap: Jump would take Start, and pause would be handed Jump's south button, so that is
        // refused as well.
        using var rig = new SettingsPanelRig();
        var page = OpenPage(rig);
        var bindings = ControlBindings.For(rig.Host.World);
        ControlRow row = Row(page, device, line);
        row.Button!.Click();
        rig.Host.Step();
        // Only the control of the row's own device is used; the other argument just fills the
        // signature.
        if (device == InputDeviceKind.Keyboard)
            Tap(rig, key);
        else
            Tap(rig, button);

        // A refused control ends the listening instead of waiting for another, and nothing is
        // changed, not even half of a swap.
        Assert.Null(page.Listening);
        Assert.True(bindings.IsDefault);
        Assert.Contains("confirms in the menus", page.status!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_five_seconds_without_a_key_leaves_the_line_as_it_was(bool escape)
    {
        using var rig = new SettingsPanelRig();
        var page = OpenPage(rig);
        var bindings = ControlBindings.For(rig.Host.World);
        ControlRow jump = Row(page, InputDeviceKind.Keyboard, "jump");
        jump.Button!.Click();
        rig.Host.Step();
        Assert.True(bindings.Listening);
        // Menu navigation is off while a line listens, so the key pressed as an answer does not
        // move the selection too.
        Assert.False(EventSystem.For(rig.Host.World).SendNavigationEvents);
        if (escape)
        {
            Tap(rig, Key.Escape);
        }
        else
        {
            // After 4.8 s the remaining 0.2 s reads "1 s", so the countdown rounds up. Another 0.3
            // s makes 5.1 s and passes the five-second limit.
            rig.Host.StepSeconds(4.8f);
            Assert.Same(jump, page.Listening);
            Assert.Contains("1 s", page.status!.text);
            rig.Host.StepSeconds(0.3f);
        }

        Assert.Null(page.Listening);
        Assert.False(bindings.Listening);
        Assert.Equal("<Keyboard>/space", bindings.PathOf(jump.Slot!));
        Assert.Equal("Space", Shown(jump));
        Assert.True(bindings.IsDefault);
        // Escape ends only the listening; the page stays open.
        Assert.True(page.GameObject.ActiveInHierarchy);
        // Navigation is checked after one more frame rather than in the frame where listening
        // ended.
        rig.Host.Step();
        Assert.True(EventSystem.For(rig.Host.World).SendNavigationEvents);
        Assert.Same(jump.GameObject, EventSystem.For(rig.Host.World).CurrentSelectedGameObject);
    }

    [Fact]
    public void Settings_closed_from_a_page_open_again_on_the_volumes()
    {
        using var rig = new SettingsPanelRig();
        var page = OpenPage(rig);
        Row(page, InputDeviceKind.Keyboard, "jump").Button!.Click();
        rig.Host.Step();
        // Closed in the middle of listening, which must be called off as well, or navigation would
        // stay switched off for the menus.
        rig.Panel.Close();
        rig.Host.Step();
        Assert.False(ControlBindings.For(rig.Host.World).Listening);
        Assert.True(EventSystem.For(rig.Host.World).SendNavigationEvents);

        rig.Panel.Open();
        rig.Host.Step();
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(rig.Root.Transform.Find("Panel/Frame")!.GameObject.ActiveInHierarchy);
        Assert.Equal("Slider", EventSystem.For(rig.Host.World).CurrentSelectedGameObject?.Name);
    }

    [Fact]
    public void Reset_to_defaults_restores_every_line_and_clears_the_stored_text()
    {
        using var rig = new SettingsPanelRig();
        var page = OpenPage(rig);
        var bindings = ControlBindings.For(rig.Host.World);
        ControlRow left = Row(page, InputDeviceKind.Keyboard, "moveLeft");
        left.Button!.Click();
        rig.Host.Step();
        Tap(rig, Key.LeftArrow);
        Assert.Equal("Left Arrow", Shown(left));
        // Shows that something was stored, so the missing key after the reset means it was removed
        // and not that it never existed.
        Assert.True(rig.Host.World.Prefs!.HasKey(ControlBindings.PrefsKey));

        page.ResetToDefaults();
        rig.Host.Step();
        Assert.True(bindings.IsDefault);
        Assert.Equal("A", Shown(left));
        // The very same string object as the built-in text, not merely an equal one: with no
        // overrides left, no rewritten copy is in use.
        Assert.Same(PlayerInput.Json, bindings.Json);
        Assert.False(rig.Host.World.Prefs!.HasKey(ControlBindings.PrefsKey));
    }

    [Fact]
    public void Prompts_the_skip_label_and_the_pause_table_name_the_key_after_a_remap()
    {
        using var rig = new SettingsPanelRig();
        using var input = new PlayerInput(rig.Host.World);
        var prompt = new PromptKeyLabel(input.FindAction("Interact"), "Open [{key}]");
        var devices = Devices(rig);
        prompt.Refresh(devices);
        Assert.Equal("Open [E]", prompt.Text);

        var bindings = ControlBindings.For(rig.Host.World);
        // Assigned straight to the bindings, without the page, so the labels have to follow the
        // bindings themselves.
        bindings.Assign(ControlSlot.Find(InputDeviceKind.Keyboard, "interact")!, "<Keyboard>/f");
        bindings.Assign(ControlSlot.Find(InputDeviceKind.Keyboard, "moveLeft")!, "<Keyboard>/j");

        // True reports that the text changed with this call.
        Assert.True(prompt.Refresh(devices));
        Assert.Equal("Open [F]", prompt.Text);
        // Movement is made of several keys, and "left" picks the one to name.
        Assert.Equal("J", ActionKeyText.For(input.CharacterControls.Movement, InputDeviceKind.Keyboard, GamepadLayout.Standard, "left"));
        // The hold action names F although only "interact" was assigned, as both share that line.
        Assert.Equal("Hold [F] to skip", SkipCutscene.LabelFor(input.CharacterControls.InteractHold, devices, phone: false));
        var (actions, keys) = ControlsTable.Describe(bindings, InputDeviceKind.Keyboard, GamepadLayout.Standard);
        Assert.Equal("Move\nJump\nInteract\nHold breath\nPause", actions);
        // The two texts pair up line by line: "J / D   W / S" belongs to Move, where only the left
        // key has changed.
        Assert.Equal("J / D   W / S\nSpace\nF\nQ\nEsc", keys);
    }

    [Fact]
    public void A_line_naming_a_key_follows_a_remap_while_it_shows()
    {
        using var host = new Varkel.Engine.Hosting.HeadlessHost();
        // Created outside the scene, so that the format is set before the label enters it.
        var go = host.World.CreateDetached("Hint");
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<BoundKeyLabel>();
        label.labelFormat = "The stairwell door  [{key}]";
        host.World.EnterScene(go);
        host.Step();
        Assert.Equal("The stairwell door  [E]", text.text);

        ControlBindings.For(host.World).Assign(ControlSlot.Find(InputDeviceKind.Keyboard, "interact")!, "<Keyboard>/f");
        host.Step();
        Assert.Equal("The stairwell door  [F]", text.text);
        // A press on the pad is enough to turn the label to the pad's own name for Interact, with
        // no remap involved.
        InputSystem.For(host.World).Devices.SetGamepadButton(0, GamepadButton.ButtonWest, true);
        host.Step(2);
        Assert.Equal("The stairwell door  [X]", text.text);
    }

    /// <summary>
    /// Stored texts that must be refused, among them JSON cut short, a list instead of an object,
    /// an unknown device, line or key, a path of the wrong device, a button where a stick is
    /// needed, a number as path, one line given twice, and pause on a control that confirms.
    /// </summary>
    public static IEnumerable<object[]> BrokenOverrides() => new[]
    {
        new object[] { "{\"keyboard\":" },
        new object[] { "[\"<Keyboard>/j\"]" },
        new object[] { "{\"mouse\":{\"jump\":\"<Mouse>/leftButton\"}}" },
        new object[] { "{\"keyboard\":{\"fly\":\"<Keyboard>/f\"}}" },
        new object[] { "{\"keyboard\":{\"jump\":\"<Keyboard>/noSuchKey\"}}" },
        new object[] { "{\"keyboard\":{\"jump\":\"<Gamepad>/buttonSouth\"}}" },
        new object[] { "{\"gamepad\":{\"move\":\"<Gamepad>/buttonSouth\"}}" },
        new object[] { "{\"keyboard\":{\"jump\":7}}" },
        new object[] { "{\"keyboard\":{\"jump\":\"<Keyboard>/j\",\"jump\":\"<Keyboard>/k\"}}" },
        new object[] { "" },
        new object[] { "{\"gamepad\":{\"pause\":\"<Gamepad>/buttonSouth\",\"jump\":\"<Gamepad>/start\"}}" },
        // Jump on E beside Interact's E would make one key do both.
        new object[] { "{\"keyboard\":{\"jump\":\"<Keyboard>/e\"}}" },
    };

    [Theory]
    [MemberData(nameof(BrokenOverrides))]
    public void A_broken_stored_override_is_ignored_with_one_log_line_and_the_defaults_stand(string stored)
    {
        string folder = Path.Combine(Path.GetTempPath(), "varkel-controls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Written before the host starts, in the shape the preferences use for a text value:
            // the key, then "string", then the text. The serializer escapes the quotes, so even
            // broken JSON arrives as a valid string.
            File.WriteAllText(Path.Combine(folder, "prefs.json"),
                System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { [ControlBindings.PrefsKey] = new Dictionary<string, string> { ["string"] = stored } }));
            using var host = new Varkel.Engine.Hosting.HeadlessHost(new Varkel.Engine.Hosting.HeadlessOptions { DataFolder = folder });
            using var input = new PlayerInput(host.World);
            var bindings = ControlBindings.For(host.World);

            Assert.Same(PlayerInput.Json, bindings.Json);
            Assert.True(bindings.IsDefault);
            Assert.Equal("Space", ActionKeyText.For(input.CharacterControls.Jump, InputDeviceKind.Keyboard, GamepadLayout.Standard));
            // Exactly one line, although both the input and the bindings have been asked for; a
            // second warning would fail Single.
            Assert.Single(host.LogLines.Entries, e => e.Message.Contains("control bindings", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, host.LogLines.Entries.Single(e => e.Message.Contains("control bindings", StringComparison.Ordinal)).Level);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Bindings_chosen_in_one_run_are_the_controls_of_the_next()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varkel-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first rig is disposed before the next one opens the same folder, so the choices
            // can only arrive through the stored preferences.
            using (var rig = new SettingsPanelRig(folder))
            {
                var page = OpenPage(rig);
                Row(page, InputDeviceKind.Keyboard, "holdBreath").Button!.Click();
                rig.Host.Step();
                Tap(rig, Key.LeftShift);
                Row(page, InputDeviceKind.Gamepad, "pause").Button!.Click();
                rig.Host.Step();
                Tap(rig, GamepadButton.Select);
            }

            using var next = new SettingsPanelRig(folder);
            using var input = new PlayerInput(next.Host.World);
            input.Enable();
            Assert.Equal("Shift", ActionKeyText.For(input.CharacterControls.HoldBreath, InputDeviceKind.Keyboard, GamepadLayout.Standard));
            Assert.Equal("Back", ActionKeyText.For(input.CharacterControls.Pause, InputDeviceKind.Gamepad, GamepadLayout.Standard));
            // A stored text that was refused would have logged a warning and left the defaults.
            Assert.Equal(0, next.Host.LogLines.Count(LogLevel.Warning));
            // Beyond the names shown, the loaded key must really drive the action.
            InputSystem.For(next.Host.World).Devices.SetKey(Key.LeftShift, true);
            next.Host.Step();
            Assert.True(input.CharacterControls.HoldBreath.IsPressed());
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
