/*
 * Checks how the JSON text of an action map becomes an asset with maps, actions and bindings,
 * using the shipped character controls and small maps written inline. Some tests read the
 * resulting structure directly. Others attach a CallbackLog, enable the map, set device state and
 * step the host, then compare the logged lines, so the log has to be attached before the input
 * arrives. Malformed text is expected to fail inside CreateAsset with an InputFormatException
 * whose message names the faulty piece.
 */
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class ActionMapFormatTests
{
    [Fact]
    public void The_shipped_map_has_the_seven_actions_of_the_player_in_order()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();

        // The sequence is compared in order, and the button check below relies on it: Skip(1)
        // leaves out Movement because it comes first.
        Assert.Equal(new[] { "Movement", "Jump", "InteractBox", "InteractHold", "Interact", "Pause", "HoldBreath" },
            map.Actions.Select(a => a.Name));
        Assert.Equal(InputActionType.Value, map["Movement"].Type);
        Assert.All(map.Actions.Skip(1), a => Assert.Equal(InputActionType.Button, a.Type));
    }

    [Fact]
    public void An_empty_binding_is_kept_but_binds_nothing()
    {
        using var host = InputFixture.NewHost();
        // The shipped map with its gamepad pause binding emptied, as it once shipped.
        string json = File.ReadAllText(InputFixture.CharacterControlsFile).Replace("\"<Gamepad>/start\"", "\"\"");
        var map = InputSystem.For(host.World).CreateAsset(json).FindActionMap("CharacterControls", throwIfNotFound: true)!;
        var log = new CallbackLog().Watch(map, "Pause");
        map.Enable();

        // Also proves that the replacement above took place: Replace returns the text unchanged
        // when it finds no match, and the second path would then still be the gamepad start.
        Assert.Equal(new[] { "<Keyboard>/escape", "" }, map["Pause"].Bindings.Select(b => b.Path));
        // Start is pressed along with the others, so an empty path must match neither its former
        // button nor any other control pressed here.
        foreach (var pad in new[] { GamepadButton.ButtonSouth, GamepadButton.ButtonNorth, GamepadButton.Start, GamepadButton.Select })
            host.Devices().SetGamepadButton(0, pad, true);
        host.Devices().SetKey(Key.Enter, true);
        host.Step();
        Assert.Empty(log.Lines);

        // Shows that the map is enabled and the log attached; without this the empty log above
        // could come from a setup that never reports anything.
        host.Devices().SetKey(Key.Escape, true);
        host.Step();
        Assert.Contains("Pause:Performed:True", log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_pause_answers_to_escape_and_the_gamepad_start_only(bool gamepad)
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Pause");
        map.Enable();

        Assert.Equal(new[] { "<Keyboard>/escape", "<Gamepad>/start" }, map["Pause"].Bindings.Select(b => b.Path));
        // Start is left out because it is one of the two controls under test. The other buttons
        // stay down afterwards, so the bound control must also work while they are held.
        foreach (var pad in new[] { GamepadButton.ButtonSouth, GamepadButton.ButtonNorth, GamepadButton.Select })
            host.Devices().SetGamepadButton(0, pad, true);
        host.Devices().SetKey(Key.Enter, true);
        host.Step();
        Assert.Empty(log.Lines);

        if (gamepad)
            host.Devices().SetGamepadButton(0, GamepadButton.Start, true);
        else
            host.Devices().SetKey(Key.Escape, true);
        host.Step();
        Assert.Contains("Pause:Performed:True", log.Lines);
    }

    [Fact]
    public void Two_instances_from_the_same_text_keep_separate_state()
    {
        using var host = InputFixture.NewHost();
        var first = host.CharacterControls();
        var second = host.CharacterControls();
        // Only the first map is enabled, yet both belong to one host and its devices. If the two
        // shared state, the D key would move the second map out of Disabled as well.
        first.Enable();
        host.Devices().SetKey(Key.D, true);
        host.Step();

        Assert.NotSame(first["Movement"], second["Movement"]);
        Assert.Equal(InputActionPhase.Performed, first["Movement"].Phase);
        Assert.Equal(InputActionPhase.Disabled, second["Movement"].Phase);
    }

    [Fact]
    public void Looking_up_a_missing_action_fails_when_asked_to()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();

        // The same missing name gives null by default and a KeyNotFoundException when the flag is
        // set, so callers using the default have to check for null.
        Assert.Null(map.FindAction("Fly"));
        Assert.Throws<KeyNotFoundException>(() => map.FindAction("Fly", throwIfNotFound: true));
        // The asset accepts a path of map name, slash and action name, and must hand back the very
        // instance the map holds.
        Assert.Same(map["Jump"], map.Asset.FindAction("CharacterControls/Jump"));
    }

    [Fact]
    public void The_asset_lists_its_actions_and_bindings_and_finds_a_binding_by_path()
    {
        using var host = InputFixture.NewHost();
        var asset = host.CharacterControls().Asset;
        // A second call builds a separate asset from the same text. Its Jump has the same name but
        // is another object, which is how the test shows that Contains goes by instance and not by
        // name.
        var other = host.CharacterControls().Asset;

        Assert.Equal(7, asset.Count());
        Assert.Equal(18, asset.Bindings.Count());
        Assert.True(asset.Contains(asset.FindAction("Jump")!));
        Assert.False(asset.Contains(other.FindAction("Jump")!));
        // FindBinding gives its number as the result and the owning action through the out
        // parameter. A path no binding has yields -1 and a null action, so the result must be
        // tested before the action is used.
        Assert.Equal(7, asset.FindBinding("<Keyboard>/space", out var jump));
        Assert.Equal("Jump", jump!.Name);
        Assert.Equal(-1, asset.FindBinding("<Keyboard>/f12", out var none));
        Assert.Null(none);
        Assert.Empty(asset.ControlSchemes);
    }

    /// <summary>
    /// Builds a map "M" with one action "A" and one binding. With two dollar signs only doubled
    /// braces insert a value, so single braces remain JSON. The arguments go in unescaped and must
    /// not contain quotes or backslashes.
    /// </summary>
    private static string OneBinding(string path, string interactions = "", string type = "Button") =>
        $$"""{"maps": [{"name": "M", "actions": [{"name": "A", "type": "{{type}}", "interactions": "{{interactions}}"}], "bindings": [{"path": "{{path}}", "action": "A"}]}]}""";

    /// <summary>
    /// Each row spoils one piece of an otherwise valid binding: key, pad control, device, the angle
    /// brackets, interaction name or parameter value. The message has to contain that piece and
    /// also the name of the map it is in.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/ww", "", "no key 'ww'")]
    [InlineData("<Gamepad>/buttonMiddle", "", "no control 'buttonMiddle'")]
    [InlineData("<Joystick>/trigger", "", "unknown device 'Joystick'")]
    [InlineData("Keyboard/w", "", "<Device>/control")]
    [InlineData("<Keyboard>/w", "Hold", "unknown interaction 'Hold'")]
    [InlineData("<Keyboard>/w", "Press(behavior=7)", "behavior=7")]
    public void A_bad_binding_is_refused_naming_what_is_wrong(string path, string interactions, string expected)
    {
        using var host = InputFixture.NewHost();

        var ex = Assert.Throws<InputFormatException>(() => InputSystem.For(host.World).CreateAsset(OneBinding(path, interactions)));

        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.Contains("map 'M'", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These rows break the structure instead of a path: a binding to an undeclared action, a
    /// duplicate action name, a composite part with no composite before it, an unknown composite,
    /// an unknown action type, and a file without "maps".
    /// </summary>
    [Theory]
    [InlineData("""{"maps": [{"name": "M", "actions": [{"name": "A"}], "bindings": [{"path": "<Keyboard>/w", "action": "B"}]}]}""", "no action named 'B'")]
    [InlineData("""{"maps": [{"name": "M", "actions": [{"name": "A"}, {"name": "A"}]}]}""", "two actions are named 'A'")]
    [InlineData("""{"maps": [{"name": "M", "actions": [{"name": "A"}], "bindings": [{"name": "up", "path": "<Keyboard>/w", "action": "A", "isPartOfComposite": true}]}]}""", "no composite before it")]
    [InlineData("""{"maps": [{"name": "M", "actions": [{"name": "A"}], "bindings": [{"path": "3DVector", "action": "A", "isComposite": true}]}]}""", "unknown composite")]
    [InlineData("""{"maps": [{"name": "M", "actions": [{"name": "A", "type": "Toggle"}]}]}""", "unknown type 'Toggle'")]
    [InlineData("""{"name": "x"}""", "\"maps\"")]
    public void A_bad_map_file_is_refused(string json, string expected)
    {
        using var host = InputFixture.NewHost();

        var ex = Assert.Throws<InputFormatException>(() => InputSystem.For(host.World).CreateAsset(json));

        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Behaviour 0 performs on press and cancels on release; 1 performs only on release, so its
    /// value is already False; 2 performs on both and never logs a cancel. An empty interaction
    /// gives the same lines as 0.
    /// </summary>
    [Theory]
    [InlineData("Press(behavior=0)", "A:Started:True|A:Performed:True|A:Canceled:False")]
    [InlineData("Press(behavior=1)", "A:Started:True|A:Performed:False")]
    [InlineData("Press(behavior=2)", "A:Started:True|A:Performed:True|A:Performed:False")]
    [InlineData("", "A:Started:True|A:Performed:True|A:Canceled:False")]
    public void Press_behaviours_report_performed_on_press_release_or_both(string interactions, string expected)
    {
        using var host = InputFixture.NewHost();
        var map = InputSystem.For(host.World).CreateAsset(OneBinding("<Mouse>/leftButton", interactions)).FindActionMap("M")!;
        var log = new CallbackLog().Watch(map, "A");
        map.Enable();

        // Press and release are each followed by a step, so each change gets a frame of its own.
        host.Devices().SetMouseButton(MouseButton.Left, true);
        host.Step();
        host.Devices().SetMouseButton(MouseButton.Left, false);
        host.Step();

        // The row's lines are compared whole and in order, so one extra or missing callback fails
        // the test.
        Assert.Equal(expected.Split('|'), log.Lines);
    }
}
