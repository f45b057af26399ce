/*
 * Checks how submit, cancel, mouse and touch input turn into clicks, pointer events and selection
 * states. The tests put buttons on a headless host, set device state, call Step so the UI
 * processes it, and read counters filled by listeners. Since input is seen at a Step, a press and
 * its release need separate steps. Several tests sample a state in mid-gesture and assert it at
 * the end, because later steps change it.
 */
using System.Numerics;
using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

public class SubmitAndPointerTests
{
    /// <summary>
    /// Rows with time scale 0 show that submitting works while game time is stopped.
    /// </summary>
    [Theory]
    [InlineData("enter", 1f)]
    [InlineData("space", 1f)]
    [InlineData("south", 1f)]
    [InlineData("enter", 0f)]
    [InlineData("south", 0f)]
    public void Submit_clicks_the_selected_button_at_any_time_scale(string how, float timeScale)
    {
        using var host = UIFixture.NewHost();
        var (top, middle, _) = host.Column();
        int topClicks = 0, middleClicks = 0;
        top.onClick.AddListener(() => topClicks++);
        middle.onClick.AddListener(() => middleClicks++);
        middle.Select();
        host.World.Time.TimeScale = timeScale;
        host.Step();

        // South goes to the gamepad; the other names are passed on as key names.
        void Set(bool down)
        {
            if (how == "south")
                host.Devices().SetGamepadButton(0, GamepadButton.ButtonSouth, down);
            else
                host.Devices().SetKey(how, down);
        }
        Set(true);
        // Holding for five frames must still give a single click, and the pressed state has to be
        // read before the release.
        host.Step(5);
        SelectionState held = middle.CurrentState;
        Set(false);
        host.Step();

        Assert.Equal((0, 1), (topClicks, middleClicks));
        Assert.Equal(SelectionState.Pressed, held);
        Assert.Equal(SelectionState.Selected, middle.CurrentState);
    }

    [Fact]
    public void A_click_hook_that_throws_is_logged_and_the_ui_goes_on()
    {
        using var host = UIFixture.NewHost();
        var (top, middle, _) = host.Column();
        // The exception has to be caught and logged by the engine. If it escaped, the first Tap
        // would throw and the test would end there.
        top.onClick.AddListener(() => throw new InvalidOperationException("broken hook"));
        int middleClicks = 0;
        middle.onClick.AddListener(() => middleClicks++);
        top.Select();
        host.Step();

        host.Tap(Key.Enter);
        // Moving down to Middle and submitting again shows that both navigation and clicks survive
        // the failed hook.
        host.Tap(Key.DownArrow);
        host.Tap(Key.Enter);

        Assert.Contains(host.LogLines.Entries, e => e.Message.Contains("broken hook", StringComparison.Ordinal));
        Assert.Equal(1, middleClicks);
    }

    [Fact]
    public void Submit_does_nothing_on_a_button_that_is_not_interactable()
    {
        using var host = UIFixture.NewHost();
        var (top, _, _) = host.Column();
        int clicks = 0;
        top.onClick.AddListener(() => clicks++);
        // Selection comes first, so Enter is aimed at a button that was disabled while selected.
        top.Select();
        top.interactable = false;

        host.Tap(Key.Enter);
        // A click from code is refused in the same way as one from the keyboard.
        top.Click();

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, top.CurrentState);
    }

    /// <summary>
    /// Key.None marks the row that uses the gamepad's east button instead of a key.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void Cancel_comes_from_escape_or_the_east_button(Key key)
    {
        using var host = UIFixture.NewHost();
        host.Column();
        int cancels = 0;
        host.Events().Canceled += () => cancels++;

        if (key == Key.None)
            host.Devices().SetGamepadButton(0, GamepadButton.ButtonEast, true);
        else
            host.Devices().SetKey(key, true);
        // The input stays down for three frames, yet one press must raise one cancel.
        host.Step(3);

        Assert.Equal(1, cancels);
    }

    [Fact]
    public void A_mouse_click_on_a_button_hovers_presses_selects_and_clicks_it()
    {
        using var host = UIFixture.NewHost();
        var (_, middle, bottom) = host.Column();
        // A single shared list records the order of the events as well as their number.
        var events = new List<string>();
        middle.onPointerDown.AddListener(() => events.Add("down"));
        middle.onPointerUp.AddListener(() => events.Add("up"));
        middle.onClick.AddListener(() => events.Add("click"));
        host.Step();
        var mouse = host.Devices();

        // The pointer moves a frame before the press, so the highlighted state can be read by
        // itself.
        mouse.SetMousePosition(UIFixture.Centre(middle));
        host.Step();
        SelectionState hovering = middle.CurrentState;
        mouse.SetMouseButton(MouseButton.Left, true);
        host.Step();
        bool held = middle.IsHeld;
        mouse.SetMouseButton(MouseButton.Left, false);
        host.Step();

        Assert.Equal(SelectionState.Highlighted, hovering);
        Assert.True(held);
        Assert.Equal(new[] { "down", "up", "click" }, events);
        // Nothing was selected beforehand, so the click itself made Middle the selection.
        Assert.Same(middle, host.Events().CurrentSelected);
        Assert.Equal(SelectionState.Normal, bottom.CurrentState);
    }

    [Fact]
    public void Releasing_the_mouse_away_from_the_button_does_not_click_it()
    {
        using var host = UIFixture.NewHost();
        var (top, _, _) = host.Column();
        int clicks = 0, ups = 0;
        top.onClick.AddListener(() => clicks++);
        top.onPointerUp.AddListener(() => ups++);
        host.Step();
        var d = host.Devices();

        // Position and press arrive in the same frame, so the press has to be tested against the
        // new position.
        d.SetMousePosition(UIFixture.Centre(top));
        d.SetMouseButton(MouseButton.Left, true);
        host.Step();
        // The pointer leaves while the button is down. The release is still reported to Top, which
        // took the press, but it no longer counts as a click: 0 clicks, 1 up.
        d.SetMousePosition(new Vector2(5, 5));
        host.Step();
        d.SetMouseButton(MouseButton.Left, false);
        host.Step();

        Assert.Equal((0, 1), (clicks, ups));
    }

    [Fact]
    public void A_panel_drawn_over_a_button_takes_the_click_unless_its_group_lets_pointers_through()
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var button = host.Button(canvas.Transform, "Button", 0, 0);
        // Cover is a later sibling than the button, so it draws on top, and its 800 x 800 image
        // hides all of the 400 x 80 button.
        var cover = host.World.CreateObject("Cover", canvas.Transform);
        UIFixture.Rect(cover, Vector2.Zero, new Vector2(800, 800));
        cover.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        var d = host.Devices();
        d.SetMousePosition(UIFixture.Centre(button));

        void Click()
        {
            d.SetMouseButton(MouseButton.Left, true);
            host.Step();
            d.SetMouseButton(MouseButton.Left, false);
            host.Step();
        }
        Click();
        // Kept before the group is added, so the total of 1 at the end belongs to the second click
        // alone.
        int blocked = clicks;
        cover.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Step();
        Click();

        Assert.Equal(0, blocked);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_a_held_touch_reports_press_and_release()
    {
        using var host = UIFixture.NewHost();
        var (top, _, _) = host.Column();
        var events = new List<string>();
        top.onPointerDown.AddListener(() => events.Add("down"));
        top.onPointerUp.AddListener(() => events.Add("up"));
        top.onClick.AddListener(() => events.Add("click"));
        host.Step();
        var d = host.Devices();

        // The touch is held for ten frames and must give one down, with up and click following
        // only after it ends.
        d.SetTouch(3, UIFixture.Centre(top));
        host.Step(10);
        bool held = top.IsHeld;
        d.EndTouch(3);
        host.Step(2);

        Assert.True(held);
        Assert.Equal(new[] { "down", "up", "click" }, events);
    }

    [Fact]
    public void A_touch_on_a_button_in_the_left_half_does_not_take_the_on_screen_stick()
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        // The centre lies at (960 - 800, 540 + 400) = (160, 940), inside the left half of the
        // screen.
        var pause = host.Button(canvas.Transform, "Pause", -800, 400);
        host.Step();
        var d = host.Devices();

        d.SetTouch(1, UIFixture.Centre(pause));
        host.Step();
        bool stickTaken = d.Joystick.IsHeld;
        // The second finger lands on an empty part of the left half and takes the stick, which
        // shows the stick was free and that the first finger kept the button.
        d.SetTouch(2, new Vector2(300, 300));
        host.Step();

        Assert.False(stickTaken);
        Assert.True(pause.IsHeld);
        Assert.Equal(2, d.Joystick.FingerId);
    }

    [Fact]
    public void Pointer_clicks_on_a_button_that_is_not_interactable_do_nothing()
    {
        using var host = UIFixture.NewHost();
        var (top, _, _) = host.Column();
        top.interactable = false;
        int clicks = 0;
        top.onClick.AddListener(() => clicks++);
        host.Step();
        var d = host.Devices();

        d.SetMousePosition(UIFixture.Centre(top));
        d.SetMouseButton(MouseButton.Left, true);
        host.Step();
        d.SetMouseButton(MouseButton.Left, false);
        host.Step();

        Assert.Equal(0, clicks);
        // A refused press must not move the selection either.
        Assert.Null(host.Events().CurrentSelected);
    }
}
