/*
 * Checks the two collision members of a floor, one with enter and exit hooks and one with a
 * delayed hook, both of which filter by object name. DropCrate builds floor and crate, records the
 * hooks and steps until the first contact. The test then checks the landing frame, waits out the
 * delay and lifts the crate off to see the exit. TouchCounter sees contacts whatever the name, so
 * the landing is found even when the name matches nothing.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class CollisionEventTests
{
    private const float CollisionDelay = 0.25f;

    /// <summary>
    /// A crate dropped onto a floor carrying both collision members. With a foot, the crate rests on a
    /// child collider whose own name is "Foot", so only the body's object name can match.
    /// </summary>
    private static (GameObject Crate, double Landed) DropCrate(TriggerRig rig, string targetName, bool onFoot)
    {
        var floor = rig.World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var events = floor.AddComponent<CollisionEvents>();
        events.nameTartget = targetName;
        rig.Record(events.EventsEnter, "enter");
        rig.Record(events.EventsExit, "exit");
        var delayed = floor.AddComponent<TriggerCollisionEvent>();
        delayed.compareNameObject = targetName;
        delayed.delayEventOnEnter = CollisionDelay;
        rig.Record(delayed.OnEventCollision, "delayed");
        var touches = floor.AddComponent<TouchCounter>();

        var crate = rig.World.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        crate.AddComponent<Rigidbody>();
        if (onFoot)
        {
            var foot = rig.World.CreateObject("Foot", crate.Transform);
            // The crate's underside starts at y = 2.5 and the foot spans 2 to 2.5, so the foot is
            // what meets the floor first.
            foot.Transform.Position = new Vector3(0f, 2.25f, 0f);
            foot.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        }

        Assert.True(rig.Host.StepUntil(() => touches.Enters > 0, 200), "the crate never landed");
        // Stepping has just stopped in the landing frame, so the current time is the time of
        // contact.
        return (crate, rig.Now);
    }

    [Theory]
    [InlineData("Crate", false, true)]
    [InlineData("Crate", true, true)]
    [InlineData("Foot", true, false)]
    [InlineData("Barrel", false, false)]
    public void Collision_hooks_run_for_the_named_body_on_landing_and_leaving(string targetName, bool onFoot, bool counts)
    {
        using var rig = new TriggerRig();
        var (crate, landed) = DropCrate(rig, targetName, onFoot);

        Assert.Equal(counts ? 1 : 0, rig.Count("enter"));
        // No tolerance: the undelayed hook runs in the very step that brings the contact.
        if (counts)
            Assert.Equal(landed, rig.TimeOf("enter"));
        Assert.Equal(0, rig.Count("delayed"));

        rig.StepFor(1f);
        Assert.Equal(counts ? 1 : 0, rig.Count("enter"));
        Assert.Equal(counts ? 1 : 0, rig.Count("delayed"));
        // The delayed hook comes in the first frame at or after the delay, so it may be up to one
        // step late; the 1e-4 takes up float error.
        if (counts)
            Assert.InRange(rig.TimeOf("delayed") - landed, CollisionDelay - 1e-4, CollisionDelay + TriggerRig.Step + 1e-4);
        Assert.Equal(0, rig.Count("exit"));

        // Moving the crate clear of the floor ends the contact, and the two steps after it let the
        // exit hook run.
        crate.Transform.Position = new Vector3(0f, 8f, 0f);
        rig.Host.Step(2);
        Assert.Equal(counts ? 1 : 0, rig.Count("exit"));
    }

    private sealed class TouchCounter : Component
    {
        public int Enters;

        protected override void OnCollisionEnter(Collision collision) => Enters++;
    }
}
