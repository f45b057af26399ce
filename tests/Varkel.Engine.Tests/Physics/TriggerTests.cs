/*
 * Pins down when trigger zones send enter, stay and exit, and to whom. Each test builds a fresh
 * scene, puts a Recorder on the zone and often on the visitor too, moves or changes one side,
 * steps the physics and compares the recorded entries. An entry has the form "TriggerEnter:Name",
 * so a test can count by kind through the recorder or match one exact visitor through the Count
 * helper. Callbacks come out of a step, which is why each change is followed by s.Step before
 * anything is checked.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// What happens once the player stands in the zone. The names ending in Inside switch something
    /// off on the player's side or on the zone's, and each must end the overlap just as walking out
    /// does.
    /// </summary>
    public enum Action
    {
        WalkIn,
        StandInside,
        WalkThrough,
        DisableColliderInside,
        DeactivateObjectInside,
        TeleportOut,
        TriggerFlagOffInside,
        DisableTriggerInside,
        DeactivateTriggerInside,
    }

    // The zone spans x in [4, 6]; the player starts at x = 0 and walks +x at 0.1 per step.
    [Theory]
    [InlineData(Action.WalkIn, 1, 0, true)]
    [InlineData(Action.StandInside, 1, 0, true)]
    [InlineData(Action.WalkThrough, 1, 1, false)]
    [InlineData(Action.DisableColliderInside, 1, 1, false)]
    [InlineData(Action.DeactivateObjectInside, 1, 1, false)]
    [InlineData(Action.TeleportOut, 1, 1, false)]
    [InlineData(Action.TriggerFlagOffInside, 1, 1, false)]
    [InlineData(Action.DisableTriggerInside, 1, 1, false)]
    [InlineData(Action.DeactivateTriggerInside, 1, 1, false)]
    public void Zone_reports_enter_stay_and_exit(Action action, int enters, int exits, bool insideAtEnd)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Trigger("Zone", new Vector3(5, 1.05f, 0), new Vector3(2, 2, 2));
        var zoneLog = zone.AddComponent<Recorder>();
        var player = s.Player(Vector3.Zero);
        var playerLog = player.GameObject.AddComponent<Recorder>();

        // Each round moves by 0.1 and then steps once, so Walk(45) brings the player to about x =
        // 4.5, inside the zone, and a further Walk(40) to about 8.5, clear of its far side at 6.
        int Walk(int steps)
        {
            int overlappingSteps = 0;
            for (int i = 0; i < steps; i++)
            {
                player.Move(new Vector3(0.1f, -0.05f, 0));
                int before = zoneLog.Count("TriggerStay");
                s.Step();
                overlappingSteps += zoneLog.Count("TriggerStay") - before;
            }
            return overlappingSteps;
        }

        // Capsule radius 0.4: it reaches the zone once its centre passes x = 3.6.
        Walk(45);
        // The shared starting point for all the cases: entered once and not left, so any exit
        // counted later comes from the action.
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(0, zoneLog.Count("TriggerExit"));

        switch (action)
        {
            case Action.WalkIn:
                break;
            case Action.StandInside:
            {
                // Standing still must give exactly one stay per step, neither skipped nor doubled.
                int before = zoneLog.Count("TriggerStay");
                s.Step(10);
                Assert.Equal(before + 10, zoneLog.Count("TriggerStay"));
                break;
            }
            case Action.WalkThrough:
                Walk(40);
                break;
            case Action.DisableColliderInside:
                // The single step after a switch-off is what delivers the exit; the same holds for
                // the cases below.
                player.Enabled = false;
                s.Step();
                break;
            case Action.DeactivateObjectInside:
                player.GameObject.SetActive(false);
                s.Step();
                break;
            case Action.TeleportOut:
                player.Transform.Position = new Vector3(-10, 0, 0);
                s.Step();
                break;
            case Action.TriggerFlagOffInside:
                // The zone turns solid around the player. The two still overlap, but no longer as
                // a trigger pair, so both sides get an exit.
                zone.GetComponent<BoxCollider>()!.isTrigger = false;
                s.Step();
                break;
            case Action.DisableTriggerInside:
                zone.GetComponent<BoxCollider>()!.Enabled = false;
                s.Step();
                break;
            case Action.DeactivateTriggerInside:
                zone.SetActive(false);
                s.Step();
                break;
        }

        // Read after the action, since the action may have switched one side off. With
        // DeactivateTriggerInside, exits is 1: the zone is inactive and must have heard 0, while
        // the player must have heard 1.
        bool zoneActive = zone.ActiveInHierarchy;
        bool playerActive = player.GameObject.ActiveInHierarchy;
        // An inactive object hears nothing; the other side still gets its exit.
        Assert.Equal(enters, zoneLog.Count("TriggerEnter"));
        Assert.Equal(zoneActive ? exits : 0, zoneLog.Count("TriggerExit"));
        Assert.Equal(enters, playerLog.Count("TriggerEnter"));
        Assert.Equal(playerActive ? exits : 0, playerLog.Count("TriggerExit"));
        // Covers the stays as well: nothing but the other side may turn up in either log, so the
        // floor must not be reported.
        Assert.All(zoneLog.Events, e => Assert.EndsWith(":Player", e));
        Assert.All(playerLog.Events, e => Assert.EndsWith(":Zone", e));

        // An ended overlap must stay silent, and a lasting one must go on at one stay per step, so
        // the count grows by 3 or not at all.
        int staysBefore = zoneLog.Count("TriggerStay");
        s.Step(3);
        Assert.Equal(insideAtEnd ? staysBefore + 3 : staysBefore, zoneLog.Count("TriggerStay"));
    }

    [Fact]
    public void Stay_is_sent_every_step_from_the_enter_step_on()
    {
        using var s = new PhysicsScene();
        var zone = s.Trigger("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var log = zone.AddComponent<Recorder>();
        // The probe starts at x = 10, far outside the zone's reach of 1. It is kinematic, so it
        // stays there without a floor.
        var probe = Probe(s, new Vector3(10, 0, 0));
        s.Step();
        Assert.Empty(log.Events);
        probe.Transform.Position = Vector3.Zero;
        s.Step();
        // The comparison is ordered: the enter comes first, and the first stay follows within the
        // same step. Four more steps therefore make five stays.
        Assert.Equal(new[] { "TriggerEnter:Probe", "TriggerStay:Probe" }, log.Events);
        s.Step(4);
        Assert.Equal(5, log.Count("TriggerStay"));
        Assert.Equal(1, log.Count("TriggerEnter"));
    }

    [Fact]
    public void Callbacks_reach_disabled_components_but_not_inactive_objects()
    {
        using var s = new PhysicsScene();
        var zone = s.Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var disabled = zone.AddComponent<Recorder>();
        // Two recorders sit on the same object and only one is disabled, so equal counts show that
        // a component's Enabled flag does not filter trigger callbacks.
        disabled.Enabled = false;
        var enabled = zone.AddComponent<Recorder>();
        var probe = Probe(s, Vector3.Zero);
        var probeLog = probe.AddComponent<Recorder>();
        s.Step();
        Assert.Equal(1, disabled.Count("TriggerEnter"));
        Assert.Equal(1, enabled.Count("TriggerEnter"));
        Assert.Equal(1, probeLog.Count("TriggerEnter"));
    }

    /// <summary>A small kinematic box: moved by its transform, it can set off a static trigger.</summary>
    private static GameObject Probe(PhysicsScene s, Vector3 position)
    {
        // Being kinematic keeps it from falling, so it stays where a test puts it and any overlap
        // is the test's doing.
        var body = s.Crate("Probe", position, 0.5f);
        body.isKinematic = true;
        return body.GameObject;
    }

    /// <summary>
    /// The ways a visitor can come down into the zone. StaticCollider is a box without a body,
    /// moved through its transform, and is the one that must not be reported.
    /// </summary>
    public enum Mover
    {
        KinematicBody,
        FallingCrate,
        CharacterController,
        StaticCollider,
    }

    [Theory]
    [InlineData(Mover.KinematicBody, 1)]
    [InlineData(Mover.FallingCrate, 1)]
    [InlineData(Mover.CharacterController, 1)]
    [InlineData(Mover.StaticCollider, 0)]
    public void Moving_colliders_set_off_a_static_trigger_and_level_geometry_does_not(Mover mover, int expectedEnters)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Trigger("Zone", new Vector3(0, 1.05f, 0), new Vector3(2, 2, 2));
        var log = zone.AddComponent<Recorder>();
        // High enough that nothing overlaps at first. A 0.5 box reaches the zone's top once its
        // centre is at 2.05 + 0.25 = 2.3, which is 37 moves of 0.1 below y = 6.
        Vector3 start = new(0, 6, 0);
        GameObject visitor;
        Rigidbody? kinematic = null;
        CharacterController? cc = null;
        switch (mover)
        {
            case Mover.KinematicBody:
                kinematic = s.Crate("Visitor", start, 0.5f);
                kinematic.isKinematic = true;
                visitor = kinematic.GameObject;
                break;
            case Mover.FallingCrate:
                visitor = s.Crate("Visitor", start, 0.5f).GameObject;
                break;
            case Mover.CharacterController:
                cc = s.Player(start, "Visitor");
                visitor = cc.GameObject;
                break;
            default:
                visitor = s.Box("Visitor", start, new Vector3(0.5f));
                break;
        }
        // Stops at the first enter, so the height checked afterwards is the height of entry.
        // Without an enter, 60 moves take the static box from y = 6 down to 0, right into the
        // zone, which shows that its silence is not for want of overlap.
        for (int i = 0; i < 60 && log.Count("TriggerEnter") == 0; i++)
        {
            Vector3 p = visitor.Transform.Position;
            // Each kind is moved through its own channel; the falling crate matches no branch and
            // is left to gravity.
            if (kinematic is not null)
                kinematic.MovePosition(p - new Vector3(0, 0.1f, 0));
            else if (cc is not null)
                cc.Move(new Vector3(0, -0.1f, 0));
            else if (mover == Mover.StaticCollider)
                visitor.Transform.Position = p - new Vector3(0, 0.1f, 0);
            s.Step();
        }
        Assert.Equal(expectedEnters, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
        // It entered when it reached the zone's top at y = 2.05, not before; the static box went on down.
        Assert.InRange(visitor.Transform.Position.Y, -0.5f, 2.6f);
    }

    [Fact]
    public void A_solid_collider_switched_to_trigger_around_a_body_sends_enter()
    {
        using var s = new PhysicsScene();
        var block = s.Box("Block", Vector3.Zero, new Vector3(2, 2, 2));
        var log = block.AddComponent<Recorder>();
        var body = s.Crate("Inside", Vector3.Zero, 0.5f);
        body.isKinematic = true;
        // While the block is solid the overlap must produce no trigger event. Changing the flag
        // then has to be enough for an enter, although neither object moves.
        s.Step(2);
        Assert.Equal(0, log.Count("TriggerEnter"));
        block.GetComponent<BoxCollider>()!.isTrigger = true;
        s.Step();
        Assert.Equal(1, log.Count("TriggerEnter"));
    }

    [Fact]
    public void Layers_that_do_not_touch_do_not_trigger()
    {
        using var s = new PhysicsScene();
        var zone = s.Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.Layer = 10;
        var log = zone.AddComponent<Recorder>();
        var probe = Probe(s, Vector3.Zero);
        probe.Layer = 9;
        // The pair overlaps from the start, so the layer rule alone keeps it quiet. Allowing the
        // pair again must bring the enter at the next step without anything having moved.
        s.Physics.SetLayerCollision(9, 10, false);
        s.Step(2);
        Assert.Empty(log.Events);
        s.Physics.SetLayerCollision(9, 10, true);
        s.Step();
        Assert.Equal(1, log.Count("TriggerEnter"));
    }

    /// <summary>
    /// What carries a trigger volume: no body at all, a kinematic body, or a character controller
    /// on the parent object. The cases pair one for the visitor with one for the zone, and a pair
    /// is reported as soon as either side has a carrier.
    /// </summary>
    public enum Carrier
    {
        Nothing,
        KinematicBody,
        CharacterController,
    }

    // The zone spans x in [4, 6]; the visiting trigger starts at x = 0 and goes +x at 0.1 per step to x = 10.
    [Theory]
    [InlineData(Carrier.KinematicBody, Carrier.Nothing, true)]
    [InlineData(Carrier.CharacterController, Carrier.Nothing, true)]
    [InlineData(Carrier.Nothing, Carrier.KinematicBody, true)]
    [InlineData(Carrier.KinematicBody, Carrier.KinematicBody, true)]
    [InlineData(Carrier.CharacterController, Carrier.KinematicBody, true)]
    [InlineData(Carrier.Nothing, Carrier.Nothing, false)]
    public void A_trigger_that_moves_sets_off_a_trigger_zone_and_two_static_ones_stay_quiet(Carrier visitor, Carrier zoneCarrier, bool reported)
    {
        using var s = new PhysicsScene();
        GameObject zone = s.Trigger("Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
        // The zone never moves here. Having a body is enough for it to report a bodiless trigger
        // that is pushed through it.
        if (zoneCarrier == Carrier.KinematicBody)
            zone.AddComponent<Rigidbody>().isKinematic = true;
        var zoneLog = zone.AddComponent<Recorder>();

        GameObject volume;
        Rigidbody? body = null;
        CharacterController? cc = null;
        switch (visitor)
        {
            case Carrier.CharacterController:
                // The player's own trigger volume: a child of the controller's object, with no body of its own.
                cc = s.Player(Vector3.Zero, "Runner");
                volume = s.World.CreateObject("Visitor Volume");
                // The volume has to follow the controller from its origin, so it is placed
                // relative to its parent instead of keeping its world position.
                volume.Transform.SetParent(cc.Transform, worldPositionStays: false);
                var capsule = volume.AddComponent<CapsuleCollider>();
                capsule.isTrigger = true;
                capsule.center = new Vector3(0, 1, 0);
                capsule.height = 1.9f;
                capsule.radius = 0.35f;
                break;
            default:
                volume = s.Trigger("Visitor Volume", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
                if (visitor == Carrier.KinematicBody)
                {
                    body = volume.AddComponent<Rigidbody>();
                    body.isKinematic = true;
                }
                break;
        }
        var volumeLog = volume.AddComponent<Recorder>();

        // One hundred steps of 0.1 carry the visitor from x = 0 to 10, in at one side of the zone
        // and out at the other.
        for (int i = 0; i < 100; i++)
        {
            Vector3 step = new(0.1f, 0f, 0f);
            if (cc is not null)
                cc.Move(step);
            else if (body is not null)
                body.MovePosition(volume.Transform.Position + step);
            else
                volume.Transform.Position += step;
            s.Step();
        }

        int expected = reported ? 1 : 0;
        // Matched by full name, because the controller's own collider can enter the zone too and
        // would add "Runner" entries to a count by kind.
        Assert.Equal(expected, Count(zoneLog, "TriggerEnter:Visitor Volume"));
        Assert.Equal(expected, Count(zoneLog, "TriggerExit:Visitor Volume"));
        Assert.Equal(expected, Count(volumeLog, "TriggerEnter:Zone"));
        Assert.Equal(expected, Count(volumeLog, "TriggerExit:Zone"));
        // A stay on every step inside, on both sides alike.
        Assert.Equal(Count(zoneLog, "TriggerStay:Visitor Volume"), Count(volumeLog, "TriggerStay:Zone"));
        // The 0.5 box overlaps while its centre is between 3.75 and 6.25, about 25 steps of 0.1;
        // the capsule of radius 0.35 does from 3.65 to 6.35, about 27. The range leaves room for
        // the edges.
        if (reported)
            Assert.InRange(Count(zoneLog, "TriggerStay:Visitor Volume"), 20, 30);
        else
            Assert.Equal(0, Count(zoneLog, "TriggerStay:Visitor Volume"));
        // Guards the quiet case above all: a visitor that got stuck before the zone would also
        // have reported nothing.
        Assert.True(volume.Transform.Position.X > 9.5f, "the visitor never got past the zone");
    }

    [Fact]
    public void A_moving_trigger_switched_off_inside_a_zone_leaves_it_at_the_next_step()
    {
        using var s = new PhysicsScene();
        GameObject zone = s.Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var zoneLog = zone.AddComponent<Recorder>();
        GameObject volume = s.Trigger("Visitor Volume", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        volume.AddComponent<Rigidbody>().isKinematic = true;
        s.Step(2);
        Assert.Equal(1, Count(zoneLog, "TriggerEnter:Visitor Volume"));

        // The volume goes inactive while overlapping, so the zone must get its exit from the next
        // step even though nothing moved apart.
        volume.SetActive(false);
        s.Step();

        Assert.Equal(1, Count(zoneLog, "TriggerExit:Visitor Volume"));
        // Read after the exit, so the two further steps show that no stay follows it.
        int stays = Count(zoneLog, "TriggerStay:Visitor Volume");
        s.Step(2);
        Assert.Equal(stays, Count(zoneLog, "TriggerStay:Visitor Volume"));
    }

    /// <summary>
    /// One change each to a crate that sleeps or to a zone that stands still. Nothing is the
    /// control case: the overlap must simply go on.
    /// </summary>
    public enum SleepingChange
    {
        Nothing,
        TeleportCrateIn,
        TeleportCrateOut,
        CrateToALayerTheZoneIgnores,
        MoveZoneAway,
        DisableCrateCollider,
        ResizeZoneAway,
    }

    // Only triggers that moved, or that something moving comes near, look again: a zone and a crate left
    // still keep their overlap, and a change to either side, however made, still shows at the next step.
    [Theory]
    [InlineData(SleepingChange.Nothing, true, 1, 0)]
    [InlineData(SleepingChange.TeleportCrateIn, false, 1, 0)]
    [InlineData(SleepingChange.TeleportCrateOut, true, 1, 1)]
    [InlineData(SleepingChange.CrateToALayerTheZoneIgnores, true, 1, 1)]
    [InlineData(SleepingChange.MoveZoneAway, true, 1, 1)]
    [InlineData(SleepingChange.DisableCrateCollider, true, 1, 1)]
    [InlineData(SleepingChange.ResizeZoneAway, true, 1, 1)]
    public void A_sleeping_crate_and_a_still_zone_keep_their_overlap_until_either_side_changes(SleepingChange change, bool startInside, int enters, int exits)
    {
        using var s = new PhysicsScene();
        s.Floor();
        // Set before anything is created, so that moving the crate to layer 9 later is the only
        // thing that ends the overlap in that case.
        s.Physics.SetLayerCollision(0, 9, false);
        GameObject zone = s.Trigger("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var log = zone.AddComponent<Recorder>();
        // The crate is 0.5 wide and drops from y = 0.5 until its centre rests at 0.25, the height
        // the teleports below use. At x = 6 it is well outside the zone, which reaches from -1 to
        // 1.
        Rigidbody crate = s.Crate("Crate", new Vector3(startInside ? 0f : 6f, 0.5f, 0), 0.5f);
        Assert.True(StepUntilAsleep(s, crate), "the crate never fell asleep");
        Assert.Equal(startInside ? 1 : 0, Count(log, "TriggerEnter:Crate"));

        switch (change)
        {
            case SleepingChange.TeleportCrateIn:
                crate.Transform.Position = new Vector3(0, 0.25f, 0);
                break;
            case SleepingChange.TeleportCrateOut:
                crate.Transform.Position = new Vector3(6, 0.25f, 0);
                break;
            case SleepingChange.CrateToALayerTheZoneIgnores:
                crate.GameObject.Layer = 9;
                break;
            case SleepingChange.MoveZoneAway:
                // The zone now spans z from 7 to 9, while the crate stays asleep at z = 0 and so
                // gives no sign of change itself.
                zone.Transform.Position = new Vector3(0, 1, 8);
                break;
            case SleepingChange.DisableCrateCollider:
                crate.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case SleepingChange.ResizeZoneAway:
                // Centred 4 m off to the side: the zone's own object did not move, its shape did.
                zone.GetComponent<BoxCollider>()!.center = new Vector3(0, 0, 4);
                break;
        }
        // Taken after the change but before the step that notices it, so it holds the stays of the
        // old state alone.
        int stays = Count(log, "TriggerStay:Crate");
        s.Step();
        bool inside = enters > exits;
        Assert.Equal(enters, Count(log, "TriggerEnter:Crate"));
        Assert.Equal(exits, Count(log, "TriggerExit:Crate"));
        s.Step(5);
        // One step and then five make six stays if the overlap holds. The enter step sends a stay
        // as well, so TeleportCrateIn goes from 0 to 6; after an exit the number must not grow at
        // all.
        Assert.Equal(inside ? stays + 6 : stays, Count(log, "TriggerStay:Crate"));
    }

    /// <summary>
    /// Gives up after 600 steps and returns false, so a body that never settles fails the caller's
    /// assertion instead of looping forever.
    /// </summary>
    private static bool StepUntilAsleep(PhysicsScene s, Rigidbody body)
    {
        for (int i = 0; i < 600 && !body.IsSleeping; i++)
            s.Step();
        return body.IsSleeping;
    }

    /// <summary>
    /// Matches the whole entry, kind and name together, so events from the floor or other visitors
    /// do not disturb the number.
    /// </summary>
    private static int Count(Recorder log, string entry)
    {
        int n = 0;
        foreach (string e in log.Events)
        {
            if (e == entry)
                n++;
        }
        return n;
    }
}
