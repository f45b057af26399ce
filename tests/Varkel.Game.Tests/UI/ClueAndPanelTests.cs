/*
 * Walks a player in and out of volumes in a LevelScriptRig world and checks clue bubbles, their
 * dialogue lines and information panels. The Clue and Panel helpers build the objects, wire them
 * together and step one frame, so a test starts with components that have already run. Tests then
 * walk the player, press keys or call the components directly, and count hook calls with local
 * counters. Listeners are added after the helper returns, so the counters miss whatever happens
 * during set-up.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Trigger;
using Varkel.UI;

namespace Varkel.Game.Tests.UI;

public class ClueAndPanelTests
{
    /// <summary>
    /// Three lines against the four presses of the wrap-around test, so the last press has to come
    /// back to the first line.
    /// </summary>
    private static readonly string[] ThreeLines = { "First.", "Second.", "Third." };

    private static (TriggerClue Clue, TriggerClueDialogue Lines, Text Text) Clue(LevelScriptRig rig, DialogueTriggerState mode, float interval = 2f)
    {
        var volume = rig.Volume("Clue");
        rig.ClueAnimator(volume);
        var clue = volume.AddComponent<TriggerClue>();
        var text = rig.World.CreateObject("Bubble", volume.Transform).AddComponent<Text>();
        // Configured before it wakes, as the level data does.
        volume.SetActive(false);
        var lines = volume.AddComponent<TriggerClueDialogue>();
        lines.inputActionReferenceNonMobile = "Movement";
        lines.dialogueTriggerState = mode;
        lines.dialogue = LevelScriptRig.Lines(ThreeLines);
        lines.triggerClue = clue;
        lines.dialogueText = text;
        lines.updateInterval = interval;
        // The cool-down between presses. The waits in the press tests are chosen around it: 0.55 s
        // lies outside it, 0.2 s inside.
        lines.pressTimeOff = 0.5f;
        volume.SetActive(true);
        rig.Host.Step();
        return (clue, lines, text);
    }

    [Fact]
    public void The_clue_shows_while_the_player_stands_in_its_volume_and_hides_when_it_leaves()
    {
        using var rig = new LevelScriptRig();
        var (clue, _, _) = Clue(rig, DialogueTriggerState.Auto);
        int shown = 0, hidden = 0;
        clue.onShowEvent.AddListener(() => shown++);
        clue.onHideEvent.AddListener(() => hidden++);

        rig.Walk(Vector3.Zero);
        Assert.True(clue.isOnTrigger);
        Assert.True(clue.animator!.IsInState(Varkel.Trigger.Clue.animShow));
        rig.Walk(LevelScriptRig.Away);
        Assert.False(clue.isOnTrigger);
        Assert.True(clue.animator.IsInState(Varkel.Trigger.Clue.animHide));
        // One call each also shows that neither hook repeats while the player stays inside or
        // away.
        Assert.Equal((1, 1), (shown, hidden));
    }

    [Fact]
    public void Four_presses_up_half_a_second_apart_show_lines_one_two_three_and_one_again()
    {
        using var rig = new LevelScriptRig();
        var (_, _, text) = Clue(rig, DialogueTriggerState.ByPressMoveUp);
        rig.Walk(Vector3.Zero);
        var seen = new List<string>();
        for (int press = 0; press < 4; press++)
        {
            // Slightly longer than the 0.5 s cool-down, so that each press counts.
            rig.StepFor(0.55);
            rig.Devices.SetKey(Key.W, true);
            rig.Host.Step();
            // The key is let go for a frame, so the next round is a new press and not one long
            // hold.
            rig.Devices.SetKey(Key.W, false);
            rig.Host.Step();
            seen.Add(text.text);
        }
        Assert.Equal(new[] { "First.", "Second.", "Third.", "First." }, seen);
    }

    [Fact]
    public void Presses_inside_the_cool_down_are_swallowed()
    {
        using var rig = new LevelScriptRig();
        var (_, lines, text) = Clue(rig, DialogueTriggerState.ByPressMoveUp);
        rig.Walk(Vector3.Zero);
        rig.StepFor(0.1);
        rig.Press(Key.W);
        Assert.Equal("First.", text.text);
        // Only about 0.2 s after the accepted press, so the next one falls inside the 0.5 s
        // cool-down.
        rig.StepFor(0.2);
        rig.Press(Key.W);
        Assert.Equal("First.", text.text);
        // The index has moved past the one line shown and no further, so the swallowed press
        // didn't use up a line unseen.
        Assert.Equal(1, lines.dialogueIndex);
    }

    [Fact]
    public void A_press_held_while_walking_in_is_discarded_in_the_first_frame_inside()
    {
        using var rig = new LevelScriptRig();
        var (_, lines, text) = Clue(rig, DialogueTriggerState.ByPressMoveUp);
        rig.Devices.SetKey(Key.W, true);
        rig.Host.Step();
        // The press is noted even with the player outside the volume, which is why it has to be
        // discarded on entry.
        Assert.True(lines.isInputPress);
        rig.Walk(Vector3.Zero);
        rig.Host.Step();
        // The key is still down here, so false means the press was dropped, not that the key was
        // released.
        Assert.False(lines.isInputPress);
        Assert.Equal("", text.text);
    }

    /// <summary>
    /// With a 2 s interval the lines appear at 0, 2 and 4 s. The third also gets its full interval,
    /// so the clue hides at 6 s while the text still holds the last line.
    /// </summary>
    [Theory]
    [InlineData(0.0, "First.", true)]
    [InlineData(2.0, "Second.", true)]
    [InlineData(4.0, "Third.", true)]
    [InlineData(6.0, "Third.", false)]
    public void The_automatic_lines_follow_the_interval_and_the_clue_hides_after_the_last(double after, string line, bool stillShown)
    {
        using var rig = new LevelScriptRig();
        var (clue, lines, text) = Clue(rig, DialogueTriggerState.Auto, interval: 2f);
        rig.Walk(Vector3.Zero);
        lines.UpdateDialogue();
        // Half a frame short of the moment, then past it.
        if (after > 0)
            rig.StepFor(after - LevelScriptRig.Step);
        rig.Host.Step();
        Assert.Equal(line, text.text);
        Assert.Equal(stillShown, clue.animator!.IsInState(Varkel.Trigger.Clue.animShow));
    }

    // The hide starts from a full bubble: played again over a bubble already gone, it flashes it back for a moment.
    [Fact]
    public void A_clue_left_before_its_automatic_lines_end_is_not_hidden_again_when_they_do()
    {
        using var rig = new LevelScriptRig();
        var (clue, lines, _) = Clue(rig, DialogueTriggerState.Auto, interval: 2f);
        int hidden = 0;
        clue.onHideEvent.AddListener(() => hidden++);
        rig.Walk(Vector3.Zero);
        lines.UpdateDialogue();
        // The player leaves during the first line, at about 1 s. The 6 s wait below then passes
        // the point where the lines would have ended, 6 s after the start.
        rig.StepFor(1f);
        rig.Walk(LevelScriptRig.Away);
        Assert.Equal(1, hidden);
        rig.StepFor(6f);
        Assert.Equal(1, hidden);
        Assert.True(clue.animator!.IsInState(Varkel.Trigger.Clue.animHide));
    }

    private static (CanvasInformationObject Canvas, GameObject Panel, TriggerInformationPanel Spot) Panel(LevelScriptRig rig, bool once)
    {
        var root = rig.World.CreateObject("Information Canvas");
        var canvas = root.AddComponent<CanvasInformationObject>();
        var panel = rig.World.CreateObject("Panel", root.Transform);
        canvas.panel = panel;
        canvas.imageInformation = rig.World.CreateObject("Picture", panel.Transform).AddComponent<Image>();
        canvas.textInformation = rig.World.CreateObject("Text", panel.Transform).AddComponent<Text>();
        // Placed on the panel itself, so it goes on and off together with the panel it closes.
        panel.AddComponent<CloseInformationObject>().information = canvas;
        var spot = rig.Volume("Notice").AddComponent<TriggerInformationPanel>();
        spot.canvasInformation = canvas;
        spot.textInformation = "Ward 3 is closed.";
        spot.isTriggerOnce = once;
        // Nothing in this helper switches the panel off, yet the tests rely on it being closed
        // once this frame has run.
        rig.Host.Step();
        return (canvas, panel, spot);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void The_panel_opens_on_the_first_visit_only_when_set_to_trigger_once_and_Interact_closes_it_and_lets_go(bool once, int opened)
    {
        using var rig = new LevelScriptRig();
        var (canvas, panel, _) = Panel(rig, once);
        int shows = 0, closes = 0;
        canvas.OnShowInformationEvent.AddListener(() => shows++);
        canvas.OnCloseInformationEvent.AddListener(() => closes++);
        Assert.False(panel.ActiveSelf);

        for (int visit = 0; visit < 2; visit++)
        {
            rig.Walk(Vector3.Zero);
            // On the second visit of a trigger-once panel this is false and the checks are
            // skipped. The totals after the loop catch a panel that wrongly stays shut or opens
            // again.
            if (panel.ActiveSelf)
            {
                Assert.True(rig.State.isPlayerLock);
                Assert.Equal("idle1", rig.Figure.AnimationName);
                Assert.Equal("Ward 3 is closed.", canvas.textInformation!.text);
                // 30 frames without input show that the lock doesn't run out by itself.
                rig.Host.Step(30);
                Assert.True(rig.State.isPlayerLock, "held until closed");
                rig.Press(Key.E);
                Assert.False(panel.ActiveSelf);
                Assert.False(rig.State.isPlayerLock);
            }
            // The player has to leave, or the next walk to the origin would not be a new entry.
            rig.Walk(LevelScriptRig.Away);
            rig.Host.Step(2);
        }
        Assert.Equal((opened, opened), (shows, closes));
    }

    public static TheoryData<string> Closers() => new() { "key", "gamepad", "mouse" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void Interact_or_a_click_anywhere_closes_an_open_panel(string device)
    {
        using var rig = new LevelScriptRig();
        var (canvas, panel, _) = Panel(rig, once: true);
        // Opens the panel without the volume. The player state is handed over so that closing can
        // release the lock, which the next line sets by hand to make the release visible.
        canvas.UpdateInformation(null, "A note.", rig.State);
        rig.State.isPlayerLock = true;
        canvas.ShowInformation();
        // The panel must stay open for a few frames without input, so the close below can only
        // come from the device.
        rig.Host.Step(3);
        Assert.True(panel.ActiveSelf);
        switch (device)
        {
            case "key":
                rig.Devices.SetKey(Key.E, true);
                break;
            case "gamepad":
                rig.Devices.SetGamepadButton(0, GamepadButton.ButtonWest, true);
                break;
            default:
                rig.Devices.SetMouseButton(MouseButton.Left, true);
                break;
        }
        rig.Host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.False(rig.State.isPlayerLock);
    }

    [Fact]
    public void A_clicked_panel_holds_no_one_and_runs_its_click_hook()
    {
        using var rig = new LevelScriptRig();
        var (canvas, panel, _) = Panel(rig, once: true);
        var click = rig.World.CreateObject("Poster").AddComponent<OnClickInformation>();
        click.canvasInformation = canvas;
        click.textInformation = "Visiting hours are over.";
        int clicked = 0;
        click.OnClickEvent.AddListener(() => clicked++);
        rig.Host.Step();

        click.ButtonInteract();
        Assert.True(panel.ActiveSelf);
        Assert.False(rig.State.isPlayerLock);
        // No player state reaches the canvas when a click opens the panel, so closing it has no
        // lock to release.
        Assert.Null(canvas.playerState);
        Assert.Equal("Visiting hours are over.", canvas.textInformation!.text);
        Assert.Equal(1, clicked);
    }
}
