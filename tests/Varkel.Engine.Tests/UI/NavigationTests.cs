/*
 * Checks how directional input moves the UI selection, which elements it passes over, and how a
 * held direction repeats. Push writes a direction to one of three devices, Nudge wraps it in a
 * press frame and a release frame, and the tests then read the selection from the host's event
 * system. Most scenes are the three-button column from UIFixture, with Top, Middle and Bottom 200
 * units apart. An element has to be selected before the first nudge, except where starting with no
 * selection is the point.
 */
using System.Numerics;
using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

public class NavigationTests
{
    public enum Source { ArrowKey, Dpad, Stick }

    /// <summary>
    /// Changes device state only; the UI sees it at the next Step. In each switch, a move other
    /// than up, down or left counts as right.
    /// </summary>
    private static void Push(Varkel.Engine.Hosting.HeadlessHost host, Source source, MoveDirection move, bool down)
    {
        var d = host.Devices();
        switch (source)
        {
            case Source.ArrowKey:
                d.SetKey(move switch { MoveDirection.Up => Key.UpArrow, MoveDirection.Down => Key.DownArrow, MoveDirection.Left => Key.LeftArrow, _ => Key.RightArrow }, down);
                break;
            case Source.Dpad:
                d.SetGamepadButton(0, move switch { MoveDirection.Up => GamepadButton.DpadUp, MoveDirection.Down => GamepadButton.DpadDown, MoveDirection.Left => GamepadButton.DpadLeft, _ => GamepadButton.DpadRight }, down);
                break;
            default:
                Vector2 v = move switch { MoveDirection.Up => Vector2.UnitY, MoveDirection.Down => -Vector2.UnitY, MoveDirection.Left => -Vector2.UnitX, _ => Vector2.UnitX };
                // A stick has a position rather than a pressed flag, so letting go means writing
                // zero.
                d.SetStick(0, GamepadStick.LeftStick, down ? v : Vector2.Zero);
                break;
        }
    }

    /// <summary>
    /// The release frame matters: without it a second Nudge in the same direction would be a
    /// continued hold, subject to the repeat delay, and not a new press.
    /// </summary>
    private static void Nudge(Varkel.Engine.Hosting.HeadlessHost host, Source source, MoveDirection move)
    {
        Push(host, source, move, true);
        host.Step();
        Push(host, source, move, false);
        host.Step();
    }

    /// <summary>
    /// The rows with time scale 0 show that menus can still be navigated while game time stands
    /// still.
    /// </summary>
    [Theory]
    [InlineData(Source.ArrowKey, 1f)]
    [InlineData(Source.Dpad, 1f)]
    [InlineData(Source.Stick, 1f)]
    [InlineData(Source.ArrowKey, 0f)]
    [InlineData(Source.Stick, 0f)]
    public void Moving_down_passes_over_a_button_that_is_not_interactable(Source source, float timeScale)
    {
        using var host = UIFixture.NewHost();
        var (top, middle, bottom) = host.Column();
        middle.interactable = false;
        host.World.Time.TimeScale = timeScale;
        top.Select();
        host.Step();

        Nudge(host, source, MoveDirection.Down);

        Assert.Same(bottom, host.Events().CurrentSelected);
        // The way back has to pass over Middle too, so the skip is checked in both directions.
        Nudge(host, source, MoveDirection.Up);
        Assert.Same(top, host.Events().CurrentSelected);
    }

    [Theory]
    [InlineData("group")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("none")]
    public void Navigation_also_skips_elements_a_group_forbids_hidden_or_unnavigable_ones(string how)
    {
        using var host = UIFixture.NewHost();
        var (top, middle, bottom) = host.Column();
        // Each case rules Middle out by a different route: its group, its object, its component or
        // its navigation mode. The expected result is the same for all of them.
        switch (how)
        {
            case "group": middle.GameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "inactive": middle.GameObject.SetActive(false); break;
            case "disabled": middle.Enabled = false; break;
            case "none": middle.navigation = NavigationMode.None; break;
        }
        top.Select();
        host.Step();

        Nudge(host, Source.ArrowKey, MoveDirection.Down);

        Assert.Same(bottom, host.Events().CurrentSelected);
    }

    [Fact]
    public void Moving_down_from_an_interactable_neighbour_picks_the_nearest_one()
    {
        using var host = UIFixture.NewHost();
        var (top, middle, _) = host.Column();
        top.Select();
        host.Step();

        Nudge(host, Source.ArrowKey, MoveDirection.Down);

        Assert.Same(middle, host.Events().CurrentSelected);
    }

    [Fact]
    public void Moving_past_the_last_element_keeps_the_selection()
    {
        using var host = UIFixture.NewHost();
        var (_, _, bottom) = host.Column();
        bottom.Select();
        host.Step();

        Nudge(host, Source.ArrowKey, MoveDirection.Down);
        // The three buttons share the same x, so there is nothing to the left, and this move has
        // to leave the selection alone as well.
        Nudge(host, Source.ArrowKey, MoveDirection.Left);

        Assert.Same(bottom, host.Events().CurrentSelected);
    }

    [Fact]
    public void Sideways_moves_go_to_the_element_beside()
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var left = host.Button(canvas.Transform, "Left", -500, 0);
        var centre = host.Button(canvas.Transform, "Centre", 0, 0);
        // Right sits 20 units higher than Centre, so a sideways move must accept a neighbour that
        // is not exactly level.
        var right = host.Button(canvas.Transform, "Right", 500, 20);
        host.Button(canvas.Transform, "Below", 0, -300);
        centre.Select();
        host.Step();

        Nudge(host, Source.Dpad, MoveDirection.Right);
        Assert.Same(right, host.Events().CurrentSelected);
        // The first move left returns to Centre and the second reaches Left.
        Nudge(host, Source.Dpad, MoveDirection.Left);
        Nudge(host, Source.Dpad, MoveDirection.Left);
        Assert.Same(left, host.Events().CurrentSelected);
    }

    [Fact]
    public void Explicit_links_are_followed_past_elements_that_cannot_be_selected()
    {
        using var host = UIFixture.NewHost();
        var (top, middle, bottom) = host.Column();
        // Top follows its own links instead of searching by position. Its down link leads to
        // Middle, which cannot be selected, so the search goes on through Middle's down link to
        // Bottom.
        top.navigation = NavigationMode.Explicit;
        top.selectOnDown = middle;
        middle.selectOnDown = bottom;
        middle.interactable = false;
        top.Select();
        host.Step();

        Nudge(host, Source.ArrowKey, MoveDirection.Down);

        Assert.Same(bottom, host.Events().CurrentSelected);
    }

    /// <summary>
    /// Frames last 1/60 s. The first move comes on the first frame, the second after frame 27 but
    /// no later than frame 31, and two more by frame 45 (0.75 s), so the repeats follow faster than
    /// the initial delay.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(27, 1)]
    [InlineData(31, 2)]
    [InlineData(45, 4)]
    public void A_held_direction_repeats_after_a_delay_and_then_steadily(int frames, int moves)
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        // Ten buttons leave room below the longest run of four moves, so the end of the column
        // cannot hide a surplus repeat.
        for (int i = 0; i < 10; i++)
            host.Button(canvas.Transform, "B" + i, 0, 450 - i * 100);
        host.Events().SetSelectedGameObject(canvas.Transform.GetChild(0).GameObject);
        int changes = 0;
        // Subscribing after the initial selection keeps that one out of the count.
        host.Events().SelectionChanged += _ => changes++;
        host.Step();

        host.Devices().SetKey(Key.DownArrow, true);
        host.Step(frames);

        Assert.Equal(moves, changes);
        // The selection starts at B0 and moves down one button at a time, so the number in the
        // name equals the number of moves.
        Assert.Equal("B" + moves, host.Events().CurrentSelectedGameObject!.Name);
    }

    [Fact]
    public void With_nothing_selected_a_move_selects_the_first_element_that_can_be()
    {
        using var host = UIFixture.NewHost();
        var (top, middle, _) = host.Column();
        // Top comes first but cannot be selected, so the first move has to land on Middle.
        top.interactable = false;
        host.Step();

        Nudge(host, Source.ArrowKey, MoveDirection.Down);

        Assert.Same(middle, host.Events().CurrentSelected);
    }

    [Fact]
    public void Selecting_from_code_shows_the_selected_state()
    {
        using var host = UIFixture.NewHost();
        var (top, middle, _) = host.Column();

        host.Events().SetSelectedGameObject(middle.GameObject);
        host.Step();

        Assert.Equal(SelectionState.Selected, middle.CurrentState);
        Assert.Equal(SelectionState.Normal, top.CurrentState);
        Assert.Same(middle.GameObject, host.Events().CurrentSelectedGameObject);
        // Single also fails if the button contributes no draw item or more than one, so the tint
        // is known to belong to its image.
        var tint = host.Events().DrawItems.Single(i => i.Graphic.GameObject == middle.GameObject).Color;
        Assert.Equal(UITheme.Selected, tint);
    }
}
