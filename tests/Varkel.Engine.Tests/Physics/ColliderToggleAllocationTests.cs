using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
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

    // Kill zones wait switched off until a ghost strikes: one on an object inactive from the load (so its
    // collider has not even woken) and one whose collider is disabled. Their first switch-on, well into
    // the stage, builds nothing, and the player standing in them is told of both, and of leaving them.
    [Fact]
    public void Colliders_switched_on_for_the_first_time_in_play_allocate_nothing_and_report_as_ever()
    {
        FirstSwitchOn();
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = Math.Min(least, FirstSwitchOn());
        Assert.Equal(0, least);
    }

    private static long FirstSwitchOn()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = GameTime.DefaultFixedDeltaTime });
        host.World.Scenes.RegisterCodeScene("Room", w =>
        {
            var floor = w.CreateDetached("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            var player = w.CreateDetached("Player");
            player.Transform.Position = new Vector3(0, 0.05f, 0);
            var cc = player.AddComponent<CharacterController>();
            cc.center = new Vector3(0, 1, 0);
            cc.radius = 0.4f;
            player.AddComponent<Counter>();
            var armed = w.CreateDetached("Armed Later");
            armed.SetActive(false);
            armed.Transform.Position = new Vector3(0, 1, 0);
            var zone = armed.AddComponent<BoxCollider>();
            zone.size = new Vector3(2, 2, 2);
            zone.isTrigger = true;
            var trap = w.CreateDetached("Trap");
            trap.Transform.Position = new Vector3(0.5f, 1, 0);
            var reach = trap.AddComponent<SphereCollider>();
            reach.radius = 1f;
            reach.isTrigger = true;
            reach.Enabled = false;
            return new List<GameObject> { floor, player, armed, trap };
        });
        Assert.True(host.LoadScene("Room"));
        // Past the level falling asleep, about a second in.
        host.Step(90);
        var roots = host.World.Scenes.ActiveScene.Roots;
        var log = roots[1].GetComponent<Counter>()!;
        GameObject armedObject = roots[2];
        SphereCollider trapReach = roots[3].GetComponent<SphereCollider>()!;
        Assert.Equal(0, log.Enters);

        long before = GC.GetAllocatedBytesForCurrentThread();
        armedObject.SetActive(true);
        trapReach.Enabled = true;
        host.Step(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, log.Enters);
        armedObject.SetActive(false);
        trapReach.Enabled = false;
        host.Step(2);
        Assert.Equal(2, log.Exits);
        return allocated;
    }

    // A crate resting on the floor has a contact; switching the crate's collider off ends it, the first
    // contact of the world to end, which Jitter2 keeps for reuse. That keeping builds nothing either.
    [Fact]
    public void The_first_contact_to_end_in_a_world_allocates_nothing()
    {
        FirstContactEnds();
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = Math.Min(least, FirstContactEnds());
        Assert.Equal(0, least);
    }

    private static long FirstContactEnds()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0, 0.5f, 0));
        var held = s.Crate("Held", new Vector3(3, 0.5f, 0));
        s.Step(20);
        Assert.True(s.Physics.Sim.RigidBodies.Active.Length > 0, "the crates are awake and touching the floor");

        long before = GC.GetAllocatedBytesForCurrentThread();
        crate.GetComponent<BoxCollider>()!.Enabled = false;
        s.Step(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(s.Physics.CheckBox(crate.Transform.Position, new Vector3(0.2f), LayerMask.Everything), "the switched-off crate is not found");
        Assert.True(s.Physics.CheckBox(held.Transform.Position, new Vector3(0.2f), LayerMask.Everything), "the other crate is");
        Assert.True(held.Transform.Position.Y > 0.45f, "and still rests on the floor");
        return allocated;
    }

    // A room's worth of shapes taken out of the tree at once (a set of ledges switched off together)
    // frees more of the tree's nodes than any step before; keeping them for reuse builds nothing.
    [Fact]
    public void Switching_many_colliders_off_at_once_for_the_first_time_allocates_nothing()
    {
        ManySwitchedOff();
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = Math.Min(least, ManySwitchedOff());
        Assert.Equal(0, least);
    }

    private static long ManySwitchedOff()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ledges = new List<BoxCollider>();
        for (int i = 0; i < 12; i++)
            ledges.Add(s.Box("Ledge " + i, new Vector3(-12 + 2 * i, 3, 0), new Vector3(1, 0.2f, 1)).GetComponent<BoxCollider>()!);
        s.Step(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ledges.Count; i++)
            ledges[i].Enabled = false;
        s.Step(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit, 10f) && hit.Point.Y > 1f, "the ledges are gone");
        return allocated;
    }

    // A zone carried into a corner crowded with shapes (a loft of hay bales and rope links) finds more of
    // them in the tree at once than any zone or query did before; so does a box query there. Neither
    // builds anything.
    [Fact]
    public void A_zone_and_a_query_meeting_a_crowd_of_shapes_for_the_first_time_allocate_nothing()
    {
        MeetCrowd();
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = Math.Min(least, MeetCrowd());
        Assert.Equal(0, least);
    }

    private static long MeetCrowd()
    {
        using var s = new PhysicsScene();
        s.Floor();
        for (int i = 0; i < 150; i++)
            s.Box("Bale " + i, new Vector3(20 + (i % 15) * 0.5f, 1 + (i / 15) * 0.5f, 0), new Vector3(0.3f));
        var zone = s.Trigger("Reach", new Vector3(-10, 3, 0), new Vector3(10, 8, 2));
        var player = s.Player(new Vector3(-10, 0.05f, 0));
        var log = player.GameObject.AddComponent<Counter>();
        s.Step(20);
        Assert.Equal(1, log.Enters);

        long before = GC.GetAllocatedBytesForCurrentThread();
        zone.Transform.Position = new Vector3(23.5f, 3, 0);
        s.Step(2);
        bool found = s.Physics.CheckBox(new Vector3(23.5f, 3, 0), new Vector3(5, 4, 1), LayerMask.Everything);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(found, "the query finds the bales");
        Assert.Equal(1, log.Exits);
        return allocated;
    }

    // A stage's first contact (a crate dropped onto the floor as the level starts) builds nothing in the
    // step it lands: the contact's stores were made with the world and the bodies.
    [Fact]
    public void The_first_contact_of_a_new_world_allocates_nothing()
    {
        FirstLanding();
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = Math.Min(least, FirstLanding());
        Assert.Equal(0, least);
    }

    private static long FirstLanding()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0, 0.6f, 0));
        // The first step builds the level.
        s.Step();
        Assert.Empty(s.Physics.Sim.RigidBodies[0].Contacts);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(MathF.Abs(crate.Transform.Position.Y - 0.5f) < 0.02f, "the crate rests on the floor");
        Assert.True(crate.Body!.Contacts.Count > 0, "touching it");
        return allocated;
    }

    // A crawl shortens the player's capsule and standing up lengthens it again, many times a stage: the
    // shape is resized where it is, and a zone at head height sees the head leave and come back each time.
    [Fact]
    public void Resizing_the_controller_capsule_for_a_crawl_and_back_allocates_nothing_and_zones_see_the_new_size()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Trigger("Head Height", new Vector3(0, 1.8f, 0), new Vector3(2, 0.4f, 2));
        var player = s.Player(new Vector3(0, 0.05f, 0));
        var log = player.GameObject.AddComponent<Counter>();
        var crawler = player.GameObject.AddComponent<Crawler>();
        s.Step(30);
        Assert.Equal(1, log.Enters);

        void CrawlAndStand()
        {
            crawler.Crouch(true);
            s.Step(2);
            crawler.Crouch(false);
            s.Step(2);
        }

        CrawlAndStand();
        int enters = log.Enters, exits = log.Exits;
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++)
                CrawlAndStand();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(enters + 15, log.Enters);
        Assert.Equal(exits + 15, log.Exits);
        crawler.Crouch(true);
        s.Step();
        Assert.False(s.Physics.Raycast(new Vector3(0, 1.5f, 3), -Vector3.UnitZ, out _, 6f), "nothing stands at head height while crouched");
        Assert.True(s.Physics.Raycast(new Vector3(0, 0.5f, 3), -Vector3.UnitZ, out _, 6f), "the crouched capsule is still there");
        Assert.Equal(0, least);
    }

    // Resizes the capsule from inside a frame, as the game's crawl does.
    private sealed class Crawler : Component
    {
        private bool crouched;
        private bool pending;

        public void Crouch(bool down)
        {
            crouched = down;
            pending = true;
        }

        protected internal override void Update()
        {
            if (!pending)
                return;
            pending = false;
            var cc = GameObject.GetComponent<CharacterController>()!;
            cc.center = crouched ? new Vector3(0, 0.5f, 0) : new Vector3(0, 1, 0);
            cc.height = crouched ? 1f : 2f;
        }
    }

    private sealed class Counter : Component
    {
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
