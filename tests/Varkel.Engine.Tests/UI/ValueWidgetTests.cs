/*
 * Checks sliders, toggles and scrollbars: how values are rounded and clamped, when listeners are
 * told, and how the parts that show the value follow it. Widgets are changed from code, by keys or
 * by the mouse, and the tests compare the stored value with what the listeners recorded. Setting a
 * value without notify has to change it silently. Most slider tests share VolumeSlider, which
 * records both kinds of notification in one list.
 */
using System.Numerics;
using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

public class ValueWidgetTests
{
    /// <summary>
    /// Builds a whole-number slider from 0 to 100 that is 1000 wide, so one unit of value is 10
    /// units of width. The caller receives the list its listeners write to.
    /// </summary>
    private static Slider VolumeSlider(Varkel.Engine.Hosting.HeadlessHost host, out List<float> changes)
    {
        var canvas = host.Canvas();
        var go = host.World.CreateObject("Slider", canvas.Transform);
        UIFixture.Rect(go, Vector2.Zero, new Vector2(1000, 40));
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.ValueChanged += v => seen.Add(v);
        // This listener gets no value, so it records -1, which lies outside the slider's range and
        // marks the entry as its own. Each change therefore adds two entries.
        slider.onValueChanged.AddListener(() => seen.Add(-1f));
        changes = seen;
        return slider;
    }

    [Fact]
    public void A_slider_set_from_code_without_notify_fires_no_callback()
    {
        using var host = UIFixture.NewHost();
        var slider = VolumeSlider(host, out var changes);

        slider.SetValueWithoutNotify(60f);
        host.Step();

        Assert.Empty(changes);
        Assert.Equal(60f, slider.Value);
    }

    [Fact]
    public void Setting_a_slider_value_notifies_once_per_change()
    {
        using var host = UIFixture.NewHost();
        var slider = VolumeSlider(host, out var changes);

        slider.Value = 25f;
        slider.Value = 25f;
        // 25.2 rounds to 25, the value already held, so it is no change.
        slider.Value = 25.2f;

        // The order shows that onValueChanged runs before ValueChanged.
        Assert.Equal(new[] { -1f, 25f }, changes);
    }

    /// <summary>
    /// Values are rounded to the nearest whole number and kept within 0 to 100; NaN ends up at the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(42.4f, 42f)]
    [InlineData(42.6f, 43f)]
    [InlineData(150f, 100f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_whole_number_slider_rounds_and_clamps(float given, float kept)
    {
        using var host = UIFixture.NewHost();
        var slider = VolumeSlider(host, out _);

        slider.Value = given;

        Assert.Equal(kept, slider.Value);
    }

    [Fact]
    public void A_selected_slider_takes_left_and_right_as_steps_and_up_and_down_as_navigation()
    {
        using var host = UIFixture.NewHost();
        var slider = VolumeSlider(host, out var changes);
        var below = host.Button(slider.Transform.Parent!, "Below", 0, -200);
        slider.SetValueWithoutNotify(50f);
        slider.Select();
        host.Step();

        host.Tap(Key.RightArrow);
        host.Tap(Key.RightArrow);
        host.Tap(Key.LeftArrow);
        // Each key press is one step of 1: 50 + 1 + 1 - 1 = 51.
        Assert.Equal(51f, slider.Value);
        Assert.Same(slider, host.Events().CurrentSelected);

        host.Tap(Key.DownArrow);
        Assert.Same(below, host.Events().CurrentSelected);
        // Three steps with two entries each make 6, so moving down added none.
        Assert.Equal(6, changes.Count);
    }

    [Fact]
    public void Dragging_on_a_slider_sets_the_value_from_the_pointer_and_moves_its_fill()
    {
        using var host = UIFixture.NewHost();
        var slider = VolumeSlider(host, out _);
        var fill = host.World.CreateObject("Fill", slider.Transform).AddComponent<RectTransform>();
        // With no size delta, the fill's width comes from its anchors alone, which the slider
        // moves.
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        host.Step();
        UIRect r = slider.ScreenRect;
        var d = host.Devices();

        d.SetMousePosition(new Vector2(r.X + r.Width * 0.3f, r.Center.Y));
        d.SetMouseButton(MouseButton.Left, true);
        host.Step();
        // Read before the drag, to show that the press alone already sets the value.
        float pressedAt = slider.Value;
        d.SetMousePosition(new Vector2(r.X + r.Width * 0.75f, r.Center.Y));
        host.Step();
        d.SetMouseButton(MouseButton.Left, false);
        host.Step();

        Assert.Equal(30f, pressedAt);
        Assert.Equal(75f, slider.Value);
        Assert.Equal(0.75f, fill.anchorMax.X, 4);
        // An anchor at 0.75 of the 1000 wide slider gives a fill of 750.
        Assert.Equal(750f, fill.Rect.Width, 2);
    }

    [Fact]
    public void A_toggle_flips_on_submit_and_not_when_set_without_notify()
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var go = host.World.CreateObject("Mute", canvas.Transform);
        UIFixture.Rect(go, Vector2.Zero, new Vector2(80, 80));
        go.AddComponent<Image>();
        var check = host.World.CreateObject("Check", go.Transform).AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = check;
        var changes = new List<bool>();
        toggle.ValueChanged += v => changes.Add(v);
        int hookCalls = 0;
        toggle.onValueChanged.AddListener(() => hookCalls++);
        // Fixes the starting state, so the test does not depend on the toggle's default.
        toggle.SetIsOnWithoutNotify(false);
        toggle.Select();
        host.Step();

        // Two real changes that cancel out: neither may notify, and the check mark has to end up
        // hidden.
        toggle.SetIsOnWithoutNotify(true);
        toggle.SetIsOnWithoutNotify(false);
        host.Step();
        Assert.Empty(changes);
        Assert.False(check.Enabled);

        host.Tap(Key.Space);
        Assert.Equal(new[] { true }, changes);
        Assert.Equal(1, hookCalls);
        Assert.True(check.Enabled);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void A_scrollbar_value_stays_within_zero_and_one_and_places_its_handle(float given, float kept)
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var go = host.World.CreateObject("Bar", canvas.Transform);
        UIFixture.Rect(go, Vector2.Zero, new Vector2(1000, 20));
        var bar = go.AddComponent<Scrollbar>();
        // A handle of size 0.2 leaves 0.8 of the bar to travel. Value 0.5 puts its anchors at 0.4
        // and 0.6, and a given 1.5 is kept as 1, with anchors at 0.8 and 1.
        bar.size = 0.2f;
        bar.handleRect = host.World.CreateObject("Handle", go.Transform).AddComponent<RectTransform>();
        int notified = 0;
        bar.ValueChanged += _ => notified++;

        bar.SetValueWithoutNotify(given);
        host.Step();

        Assert.Equal(kept, bar.Value);
        Assert.Equal(0, notified);
        Assert.Equal(kept * 0.8f, bar.handleRect.anchorMin.X, 4);
        Assert.Equal(kept * 0.8f + 0.2f, bar.handleRect.anchorMax.X, 4);
    }
}
