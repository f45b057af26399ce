/*
 * Drives the shipped character controls with simulated keys, pad buttons and sticks, and checks
 * which callbacks each action raises, in what order and with what value. The usual path is to
 * attach a CallbackLog, enable the map, set device state and step the host; a control stays as set
 * until it is changed, so one call stands for a hold over many steps. Log lines read as action,
 * phase and value. Later tests cover disabling, disposing and throwing inside callbacks, and
 * contrast reads of the action's own state with reads of its controls.
 */
using System.Numerics;
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class ActionPhaseTests
{
    /// <summary>
    /// Three actions share the E key and differ only on release: Interact is canceled, while
    /// InteractBox and InteractHold perform a second time with the value False. A handler of such
    /// an action therefore cannot take Performed to mean pressed and has to read the value.
    /// </summary>
    public static TheoryData<string, string, string[]> KeyPresses => new()
    {
        // Press actions report performed on press and on release; plain buttons on press only, then canceled.
        { "e", "Interact", new[] { "Interact:Started:True", "Interact:Performed:True", "Interact:Canceled:False" } },
        { "e", "InteractBox", new[] { "InteractBox:Started:True", "InteractBox:Performed:True", "InteractBox:Performed:False" } },
        { "e", "InteractHold", new[] { "InteractHold:Started:True", "InteractHold:Performed:True", "InteractHold:Performed:False" } },
        { "space", "Jump", new[] { "Jump:Started:True", "Jump:Performed:True", "Jump:Performed:False" } },
        { "escape", "Pause", new[] { "Pause:Started:True", "Pause:Performed:True", "Pause:Canceled:False" } },
        { "q", "HoldBreath", new[] { "HoldBreath:Started:True", "HoldBreath:Performed:True", "HoldBreath:Canceled:False" } },
    };

    [Theory]
    [MemberData(nameof(KeyPresses))]
    public void A_key_press_and_release_reports_the_phases_of_its_action(string key, string action, string[] expected)
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, action);
        map.Enable();

        // Three steps follow each change although one would report it; the two further frames must
        // add no lines.
        host.Devices().SetKey(key, true);
        host.Step(3);
        host.Devices().SetKey(key, false);
        host.Step(3);

        Assert.Equal(expected, log.Lines);
    }

    /// <summary>
    /// The expected lines equal those of the matching keys in KeyPresses, with west standing for E,
    /// south for space and east for Q. If the interactions of an action change, both tables have to
    /// change.
    /// </summary>
    public static TheoryData<GamepadButton, string, string[]> PadPresses => new()
    {
        { GamepadButton.ButtonWest, "Interact", new[] { "Interact:Started:True", "Interact:Performed:True", "Interact:Canceled:False" } },
        { GamepadButton.ButtonWest, "InteractBox", new[] { "InteractBox:Started:True", "InteractBox:Performed:True", "InteractBox:Performed:False" } },
        { GamepadButton.ButtonSouth, "Jump", new[] { "Jump:Started:True", "Jump:Performed:True", "Jump:Performed:False" } },
        { GamepadButton.ButtonEast, "HoldBreath", new[] { "HoldBreath:Started:True", "HoldBreath:Performed:True", "HoldBreath:Canceled:False" } },
    };

    [Theory]
    [MemberData(nameof(PadPresses))]
    public void A_gamepad_button_drives_its_action_like_the_key(GamepadButton button, string action, string[] expected)
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, action);
        map.Enable();

        host.Devices().SetGamepadButton(0, button, true);
        host.Step(2);
        host.Devices().SetGamepadButton(0, button, false);
        host.Step(2);

        Assert.Equal(expected, log.Lines);
    }

    [Fact]
    public void Pressing_E_performs_Interact_once_and_the_two_press_actions_on_press_and_release()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        // The whole map is watched, so the empty Jump and Movement logs at the end prove that E
        // reaches no other action than expected.
        var log = new CallbackLog().WatchAll(map);
        map.Enable();

        host.Devices().SetKey(Key.E, true);
        host.Step();
        host.Devices().SetKey(Key.E, false);
        host.Step();

        // The colon in the prefix matters: without it the lines of InteractBox and InteractHold
        // would match too, and Single would fail.
        Assert.Single(log.Lines, l => l.StartsWith("Interact:Performed", StringComparison.Ordinal));
        Assert.Equal(new[] { "InteractBox:Performed:True", "InteractBox:Performed:False" },
            log.For("InteractBox").Where(l => l.Contains(":Performed:")));
        Assert.Equal(new[] { "InteractHold:Performed:True", "InteractHold:Performed:False" },
            log.For("InteractHold").Where(l => l.Contains(":Performed:")));
        Assert.Empty(log.For("Jump"));
        Assert.Empty(log.For("Movement"));
    }

    [Fact]
    public void Holding_a_key_fires_nothing_after_the_press_frame()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Jump");
        map.Enable();

        host.Devices().SetKey(Key.Space, true);
        host.Step(30);

        Assert.Equal(new[] { "Jump:Started:True", "Jump:Performed:True" }, log.Lines);
        // The action still counts as pressed after 30 frames, so the silence comes from the hold
        // and not from a lost press.
        Assert.True(map["Jump"].IsPressed());
    }

    [Fact]
    public void Releasing_the_stick_cancels_movement()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Movement");
        map.Enable();

        // The first push gives Started and Performed, the turn from (1,0) to (0,1) only Performed,
        // and the return to zero Canceled. Both pushes have length 1, so a value action must
        // report a change of direction even when the strength stays the same.
        host.Devices().SetStick(0, GamepadStick.LeftStick, new Vector2(1f, 0f));
        host.Step();
        host.Devices().SetStick(0, GamepadStick.LeftStick, new Vector2(0f, 1f));
        host.Step();
        host.Devices().SetStick(0, GamepadStick.LeftStick, Vector2.Zero);
        host.Step();

        Assert.Equal(new[]
        {
            "Movement:Started:(1,0)", "Movement:Performed:(1,0)",
            "Movement:Performed:(0,1)",
            "Movement:Canceled:(0,0)",
        }, log.Lines);
        // Waiting, not Disabled: after a cancel the action is still listening for the next push.
        Assert.Equal(InputActionPhase.Waiting, map["Movement"].Phase);
    }

    [Fact]
    public void Disabling_one_owners_map_leaves_another_owners_map_working()
    {
        using var host = InputFixture.NewHost();
        var first = host.CharacterControls();
        var second = host.CharacterControls();
        var firstLog = new CallbackLog().Watch(first, "Jump");
        var secondLog = new CallbackLog().Watch(second, "Jump");
        first.Enable();
        second.Enable();

        // Both maps are enabled before one is switched off, so the test would catch a Disable that
        // reaches past its own map.
        first.Disable();
        host.Devices().SetKey(Key.Space, true);
        host.Step();

        Assert.Empty(firstLog.Lines);
        Assert.Equal(new[] { "Jump:Started:True", "Jump:Performed:True" }, secondLog.Lines);
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
    }

    [Fact]
    public void Disabling_a_map_while_a_button_is_held_cancels_it_and_reenabling_waits_for_a_new_press()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Jump");
        map.Enable();
        host.Devices().SetKey(Key.Space, true);
        host.Step();

        // The key stays down across both calls. Canceled is logged once, and the three steps after
        // enabling again add nothing; only the release and the new press below bring the second
        // Started and Performed.
        map.Disable();
        map.Enable();
        host.Step(3);
        host.Devices().SetKey(Key.Space, false);
        host.Step();
        host.Devices().SetKey(Key.Space, true);
        host.Step();

        Assert.Equal(new[]
        {
            "Jump:Started:True", "Jump:Performed:True",
            "Jump:Canceled:False",
            "Jump:Started:True", "Jump:Performed:True",
        }, log.Lines);
    }

    [Fact]
    public void A_value_action_checks_its_initial_state_when_enabled()
    {
        using var host = InputFixture.NewHost();
        // The key goes down and a frame passes before the map exists. Nothing changes on the
        // device after Enable, so the two lines can only come from looking at the held key. A held
        // button behaves otherwise: Jump stays silent until it is pressed anew.
        host.Devices().SetKey(Key.D, true);
        host.Step();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Movement");

        map.Enable();
        host.Step();

        Assert.Equal(new[] { "Movement:Started:(1,0)", "Movement:Performed:(1,0)" }, log.Lines);
    }

    [Fact]
    public void Callbacks_fire_while_the_time_scale_is_zero()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Pause");
        map.Enable();
        // Input must not depend on scaled time, or a game that pauses by setting the scale to zero
        // could not be resumed through the Pause action.
        host.World.Time.TimeScale = 0f;

        host.Devices().SetKey(Key.Escape, true);
        host.Step();

        Assert.Contains("Pause:Performed:True", log.Lines);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        map["Jump"].Performed += _ => throw new InvalidOperationException("boom");
        var log = new CallbackLog().Watch(map, "Interact");
        map.Enable();

        // Both keys go down before one step, so the throwing callback and those of Interact fall
        // in the same frame.
        host.Devices().SetKey(Key.Space, true);
        host.Devices().SetKey(Key.E, true);
        host.Step();

        // The exception does not come out of Step; its message ends up in the host's log, which is
        // where to look when a callback seems to do nothing.
        Assert.Contains(host.LogLines.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("Interact:Performed:True", log.Lines);
    }

    [Fact]
    public void A_callback_may_disable_its_own_map_and_nothing_more_fires_for_it()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "InteractHold");
        // InteractHold listens to the same key and comes after InteractBox in the map. Disabling
        // the map from here must stop it within the running frame, so its log holds not even a
        // Started line.
        map["InteractBox"].Performed += _ => map.Disable();
        map.Enable();

        host.Devices().SetKey(Key.E, true);
        host.Step();

        Assert.Empty(log.Lines);
        Assert.False(map.Enabled);
        // The input system must also have dropped the map from its enabled ones, even though the
        // call came from inside a callback.
        Assert.Equal(0, InputSystem.For(host.World).EnabledMapCount);
    }

    [Fact]
    public void A_disposed_asset_fires_nothing_and_cannot_be_enabled()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        int calls = 0;
        map["Jump"].Performed += _ => calls++;
        map.Enable();

        map.Asset.Dispose();
        // Enabling after disposal does not throw; it has no effect, and Enabled stays false.
        map.Enable();
        host.Devices().SetKey(Key.Space, true);
        host.Step();

        Assert.Equal(0, calls);
        Assert.False(map.Enabled);
    }

    [Fact]
    public void Reading_an_action_outside_a_callback_gives_its_current_value()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        map.Enable();

        host.Devices().SetKey(Key.A, true);
        host.Step();

        // A is the left key and gives (-1,0). Read as a float, the same action gives 1 and not -1,
        // so that form tells how strong the input is but not its direction.
        Assert.Equal(new Vector2(-1f, 0f), map["Movement"].ReadValue<Vector2>());
        Assert.Equal(1f, map["Movement"].ReadValue<float>());
        map.Disable();
        // The key is still down here; the action's own value drops to zero because its map is off.
        Assert.Equal(Vector2.Zero, map["Movement"].ReadValue<Vector2>());
    }

    [Fact]
    public void Was_pressed_this_frame_holds_for_one_frame_only()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        map.Enable();

        host.Devices().SetKey(Key.Q, true);
        host.Step();
        // Kept in a variable because the next step ends the frame in which the answer is true.
        // IsPressed stays true as long as the key is held.
        bool first = map["HoldBreath"].WasPressedThisFrame();
        host.Step();

        Assert.True(first);
        Assert.False(map["HoldBreath"].WasPressedThisFrame());
        Assert.True(map["HoldBreath"].IsPressed());
    }

    // A switched-off map keeps no record of a key going down or up while it is off, and a value action reports
    // a held key only at the next frame; the controls themselves tell at once, switched on or off.
    [Theory]
    [InlineData(Key.Space, "Jump")]
    [InlineData(Key.E, "InteractHold")]
    [InlineData(Key.Q, "HoldBreath")]
    [InlineData(Key.D, "Movement")]
    public void The_controls_read_as_they_are_whether_the_action_listens_or_not(Key key, string name)
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        InputAction action = map[name];
        map.Enable();
        host.Devices().SetKey(key, true);
        host.Step();
        Assert.True(action.IsControlPressed());

        map.Disable();
        // The key is still down, yet the disabled action reports no press, while the control read
        // below still sees it.
        Assert.False(action.IsPressed());
        Assert.True(action.IsControlPressed());
        host.Devices().SetKey(key, false);
        host.Step();
        Assert.False(action.IsControlPressed());
        Assert.Equal(Vector2.Zero, action.ReadControlValue<Vector2>());

        // The key goes down while the map is off, and no frame is stepped after Enable. The reads
        // below must therefore come from the device and not from anything the action recorded.
        host.Devices().SetKey(key, true);
        host.Step();
        map.Enable();
        Assert.True(action.IsControlPressed());
        // A button read as a vector puts its value into x, giving (1,0). The Movement row uses D
        // because the right key yields the same vector, so one expectation serves all rows.
        Assert.Equal(new Vector2(1f, 0f), action.ReadControlValue<Vector2>());
        Assert.True(action.ReadControlValue<bool>());
    }

    [Fact]
    public void A_stick_inside_the_press_point_moves_a_value_action_but_presses_no_button()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        // The map is never enabled in this test, since control reads do not need it. At 0.3 the
        // stick counts as pressed for IsControlPressed and reads above zero as a float, but
        // reading it as a bool gives false, so the two ways of asking for a press can disagree.
        host.Devices().SetStick(0, GamepadStick.LeftStick, new Vector2(0.3f, 0f));
        host.Step();

        Assert.True(map["Movement"].IsControlPressed());
        Assert.True(map["Movement"].ReadControlValue<float>() > 0f);
        Assert.False(map["Movement"].ReadControlValue<bool>());
    }
}
