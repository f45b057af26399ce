/*
 * Checks how raw contacts become touches with phases, how the mouse can stand in for a finger, and
 * how the on-screen stick, the screen size and the mouse buttons follow. Tests report contacts to
 * the devices and call Step, which turns the changes since the last frame into the state for this
 * one. A phase therefore describes a single frame, and tests that follow a contact read it after
 * each step.
 */
using System.Numerics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class TouchTests
{
    /// <summary>Steps: "down x y" (finger 1 at x, y), "up", "cancel", "wait"; one frame after each.</summary>
    [Theory]
    [InlineData("down 100 100|wait|down 150 100|wait|up|wait", "Began|Stationary|Moved|Stationary|Ended|none")]
    [InlineData("down 100 100|cancel", "Began|Canceled")]
    [InlineData("down 10 20|down 10 20|down 30 20|up", "Began|Stationary|Moved|Ended")]
    public void Contacts_become_touches_with_phases(string steps, string phases)
    {
        using var host = InputFixture.NewHost();
        var screen = host.Devices().Touchscreen;
        var seen = new List<string>();

        // Words without a case, such as "wait", change nothing and just let a frame pass. That is
        // how a resting finger becomes Stationary and how an ended touch is seen to be gone one
        // frame later.
        foreach (string step in steps.Split('|'))
        {
            string[] p = step.Split(' ');
            switch (p[0])
            {
                case "down": screen.SetTouch(1, new Vector2(float.Parse(p[1]), float.Parse(p[2]))); break;
                case "up": screen.EndTouch(1); break;
                case "cancel": screen.CancelTouch(1); break;
            }
            host.Step();
            // An ended or cancelled touch still counts in the frame that reports it, so "none"
            // comes up in the frame after.
            seen.Add(screen.TouchCount == 0 ? "none" : screen.GetTouch(0).Phase.ToString());
        }

        Assert.Equal(phases.Split('|'), seen);
    }

    [Fact]
    public void A_finger_that_goes_down_and_up_between_frames_still_begins_then_ends()
    {
        using var host = InputFixture.NewHost();
        var screen = host.Devices().Touchscreen;

        // Both calls come before the first Step. One frame can show just one phase, so Began is
        // reported first and Ended is held back to the next frame; otherwise a quick tap would be
        // lost.
        screen.SetTouch(4, new Vector2(500, 300));
        screen.EndTouch(4);
        host.Step();
        Touch first = screen.GetTouch(0);
        host.Step();
        Touch second = screen.GetTouch(0);
        host.Step();

        // The first touch still says Began after two more steps, so it is a snapshot that later
        // frames do not change.
        Assert.Equal((4, TouchPhase.Began), (first.FingerId, first.Phase));
        Assert.Equal((4, TouchPhase.Ended), (second.FingerId, second.Phase));
        Assert.Equal(0, screen.TouchCount);
    }

    [Fact]
    public void Touches_keep_the_order_their_fingers_went_down_and_report_movement()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        devices.SetTouch(7, new Vector2(100, 100));
        host.Step();
        // Finger 3 is reported before finger 7 in this frame and has the lower id, yet 7 stays at
        // index 0 because it went down a frame earlier.
        devices.SetTouch(3, new Vector2(900, 200));
        devices.SetTouch(7, new Vector2(110, 95));
        host.Step();

        var screen = devices.Touchscreen;
        Assert.Equal(2, screen.TouchCount);
        Assert.Equal((7, TouchPhase.Moved), (screen.GetTouch(0).FingerId, screen.GetTouch(0).Phase));
        // The delta is the change since the last frame, (110 - 100, 95 - 100) = (10, -5), whereas
        // the start position stays where the finger went down.
        Assert.Equal(new Vector2(10, -5), screen.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(100, 100), screen.GetTouch(0).StartPosition);
        Assert.Equal((3, TouchPhase.Began), (screen.GetTouch(1).FingerId, screen.GetTouch(1).Phase));
    }

    [Fact]
    public void Setting_the_whole_contact_list_ends_the_fingers_left_out()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        devices.SetTouches(new[] { (1, new Vector2(10, 10)), (2, new Vector2(20, 20)) });
        host.Step();

        // The list stands for all contacts on the screen. Finger 1 is missing and so ends; finger
        // 2 is at the same spot and so is Stationary.
        devices.SetTouches(new[] { (2, new Vector2(20, 20)) });
        host.Step();

        var touches = devices.Touchscreen.Touches.ToArray();
        Assert.Equal(new[] { (1, TouchPhase.Ended), (2, TouchPhase.Stationary) }, touches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void The_mouse_can_act_as_a_finger()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        // Has to be on before the button goes down for the press to make a touch; the next test
        // shows that it is off by default.
        devices.MouseAsTouch = true;
        devices.SetMousePosition(new Vector2(1500, 400));

        devices.SetMouseButton(MouseButton.Left, true);
        host.Step();
        var began = devices.Touchscreen.GetTouch(0);
        // The button is still held, so moving the mouse moves the touch.
        devices.SetMousePosition(new Vector2(1600, 400));
        host.Step();
        var moved = devices.Touchscreen.GetTouch(0);
        devices.SetMouseButton(MouseButton.Left, false);
        host.Step();
        var ended = devices.Touchscreen.GetTouch(0);

        Assert.Equal((Touchscreen.MouseFingerId, TouchPhase.Began, new Vector2(1500, 400)), (began.FingerId, began.Phase, began.Position));
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
    }

    [Fact]
    public void Without_the_option_the_mouse_makes_no_touch()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        devices.SetMouseButton(MouseButton.Left, true);
        host.Step();

        Assert.Equal(0, devices.Touchscreen.TouchCount);
        Assert.True(devices.Mouse.IsDown(MouseButton.Left));
    }

    /// <summary>
    /// The stick measures from where the touch began, and a pull of 108 pixels is full deflection
    /// on the default screen. Moving 50 pixels gives 50 / 108 = 0.463, while pulls of 200 and 400
    /// pixels are cut to 1 and -1.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, 150f, 300f, 50f / 108f, 0f)]
    [InlineData(100f, 300f, 100f, 500f, 0f, 1f)]
    [InlineData(100f, 300f, -300f, 300f, -1f, 0f)]
    public void The_on_screen_stick_follows_a_touch_on_the_left_half(float startX, float startY, float x, float y, float h, float v)
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        // The first frame fixes the origin of the stick. Without a Step here the touch would have
        // no earlier position to be measured from.
        devices.SetTouch(1, new Vector2(startX, startY));
        host.Step();
        devices.SetTouch(1, new Vector2(x, y));
        host.Step();

        Assert.True(devices.Joystick.IsHeld);
        Assert.Equal(h, devices.Joystick.Horizontal, 4);
        Assert.Equal(v, devices.Joystick.Vertical, 4);
        // Leaves a little room above 1 for rounding.
        Assert.InRange(devices.Joystick.Value.Length(), 0f, 1.0001f);
    }

    [Fact]
    public void The_on_screen_stick_ignores_the_right_half_and_returns_to_zero_on_release()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        // The default screen is 1920 wide, so its left half ends at 960 and a touch that starts at
        // 1500 is not taken.
        devices.SetTouch(1, new Vector2(1500, 300));
        host.Step();
        devices.SetTouch(1, new Vector2(1700, 300));
        host.Step();
        Assert.False(devices.Joystick.IsHeld);
        Assert.Equal(0f, devices.Joystick.Horizontal);

        // Finger 1 is still down on the right, so this also shows that a finger already on the
        // screen does not keep a second one from taking the stick. The pull of 100 pixels gives
        // about 0.93.
        devices.SetTouch(2, new Vector2(200, 300));
        host.Step();
        devices.SetTouch(2, new Vector2(300, 300));
        host.Step();
        Assert.True(devices.Joystick.Horizontal > 0.5f);

        devices.EndTouch(2);
        host.Step();
        Assert.False(devices.Joystick.IsHeld);
        Assert.Equal(Vector2.Zero, devices.Joystick.Value);
    }

    [Fact]
    public void The_screen_size_reaches_the_devices_at_the_next_frame()
    {
        using var host = InputFixture.NewHost();
        var devices = host.Devices();
        devices.SetScreenSize(1280, 720);
        // Still the default width: a new size waits for the frame to start, so it does not change
        // between frames.
        Assert.Equal(1920, devices.ScreenWidth);

        host.Step();

        Assert.Equal((1280, 720), (devices.ScreenWidth, devices.ScreenHeight));
    }

    [Fact]
    public void Mouse_buttons_report_went_down_held_and_went_up()
    {
        using var host = InputFixture.NewHost();
        var mouse = host.Devices().Mouse;
        var seen = new List<(bool Down, bool Held, bool Up)>();

        host.Devices().SetMouseButton(MouseButton.Right, true);
        host.Step();
        seen.Add((mouse.WentDown(MouseButton.Right), mouse.IsDown(MouseButton.Right), mouse.WentUp(MouseButton.Right)));
        host.Step();
        seen.Add((mouse.WentDown(MouseButton.Right), mouse.IsDown(MouseButton.Right), mouse.WentUp(MouseButton.Right)));
        host.Devices().SetMouseButton(MouseButton.Right, false);
        host.Step();
        seen.Add((mouse.WentDown(MouseButton.Right), mouse.IsDown(MouseButton.Right), mouse.WentUp(MouseButton.Right)));

        // The press edge and the release edge each last one frame. The button counts as held in
        // the frame of the press but no longer in the frame of the release.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true) }, seen);
    }
}
