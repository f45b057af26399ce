/*
 * Plays the player's switch hand against levers, switches and buttons and counts how often their
 * hooks run. A test builds a SwitchRig, adds a switch whose delays and counters are set before it
 * enters the world, teleports the player in with Visit and presses E with PressInteract. Time
 * passes only in steps of 0.02 s, so waits are worked out in frames, and the two frames a press
 * takes count toward them. The main question is which presses are ignored: in a lock-out, during a
 * wait, or when the hand may not act.
 */
using System.Numerics;
using Varkel.Game.Tests.Player;
using Varkel.Switch;

namespace Varkel.Game.Tests.Switch;

public class SwitchTests
{
    // A second press lands the given time after the first; it switches back only once the lock-out is over.
    [Theory]
    [InlineData(1f, 0.5f, false)]
    [InlineData(1f, 0.96f, false)]
    [InlineData(1f, 1.02f, true)]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0.5f, 0.52f, true)]
    public void A_lever_ignores_presses_during_its_lock_out(float switchDelay, float secondPressAfter, bool switchesBack)
    {
        using var rig = SwitchRig.Create();
        int on = 0, off = 0;
        var lever = rig.AddSwitch<TriggerSwitchOnOff>(s =>
        {
            s.switchDelay = switchDelay;
            s.OnSwitchInteractionOn.Counter(() => on++);
            s.OnSwitchInteractionOff.Counter(() => off++);
        });
        rig.Visit();

        rig.PressInteract();
        Assert.True(lever.isSwitchOn);
        // Frames from the first press to the second, less the two that PressInteract has already
        // stepped: 0.96 s is 48 frames, so 46 more pass here. Rounding keeps a float quotient just
        // under a whole number from losing a frame.
        rig.Step((int)MathF.Round(secondPressAfter / SwitchRig.Step) - 2);
        rig.PressInteract();

        Assert.Equal(1, on);
        Assert.Equal(switchesBack ? 1 : 0, off);
        Assert.Equal(!switchesBack, lever.isSwitchOn);
    }

    // A lever starts off at every visit, so the first press of a visit always switches on; the other switch
    // keeps its position, so the press after coming back switches it off.
    [Theory]
    [InlineData(typeof(TriggerSwitchOnOff), 2, 0)]
    [InlineData(typeof(TriggerSwitchInteract), 1, 1)]
    public void Coming_back_to_a_switch_left_on(Type kind, int onHooks, int offHooks)
    {
        using var rig = SwitchRig.Create();
        var prompt = rig.Prompt();
        int on = 0, off = 0;
        // AddSwitch needs its component type at compile time, so the two kinds are set up in
        // separate branches with the same values.
        if (kind == typeof(TriggerSwitchOnOff))
        {
            rig.AddSwitch<TriggerSwitchOnOff>(s =>
            {
                s.switchDelay = 0.2f;
                s.canvasInstructionUI = prompt;
                s.OnSwitchInteractionOn.Counter(() => on++);
                s.OnSwitchInteractionOff.Counter(() => off++);
            });
        }
        else
        {
            rig.AddSwitch<TriggerSwitchInteract>(s =>
            {
                s.switchDelay = 0.2f;
                s.canvasInstructionUI = prompt;
                s.OnSwitchInteractionOn.Counter(() => on++);
                s.OnSwitchInteractionOff.Counter(() => off++);
            });
        }

        rig.Visit();
        Assert.True(prompt.isInstructionActive);
        rig.PressInteract();
        Assert.False(prompt.isInstructionActive);
        rig.Leave();
        // With the three frames in Leave this makes 0.46 s, past the 0.2 s lock-out, so the next
        // press cannot be lost to it.
        rig.Step(20);
        rig.Visit();
        Assert.True(prompt.isInstructionActive);
        rig.PressInteract();

        Assert.Equal(onHooks, on);
        Assert.Equal(offHooks, off);
    }

    [Fact]
    public void A_repeatable_button_pressed_three_times_within_its_wait_runs_once()
    {
        using var rig = SwitchRig.Create();
        var runs = new List<double>();
        var button = rig.AddSwitch<TriggerSwitchOn>(s =>
        {
            s.delayEventInteract = 2f;
            s.OnSwitchInteractionOn.Counter(() => runs.Add(rig.World.Time.TimeAsDouble));
        });
        rig.Visit();
        double first = rig.World.Time.TimeAsDouble;
        for (int i = 0; i < 3; i++)
        {
            rig.PressInteract();
            rig.Step(25);
        }
        // Three rounds of 27 frames make 1.62 s, still inside the 2 s wait, so nothing has run
        // yet.
        Assert.Empty(runs);
        rig.StepSeconds(1f);

        // By now 2.62 s have passed. Had the second press, at 0.54 s, started a wait of its own,
        // there would be another run from 2.54 s; had the third, at 1.08 s, restarted the wait,
        // there would be no run before 3.08 s.
        double at = Assert.Single(runs);
        Assert.InRange(at - first, 1.99, 2.1);
        Assert.False(button.interactOn);
        // The wait is over: the next press is heard again.
        rig.PressInteract();
        rig.StepSeconds(2.1f);
        Assert.Equal(2, runs.Count);
    }

    [Fact]
    public void A_one_time_button_pressed_again_during_its_wait_runs_its_hook_once_and_then_switches_itself_off()
    {
        using var rig = SwitchRig.Create();
        var prompt = rig.Prompt();
        int runs = 0;
        var button = rig.AddSwitch<TriggerSwitchOn>(s =>
        {
            s.delayEventInteract = 1f;
            s.isOneTime = true;
            s.canvasInstructionUI = prompt;
            s.OnSwitchInteractionOn.Counter(() => runs++);
        });
        rig.Visit();
        Assert.True(prompt.isInstructionActive);
        // Three rounds of 12 frames take 0.72 s, which puts all the presses inside the 1 s wait.
        for (int i = 0; i < 3; i++)
        {
            rig.PressInteract();
            rig.Step(10);
        }
        Assert.False(prompt.isInstructionActive);
        rig.StepSeconds(1.5f);

        Assert.Equal(1, runs);
        Assert.False(button.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.Enabled);
        Assert.Null(rig.Hand().switchObject);
        // The player has not moved, but the button's collider is off and the hand holds no switch,
        // so this press reaches nothing, even with a full wait after it.
        rig.PressInteract();
        rig.StepSeconds(1.5f);
        Assert.Equal(1, runs);
    }

    // The hand works a switch only on the ground and not with a box in front.
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void The_hand_works_the_switch_only_when_grounded_and_not_at_a_box(bool grounded, bool atBox, int expected)
    {
        using var rig = SwitchRig.Create();
        int on = 0;
        rig.AddSwitch<TriggerSwitchOnOff>(s => s.OnSwitchInteractionOn.Counter(() => on++));
        rig.Visit();
        // The hand has the switch before the conditions change, so a count of 0 below comes from
        // the ground or box condition and not from a missing switch.
        Assert.NotNull(rig.Hand().switchObject);
        rig.State.IsBoxDetected = atBox;
        // An empty ground mask makes the ground check fail while the player stays where it is,
        // inside the switch.
        if (!grounded)
            rig.State.groundLayer = default;
        rig.Step();
        rig.PressInteract();
        Assert.Equal(expected, on);
    }

    [Fact]
    public void Stepping_out_of_one_switch_while_inside_the_next_keeps_the_next()
    {
        using var rig = SwitchRig.Create();
        int first = 0, second = 0;
        // The volumes are 1.5 wide, so First spans x from 4.75 to 6.25 and Second from 6.25 to
        // 7.75. They meet at 6.25, where the player's width reaches into both.
        rig.AddSwitch<TriggerSwitchOnOff>(s => s.OnSwitchInteractionOn.Counter(() => first++), x: 5.5f, name: "First");
        rig.AddSwitch<TriggerSwitchOnOff>(s => s.OnSwitchInteractionOn.Counter(() => second++), x: 7f, name: "Second");
        rig.Player.Transform.Position = new Vector3(5.2f, 0f, 0f);
        rig.Step(3);
        Assert.Equal("First", rig.Hand().switchObject?.Name);
        rig.Player.Transform.Position = new Vector3(6.25f, 0f, 0f);
        rig.Step(3);
        rig.Player.Transform.Position = new Vector3(7.2f, 0f, 0f);
        rig.Step(3);

        // The exit from First comes after the entry into Second, so a hand that dropped its switch
        // on any exit would be empty here.
        Assert.Equal("Second", rig.Hand().switchObject?.Name);
        rig.PressInteract();
        Assert.Equal((0, 1), (first, second));
    }
}
