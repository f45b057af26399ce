/*
 * Checks how the character controller moves against floors, steps, slopes, walls, ceilings,
 * platforms and crates. Each test builds a small PhysicsScene, places a player, calls Move and
 * usually Step, then compares the resulting position, flags or grounded state with values worked
 * out from the geometry. Move changes the position at once, while Step advances the rest of the
 * world and runs the component callbacks. The small components at the end move objects from inside
 * those callbacks.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Expected positions are built from these two values, so they have to match the capsule that
    /// the scene's Player method makes. A wall face at x = 3 stops the centre at 3 - 0.4 - 0.05 =
    /// 2.55, and feet at rest on the floor are at y = 0.05.
    /// </summary>
    private const float Radius = 0.4f;
    private const float Skin = 0.05f;

    public enum Course
    {
        Flat,
        LowStep,
        HighStep,
        GentleSlopeUp,
        GentleSlopeDown,
        SteepSlope,
        Wall,
    }

    /// <summary>Builds the course and returns where the player starts.</summary>
    private static Vector3 Build(PhysicsScene s, Course course)
    {
        s.Floor();
        switch (course)
        {
            case Course.LowStep:
                // A 0.25 step whose face is at x = 2: under the 0.3 step offset.
                s.Box("Step", new Vector3(4, 0.125f, 0), new Vector3(4, 0.25f, 4));
                break;
            case Course.HighStep:
                // The top is at 0.5, above the step offset of 0.3, so its face at x = 2 acts as a
                // wall.
                s.Box("Step", new Vector3(4, 0.25f, 0), new Vector3(4, 0.5f, 4));
                break;
            case Course.GentleSlopeUp:
            case Course.GentleSlopeDown:
                Ramp(s, 30f);
                break;
            case Course.SteepSlope:
                Ramp(s, 60f);
                break;
            case Course.Wall:
                s.Box("Wall", new Vector3(3.5f, 2, 0), new Vector3(1, 4, 4));
                break;
        }
        // The downhill walk starts on the ramp at x = 4.5, a little above its resting height:
        // 1.443 for the surface and 0.120 for the slant give 1.563, and 0.02 is added. The other
        // courses start at the origin.
        return course == Course.GentleSlopeDown ? new Vector3(4.5f, SurfaceY(30f, 4.5f) + 0.02f, 0) : Vector3.Zero;
    }

    // A ramp rising along +x from the floor at x = 2, tilted by the angle about z.
    private static void Ramp(PhysicsScene s, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        const float length = 12f;
        // The top face's lower edge sits at (2, 0); the box hangs below it.
        Vector3 alongTop = new(MathF.Cos(a), MathF.Sin(a), 0);
        // Points out of the top face: the direction along the ramp turned by 90 degrees.
        Vector3 normal = new(-MathF.Sin(a), MathF.Cos(a), 0);
        // Goes half the length up the face, then half the thickness of 1 down into the box. At 30
        // degrees the centre is (7.446, 2.567), which puts the lower edge of the top face at (2,
        // 0).
        Vector3 center = new Vector3(2, 0, 0) + alongTop * (length / 2f) - normal * 0.5f;
        s.Box("Ramp", center, new Vector3(length, 1, 4), new Vector3(0, 0, degrees));
    }

    /// <summary>Feet height of a resting capsule whose centre is above x on a ramp of that angle.</summary>
    private static float SurfaceY(float degrees, float x)
    {
        float a = degrees * MathF.PI / 180f;
        // Height of the ramp plane right below the centre; at 30 degrees and x = 4 it is 2 × 0.577
        // = 1.155.
        float surface = MathF.Max(0f, (x - 2f) * MathF.Tan(a));
        // The lower sphere rests against the plane; its centre is (r + skin) from it.
        return surface + (Radius + Skin) / MathF.Cos(a) - Radius;
    }

    /// <summary>
    /// Free walks cover 0.1 per step, so 40 steps end at x = 4 even uphill, where the horizontal
    /// part is kept whole. Downhill, 30 steps go from 4.5 to 1.5, past the foot of the ramp and
    /// back onto the floor.
    /// </summary>
    [Theory]
    // course, direction, steps, expected x (NaN: not checked), expected feet y, tolerance on x
    [InlineData(Course.Flat, 1f, 40, 4.0f, Skin, 0.02f)]
    [InlineData(Course.LowStep, 1f, 40, 4.0f, 0.25f + Skin, 0.05f)]
    [InlineData(Course.HighStep, 1f, 40, 2f - Radius - Skin, Skin, 0.05f)]
    [InlineData(Course.Wall, 1f, 60, 3f - Radius - Skin, Skin, 0.02f)]
    [InlineData(Course.SteepSlope, 1f, 60, float.NaN, float.NaN, 0f)]
    [InlineData(Course.GentleSlopeUp, 1f, 40, 4.0f, float.NaN, 0.05f)]
    [InlineData(Course.GentleSlopeDown, -1f, 30, 1.5f, Skin, 0.05f)]
    public void Walks_the_course(Course course, float direction, int steps, float expectedX, float expectedY, float tolerance)
    {
        using var s = new PhysicsScene();
        Vector3 start = Build(s, course);
        var player = s.Player(start);
        s.Step();
        int groundedSteps = 0;
        for (int i = 0; i < steps; i++)
        {
            // 0.1 per step horizontally and pressed into the ground, as a walk with gravity does.
            player.Move(new Vector3(0.1f * direction, -0.2f, 0));
            if (player.isGrounded)
                groundedSteps++;
            s.Step();
        }
        Vector3 p = player.Transform.Position;
        if (!float.IsNaN(expectedX))
            Assert.InRange(p.X, expectedX - tolerance, expectedX + tolerance);
        if (!float.IsNaN(expectedY))
            Assert.InRange(p.Y, expectedY - 0.03f, expectedY + 0.03f);
        Assert.Equal(0f, p.Z, 3);
        // Every single move has to end grounded, also those that cross a step edge, change slope
        // or press against a wall.
        Assert.Equal(steps, groundedSteps);
        // A ramp has no fixed resting height, so uphill is checked against SurfaceY at the x that
        // was reached. On the steep ramp the capsule first touches the face near x = 1.74, so the
        // limits leave room for a little creep but not for a climb.
        switch (course)
        {
            case Course.GentleSlopeUp:
                Assert.InRange(p.Y, SurfaceY(30f, p.X) - 0.05f, SurfaceY(30f, p.X) + 0.05f);
                Assert.True(p.Y > 1f, $"climbed only to {p.Y}");
                break;
            case Course.SteepSlope:
                // The 60° face starts at x = 2; the capsule gets no higher than its lower cap allows.
                Assert.True(p.X < 2.1f, $"got to x = {p.X}");
                Assert.True(p.Y < 0.25f, $"climbed to y = {p.Y}");
                break;
        }
    }

    [Fact]
    public void Slides_along_a_wall_it_meets_at_an_angle()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(2.5f, 2, 0), new Vector3(1, 4, 20));
        var player = s.Player(Vector3.Zero);
        for (int i = 0; i < 40; i++)
        {
            var flags = player.Move(new Vector3(0.1f, -0.1f, 0.1f));
            // The wall's face is at x = 2 and stops the centre at 1.55, reached after about 16
            // moves. Later than step 25 the capsule is surely in contact, so each move has to
            // report a side hit.
            if (i > 25)
                Assert.True((flags & CollisionFlags.Sides) != 0, $"step {i}: {flags}");
            s.Step();
        }
        Vector3 p = player.Transform.Position;
        Assert.InRange(p.X, 2f - Radius - Skin - 0.02f, 2f - Radius - Skin + 0.02f);
        // It kept moving along the wall (z) after it was stopped in x.
        Assert.True(p.Z > 3.5f, $"z = {p.Z}");
    }

    [Fact]
    public void A_move_pressed_into_the_ground_keeps_its_horizontal_part()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Player(new Vector3(0, Skin, 0));
        s.Step();
        // The downward part is far larger than the gap to the floor. It has to be stopped there
        // without shortening the sideways part and without reporting a side hit.
        var flags = player.Move(new Vector3(0.3f, -5f, 0.2f));
        Vector3 p = player.Transform.Position;
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(player.isGrounded);
        Assert.Equal(0.3f, p.X, 3);
        Assert.Equal(0.2f, p.Z, 3);
        Assert.InRange(p.Y, 0f, 0.1f);
    }

    [Fact]
    public void Hits_its_head_on_a_ceiling()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Ceiling", new Vector3(0, 3, 0), new Vector3(4, 1, 4));
        var player = s.Player(new Vector3(0, Skin, 0));
        var flags = player.Move(new Vector3(0, 1f, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        // The ceiling's underside is at y = 2.5 and the capsule is 2 tall, so its head stops one
        // skin lower, at 2.45, although the move asked for a full unit.
        Assert.InRange(player.Transform.Position.Y + 2f, 2.5f - Skin - 0.01f, 2.5f - Skin + 0.01f);
    }

    [Fact]
    public void Several_moves_in_one_frame_from_different_components_all_apply()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Player(new Vector3(0, Skin, 0));
        // Two components of the same type on one object, each calling Move in its own Update. The
        // moves have to add up; if the last one replaced the other, x or z would stay at 0.
        var right = player.GameObject.AddComponent<Mover>();
        right.Motion = new Vector3(0.1f, -0.1f, 0);
        var back = player.GameObject.AddComponent<Mover>();
        back.Motion = new Vector3(0, 0, -0.05f);
        s.Step(10);
        Vector3 p = player.Transform.Position;
        // One frame per step at 50 steps a second, so each mover ran ten times.
        Assert.Equal(1.0f, p.X, 2);
        Assert.Equal(-0.5f, p.Z, 2);
    }

    [Fact]
    public void Writing_the_position_teleports_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(3, 2, 0), new Vector3(1, 4, 4));
        var player = s.Player(new Vector3(0, Skin, 0));
        s.Step();
        // Through the wall: a teleport is not a move, so nothing stops it.
        player.Transform.Position = new Vector3(6, Skin, 0);
        s.Step();
        // Starts from the new place, so x becomes 5.9. A controller still working from its old
        // position would end near x = -0.1.
        player.Move(new Vector3(-0.1f, -0.1f, 0));
        Assert.Equal(5.9f, player.Transform.Position.X, 3);
        // The collider has to move along with the transform: the sphere finds it near x = 6 and
        // nothing at the old place. Both spheres are at y = 1 with radius 0.1, which keeps them
        // clear of the floor.
        Assert.True(s.Physics.CheckSphere(new Vector3(6, 1, 0), 0.1f, LayerMask.Everything));
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 1, 0), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_and_standing_restores_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // A beam from y = 1.7 up, across the path at x = 3: too low to walk under standing.
        s.Box("Beam", new Vector3(3, 2.2f, 0), new Vector3(1, 1, 4));
        var player = s.Player(new Vector3(0, Skin, 0));
        for (int i = 0; i < 30; i++)
        {
            player.Move(new Vector3(0.1f, -0.1f, 0));
            s.Step();
        }
        // Standing, the head is at about 2.05, above the beam's lower side at 1.7, so the beam
        // blocks like a wall with its face at x = 2.5.
        Assert.InRange(player.Transform.Position.X, 2.5f - Radius - Skin - 0.02f, 2.5f - Radius - Skin + 0.02f);

        // The centre has to be half the height to keep the feet where they are. At 1.5 tall the
        // head is at about 1.55 and fits under the beam.
        player.center = new Vector3(0, 0.75f, 0);
        player.height = 1.5f;
        for (int i = 0; i < 30; i++)
        {
            player.Move(new Vector3(0.1f, -0.1f, 0));
            s.Step();
        }
        // The beam ends at x = 3.5, so beyond 4 the capsule is fully clear of it and has room to
        // stand up. Thirty free moves from 2.05 lead to about 5.05.
        Assert.True(player.Transform.Position.X > 4f, $"x = {player.Transform.Position.X}");

        player.center = new Vector3(0, 1f, 0);
        player.height = 2f;
        s.Step();
        // Standing again: a ray from above meets the top of the full-height capsule.
        Vector3 p = player.Transform.Position;
        Assert.True(s.Physics.Raycast(p + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, LayerMask.Everything));
        Assert.Same(player, hit.Collider);
        Assert.Equal(p.Y + 2f, hit.Point.Y, 2);
    }

    [Fact]
    public void Lands_on_a_rising_kinematic_platform_and_rides_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var platform = s.Crate("Platform", new Vector3(0, 1, 0));
        // The platform is 0.5 thick, so its top is 0.25 above its position, as used for the top
        // below.
        platform.GameObject.GetComponent<BoxCollider>()!.size = new Vector3(3, 0.5f, 3);
        // Made kinematic so that Lift sets its motion and neither gravity nor the player's weight
        // does.
        platform.isKinematic = true;
        var lift = platform.GameObject.AddComponent<Lift>();
        lift.Speed = 0.5f;
        var player = s.Player(new Vector3(0, 3, 0));
        var fall = player.GameObject.AddComponent<Faller>();
        // At 50 steps a second this is 1.2 s, in which the platform rises 0.6 and its top goes
        // from 1.25 to 1.85. The player closes the gap of 1.75 by about 0.11 per step and lands
        // after some 16 steps, leaving more than the 30 grounded steps asked for.
        s.Step(60);
        float top = platform.Transform.Position.Y + 0.25f;
        Assert.True(top > 1.6f, $"platform top {top}");
        Assert.True(player.isGrounded);
        Assert.InRange(player.Transform.Position.Y, top, top + 0.1f);
        Assert.True(s.GroundProbe(player));
        Assert.True(fall.GroundedSteps > 30, $"{fall.GroundedSteps} grounded steps");
    }

    [Fact]
    public void Pushes_a_crate_it_walks_into()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate("Crate", new Vector3(2, 0.5f, 0));
        var player = s.Player(new Vector3(0, Skin, 0));
        // Lets the crate settle first, so that startX does not include any movement from settling.
        s.Step(20);
        float startX = crate.Transform.Position.X;
        for (int i = 0; i < 50; i++)
        {
            player.Move(new Vector3(0.05f, -0.1f, 0));
            s.Step();
        }
        float moved = crate.Transform.Position.X - startX;
        // The crate's near face is at x = 1.5, so contact comes at 1.05, after 21 moves. The other
        // 29 moves cover 1.45 at most, and 1.0 allows for some loss in the push.
        Assert.True(moved > 1.0f, $"crate moved {moved}");
        // Pushed along, not through: the crate stays ahead of the capsule and on the floor.
        Assert.True(crate.Transform.Position.X - 0.5f > player.Transform.Position.X + Radius - 0.05f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The probe's reach ends between 0.09 and 0.11 above the floor, so a capsule resting at skin
    /// height, 0.05, counts as grounded.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.09f, true)]
    [InlineData(0.11f, false)]
    [InlineData(0.5f, false)]
    public void Sphere_ground_test_of_a_standing_capsule(float heightAboveFloor, bool grounded)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Player(new Vector3(0, heightAboveFloor, 0));
        Assert.Equal(grounded, s.GroundProbe(player));
        // No Move is called, so the capsule has to stay where it is: the controller does not fall
        // by itself, and the answer is the same after the steps.
        s.Step(3);
        Assert.Equal(grounded, s.GroundProbe(player));
    }

    [Fact]
    public void Sphere_ground_test_is_true_at_rest_after_a_fall()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Player(new Vector3(0, 2, 0));
        Assert.False(s.GroundProbe(player));
        // Forty moves of 0.1 are twice the drop of 2, so the later ones press a landed capsule
        // into the floor, and isGrounded is read right after such a move.
        for (int i = 0; i < 40; i++)
        {
            player.Move(new Vector3(0, -0.1f, 0));
            s.Step();
        }
        Assert.True(player.isGrounded);
        Assert.InRange(player.Transform.Position.Y, 0f, 0.1f);
        Assert.True(s.GroundProbe(player));
    }

    /// <summary>
    /// Calls Move once per frame from Update. It needs a CharacterController on the same object.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Motion;

        protected internal override void Update() => GetComponent<CharacterController>()!.Move(Motion);
    }

    /// <summary>
    /// Stands in for gravity with a fixed drop of 0.1 per physics step. It goes on pressing down
    /// after the landing, which lets the player follow the platform and keeps the grounded count
    /// rising.
    /// </summary>
    private sealed class Faller : Component
    {
        public int GroundedSteps;

        protected internal override void FixedUpdate()
        {
            var cc = GetComponent<CharacterController>()!;
            cc.Move(new Vector3(0, -0.1f, 0));
            if (cc.isGrounded)
                GroundedSteps++;
        }
    }

    private sealed class Lift : Component
    {
        public float Speed;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Asks the physics body to move instead of writing the transform. At speed 0.5 and 50
            // steps a second, each step raises it by 0.01.
            rb.MovePosition(rb.position + new Vector3(0, Speed * Time.FixedDeltaTime, 0));
        }
    }
}
