using System.Numerics;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>The awake body and contact counts the physics bench prints to show a room is really moving.</summary>
public class SimulationCountTests
{
    [Fact]
    public void Falling_crates_are_awake_without_contacts_landed_ones_touch_the_floor_and_settled_ones_count_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // A new floor is awake for a while too; let it settle first, so only the crates count.
        s.Step(60);
        Assert.Equal(0, s.Physics.AwakeBodyCount);
        var left = s.Crate("Left", new Vector3(-3f, 3f, 0f));
        s.Crate("Right", new Vector3(3f, 3f, 0f));

        s.Step(5);
        Assert.Equal(2, s.Physics.AwakeBodyCount);
        Assert.Equal(0, s.Physics.AwakeContactCount);

        // Down after about 0.7 s, one contact with the floor each.
        s.Step(45);
        Assert.Equal(2, s.Physics.AwakeContactCount);

        // Still for half a second, both fall asleep: nothing is left for the solver.
        s.Step(150);
        Assert.Equal(0, s.Physics.AwakeBodyCount);
        Assert.Equal(0, s.Physics.AwakeContactCount);

        left.velocity = new Vector3(0f, 2f, 0f);
        s.Step();
        Assert.InRange(s.Physics.AwakeBodyCount, 1, 2);
    }
}
