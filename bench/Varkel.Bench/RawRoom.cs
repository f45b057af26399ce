using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Varkel.Bench;

/// <summary>
/// The physics bench's room written straight against Jitter2, as a game without our components would:
/// the same floor, crates, zones and walker, the same solver, friction, damping, mass and sleep settings,
/// the zones kept out of the contact solver by a broad-phase filter, the walker a kinematic capsule driven
/// round its ring by its velocity, and the same waves of dropped crates. What it does not do is what the engine adds:
/// syncing components, trigger overlap tests and callbacks, the walker's sweeps.
/// </summary>
internal sealed class RawRoom : IDisposable
{
    private readonly JWorld world;
    private readonly float dt;
    private readonly bool moving;
    private readonly RigidBody[] crates = new RigidBody[PhysicsBench.Crates];
    private readonly RigidBody walker;
    private float walkerAngle;
    private long step;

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

        float r = PhysicsBench.WalkerRadius;
        walker = Fixed(MotionType.Kinematic, new CapsuleShape(r, PhysicsBench.WalkerHeight - 2f * r), WalkerCentre(), null);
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
        // Driven by its velocity, as a kinematic body is in Jitter2, which keeps it awake like the game's walker.
        walkerAngle += PhysicsBench.WalkerSpeed / PhysicsBench.Ring * dt;
        walker.Velocity = new JVector(-MathF.Sin(walkerAngle), 0f, MathF.Cos(walkerAngle)) * PhysicsBench.WalkerSpeed;
        world.Step(dt, false);
        step++;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
            Step();
    }

    public void Dispose() => world.Dispose();

    private Vector3 WalkerCentre() =>
        new(MathF.Cos(walkerAngle) * PhysicsBench.Ring, PhysicsBench.WalkerStart.Y + 1f, MathF.Sin(walkerAngle) * PhysicsBench.Ring);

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
