/*
 * Drives a DialogueHandler frame by frame through LevelScriptRig and checks its typing, its
 * handling of presses and its closing. Several tests get a box from Opened, wait for
 * canContinueToNext, which turns true once the line is typed and its last wait is over, and then
 * press to move on. Closing deactivates the box, unlocks the player and runs a lent hook, so the
 * tests read those results. Two tests open the box by walking the player into a TriggerDialogue
 * volume instead. A rig belongs to the test that uses it and is disposed at its end.
 */
using System.Numerics;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Trigger;
using Varkel.UI;

namespace Varkel.Game.Tests.UI;

public class DialogueTests
{
    private static string[] Numbered(int count)
    {
        var lines = new string[count];
        for (int i = 0; i < count; i++)
            lines[i] = $"Line number {i + 1}.";
        return lines;
    }

    /// <summary>
    /// Locks the player by hand, as no trigger takes part, so that a test can see the close release
    /// it. The box is activated before OpenDialogue, and no frame runs after that call, so a
    /// caller's clock starts with the typing. The caller must dispose the returned rig.
    /// </summary>
    private static (LevelScriptRig Rig, DialogueHandler Box) Opened(string[] lines, float typingSpeed = 0.04f)
    {
        var rig = new LevelScriptRig();
        var box = rig.DialogueBox(typingSpeed);
        rig.Host.Step();
        rig.State.isPlayerLock = true;
        box.GameObject.SetActive(true);
        box.OpenDialogue(LevelScriptRig.Lines(lines), rig.State);
        return (rig, box);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Once_each_line_is_typed_one_press_moves_on_and_the_press_after_the_last_line_closes(int lineCount)
    {
        string[] lines = Numbered(lineCount);
        var (rig, box) = Opened(lines);
        using var _ = rig;
        // With three lines the first two presses each bring the next line and the third closes the
        // box, which the checks after the loop confirm.
        for (int i = 0; i < lineCount; i++)
        {
            Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 120));
            Assert.True(box.GameObject.ActiveSelf, $"closed before line {i + 1} was read");
            Assert.Equal(lines[i], box.tmpText!.text);
            Assert.True(rig.State.isPlayerLock);
            rig.Press(Key.E);
        }
        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(rig.State.isPlayerLock);
        Assert.Null(box.tempState);
        Assert.Equal(1, rig.Logged(DialogueHandler.CloseLogLine));
    }

    [Fact]
    public void A_press_while_a_line_types_shows_all_of_it_at_the_next_step_and_a_second_press_moves_on()
    {
        string[] lines = { "Twenty characters!!.", "The second line." };
        Assert.Equal(20, lines[0].Length);
        var (rig, box) = Opened(lines);
        using var _ = rig;
        // Six frames leave the 20 characters partly typed, so the press below lands while there is
        // still text to complete.
        rig.Host.Step(6);
        Assert.InRange(box.tmpText!.text.Length, 1, 10);

        rig.Devices.SetKey(Key.E, true);
        rig.Host.Step();
        rig.Devices.SetKey(Key.E, false);
        // At most one typing step later the whole line stands, and nothing has moved on.
        rig.StepFor(0.04f + LevelScriptRig.Step);
        Assert.Equal(lines[0], box.tmpText.text);
        Assert.True(box.canContinueToNext);
        // counter is 1 while the first line shows, so an unchanged 1 proves the press only
        // completed the text.
        Assert.Equal(1, box.counter);

        rig.Press(Key.E);
        Assert.Equal(2, box.counter);
        Assert.False(box.canContinueToNext);
        Assert.True(box.GameObject.ActiveSelf);
    }

    // A press that lands while the last character waits out its typing step finds nothing left to complete;
    // it must not be kept and spent on the next line, which would then appear whole at once.
    [Fact]
    public void A_press_during_the_last_characters_wait_does_not_show_the_next_line_whole()
    {
        string[] lines = { "Short.", "The second line types out." };
        var (rig, box) = Opened(lines, typingSpeed: 0.2f);
        using var _ = rig;
        // The text is complete here but canContinueToNext is still false, because the last
        // character also waits out its 0.2 s.
        Assert.True(rig.Host.StepUntil(() => box.tmpText!.text == lines[0], 200));
        Assert.False(box.canContinueToNext);
        rig.Press(Key.E);
        Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 200));

        // This press starts the second line. Four frames later, two of them inside Press, it may
        // show at most 3 of its 26 characters; a kept press would have shown all 26.
        rig.Press(Key.E);
        rig.Host.Step(2);
        Assert.Equal(2, box.counter);
        Assert.InRange(box.tmpText!.text.Length, 1, 3);
    }

    /// <summary>
    /// Each case gives length times speed, such as 25 × 0.04 = 1.0 s; the measured time may differ
    /// by one frame either way.
    /// </summary>
    [Theory]
    [InlineData(25, 0.04f, 1.0)]
    [InlineData(10, 0.1f, 1.0)]
    [InlineData(50, 0.04f, 2.0)]
    public void A_line_takes_its_length_times_the_typing_speed_to_type(int characters, float typingSpeed, double seconds)
    {
        var (rig, box) = Opened(new[] { new string('a', characters) }, typingSpeed);
        using var _ = rig;
        double start = rig.Now;
        Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 600));
        // The typing waits carry their remainders over, so only the last frame rounds.
        Assert.InRange(rig.Now - start, seconds - LevelScriptRig.Step, seconds + LevelScriptRig.Step);
        Assert.Equal(characters, box.tmpText!.text.Length);
    }

    [Fact]
    public void Closing_logs_once_and_runs_the_lent_hook_once_and_a_later_dialogue_without_a_hook_runs_none()
    {
        var (rig, box) = Opened(new[] { "Only line." });
        using var _ = rig;
        var hook = new EventHook();
        int ran = 0;
        bool lockedWhenRun = false;
        // Records the lock as the hook runs, since after the close it is already released and the
        // order could no longer be seen.
        hook.AddListener(() => { ran++; lockedWhenRun = rig.State.isPlayerLock; });
        box.SetEventOnCloseDialog(hook);

        Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 120));
        rig.Press(Key.E);
        Assert.Equal(1, ran);
        Assert.True(lockedWhenRun, "the hook runs before the player is let go");
        // The close empties the lent hook of its listeners, so the one added next is its only
        // listener.
        Assert.Equal(0, hook.RuntimeCount);
        Assert.False(box.hasEventOnClose);

        // A second dialogue opened without a hook: closing it runs nothing lent before.
        hook.AddListener(() => ran += 100);
        // Had the box kept the hook, closing the second dialogue would take ran from 1 to 101.
        rig.State.isPlayerLock = true;
        box.GameObject.SetActive(true);
        box.OpenDialogue(LevelScriptRig.Lines("Another."), rig.State);
        Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 120));
        rig.Press(Key.E);
        Assert.Equal(1, ran);
        Assert.Equal(2, rig.Logged(DialogueHandler.CloseLogLine));
    }

    public static TheoryData<string> Presses() => new() { "key", "gamepad", "mouse", "touch" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Interact_on_keyboard_or_gamepad_a_click_and_a_tap_all_move_the_dialogue_on(string device)
    {
        var (rig, box) = Opened(new[] { "One.", "Two." });
        using var _ = rig;
        Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 120));
        // Each case leaves its control held down, since the steps that follow check that a hold
        // counts as a single press.
        switch (device)
        {
            case "key":
                rig.Devices.SetKey(Key.E, true);
                break;
            case "gamepad":
                rig.Devices.SetGamepadButton(0, GamepadButton.ButtonWest, true);
                break;
            case "mouse":
                rig.Devices.SetMouseButton(MouseButton.Left, true);
                break;
            case "touch":
                rig.Devices.SetTouch(1, new Vector2(900f, 300f));
                break;
        }
        rig.Host.Step();
        Assert.Equal(2, box.counter);
        Assert.False(box.canContinueToNext);
        // Held on, it is still one press.
        rig.Host.Step(10);
        Assert.Equal(2, box.counter);
        Assert.True(box.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Walking_twice_into_a_dialogue_volume_opens_it_once_when_set_to_trigger_once_else_twice(bool once, int opened)
    {
        using var rig = new LevelScriptRig();
        var box = rig.DialogueBox();
        var trigger = rig.Volume("Thoughts").AddComponent<TriggerDialogue>();
        trigger.handler = box;
        trigger.dialogue = LevelScriptRig.Lines("Where am I?");
        trigger.isTriggerOnce = once;
        rig.Host.Step();

        for (int visit = 0; visit < 2; visit++)
        {
            rig.Walk(Vector3.Zero);
            // With isTriggerOnce the second visit leaves the box closed, and there is no line to
            // wait for or press past.
            if (box.GameObject.ActiveSelf)
            {
                Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 120));
                rig.Press(Key.E);
            }
            rig.Walk(LevelScriptRig.Away);
            rig.Host.Step(2);
        }
        Assert.Equal(opened, rig.Logged(DialogueHandler.CloseLogLine));
        Assert.False(rig.State.isPlayerLock);
    }

    [Fact]
    public void The_player_is_held_in_idle1_from_walking_in_until_the_close()
    {
        using var rig = new LevelScriptRig();
        var box = rig.DialogueBox();
        var trigger = rig.Volume("Thoughts").AddComponent<TriggerDialogue>();
        trigger.handler = box;
        trigger.dialogue = LevelScriptRig.Lines("So cold.", "Someone left the lights on.");
        rig.Host.Step();
        Assert.Equal("walk", rig.Figure.AnimationName);

        rig.Walk(Vector3.Zero);
        Assert.True(box.GameObject.ActiveSelf);
        for (int frame = 0; frame < 200 && box.GameObject.ActiveSelf; frame++)
        {
            Assert.True(rig.State.isPlayerLock, $"let go at frame {frame}");
            Assert.Equal(TriggerDialogue.idleAnim, rig.Figure.AnimationName);
            // The key goes down on even frames and up on odd ones, so a fresh press soon follows
            // once a line is ready, even if the key was still down from the line before.
            if (box.canContinueToNext)
                rig.Devices.SetKey(Key.E, frame % 2 == 0);
            rig.Host.Step();
        }
        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(rig.State.isPlayerLock);
        // Pins the name itself, as the check in the loop compares with the constant and would
        // follow it if it changed.
        Assert.Equal("idle1", TriggerDialogue.idleAnim);
    }

    public static TheoryData<string> NothingToShow() => new() { "no lines", "no asset" };

    [Theory]
    [MemberData(nameof(NothingToShow))]
    public void Opening_a_dialogue_with_nothing_to_show_closes_at_once_lets_the_player_go_and_says_so_once(string what)
    {
        using var rig = new LevelScriptRig();
        var box = rig.DialogueBox();
        rig.Host.Step();
        var hook = new EventHook();
        int ran = 0;
        hook.AddListener(() => ran++);
        box.SetEventOnCloseDialog(hook);
        rig.State.isPlayerLock = true;
        box.GameObject.SetActive(true);
        // Entries logged so far are skipped, so that said holds just what opening an empty or null
        // dialogue wrote.
        int before = rig.Host.LogLines.Entries.Count;

        box.OpenDialogue(what == "no lines" ? LevelScriptRig.Lines() : null, rig.State);
        rig.Host.Step(3);

        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(rig.State.isPlayerLock);
        // The lent hook still runs though no line was shown, so what depends on the close is not
        // left waiting.
        Assert.Equal(1, ran);
        var said = rig.Host.LogLines.Entries.Skip(before).ToList();
        Assert.Single(said);
        Assert.Contains("closed at once", said[0].Message);
        Assert.Equal(Varkel.Engine.Diagnostics.LogLevel.Warning, said[0].Level);
    }
}
