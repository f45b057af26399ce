using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>
/// Puts its object under the simulation. A dynamic body falls and is pushed; a kinematic one moves
/// only where it is told (<see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// Writing the object's transform teleports the body at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    // Behind properties, so a change lists the body for the next step and a settled one is not visited.
    [DataName("mass")]
    private float massValue = 1f;
    [DataName("useGravity")]
    private bool useGravityValue = true;
    [DataName("isKinematic")]
    private bool isKinematicValue;
    [DataName("drag")]
    private float dragValue;
    [DataName("angularDrag")]
    private float angularDragValue = 0.05f;
    [DataName("constraints")]
    private RigidbodyConstraints constraintsValue;

    public float mass
    {
        get => massValue;
        set
        {
            massValue = value;
            SettingsChanged();
        }
    }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            SettingsChanged();
        }
    }

    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            isKinematicValue = value;
            SettingsChanged();
        }
    }

    /// <summary>Linear damping per second (about the share of speed lost each second when small).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = value;
            SettingsChanged();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = value;
            SettingsChanged();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            SettingsChanged();
        }
    }

    private const float BaseLinearDamping = 0f;
    private const float BaseAngularDamping = 0.005f;

    [NonSerialized]
    internal PhysicsWorld? Physics;
    [NonSerialized]
    internal int RegistryIndex = -1;
    [NonSerialized]
    internal RigidBody? Body;
    [NonSerialized]
    internal int SyncedVersion = int.MinValue;
    [NonSerialized]
    internal int ShapeCount;
    // The colliders whose shapes are on this body, so a moved body marks them for the trigger pass.
    [NonSerialized]
    internal readonly List<Collider> Colliders = new(1);
    [NonSerialized]
    internal bool WakeQueued;
    // In the physics' list of bodies the next query's sync visits.
    [NonSerialized]
    internal bool ListedToLook;
    // In the physics' list of bodies the next step's sync visits.
    [NonSerialized]
    internal bool ListedToSettle;
    // Its transform or one above it changed since the last sync (see PhysicsWorld.TakeTransformChanges).
    [NonSerialized]
    internal bool TransformStale = true;

    [NonSerialized]
    private float builtMass = float.NaN;
    [NonSerialized]
    private bool builtKinematic;
    [NonSerialized]
    private bool builtGravity;
    [NonSerialized]
    private float builtDrag = float.NaN;
    [NonSerialized]
    private float builtAngularDrag = float.NaN;
    [NonSerialized]
    private RigidbodyConstraints builtConstraints = (RigidbodyConstraints)(-1);

    [NonSerialized]
    private Vector3 storedVelocity;
    [NonSerialized]
    private Vector3 storedAngularVelocity;
    [NonSerialized]
    private Vector3 pendingForce;
    [NonSerialized]
    private Vector3 pendingTorque;
    [NonSerialized]
    private Vector3 pendingVelocityChange;
    [NonSerialized]
    private bool hasMoveTarget;
    // Where the object stood (in its parent) when the move was asked for: being put somewhere else since
    // (a teleport) wins over the move; a parent carrying it along does not.
    [NonSerialized]
    private Vector3 moveRequestedFrom;
    [NonSerialized]
    private Vector3 moveTarget;
    [NonSerialized]
    private bool hasRotationTarget;
    [NonSerialized]
    private Quaternion rotationTarget;
    [NonSerialized]
    private bool drivenByMove;
    [NonSerialized]
    private bool wakeRequested;
    // A force, torque or velocity change is waiting for the next step.
    [NonSerialized]
    private bool hasPending;

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 velocity
    {
        get => Body is null ? storedVelocity : Body.Velocity.ToN();
        set
        {
            storedVelocity = value;
            if (Body is not null)
            {
                Body.Velocity = value.ToJ();
                Wake();
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? storedAngularVelocity : Body.AngularVelocity.ToN();
        set
        {
            storedAngularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value.ToJ();
                Wake();
            }
        }
    }

    /// <summary>Where the simulation has the body (the transform follows after each step).</summary>
    public Vector3 position => Body is null ? Transform.Position : Body.Position.ToN();

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp()
    {
        if (Body is not null)
            Wake();
    }

    private void Wake()
    {
        Body!.SetActivationState(true);
        wakeRequested = true;
        if (!WakeQueued && Physics is not null)
        {
            WakeQueued = true;
            Physics.QueueWake(this);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = MathF.Max(mass, 1e-4f);
        hasPending = true;
        Physics?.LookAgain(this);
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * m; break;
            case ForceMode.Impulse: pendingVelocityChange += force / m; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    public void AddTorque(Vector3 torque)
    {
        pendingTorque += torque;
        hasPending = true;
        Physics?.LookAgain(this);
    }

    /// <summary>A kinematic body moves there over the next fixed step, pushing what it meets.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!isKinematic)
        {
            Transform.Position = target;
            return;
        }
        hasMoveTarget = true;
        moveTarget = target;
        moveRequestedFrom = Transform.LocalPosition;
        Physics?.LookAgain(this);
    }

    public void MoveRotation(Quaternion target)
    {
        if (!isKinematic)
        {
            Transform.Rotation = target;
            return;
        }
        hasRotationTarget = true;
        rotationTarget = Quaternion.Normalize(target);
        moveRequestedFrom = Transform.LocalPosition;
        Physics?.LookAgain(this);
    }

    protected internal override void Awake()
    {
        Physics = PhysicsWorld.For(World);
        Physics.Register(this);
    }

    protected internal override void OnDestroy()
    {
        Physics?.Unregister(this);
    }

    // Mass, drag and the like touch no query: the step's own sync applies them, as it always did.
    private void SettingsChanged()
    {
        if (Physics is not null && RegistryIndex >= 0)
            Physics.SettleAgain(this);
    }

    internal override void LivenessMayChange()
    {
        if (Physics is not null && RegistryIndex >= 0)
            Physics.LookAgain(this);
    }

    internal bool IsLiveBody => !Destroyed && IsAwake && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    internal bool IsDynamic => !isKinematic;

    /// <summary>
    /// Nothing waits for the next step: no force or move, no setting unlike the simulation's. Such a body
    /// is visited again only when something lists it (a setting, a force, its transform, its liveness).
    /// </summary>
    internal bool Settled => !hasPending && !hasMoveTarget && !hasRotationTarget && !drivenByMove && builtKinematic == isKinematic
        && !float.IsNaN(builtMass) && builtGravity == useGravity && (builtMass == mass || isKinematic) && builtDrag == drag
        && builtAngularDrag == angularDrag && builtConstraints == constraints;

    /// <summary>Brings the simulated body in line with the fields and the transform before a step.</summary>
    internal void SyncToSimulation(PhysicsWorld physics, float dt)
    {
        // Settled and left alone (the common case for a room of crates): one look at the fields and the tree.
        if (Settled && !TransformStale)
            return;
        TransformStale = false;
        RigidBody body = Body!;
        if (builtKinematic != isKinematic || float.IsNaN(builtMass))
        {
            body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            builtKinematic = isKinematic;
            builtMass = float.NaN;
        }
        if (builtGravity != useGravity)
        {
            body.AffectedByGravity = useGravity;
            builtGravity = useGravity;
        }
        if (builtMass != mass && !isKinematic)
        {
            body.SetMassInertia(MathF.Max(mass, 1e-4f));
            builtMass = mass;
        }
        if (builtDrag != drag || builtAngularDrag != angularDrag)
        {
            // Per step; a little base angular damping keeps resting stacks calm, none on falls.
            body.Damping = (Math.Clamp(BaseLinearDamping + drag * dt, 0f, 1f), Math.Clamp(BaseAngularDamping + angularDrag * dt, 0f, 1f));
            builtDrag = drag;
            builtAngularDrag = angularDrag;
        }
        if (builtConstraints != constraints)
        {
            body.AllowedMotion = ToMotionAxes(constraints);
            builtConstraints = constraints;
        }

        int version = PhysicsWorld.ChainVersion(Transform);
        if ((hasMoveTarget || hasRotationTarget) && Transform.LocalPosition != moveRequestedFrom)
        {
            hasMoveTarget = false;
            hasRotationTarget = false;
        }
        if (version != SyncedVersion)
        {
            body.Position = Transform.Position.ToJ();
            body.Orientation = Transform.Rotation.ToJ();
            SyncedVersion = version;
            // Put somewhere else while asleep, it stays asleep: the trigger pass must still look at it.
            physics.MarkMoved(Colliders);
        }

        if (isKinematic)
        {
            if (hasMoveTarget || hasRotationTarget)
            {
                JVector v = hasMoveTarget ? ((moveTarget - body.Position.ToN()) / dt).ToJ() : JVector.Zero;
                JVector w = hasRotationTarget ? AngularVelocityTo(body.Orientation.ToN(), rotationTarget, dt).ToJ() : JVector.Zero;
                body.Velocity = v;
                body.AngularVelocity = w;
                drivenByMove = true;
            }
            else if (drivenByMove)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                drivenByMove = false;
            }
        }
        else
        {
            // A force acts over this step at once (the simulation's own force waits a step).
            if (pendingForce != Vector3.Zero)
                pendingVelocityChange += pendingForce / MathF.Max(mass, 1e-4f) * dt;
            if (pendingTorque != Vector3.Zero)
                body.Torque += pendingTorque.ToJ();
            if (pendingVelocityChange != Vector3.Zero)
            {
                body.Velocity += pendingVelocityChange.ToJ();
                Wake();
            }
        }
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingVelocityChange = Vector3.Zero;
        hasPending = false;
    }

    /// <summary>After a step, the transform follows the body.</summary>
    internal void SyncFromSimulation()
    {
        RigidBody body = Body!;
        ApplyWakeRequest();
        if (!body.IsActive)
            return;
        FollowBody();
    }

    /// <summary>A body whose sleep was already due still dozes off in this step; ask again for the next.</summary>
    internal void ApplyWakeRequest()
    {
        if (!wakeRequested)
            return;
        wakeRequested = false;
        if (!Body!.IsActive)
            Body.SetActivationState(true);
    }

    /// <summary>After a step, an awake body's transform follows it.</summary>
    internal void FollowBody()
    {
        RigidBody body = Body!;
        if (hasMoveTarget || hasRotationTarget)
        {
            hasMoveTarget = false;
            hasRotationTarget = false;
        }
        Transform.SetPoseFromSimulation(body.Position.ToN(), body.Orientation.ToN());
        SyncedVersion = PhysicsWorld.ChainVersion(Transform);
        Physics!.MarkMoved(Colliders);
    }

    internal void OnBodyCreated()
    {
        builtMass = float.NaN;
        builtGravity = !useGravity;
        builtDrag = float.NaN;
        builtConstraints = (RigidbodyConstraints)(-1);
        SyncedVersion = int.MinValue;
        Body!.Velocity = isKinematic ? JVector.Zero : storedVelocity.ToJ();
        Body.AngularVelocity = isKinematic ? JVector.Zero : storedAngularVelocity.ToJ();
    }

    internal void OnBodyRemoved()
    {
        if (Body is not null && !isKinematic)
        {
            storedVelocity = Body.Velocity.ToN();
            storedAngularVelocity = Body.AngularVelocity.ToN();
        }
        Body = null;
        ShapeCount = 0;
    }

    internal void RefreshMass()
    {
        if (Body is not null && !isKinematic)
            Body.SetMassInertia(MathF.Max(mass, 1e-4f));
        builtMass = mass;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-6f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }
}
