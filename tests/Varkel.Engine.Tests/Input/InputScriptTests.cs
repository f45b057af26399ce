/*
 * Checks that a JSON input script drives the devices as direct calls would, and that a malformed
 * script is refused with a useful message. A script is loaded or parsed, assigned to the host's
 * Input and then played as the host steps, with its events applied by frame number or by time. The
 * replay test runs the same input both ways and compares the two callback logs.
 */
using System.Numerics;
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Holds the same changes as Live, frame for frame, and the two have to be edited together.
    /// Frames count from 0, so an event at frame 1 takes effect in the second step.
    /// </summary>
    private const string PressScript = """
        [
          {"frame": 1, "key": "e", "down": true},
          {"frame": 3, "key": "e", "down": false},
          {"frame": 4, "stick": "leftStick", "value": [0, 1]},
          {"frame": 5, "button": "buttonSouth", "down": true},
          {"frame": 6, "stick": "leftStick", "value": [0, 0]},
          {"frame": 6, "button": "buttonSouth", "down": false},
          {"frame": 7, "key": "w", "down": true},
          {"frame": 7, "key": "d", "down": true},
          {"frame": 9, "key": "w", "down": false},
          {"frame": 9, "key": "d", "down": false}
        ]
        """;

    /// <summary>
    /// Makes the changes due at one frame, and nothing for frames without a case. The caller runs
    /// it before Step, so that the frame about to run sees them.
    /// </summary>
    private static void Live(InputDevices d, int frame)
    {
        switch (frame)
        {
            case 1: d.SetKey(Key.E, true); break;
            case 3: d.SetKey(Key.E, false); break;
            case 4: d.SetStick(0, GamepadStick.LeftStick, new Vector2(0, 1)); break;
            case 5: d.SetGamepadButton(0, GamepadButton.ButtonSouth, true); break;
            case 6:
                d.SetStick(0, GamepadStick.LeftStick, Vector2.Zero);
                d.SetGamepadButton(0, GamepadButton.ButtonSouth, false);
                break;
            case 7:
                d.SetKey(Key.W, true);
                d.SetKey(Key.D, true);
                break;
            case 9:
                d.SetKey(Key.W, false);
                d.SetKey(Key.D, false);
                break;
        }
    }

    [Fact]
    public void A_replayed_script_gives_the_same_callbacks_as_live_device_changes()
    {
        List<string> live;
        using (var host = InputFixture.NewHost())
        {
            var map = host.CharacterControls();
            var log = new CallbackLog().WatchAll(map);
            map.Enable();
            // Twelve frames, 0 to 11, run past the last event at frame 9, so the final releases
            // are in the log. The replay below has to step the same number.
            for (int frame = 0; frame < 12; frame++)
            {
                Live(host.Devices(), frame);
                host.Step();
            }
            live = log.Lines;
        }

        string file = Path.Combine(Path.GetTempPath(), "varkel-script-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, PressScript);
        List<string> replayed;
        try
        {
            using var host = InputFixture.NewHost();
            host.Input = InputScript.Load(file);
            var map = host.CharacterControls();
            var log = new CallbackLog().WatchAll(map);
            map.Enable();
            host.Step(12);
            replayed = log.Lines;
            Assert.True(((InputScript)host.Input).Finished);
        }
        finally
        {
            File.Delete(file);
        }

        // Equal logs alone would also pass if both were empty or lacked the same events. The three
        // checks that follow make sure a button release, a return to rest and a diagonal really
        // took place.
        Assert.Equal(live, replayed);
        Assert.Contains("InteractBox:Performed:False", replayed);
        Assert.Contains("Movement:Canceled:(0,0)", replayed);
        Assert.Contains("Movement:Performed:(0.707,0.707)", replayed);
    }

    /// <summary>
    /// At 60 frames a second, 0.26 s falls at frame 15.6, so the event waits for frame 16, while
    /// 0.5 s is exactly the start of frame 30.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(0.0, 0)]
    [InlineData(0.26, 16)]
    public void A_timed_event_applies_before_the_first_frame_that_starts_at_or_after_its_time(double seconds, int expectedFrame)
    {
        using var host = InputFixture.NewHost();
        // The invariant culture keeps a point as the decimal mark, as JSON requires. With two
        // dollar signs, double braces mark the inserted value and the single braces stay part of
        // the JSON.
        host.Input = InputScript.Parse($$"""[{"time": {{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "key": "space", "down": true}]""");
        var map = host.CharacterControls();
        // Stays at -1 if the callback never fires, which no row expects. FramesRun read inside the
        // callback is the index of the frame being run: 0 for an event at time 0.
        int performedAt = -1;
        map["Jump"].Performed += _ => performedAt = host.FramesRun;
        map.Enable();

        host.Step(40);

        Assert.Equal(expectedFrame, performedAt);
    }

    [Fact]
    public void Touch_mouse_and_screen_events_reach_the_devices()
    {
        using var host = InputFixture.NewHost();
        host.Input = InputScript.Parse("""
            {"events": [
              {"frame": 0, "screen": [1280, 720]},
              {"frame": 0, "touch": "began", "finger": 2, "position": [900, 100]},
              {"frame": 1, "touch": "moved", "finger": 2, "position": [950, 100]},
              {"frame": 2, "touch": "ended", "finger": 2},
              {"frame": 2, "mouse": "move", "position": [40, 50]},
              {"frame": 2, "mouse": "down", "button": "left"}
            ]}
            """);
        var devices = host.Devices();
        var phases = new List<TouchPhase>();

        for (int i = 0; i < 3; i++)
        {
            // The phase has to be read after every single step, since each one replaces the phase
            // of the frame before.
            host.Step();
            phases.Add(devices.Touchscreen.GetTouch(0).Phase);
        }

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, phases);
        // The "ended" event carries no position, so the touch keeps the one from its last move.
        // Finger 2 is found at index 0, as touches are listed by order and not by finger id.
        Assert.Equal(new Vector2(950, 100), devices.Touchscreen.GetTouch(0).Position);
        Assert.Equal((1280, 720), (devices.ScreenWidth, devices.ScreenHeight));
        Assert.Equal(new Vector2(40, 50), devices.Mouse.Position);
        // Holds because the press came in the last frame that ran; one more step would end the
        // went-down state.
        Assert.True(devices.Mouse.WentDown(MouseButton.Left));
    }

    /// <summary>
    /// Each row breaks one rule, such as giving neither frame nor time, giving both, or naming two
    /// devices in one event. The second value is a piece of the message that points to that rule.
    /// </summary>
    [Theory]
    [InlineData("""[{"key": "e", "down": true}]""", "frame")]
    [InlineData("""[{"frame": 1, "time": 2, "key": "e", "down": true}]""", "frame")]
    [InlineData("""[{"frame": 1, "key": "ee", "down": true}]""", "unknown key 'ee'")]
    [InlineData("""[{"frame": 1, "key": "e"}]""", "down")]
    [InlineData("""[{"frame": 1, "button": "buttonMiddle", "down": true}]""", "buttonMiddle")]
    [InlineData("""[{"frame": 1, "stick": "leftStick", "value": [1]}]""", "[x, y]")]
    [InlineData("""[{"frame": 1, "touch": "tapped", "finger": 1, "position": [1, 1]}]""", "touch must be")]
    [InlineData("""[{"frame": 1, "key": "e", "down": true, "stick": "leftStick", "value": [0, 0]}]""", "exactly one")]
    [InlineData("""[{"frame": -1, "key": "e", "down": true}]""", "whole number")]
    [InlineData("""{"frames": []}""", "list of events")]
    [InlineData("""[{"frame": 1,""", "not valid JSON")]
    public void A_bad_script_is_refused_with_a_message_that_says_what_is_wrong(string json, string expected)
    {
        // The name passed here takes the place of a file path and has to come first in the
        // message.
        var ex = Assert.Throws<InputFormatException>(() => InputScript.Parse(json, "test.json"));

        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("test.json", ex.Message, StringComparison.Ordinal);
    }
}
