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
/// The walker is a kinematic capsule moved the way the character controller moves on flat ground, written
/// plainly: one overlap query to push it out of what it stands in, then capsule sweeps up by the step
/// height, across, and down onto the floor, each stopped a skin short of the hit, and the body put where
/// the sweeps end. What it does not do is what the engine adds: syncing components, trigger overlap tests
/// and callbacks, the controller's slides along walls, step checks and pushes.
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

    /// <summary>Out of anything it stands in, up a step, across, down by the rest; the body is put there.</summary>
    private void Walk(JVector across, float down)
    {
        JVector pos = walkerAt;
        var capsule = SupportPrimitives.CreateCapsule(Radius, HalfLength);
        nearWalker.Clear();
        var bounds = new JBoundingBox(pos - new JVector(Radius, HalfLength + Radius, Radius), pos + new JVector(Radius, HalfLength + Radius, Radius));
        world.DynamicTree.Query(nearWalker, bounds);
        for (int i = 0; i < nearWalker.Count; i++)
        {
            if (!sweepPre(nearWalker[i]) || nearWalker[i] is not RigidBodyShape shape)
                continue;
            RigidBody body = shape.RigidBody;
            JQuaternion oa = JQuaternion.Identity, ob = body.Orientation;
            JVector pa = pos, pb = body.Position;
            if (NarrowPhase.MprEpa(capsule, shape, oa, ob, pa, pb, out _, out _, out JVector n, out float depth, 0.02f) && depth >= -1e-3f)
            {
                pos -= n * (MathF.Max(depth, 0f) + Skin);
                break;
            }
        }
        float before = pos.Y;
        pos = Sweep(pos, new JVector(0f, StepHeight, 0f));
        float rise = pos.Y - before;
        pos = Sweep(pos, across);
        pos = Sweep(pos, new JVector(0f, down - rise, 0f));
        walkerAt = pos;
        walker.Position = pos;
        world.DynamicTree.Update(walkerShape);
    }

    /// <summary>As far along <paramref name="motion"/> as it goes, a skin short of the first hit.</summary>
    private JVector Sweep(JVector pos, JVector motion)
    {
        float length = motion.Length();
        if (length < 1e-5f)
            return pos;
        JVector dir = motion * (1f / length);
        JVector cast = motion + dir * Skin;
        JQuaternion orientation = JQuaternion.Identity;
        if (!world.DynamicTree.SweepCastCapsule(Radius, HalfLength, orientation, pos, cast, 1f, sweepPre, sweepPost,
                out _, out _, out _, out _, out float lambda))
            return pos + motion;
        float travel = Math.Clamp(Math.Clamp(lambda, 0f, 1f) * (length + Skin) - Skin, 0f, length);
        return pos + dir * travel;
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
