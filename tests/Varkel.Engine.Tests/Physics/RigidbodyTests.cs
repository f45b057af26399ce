/*
 * Checks how rigid bodies move, collide and report contacts when a scene is stepped. A typical
 * test builds a PhysicsScene, adds a floor or boxes and a crate, changes the body, calls Step and
 * compares the outcome with hand-worked physics. One step is 0.02 s, so 50 steps make one second.
 * Crates are 1 wide unless a test says otherwise, so one lying flat on the floor has its centre at
 * y = 0.5. Ranges in the asserts leave room for the small errors of stepping and contact solving.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_pushed_off_a_ledge_falls_onto_the_ground_and_comes_to_rest()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // A ledge 2 high whose edge is at x = 2.
        s.Box("Ledge", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        // The crate spans x 0.7 to 1.7, wholly on the ledge, and starts with its bottom on the
        // ledge's top at y = 2. The first check makes sure it rests there before it is pushed.
        var crate = s.Crate("Crate", new Vector3(1.2f, 2.5f, 0));
        s.Step(25);
        Assert.InRange(crate.Transform.Position.Y, 2.45f, 2.52f);
        // Fast enough to clear the edge against the friction of the ledge.
        crate.velocity = new Vector3(5f, 0, 0);
        s.Step(200);
        Vector3 p = crate.Transform.Position;
        Assert.True(p.X > 2.5f, $"x = {p.X}");
        // Resting on the floor on one face.
        Assert.InRange(p.Y, 0.45f, 0.52f);
        Assert.True(crate.velocity.Length() < 0.05f, $"v = {crate.velocity}");
        Assert.True(crate.IsSleeping);
        Vector3 up = Vector3.Transform(Vector3.UnitY, crate.Transform.Rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, crate.Transform.Rotation);
        // The crate may land on any face, so it is flat when any one of its axes is vertical, up
        // or down. The largest |Y| is then near 1; balanced on an edge at 45 degrees it would be
        // only about 0.71.
        float flat = MathF.Max(MathF.Max(MathF.Abs(up.Y), MathF.Abs(right.Y)), MathF.Abs(Vector3.Transform(Vector3.UnitZ, crate.Transform.Rotation).Y));
        Assert.True(flat > 0.99f, $"not lying flat: {flat}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_put_somewhere_else_after_a_move_request_stays_where_it_was_put(bool teleport)
    {
        using var s = new PhysicsScene();
        var body = s.Crate("Ghost", new Vector3(5f, 1f, 0f));
        body.isKinematic = true;
        body.useGravity = false;
        s.Step(2);
        // A move asked for, then (before the step that would carry it out) a respawn puts the body back.
        body.MovePosition(new Vector3(5.5f, 1f, 0f));
        // Writing the transform after MovePosition must cancel the pending move. The false row is
        // the control: left alone, the same request ends at 5.5.
        if (teleport)
            body.Transform.Position = new Vector3(-3f, 1f, 0f);
        // More than one step, so a request that survived the teleport and pulled the body back
        // later would show as well.
        s.Step(3);
        Assert.Equal(teleport ? -3f : 5.5f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_carried_by_its_parent_still_makes_the_move_it_asked_for()
    {
        using var s = new PhysicsScene();
        var carrier = s.World.CreateObject("Carrier");
        var body = s.Crate("Rider", new Vector3(0f, 1f, 0f));
        body.isKinematic = true;
        body.useGravity = false;
        body.Transform.SetParent(carrier.Transform);
        s.Step(2);
        // The counterpart of the teleport test: here the body's world position also changes before
        // the step, but through its parent, and that must not cancel the request. The shift is
        // along z only, so the x compared at the end comes from the move alone.
        body.MovePosition(new Vector3(0.5f, 1f, 0f));
        // The parent moves along z before the step: a carry, not a teleport of the body itself.
        carrier.Transform.Position = new Vector3(0f, 0f, 0.001f);
        s.Step(3);
        Assert.Equal(0.5f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Mirroring_a_body_by_its_scale_moves_its_offset_colliders_to_the_other_side()
    {
        using var s = new PhysicsScene();
        var ghost = s.World.CreateObject("Ghost");
        ghost.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = ghost.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // One collider off centre on the body's own object, one on a child placed ahead.
        var own = ghost.AddComponent<BoxCollider>();
        // This collider covers x 0.75 to 1.25 and the child's covers 2.75 to 3.25, so probes of
        // radius 0.1 at 1 and 3 hit while those at -1 and -3 miss.
        own.center = new Vector3(1f, 0f, 0f);
        own.size = new Vector3(0.5f, 0.5f, 0.5f);
        var hand = s.World.CreateObject("Hand", ghost.Transform);
        hand.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        hand.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        s.Step(2);
        bool At(float x) => s.Physics.CheckSphere(new Vector3(x, 5f, 0f), 0.1f, LayerMask.Everything);
        Assert.True(At(1f) && At(3f));
        Assert.False(At(-1f) || At(-3f));

        // A scale of -1 in x turns the offsets 1 and 3 into -1 and -3. Both sides are probed
        // again, so a collider left behind at its old place fails the test too.
        ghost.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        s.Step(2);
        Assert.True(At(-1f) && At(-3f));
        Assert.False(At(1f) || At(3f));
    }

    [Fact]
    public void Falls_under_gravity_of_nine_point_eight_one()
    {
        using var s = new PhysicsScene();
        var crate = s.Crate("Crate", new Vector3(0, 100, 0));
        // After 1 s the speed should be 9.81 and the drop about 4.9 to 5.0, depending on whether
        // speed or position is advanced first; the ranges accept either.
        s.Step(50);
        // One second of free fall.
        Assert.InRange(crate.velocity.Y, -9.81f * 1.02f, -9.81f * 0.97f);
        Assert.InRange(crate.Transform.Position.Y, 100f - 5.2f, 100f - 4.6f);
    }

    /// <summary>
    /// Each row sets one thing that should hold the body still: gravity off on a dynamic body, then
    /// kinematic with gravity left on.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Use_gravity_and_kinematic_keep_a_body_still(bool useGravity, bool kinematic)
    {
        using var s = new PhysicsScene();
        var crate = s.Crate("Crate", new Vector3(0, 5, 0));
        crate.useGravity = useGravity;
        crate.isKinematic = kinematic;
        s.Step(30);
        Assert.Equal(5f, crate.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The same vector of 3 on mass 2 gives 3 / 2 = 1.5 as an impulse and 3 as a velocity change.
    /// Force and Acceleration act over one 0.02 s step, giving 0.03 and 0.06, which still differ at
    /// the two decimals compared.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 3f)]
    [InlineData(ForceMode.Force, 2f, 1.5f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f, 3f * 0.02f)]
    public void Add_force_changes_velocity_by_mode_and_mass(ForceMode mode, float mass, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var crate = s.Crate("Crate", Vector3.Zero, 1f, mass);
        crate.useGravity = false;
        s.Step();
        crate.AddForce(new Vector3(3f, 0, 0), mode);
        s.Step();
        Assert.Equal(expectedSpeed, crate.velocity.X, 2);
    }

    [Fact]
    public void Vertical_plane_constraint_keeps_z_and_turns_only_about_z()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0, 1, 0));
        crate.constraints = RigidbodyConstraints.VerticalPlane;
        // The z speed and the turns about x and y are what the constraint must take away. Motion
        // along x stays free, and the x check proves the crate was not simply frozen.
        crate.velocity = new Vector3(2, 3, 4);
        crate.angularVelocity = new Vector3(5, 6, 7);
        s.Step(60);
        Vector3 p = crate.Transform.Position;
        Assert.Equal(0f, p.Z, 4);
        Assert.True(p.X > 0.5f);
        // The body's z axis stays put only if all turning was about z; a tilt of 10 degrees would
        // already bring this down to about 0.985.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, crate.Transform.Rotation);
        Assert.Equal(1f, forward.Z, 3);
    }

    [Fact]
    public void Writing_a_dynamic_bodys_transform_teleports_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0, 0.5f, 0));
        s.Step(10);
        crate.Transform.Position = new Vector3(7, 3, 0);
        // One step of gravity from rest drops the crate by about 0.004, so it should be just under
        // y = 3. The tight x range shows the jump of 7 was not taken for speed.
        s.Step();
        Assert.InRange(crate.Transform.Position.X, 6.99f, 7.01f);
        Assert.InRange(crate.Transform.Position.Y, 2.9f, 3f);
    }

    [Fact]
    public void A_kinematic_body_moving_into_a_crate_pushes_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(2, 0.5f, 0));
        // Set 0.1 above the floor so the pusher slides clear of it and touches only the crate.
        var pusher = s.Crate("Pusher", new Vector3(0, 0.6f, 0));
        pusher.isKinematic = true;
        s.Step(10);
        for (int i = 0; i < 50; i++)
        {
            // A request covers one step, so it is renewed each time from the current position: 50
            // × 0.04 = 2 units. The pusher's front face then stands at 2.5, which puts the crate's
            // centre at 3 or beyond; 2.9 leaves some slack.
            pusher.MovePosition(pusher.position + new Vector3(0.04f, 0, 0));
            s.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 1.95f, 2.05f);
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position.X}");
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, -100f)]
    public void The_layer_matrix_decides_whether_a_crate_lands_on_the_floor(bool collide, float expectedY)
    {
        using var s = new PhysicsScene();
        s.Floor().Layer = 6;
        var crate = s.Crate("Crate", new Vector3(0, 2, 0));
        crate.GameObject.Layer = 7;
        s.Physics.SetLayerCollision(6, 7, collide);
        // Set as (6, 7) and read as (7, 6): the matrix must give the same answer in either order.
        Assert.Equal(collide, s.Physics.GetLayerCollision(7, 6));
        // In 2 s of free fall the crate drops nearly 20, to about y = -17, so the false row's
        // limit of -100 + 90 = -10 is passed with room to spare.
        s.Step(100);
        if (collide)
            Assert.InRange(crate.Transform.Position.Y, expectedY - 0.05f, expectedY + 0.05f);
        else
            Assert.True(crate.Transform.Position.Y < expectedY + 90f, $"y = {crate.Transform.Position.Y}");
    }

    [Fact]
    public void The_layer_matrix_loads_from_pairs_of_names()
    {
        using var s = new PhysicsScene();
        s.World.Layers.SetName(3, "Player");
        s.World.Layers.SetName(9, "Ghost");
        // Each pair switches off collisions in both directions, and a layer may be paired with
        // itself. Pairs not listed keep colliding.
        s.Physics.LoadLayerCollisions("{\"ignore\": [[\"Player\", \"Ghost\"], [\"Ghost\", \"Ghost\"]]}");
        Assert.False(s.Physics.GetLayerCollision(3, 9));
        Assert.False(s.Physics.GetLayerCollision(9, 3));
        Assert.False(s.Physics.GetLayerCollision(9, 9));
        Assert.True(s.Physics.GetLayerCollision(3, 3));
        Assert.True(s.Physics.GetLayerCollision(0, 9));
        // Layer 9 was paired with 3 and with itself, so its mask has every bit set but those two.
        Assert.Equal(~((1 << 3) | (1 << 9)), s.Physics.GetCollisionMask(9).value);
        // A name that no layer carries raises an error instead of being skipped, so a misspelt
        // pair does not go unnoticed.
        Assert.Throws<FormatException>(() => s.Physics.LoadLayerCollisions("{\"ignore\": [[\"Player\", \"Nobody\"]]}"));
    }

    [Fact]
    public void Collisions_report_enter_stay_and_exit_with_point_normal_and_other_collider()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.AddComponent<Recorder>();
        var crate = s.Crate("Crate", new Vector3(0, 1.5f, 0));
        var crateLog = crate.GameObject.AddComponent<Recorder>();
        // The crate's bottom has 1 unit to fall, about 23 steps, which leaves some 37 of the 60
        // for stay callbacks.
        s.Step(60);
        Assert.Equal(1, crateLog.Count("CollisionEnter"));
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        Assert.True(crateLog.Count("CollisionStay") > 20);
        Assert.Equal(0, crateLog.Count("CollisionExit"));
        Assert.All(crateLog.Events, e => Assert.EndsWith(":Floor", e));
        Assert.All(floorLog.Events, e => Assert.EndsWith(":Crate", e));
        Assert.Same(floor.GetComponent<BoxCollider>(), crateLog.LastContact.Collider);
        // The normal points from the other object towards the listener: up for the crate, down for
        // the floor.
        Assert.Equal(1f, crateLog.LastContact.Normal.Y, 2);
        Assert.Equal(-1f, floorLog.LastContact.Normal.Y, 2);
        Assert.InRange(crateLog.LastContact.Point.Y, -0.05f, 0.05f);
        Assert.InRange(crateLog.LastContact.Point.X, -0.55f, 0.55f);

        // Lifting the crate away ends the contact, and both sides must hear of it exactly once.
        crate.Transform.Position = new Vector3(0, 5, 0);
        s.Step(2);
        Assert.Equal(1, crateLog.Count("CollisionExit"));
        Assert.Equal(1, floorLog.Count("CollisionExit"));
    }

    [Fact]
    public void Triggers_never_push()
    {
        using var s = new PhysicsScene();
        s.Trigger("Zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var crate = s.Crate("Crate", new Vector3(0, 2, 0));
        var log = crate.GameObject.AddComponent<Recorder>();
        // There is no floor here. In 1 s the crate falls about 5, from y = 2 through the zone
        // (-0.5 to 0.5) and out below, so it gets one enter and one exit.
        s.Step(50);
        Assert.True(crate.Transform.Position.Y < -2f, $"y = {crate.Transform.Position.Y}");
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.Equal(0, log.Count("CollisionEnter"));
    }

    [Fact]
    public void A_copy_of_a_live_crate_is_a_body_of_its_own()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0, 0.5f, 0));
        s.Step(5);
        // Copied while the first crate is already simulated, so the copy needs a body of its own;
        // the checks below see each crate come to rest at its own x.
        var copy = s.World.Instantiate(crate.GameObject, new Vector3(3, 4, 0), Vector3.Zero);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(crate, copyBody);
        s.Step(100);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(3f, copy.Transform.Position.X, 1);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(0f, crate.Transform.Position.X, 1);
        Assert.True(s.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 10f, LayerMask.Everything));
        Assert.Same(copy.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(copyBody, hit.Rigidbody);

        // No step follows, so the destroyed copy must already be gone for the next ray, which then
        // reaches the floor.
        s.World.Destroy(copy);
        Assert.True(s.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit, 10f, LayerMask.Everything));
        Assert.Equal("Floor", hit.GameObject!.Name);
    }

    [Fact]
    public void A_collider_on_a_child_object_moves_with_its_parents_body()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(0, 3, 0));
        // A foot sticking out below the crate, turned with it: the crate rests on the foot.
        var foot = s.Box("Foot", new Vector3(0, 2.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // Parenting keeps the foot where it was placed, 0.75 below the crate's centre. Its
        // underside is 0.25 lower still, so at rest the crate stands at y = 1 and the foot at
        // 0.25.
        foot.Transform.SetParent(crate.Transform);
        var log = foot.AddComponent<Recorder>();
        // Both recorders are added before the first step, so their logs can be compared entry by
        // entry. They match only while the foot alone touches the floor; a contact of the crate's
        // own box would add entries to this one.
        var bodyLog = crate.GameObject.AddComponent<Recorder>();
        s.Step(120);
        Assert.Same(crate, foot.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.02f);
        Assert.Equal(crate.Transform.Position.X, foot.Transform.Position.X, 2);
        Assert.InRange(foot.Transform.Position.Y, 0.2f, 0.27f);
        Assert.True(log.Count("CollisionEnter") >= 1);
        Assert.All(log.Events, e => Assert.EndsWith(":Floor", e));
        // The body's own object hears about its child's contacts too.
        Assert.Equal(log.Events, bodyLog.Events);
    }
}
