using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Varkel.Engine.Physics;
using JWorld = Jitter2.World;

namespace Varkel.Bench;

/// <summary>
/// The physics bench's room written straight against Jitter2, as a game without our components would:
/// the same floor, crates, zones and walker, the same solver, friction, damping, mass and sleep settings,
/// the zones kept out of the contact solver by a broad-phase filter, and the same waves of dropped crates.
/// The step follows the engine's threading rule: from <see cref="PhysicsWorld.ParallelAwakeBodies"/> awake
/// movable bodies on, the deterministic solver on several threads, below it the plain one on this thread.
/// The walker is a kinematic capsule moved the way the character controller moves it, written plainly: one
/// overlap query to push it out of what it stands in, then capsule sweeps up by the step height, across and
/// down, each stopped a skin short of the hit and slid along it, pushing a crate in the way (the ring grazes
/// a corner of the crate grid, so both walkers shove a crate round the room), and the same sweeps at floor
/// level when the step falls short. What it does not do is what the engine adds: syncing components,
/// trigger overlap tests and callbacks, and the controller's checks of slopes, step heights and ledges.
/// </summary>
internal sealed class RawRoom : IDisposable
{
    private readonly JWorld world;
    private readonly float dt;
    private readonly bool moving;
    private readonly RigidBody[] crates = new RigidBody[PhysicsBench.Crates];
    private readonly RigidBody walker;
    private readonly RigidBodyShape walkerShape;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly List<IDynamicTreeProxy> nearWalker = new(16);
    private JVector walkerAt;
    private float walkerAngle;
    private long step;

    // The controller's settings in the bench: skin and step height, and the capsule's sizes.
    private const float Skin = 0.05f;
    private const float StepHeight = 0.3f;
    private const float Radius = PhysicsBench.WalkerRadius;
    private const float HalfLength = PhysicsBench.WalkerHeight / 2f - Radius;

    private static readonly object ZoneTag = new();

    public RawRoom(bool moving, float dt)
    {
        this.moving = moving;
        this.dt = dt;
        world = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolverIterations = (8, 4),
            SubstepCount = 1,
            AllowDeactivation = true,
            BroadPhaseFilter = new ZoneFilter(),
        };

        Fixed(MotionType.Static, new BoxShape(PhysicsBench.FloorSize.X, PhysicsBench.FloorSize.Y, PhysicsBench.FloorSize.Z), new Vector3(0f, -0.5f, 0f), null);

        float angularDamping = Math.Clamp(0.005f + 0.05f * dt, 0f, 1f);
        for (int i = 0; i < crates.Length; i++)
        {
            RigidBody body = world.CreateRigidBody();
            body.Friction = 0.6f;
            body.Restitution = 0f;
            body.Position = ToJ(PhysicsBench.CrateHome(i));
            body.DeactivationTime = TimeSpan.FromSeconds(0.5);
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = true;
            body.Damping = (0f, angularDamping);
            body.AddShape(new BoxShape(1f, 1f, 1f), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(PhysicsBench.CrateMass);
            crates[i] = body;
        }

        for (int i = 0; i < PhysicsBench.Triggers; i++)
        {
            Vector3 s = PhysicsBench.ZoneSize;
            Fixed(MotionType.Static, new BoxShape(s.X, s.Y, s.Z), PhysicsBench.ZoneCentre(i), ZoneTag);
        }

        walkerAt = ToJ(PhysicsBench.WalkerStart + new Vector3(0f, 1f, 0f));
        walkerShape = new CapsuleShape(Radius, 2f * HalfLength);
        walker = Fixed(MotionType.Kinematic, walkerShape, PhysicsBench.WalkerStart + new Vector3(0f, 1f, 0f), null);
        sweepPre = proxy => proxy != walkerShape && proxy is RigidBodyShape s && s.RigidBody.Tag != ZoneTag;
        sweepPost = static _ => true;
    }

    public int AwakeBodyCount => world.RawData.ActiveRigidBodies.Length;

    public int AwakeContactCount => world.RawData.ActiveContacts.Length;

    public void Step()
    {
        if (moving)
        {
            JVector lift = new(0f, PhysicsBench.DropLift, 0f);
            for (int i = PhysicsBench.FirstDropped(step); i < crates.Length; i += PhysicsBench.DropPeriod)
            {
                RigidBody body = crates[i];
                body.Position = ToJ(PhysicsBench.CrateHome(i)) + lift;
                Quaternion q = PhysicsBench.DropTurn(i);
                body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.SetActivationState(true);
            }
        }
        walkerAngle += PhysicsBench.WalkerSpeed / PhysicsBench.Ring * dt;
        var direction = new JVector(-MathF.Sin(walkerAngle), 0f, MathF.Cos(walkerAngle));
        Walk(direction * (PhysicsBench.WalkerSpeed * dt), -0.2f);

        // The engine's rule, from the simulation's own state: many awake movable bodies, the
        // deterministic island solver on the machine's cores; few, the plain solver on this thread.
        bool many = MovingAwake() >= PhysicsWorld.ParallelAwakeBodies;
        SolveMode mode = many ? SolveMode.Deterministic : SolveMode.Regular;
        if (world.SolveMode != mode)
            world.SolveMode = mode;
        world.Step(dt, many && Environment.ProcessorCount > 1);
        step++;
    }

    private int MovingAwake()
    {
        ReadOnlySpan<RigidBody> awake = world.RigidBodies.Active;
        if (awake.Length < PhysicsWorld.ParallelAwakeBodies)
            return awake.Length;
        int moving = 0;
        for (int i = 0; i < awake.Length && moving < PhysicsWorld.ParallelAwakeBodies; i++)
        {
            if (awake[i].MotionType != MotionType.Static)
                moving++;
        }
        return moving;
    }

    /// <summary>
    /// Out of anything it stands in, then up a step, across and down by the rest; when that falls short
    /// (something in the way up there), across and down at floor level too, and the farther of the two.
    /// The body is put where it ends.
    /// </summary>
    private void Walk(JVector across, float down)
    {
        JVector pos = Depenetrate(walkerAt);
        JVector raised = Slide(pos, new JVector(0f, StepHeight, 0f));
        float rise = raised.Y - pos.Y;
        JVector stepped = Slide(Slide(raised, across), new JVector(0f, down - rise, 0f));
        float wanted = across.Length();
        float steppedProgress = Flat(stepped - pos);
        JVector end = stepped;
        if (steppedProgress < wanted * 0.99f)
        {
            JVector plain = Slide(Slide(pos, across), new JVector(0f, down, 0f));
            if (Flat(plain - pos) > steppedProgress)
                end = plain;
        }
        walkerAt = end;
        walker.Position = end;
        world.DynamicTree.Update(walkerShape);
    }

    private static float Flat(JVector v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private JVector Depenetrate(JVector pos)
    {
        var capsule = SupportPrimitives.CreateCapsule(Radius, HalfLength);
        nearWalker.Clear();
        var extent = new JVector(Radius, HalfLength + Radius, Radius);
        world.DynamicTree.Query(nearWalker, new JBoundingBox(pos - extent, pos + extent));
        for (int i = 0; i < nearWalker.Count; i++)
        {
            if (!sweepPre(nearWalker[i]) || nearWalker[i] is not RigidBodyShape shape)
                continue;
            RigidBody body = shape.RigidBody;
            JQuaternion oa = JQuaternion.Identity, ob = body.Orientation;
            JVector pa = pos, pb = body.Position;
            if (NarrowPhase.MprEpa(capsule, shape, oa, ob, pa, pb, out _, out _, out JVector n, out float depth, 0.02f) && depth >= -1e-3f)
                return pos - n * (MathF.Max(depth, 0f) + Skin);
        }
        return pos;
    }

    /// <summary>
    /// Sweeps along <paramref name="motion"/>, stops a skin short of the first hit, pushes a crate it
    /// hits along the walk, and goes on along the hit surface with what is left, a few times.
    /// </summary>
    private JVector Slide(JVector pos, JVector motion)
    {
        JVector remaining = motion;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float length = remaining.Length();
            if (length < 1e-5f)
                break;
            JVector dir = remaining * (1f / length);
            JVector cast = remaining + dir * Skin;
            JQuaternion orientation = JQuaternion.Identity;
            if (!world.DynamicTree.SweepCastCapsule(Radius, HalfLength, orientation, pos, cast, 1f, sweepPre, sweepPost,
                    out IDynamicTreeProxy? hit, out _, out _, out JVector normal, out float lambda)
                || lambda * (length + Skin) > length + Skin)
            {
                pos += remaining;
                break;
            }
            float travel = Math.Clamp(Math.Clamp(lambda, 0f, 1f) * (length + Skin) - Skin, 0f, length);
            pos += dir * travel;
            Push(hit, dir, length);
            float nl = normal.Length();
            if (nl < 1e-6f)
                break;
            normal *= 1f / nl;
            if (JVector.Dot(normal, remaining) > 0f)
                normal = -normal;
            JVector rest = remaining * (1f - travel / length);
            float into = JVector.Dot(rest, normal);
            if (into < 0f)
                rest -= normal * into;
            if (JVector.Dot(rest, motion) <= 0f)
                break;
            remaining = rest;
        }
        return pos;
    }

    /// <summary>A dynamic body in the way is given at least the walk's speed along the walk.</summary>
    private void Push(IDynamicTreeProxy? hit, JVector direction, float distance)
    {
        if (hit is not RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } body })
            return;
        var flat = new JVector(direction.X, 0f, direction.Z);
        float fl = flat.Length();
        if (fl < 1e-4f)
            return;
        flat *= 1f / fl;
        float speed = distance * fl / dt;
        float along = JVector.Dot(body.Velocity, flat);
        if (along < speed)
        {
            body.Velocity += flat * (speed - along);
            body.SetActivationState(true);
        }
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
            Step();
    }

    public void Dispose() => world.Dispose();

    private RigidBody Fixed(MotionType motion, RigidBodyShape shape, Vector3 at, object? tag)
    {
        RigidBody body = world.CreateRigidBody();
        body.MotionType = motion;
        body.Friction = 0.6f;
        body.Restitution = 0f;
        body.Tag = tag;
        body.Position = ToJ(at);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        world.DynamicTree.Update(shape);
        return body;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Zones are looked up by the game itself; they never take part in contacts.</summary>
    private sealed class ZoneFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && a.RigidBody.Tag != ZoneTag && b.RigidBody.Tag != ZoneTag;
    }
}
