using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class ColliderToggleAllocationTests
{
    // A rope's segments and a ghost's reach switch their colliders off and on during play: once each has
    // been switched once, doing it again must not build a new body or shape.
    [Fact]
    public void Switching_warmed_up_colliders_off_and_on_allocates_nothing_and_zones_report_enters_again()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Trigger("Zone", new Vector3(0, 1.05f, 0), new Vector3(2, 2, 2));
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        var player = s.Player(new Vector3(0, 0.05f, 0));
        var log = player.GameObject.AddComponent<Counter>();
        // A chain link: a collider on a child of a dynamic body, and a solid static block.
        var crate = s.Crate("Crate", new Vector3(5, 0.5f, 0));
        var link = s.World.CreateObject("Link");
        link.Transform.SetParent(crate.Transform, worldPositionStays: false);
        link.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var linkCollider = link.AddComponent<SphereCollider>();
        linkCollider.radius = 0.2f;
        var block = s.Box("Block", new Vector3(-5, 0.5f, 0), Vector3.One).GetComponent<BoxCollider>()!;
        s.Step(30);
        Assert.Equal(1, log.Enters);

        void Toggle()
        {
            zoneCollider.Enabled = false;
            linkCollider.Enabled = false;
            block.Enabled = false;
            s.Step(2);
            zoneCollider.Enabled = true;
            linkCollider.Enabled = true;
            block.Enabled = true;
            s.Step(2);
        }

        Toggle();
        Toggle();
        int enters = log.Enters, exits = log.Exits;
        // The least of three rounds: a toggle that allocates does so every round, a one-off of the runtime's
        // under load (seen now and then when the whole suite runs) does not.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++)
                Toggle();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(enters + 15, log.Enters);
        Assert.Equal(exits + 15, log.Exits);
        Assert.True(s.Physics.Raycast(new Vector3(-5, 3, 0), -Vector3.UnitY, out _, 5f), "the block is solid again");
        Assert.Equal(0, least);
    }

    private sealed class Counter : Component
    {
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
