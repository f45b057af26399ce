/*
 * Checks both sides of skipping unchanged objects: nothing that changed may be missed, and nothing
 * at rest may be visited. The first test alters a long idle collider and casts a ray before and
 * after a step. The second compares the visit counters of the physics before and after a walk past
 * sleeping crates. The last two watch trigger callbacks, one with a listener added in the middle
 * of a step, one with a sleeping crate whose overlap must survive a passer-by. The private
 * components at the end do the recording.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>
/// The syncs and the trigger pass visit only what changed. These show that a change to a collider left
/// alone for long is still seen at once, and that a settled room is in fact not walked.
/// </summary>
public class UnchangedSkipTests
{
    /// <summary>
    /// Each top follows from the centre height of 0.5. A size of 4 gives 0.5 + 2 = 2.5, a centre
    /// raised by 2 gives 0.5 + 2 + 0.5 = 3, a radius of 2.5 gives 3, and a height of 7 gives 0.5 +
    /// 3.5 = 4. Null means the ray must pass through and meet the floor.
    /// </summary>
    public static TheoryData<string, float?> ShapeChanges => new()
    {
        // What changes on a unit box standing on the floor at x = 6, and where a ray down meets it then.
        { "box size", 2.5f },
        { "box center", 3f },
        { "sphere radius", 3f },
        { "capsule height", 4f },
        { "trigger flag", null },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_field_changed_on_a_collider_left_alone_for_long_is_seen_by_a_ray_at_once_and_after_a_step(string change, float? top)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var go = s.World.CreateObject("Thing");
        go.Transform.Position = new Vector3(6f, 0.5f, 0f);
        Collider collider = change switch
        {
            "sphere radius" => go.AddComponent<SphereCollider>(),
            "capsule height" => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<BoxCollider>(),
        };
        // Set before the wait, so the later change to 7 is the first one after the collider has
        // been left alone.
        if (collider is CapsuleCollider c0)
            c0.height = 1f;
        s.Step(60);
        // Shows that the ray meets the collider before the change, so a later miss or a new height
        // is due to the change.
        Assert.True(s.Physics.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, out var before, 10f, LayerMask.Everything));
        Assert.Same(collider, before.Collider);

        switch (collider)
        {
            case BoxCollider box when change == "box size":
                box.size = new Vector3(1f, 4f, 1f);
                break;
            case BoxCollider box when change == "box center":
                box.center = new Vector3(0f, 2f, 0f);
                break;
            // Order matters here: the two guarded box cases come first, and this one takes the
            // remaining box change, the trigger flag.
            case BoxCollider box:
                box.isTrigger = true;
                break;
            case SphereCollider sphere:
                sphere.radius = 2.5f;
                break;
            case CapsuleCollider capsule:
                capsule.height = 7f;
                break;
        }

        // The first pass casts with no step since the change, the second after one step, and both
        // must give the same answer.
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.True(s.Physics.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, LayerMask.Everything));
            if (top is null)
            {
                Assert.Equal("Floor", hit.Collider!.Name);
            }
            else
            {
                Assert.Same(collider, hit.Collider);
                Assert.InRange(hit.Point.Y, top.Value - 0.02f, top.Value + 0.02f);
            }
            s.Step();
        }
    }

    [Fact]
    public void A_settled_room_is_not_walked_while_a_walker_crosses_its_zones()
    {
        using var s = new PhysicsScene();
        s.Floor(width: 80f);
        var crates = new List<Rigidbody>();
        // Six columns and five rows, from x = -10 to 0, far from the zones at x = 15, so the walk
        // wakes no crate.
        for (int i = 0; i < 30; i++)
            crates.Add(s.Crate("Crate" + i, new Vector3(-10f + (i % 6) * 2f, 0.5f, -10f + (i / 6) * 2f)));
        var zones = new List<Counter>();
        for (int i = 0; i < 10; i++)
            zones.Add(s.Trigger("Zone" + i, new Vector3(15f, 1f, -12f + i * 3f), new Vector3(1.5f, 2f, 1.5f)).AddComponent<Counter>());
        var walker = s.Player(new Vector3(15f, 0.05f, -16f));
        s.Step(120);
        Assert.All(crates, c => Assert.True(c.IsSleeping, $"{c.Name} is awake"));

        // Read after the room has settled, because falling and coming to rest cause visits of
        // their own.
        long colliders = s.Physics.ColliderVisits, bodies = s.Physics.BodyVisits, triggers = s.Physics.TriggerVisits;
        const int steps = 180;
        for (int i = 0; i < steps; i++)
        {
            // In 180 steps of 0.2 the walker covers 36, from z = -16 to 20, and so passes the
            // whole row of zones from -12 to 15.
            walker.Move(new Vector3(0f, -0.1f, 0.2f));
            s.Step();
        }

        Assert.True(zones.Count(z => z.Entered > 0) >= 8, "the walker passed through too few zones");
        // Exactly zero: thirty sleeping crates must not cost a single body visit.
        Assert.Equal(0, s.Physics.BodyVisits - bodies);
        // The walker in its move's sync and the step's; zones only when it is near them.
        Assert.InRange(s.Physics.ColliderVisits - colliders, 1, 2 * steps);
        // Visiting all ten zones on every step would give 1800, far above the limit of 360. The
        // lower bound of 1 shows that the counter does run.
        Assert.InRange(s.Physics.TriggerVisits - triggers, 1, 2 * steps);
    }

    [Fact]
    public void A_listener_added_by_a_trigger_callback_hears_the_enters_later_in_the_same_step()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // The player walks into two zones at once; nobody listens to the second one, or to the player, until
        // the first one's enter puts a listener on it.
        var first = s.Trigger("First", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f));
        // The first zone covers z from -0.5 to 0.5 and this one from 0.1 to 1.1, so a player put
        // down at z = 0.3 enters both in one step.
        var second = s.Trigger("Second", new Vector3(3f, 1f, 0.6f), new Vector3(1f, 2f, 1f));
        first.AddComponent<AddsCounter>().Target = second;
        var player = s.Player(new Vector3(0f, 0.05f, 0.3f));
        s.Step(5);

        player.Transform.Position = new Vector3(3f, 0.05f, 0.3f);
        s.Step();

        var counter = second.GetComponent<Counter>();
        Assert.NotNull(counter);
        // The counter did not exist when the step began. A count of 1 means the second zone's
        // listeners were looked up after the first zone's callback had run.
        Assert.Equal(1, counter.Entered);
    }

    [Fact]
    public void A_sleeping_crate_in_a_zone_stays_in_it_while_a_walker_goes_through()
    {
        const float offset = 0.4f;
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Trigger("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var log = zone.AddComponent<Log>();
        // The crate fills x from -0.9 to -0.3, while the walker, with radius 0.4 around x = 0.4,
        // keeps to 0 and above. They share the zone but never touch, so the crate is not woken by
        // a push.
        var crate = s.Crate("Crate", new Vector3(-0.6f, 0.5f, 0f), size: 0.6f);
        var walker = s.Player(new Vector3(offset, 0.05f, -4f));
        s.Step(120);
        Assert.True(crate.IsSleeping, "the crate never fell asleep");
        Assert.Equal(1, log.Enters(crate.Name));

        for (int i = 0; i < 80; i++)
        {
            walker.Move(new Vector3(0f, -0.1f, 0.1f));
            s.Step();
        }

        // The walker makes the zone look again at what is inside it. The crate must come through
        // that without a second enter or a false exit.
        Assert.Equal(1, log.Enters(crate.Name));
        Assert.Equal(0, log.Exits(crate.Name));
        Assert.Equal(1, log.Enters(walker.Name));
        Assert.Equal(1, log.Exits(walker.Name));
    }

    private sealed class Counter : Component
    {
        public int Entered;

        protected internal override void OnTriggerEnter(Collider other) => Entered++;
    }

    /// <summary>
    /// Keeps names and not just totals, so the crate's events can be told from the walker's in the
    /// same zone.
    /// </summary>
    private sealed class Log : Component
    {
        private readonly List<string> entered = new();
        private readonly List<string> exited = new();

        public int Enters(string name) => entered.Count(n => n == name);

        public int Exits(string name) => exited.Count(n => n == name);

        protected internal override void OnTriggerEnter(Collider other) => entered.Add(other.Name);

        protected internal override void OnTriggerExit(Collider other) => exited.Add(other.Name);
    }

    private sealed class AddsCounter : Component
    {
        public GameObject? Target;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Adds a counter only if the target has none yet, so a repeated enter does not put a
            // second one on it.
            if (Target is not null && Target.GetComponent<Counter>() is null)
                Target.AddComponent<Counter>();
        }
    }
}
