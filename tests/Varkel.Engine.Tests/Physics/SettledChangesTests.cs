using System.Numerics;
using Varkel.Engine.Physics;
using Xunit;

namespace Varkel.Engine.Tests.Physics;

/// <summary>
/// A step passes over bodies and colliders that nothing touched since the last one; these check that what
/// game code does to a settled, sleeping crate or an unmoved static box still takes effect at the next step.
/// </summary>
public sealed class SettledChangesTests
{
    public enum Change
    {
        Impulse,
        HeavierThenImpulse,
        MadeKinematicAndMoved,
        Teleported,
    }

    private static Rigidbody SleepingCrate(PhysicsScene s)
    {
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0, 0.5f, 0), 1f, 2f);
        s.Step(120);
        Assert.True(crate.IsSleeping);
        return crate;
    }

    [Theory]
    [InlineData(Change.Impulse)]
    [InlineData(Change.HeavierThenImpulse)]
    [InlineData(Change.MadeKinematicAndMoved)]
    [InlineData(Change.Teleported)]
    public void A_change_to_a_sleeping_crate_applies_at_the_next_step(Change change)
    {
        using var s = new PhysicsScene();
        Rigidbody crate = SleepingCrate(s);
        switch (change)
        {
            case Change.Impulse:
                // 8 kg·m/s on 2 kg is 4 m/s, less what friction takes in one step.
                crate.AddForce(new Vector3(8f, 0, 0), ForceMode.Impulse);
                s.Step();
                Assert.InRange(crate.velocity.X, 3f, 4.05f);
                break;
            case Change.HeavierThenImpulse:
                // The new mass counts before the impulse does: 8 kg·m/s on 8 kg is 1 m/s.
                crate.mass = 8f;
                crate.AddForce(new Vector3(8f, 0, 0), ForceMode.Impulse);
                s.Step();
                Assert.InRange(crate.velocity.X, 0.5f, 1.05f);
                break;
            case Change.MadeKinematicAndMoved:
                crate.isKinematic = true;
                crate.MovePosition(new Vector3(0, 3f, 0));
                s.Step();
                Assert.Equal(3f, crate.position.Y, 2);
                Assert.Equal(3f, crate.Transform.Position.Y, 2);
                break;
            case Change.Teleported:
                crate.Transform.Position = new Vector3(5f, 0.5f, 0);
                s.Step();
                Assert.Equal(5f, crate.position.X, 3);
                Assert.True(s.Physics.Raycast(new Vector3(5f, 3f, 0), -Vector3.UnitY, out RaycastHit hit, 5f));
                Assert.Same(crate.GameObject, hit.Collider!.GameObject);
                break;
        }
    }

    [Fact]
    public void A_solid_box_made_a_trigger_reports_what_is_already_inside_it()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var log = box.AddComponent<Recorder>();
        var inside = s.World.CreateObject("Inside");
        inside.Transform.Position = new Vector3(0, 1, 0);
        inside.AddComponent<SphereCollider>().radius = 0.3f;
        inside.AddComponent<Rigidbody>().isKinematic = true;
        s.Step(10);
        Assert.DoesNotContain(log.Events, e => e.StartsWith("Trigger", StringComparison.Ordinal));

        box.GetComponent<BoxCollider>()!.isTrigger = true;
        s.Step();
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Contains("TriggerEnter:Inside", log.Events);
    }
}
