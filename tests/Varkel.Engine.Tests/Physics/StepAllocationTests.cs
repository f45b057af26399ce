/*
 * Measures the managed memory that physics steps allocate and requires it to be zero. Two tests
 * first run 200 steps as a warm-up, then read the thread's allocation counter around further
 * steps; the third starts measuring early, so that the moment of falling asleep lies inside the
 * window. The small components at the end drive the motion from FixedUpdate and count callbacks.
 * Those counts are compared before and after, so that a quiet scene cannot pass by having had
 * nothing to do.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel with each other. The counter
/// read here covers the calling thread alone.
/// </summary>
[Collection(AllocationCollection.Name)]
public class StepAllocationTests
{
    [Fact]
    public void A_warmed_up_step_with_contacts_triggers_and_a_walking_controller_allocates_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crates = new List<Counter>();
        for (int i = 0; i < 40; i++)
        {
            // Eight columns and five layers: i = 39 lands at x = 4.5, y = 4.9. Layers are 1.1
            // apart for crates 1 high, so the stacks drop a little and then rest on each other.
            var crate = s.Crate("Crate" + i, new Vector3((i % 8) * 1.5f - 6f, 0.5f + (i / 8) * 1.1f, 6f));
            crates.Add(crate.GameObject.AddComponent<Counter>());
        }
        // A crate riding a kinematic platform stays awake, so its contact is reported every step.
        var platform = s.Crate("Platform", new Vector3(0, 0.3f, -6f));
        platform.isKinematic = true;
        // The platform's top is at 0.3 + 0.1 = 0.4, and the rider's underside starts at 0.45, just
        // above it.
        platform.GameObject.GetComponent<BoxCollider>()!.size = new Vector3(3, 0.2f, 3);
        platform.GameObject.AddComponent<Shuttle>();
        crates.Add(s.Crate("Rider", new Vector3(0, 0.95f, -6f)).GameObject.AddComponent<Counter>());
        // Zones along the walk, so enters, stays and exits all happen while measuring.
        var zones = new List<Counter>();
        for (int i = 0; i < 10; i++)
            zones.Add(s.Trigger("Zone" + i, new Vector3(i * 3f - 15f, 1.05f, 0), new Vector3(1, 2, 1)).AddComponent<Counter>());
        var player = s.Player(new Vector3(-16, 0.05f, 0));
        var walker = player.GameObject.AddComponent<Walker>();
        s.Step(200);
        // These sums use LINQ and lambdas, which can allocate themselves, so they are taken before
        // the first counter reading and compared after the last.
        int enters = zones.Sum(z => z.Enters);
        int exits = zones.Sum(z => z.Exits);
        int contacts = crates.Sum(c => c.CollisionStays);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // At 0.1 per step the walker is near x = 4 after the warm-up. These steps take it through
        // the zones at 6, 9 and 12 and past its turning point.
        s.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(zones.Sum(z => z.Enters) > enters, "the walk crossed no zone while measuring");
        Assert.True(zones.Sum(z => z.Exits) > exits, "the walk left no zone while measuring");
        Assert.True(crates.Sum(c => c.CollisionStays) > contacts, "no contacts while measuring");
        Assert.True(walker.Turns > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_warmed_up_step_with_moving_triggers_passing_through_trigger_zones_allocates_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zones = new List<Counter>();
        for (int i = 0; i < 10; i++)
            zones.Add(s.Trigger("Zone" + i, new Vector3(i * 3f - 15f, 1.05f, 0), new Vector3(1, 2, 1)).AddComponent<Counter>());
        // The walking player carries a trigger volume of its own, and a kinematic trigger shuttles across.
        var player = s.Player(new Vector3(-16, 0.05f, 0));
        player.GameObject.AddComponent<Walker>();
        var volume = s.World.CreateObject("Trigger Volume");
        // With worldPositionStays false the volume takes its place relative to the player, so it
        // sits at the player's origin and is carried along. The capsule's centre then lifts the
        // shape by 1.
        volume.Transform.SetParent(player.Transform, worldPositionStays: false);
        var capsule = volume.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.center = new Vector3(0, 1, 0);
        capsule.height = 1.9f;
        capsule.radius = 0.35f;
        var volumeLog = volume.AddComponent<Counter>();
        var shuttle = s.Crate("Sensor", new Vector3(0, 1f, 0));
        shuttle.isKinematic = true;
        shuttle.GameObject.GetComponent<BoxCollider>()!.isTrigger = true;
        shuttle.GameObject.AddComponent<Sweeper>();
        var shuttleLog = shuttle.GameObject.AddComponent<Counter>();
        s.Step(200);

        // The least of three rounds: a step that allocates does so every round, a one-off of the runtime's does not.
        long least = long.MaxValue;
        // Taken once before all three rounds, so a crossing in any of the 300 steps satisfies the
        // checks below.
        int enters = volumeLog.Enters + shuttleLog.Enters, exits = volumeLog.Exits + shuttleLog.Exits;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(100);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(volumeLog.Enters + shuttleLog.Enters > enters, "no trigger entered a zone while measuring");
        Assert.True(volumeLog.Exits + shuttleLog.Exits > exits, "no trigger left a zone while measuring");
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_new_level_allocates_nothing_while_its_geometry_falls_asleep()
    {
        // Sixty pieces of level geometry fall asleep together about a second after a stage starts.
        using var s = new PhysicsScene();
        s.Floor();
        // The pieces are 1 wide and 2 apart, from x = -60 to 58, so they never touch each other,
        // and z = 8 keeps them clear of the crate.
        for (int i = 0; i < 60; i++)
            s.Box("Wall" + i, new Vector3(i * 2f - 60f, 3f + (i % 3), 8f), new Vector3(1, 1, 1));
        s.Crate("Crate", new Vector3(0, 0.5f, 0));
        // Kept short on purpose: the geometry must still be awake when measuring starts, or its
        // falling asleep would go unmeasured. The two Active checks below pin both ends of that
        // change.
        s.Step(10);
        int awakeAtStart = s.Physics.Sim.RigidBodies.Active.Length;

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Step(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(awakeAtStart > 60, "the geometry was not awake when the level started");
        Assert.True(s.Physics.Sim.RigidBodies.Active.Length < 2, "the level did not fall asleep while measuring");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Swings between x = -14 and 14 at the height of the zones, so it keeps entering and leaving
    /// them as long as the scene steps.
    /// </summary>
    private sealed class Sweeper : Component
    {
        private float t;

        protected internal override void FixedUpdate()
        {
            t += Time.FixedDeltaTime;
            GetComponent<Rigidbody>()!.MovePosition(new Vector3(MathF.Sin(t * 0.7f) * 14f, 1f, 0f));
        }
    }

    /// <summary>
    /// Counts in plain int fields, because a callback that stored or formatted anything would add
    /// its own allocations to the measured ones.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters;
        public int Exits;
        public int CollisionStays;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
        protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;
    }

    /// <summary>
    /// Its path starts at sin(0) = 0, where the platform was created, so the first step brings no
    /// jump that could throw the rider off.
    /// </summary>
    private sealed class Shuttle : Component
    {
        private float t;

        protected internal override void FixedUpdate()
        {
            t += Time.FixedDeltaTime;
            GetComponent<Rigidbody>()!.MovePosition(new Vector3(MathF.Sin(t) * 2f, 0.3f, -6f));
        }
    }

    private sealed class Walker : Component
    {
        public int Turns;
        private float direction = 1f;

        protected internal override void FixedUpdate()
        {
            var cc = GetComponent<CharacterController>()!;
            // The sign test makes it turn once per end. At x = 12.1 heading +1 it flips; on the
            // next step it may still be beyond 12, but position and direction now differ in sign,
            // so it does not flip back.
            if (MathF.Abs(Transform.Position.X) > 12f && MathF.Sign(Transform.Position.X) == MathF.Sign(direction))
            {
                direction = -direction;
                Turns++;
            }
            cc.Move(new Vector3(direction * 0.1f, -0.1f, 0));
        }
    }
}
