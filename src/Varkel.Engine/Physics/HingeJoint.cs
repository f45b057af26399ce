using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Varkel.Engine.Core;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Varkel.Engine.Physics;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="connectedBody"/> (or to the world when it is
/// null) at <see cref="anchor"/>, turning about <see cref="axis"/>. Changing the connected body re-joins at
/// the next step; <see cref="Break"/> or a load over <see cref="breakForce"/> removes the joint for good.
/// </summary>
public sealed class HingeJoint : Component
{
    public Rigidbody? connectedBody;

    /// <summary>The hinge point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The hinge axis in this object's local space; the default turns in the x-y plane.</summary>
    public Vector3 axis = Vector3.UnitZ;

    /// <summary>When false, <see cref="connectedAnchor"/> says where the hinge sits on the connected body.</summary>
    public bool autoConfigureConnectedAnchor;

    /// <summary>In the connected body's local space, or world space without a connected body.</summary>
    public Vector3 connectedAnchor;

    /// <summary>Newtons; the joint breaks when its load goes over this.</summary>
    public float breakForce = float.PositiveInfinity;

    [NonSerialized]
    internal PhysicsWorld? Physics;
    [NonSerialized]
    internal int RegistryIndex = -1;
    [NonSerialized]
    internal JHingeJoint? Joint;
    [NonSerialized]
    private Rigidbody? joinedOwner;
    [NonSerialized]
    private Rigidbody? joinedTo;
    [NonSerialized]
    private bool joinedToWorld;
    [NonSerialized]
    private bool jointEnabled;

    public bool IsBroken { get; private set; }

    /// <summary>Removes the joint now; the bodies move apart freely from the next step.</summary>
    public void Break()
    {
        if (IsBroken)
            return;
        IsBroken = true;
        RemoveJoint();
    }

    protected internal override void Awake()
    {
        Physics = PhysicsWorld.For(World);
        Physics.Register(this);
    }

    protected internal override void OnDestroy()
    {
        RemoveJoint();
        Physics?.Unregister(this);
    }

    internal void RemoveJoint()
    {
        if (Joint is not null)
        {
            // The bodies may already be gone, taking their constraints with them.
            if (joinedOwner?.Body is not null && (joinedToWorld || joinedTo?.Body is not null))
                Joint.Remove();
            // Sleeping bodies would otherwise stay where the joint held them.
            joinedOwner?.WakeUp();
            joinedTo?.WakeUp();
            Joint = null;
        }
        joinedOwner = null;
        joinedTo = null;
    }

    internal void SyncToSimulation(PhysicsWorld physics)
    {
        if (IsBroken)
            return;
        Rigidbody? owner = GameObject.GetComponent<Rigidbody>();
        bool live = IsAwake && !Destroyed && GameObject.ActiveInHierarchy && owner?.Body is not null;
        Rigidbody? other = connectedBody is not null && !connectedBody.IsDestroyed ? connectedBody : null;
        if (other is not null && other.Body is null)
            live = false;
        if (Joint is not null && (!live || owner != joinedOwner || other != joinedTo || joinedToWorld != (other is null)
            || owner!.Body is null || (other is not null && other.Body is null)))
            RemoveJoint();
        if (!live)
            return;
        if (Joint is null)
        {
            Vector3 center = Transform.TransformPoint(anchor);
            Vector3 worldAxis = Transform.TransformDirection(axis);
            if (worldAxis.LengthSquared() < 1e-8f)
                worldAxis = Vector3.UnitZ;
            var body2 = other?.Body ?? physics.Sim.NullBody;
            Joint = new JHingeJoint(physics.Sim, owner!.Body!, body2, center.ToJ(), Vector3.Normalize(worldAxis).ToJ(), JointDrive.None);
            if (autoConfigureConnectedAnchor)
            {
                connectedAnchor = other is null ? center : other.Transform.InverseTransformPoint(center);
            }
            else
            {
                Vector3 target = other is null ? connectedAnchor : other.Transform.TransformPoint(connectedAnchor);
                Joint.BallSocket.Anchor2 = target.ToJ();
            }
            joinedOwner = owner;
            joinedTo = other;
            joinedToWorld = other is null;
            jointEnabled = true;
        }
        if (jointEnabled != Enabled)
        {
            if (Enabled)
                Joint.Enable();
            else
                Joint.Disable();
            jointEnabled = Enabled;
            owner!.WakeUp();
            other?.WakeUp();
        }
    }

    /// <summary>After a step: breaks the joint when the last step's load went over the limit.</summary>
    internal void CheckBreak(float dt)
    {
        if (Joint is null || IsBroken || float.IsPositiveInfinity(breakForce) || !jointEnabled)
            return;
        float force = Joint.BallSocket.Impulse.Length() / dt;
        if (force > breakForce)
            Break();
    }
}
