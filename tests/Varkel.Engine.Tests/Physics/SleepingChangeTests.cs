/*
 * Checks that a change made to a crate after the physics has put it to sleep still takes effect,
 * either for a ray cast with no step in between or at the next step. Each test gets its scene from
 * SleepingCrate, which fails the test unless the crate really sleeps, then makes one kind of
 * change and looks at the result. RayDownHits tells crate from floor by whichever collider a
 * downward ray meets first. The caller owns the returned scene and disposes it with a using.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>
/// The physics looks again only at what changed; these are the changes that must still be seen at once
/// on a crate that has fallen asleep, by a query in the same frame and by the next step.
/// </summary>
public class SleepingChangeTests
{
    /// <summary>
    /// The crate rests on the floor with its centre at y = 0.5 and its top at about 1, the height
    /// the later ray and position checks build on.
    /// </summary>
    private static (PhysicsScene Scene, Rigidbody Crate) SleepingCrate()
    {
        var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0f, 0.5f, 0f));
        s.Step(120);
        Assert.True(crate.IsSleeping, "the crate never fell asleep");
        return (s, crate);
    }

    /// <summary>
    /// The ray runs from y = 5 down to y = -5, so over an empty spot it still meets the floor.
    /// </summary>
    private static bool RayDownHits(PhysicsScene s, float x, out RaycastHit hit) =>
        s.Physics.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out hit, 10f, LayerMask.Everything);

    public static TheoryData<string> Moves => new() { "own transform", "parent transform", "static box" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_sleeping_crate_moved_through_a_transform_is_where_it_was_put_for_a_ray_at_once(string how)
    {
        var (s, crate) = SleepingCrate();
        using var scene = s;
        if (how == "static box")
        {
            var box = s.Box("Box", new Vector3(-6f, 0.5f, 0f), Vector3.One);
            s.Step();
            // No step follows this move, so the ray itself has to find the new place. The second
            // ray proves that nothing is left behind at x = -6.
            box.Transform.Position = new Vector3(6f, 0.5f, 0f);
            Assert.True(RayDownHits(s, 6f, out var boxHit));
            Assert.Same(box.GetComponent<BoxCollider>(), boxHit.Collider);
            Assert.True(RayDownHits(s, -6f, out boxHit));
            Assert.Equal("Floor", boxHit.Collider!.Name);
            return;
        }
        if (how == "parent transform")
        {
            var holder = s.World.CreateObject("Holder");
            crate.Transform.SetParent(holder.Transform);
            // The step lets the new parent settle in first, so the holder's move is the only
            // change left for the ray to notice.
            s.Step();
            holder.Transform.Position = new Vector3(6f, 0f, 0f);
        }
        else
        {
            crate.Transform.Position = new Vector3(6f, 0.5f, 0f);
        }

        Assert.True(RayDownHits(s, 6f, out var hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(RayDownHits(s, 0f, out hit));
        Assert.Equal("Floor", hit.Collider!.Name);
    }

    [Fact]
    public void A_crate_switched_off_in_flight_waits_where_it_was_and_flies_on_when_switched_on()
    {
        var (s, crate) = SleepingCrate();
        using var scene = s;
        crate.velocity = new Vector3(0f, 3f, 0f);
        crate.GameObject.SetActive(false);
        Assert.True(RayDownHits(s, 0f, out var hit));
        Assert.Equal("Floor", hit.Collider!.Name);
        // Switched off, it is out of the simulation: nothing carries it on meanwhile.
        s.Step(20);
        // The crate must come back with its top still near 1 and its velocity of 3 kept: five
        // steps later it has to be more than 0.1 above its resting 0.5.
        crate.GameObject.SetActive(true);
        Assert.True(RayDownHits(s, 0f, out hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.InRange(hit.Point.Y, 0.95f, 1.05f);
        s.Step(5);
        Assert.True(crate.Transform.Position.Y > 0.6f, $"the crate is at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void Settings_changed_on_a_sleeping_crate_apply_at_the_next_step()
    {
        var (s, crate) = SleepingCrate();
        using var scene = s;
        // Both settings must count for the height to pass 1: under a pull of 9.8, a launch at 2
        // from y = 0.5 would peak near 0.7.
        crate.useGravity = false;
        crate.velocity = new Vector3(0f, 2f, 0f);
        s.Step(30);
        Assert.True(crate.Transform.Position.Y > 1f, $"the crate is at {crate.Transform.Position.Y}");

        crate.isKinematic = true;
        crate.MovePosition(new Vector3(3f, 4f, 0f));
        s.Step(3);
        Assert.True(Vector3.Distance(new Vector3(3f, 4f, 0f), crate.Transform.Position) < 1e-3f, $"the crate is at {crate.Transform.Position}");
    }

    [Fact]
    public void A_layer_changed_on_a_sleeping_crate_is_seen_by_the_next_ray()
    {
        var (s, crate) = SleepingCrate();
        using var scene = s;
        crate.GameObject.Layer = 9;
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, new LayerMask(1 << 9)));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        // Back on layer 0 the crate is outside the mask, which holds bit 9 alone, so the same ray
        // must now miss.
        crate.GameObject.Layer = 0;
        Assert.False(s.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, new LayerMask(1 << 9)));
    }
}
