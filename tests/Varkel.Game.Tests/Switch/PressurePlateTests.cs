/*
 * Checks how a trigger plate counts tagged bodies and when it runs its enter and exit hooks. Both
 * tests put a plate in a TriggerRig, record its hooks under a name, move visitors in and out, and
 * read back counts and times. Time has to be stepped after a move before a delayed hook can show
 * up.
 */
using System.Numerics;
using Varkel.Game.Tests.Trigger;
using Varkel.Switch;

namespace Varkel.Game.Tests.Switch;

public class PressurePlateTests
{
    [Fact]
    public void Two_boxes_on_a_plate_run_the_enter_hook_twice_and_the_exit_hook_once_the_second_has_left()
    {
        using var rig = new TriggerRig();
        var plate = rig.Volume("Plate").AddComponent<TriggerSwitchEnterExit>();
        plate.tagTarget = new[] { "Box" };
        plate.delayEventOnEnter = 0.1f;
        plate.delayEventOnExit = 0.2f;
        rig.Record(plate.OnSwitchEnter, "enter");
        rig.Record(plate.OnSwitchExit, "exit");
        var a = rig.Visitor("Crate A", "Box");
        var b = rig.Visitor("Crate B", "Box");
        var player = rig.Visitor("Player", "Player");

        double aIn = rig.MoveAndStep(a, new Vector3(-0.5f, 0f, 0f));
        rig.MoveAndStep(b, new Vector3(0.5f, 0f, 0f));
        // The player's tag is not in tagTarget, so it stays on the plate to the end without adding
        // to the count or holding back the exit hook.
        rig.MoveAndStep(player, Vector3.Zero);
        rig.StepFor(0.3);
        Assert.Equal(2, rig.Count("enter"));
        Assert.InRange(rig.TimeOf("enter") - aIn, 0.09, 0.13);
        Assert.Equal(2f, plate.objectDetectedCount);

        rig.MoveAndStep(a, TriggerRig.Away);
        rig.StepFor(0.5);
        // Half a second outlasts the 0.2 s exit delay, so the zero means b still holds the plate,
        // not that the hook is pending.
        Assert.Equal(0, rig.Count("exit"));
        double bOut = rig.MoveAndStep(b, TriggerRig.Away + new Vector3(0f, 3f, 0f));
        rig.StepFor(0.5);

        Assert.Equal(1, rig.Count("exit"));
        Assert.InRange(rig.TimeOf("exit") - bOut, 0.19, 0.23);
        Assert.Equal(0f, plate.objectDetectedCount);
    }

    [Fact]
    public void A_tag_listed_twice_counts_its_box_twice()
    {
        using var rig = new TriggerRig();
        var plate = rig.Volume("Plate").AddComponent<TriggerSwitchEnterExit>();
        plate.tagTarget = new[] { "Box", "Box" };
        rig.Record(plate.OnSwitchEnter, "enter");
        rig.Record(plate.OnSwitchExit, "exit");
        var crate = rig.Visitor("Crate", "Box");

        rig.MoveAndStep(crate, Vector3.Zero);
        rig.StepFor(0.1);
        // Matching runs per list entry: one crate against two equal tags gives two enter runs, yet
        // its leaving runs the exit hook once.
        Assert.Equal(2, rig.Count("enter"));
        rig.MoveAndStep(crate, TriggerRig.Away);
        rig.StepFor(0.1);
        Assert.Equal(1, rig.Count("exit"));
    }
}
