using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>
/// Base of every collider. The physics world reads the fields at the next step or query, so run-time
/// changes (shape, centre, trigger flag, enabled) apply then. A collider joins the nearest
/// <see cref="Rigidbody"/> on its object or above it; without one it is static, and writing its object's
/// transform moves it.
/// </summary>
public abstract class Collider : Component
{
    // Behind properties, so a change lists the collider for the next sync and an unchanged one is not visited.
    [DataName("isTrigger")]
    private bool isTriggerValue;
    [DataName("center")]
    private Vector3 centerValue;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            isTriggerValue = value;
            FieldsChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            FieldsChanged();
        }
    }

    // The simulation side, owned by the physics world.
    [NonSerialized]
    internal PhysicsWorld? Physics;
    [NonSerialized]
    internal int Id;
    [NonSerialized]
    internal int RegistryIndex = -1;
    [NonSerialized]
    internal ColliderShape? Shape;
    [NonSerialized]
    internal RigidBody? Body;
    [NonSerialized]
    internal bool OwnsBody;
    [NonSerialized]
    internal Rigidbody? AttachedTo;
    [NonSerialized]
    internal int SyncedVersion = int.MinValue;
    [NonSerialized]
    internal Vector3 BuiltCenter;
    [NonSerialized]
    internal Vector3 BuiltScale;
    [NonSerialized]
    internal int BuiltRelativeVersion;
    [NonSerialized]
    internal bool RidesCharacter;
    // Switched off, the shape (and a body of its own) is kept out of the simulation to be put back as it
    // was, so switching it on again builds nothing. ParkedOn is the rigid body it was on, null when it owned one.
    [NonSerialized]
    internal ColliderShape? ParkedShape;
    [NonSerialized]
    internal RigidBody? ParkedBody;
    [NonSerialized]
    internal Rigidbody? ParkedOn;

    // Listed once to have its shape made ahead while it starts switched off (see PhysicsWorld.Prebuild).
    [NonSerialized]
    internal bool PrebuildListed;

    // In the physics' list of colliders the next sync visits.
    [NonSerialized]
    internal bool ListedToSync;

    // What the last walk up the tree found (the body it joins), valid while the world's structure epoch is unchanged.
    [NonSerialized]
    internal int ResolvedEpoch;
    [NonSerialized]
    internal Rigidbody? ResolvedBody;
    // Its object or its body's object has a component with trigger callbacks (worked out with the body).
    [NonSerialized]
    internal bool TriggerListeners;
    // Its transform or one above it changed since the last sync (see PhysicsWorld.TakeTransformChanges).
    [NonSerialized]
    internal bool TransformStale = true;
    // The lossy scale, worked out again only when a transform on the way up or the tree itself changed.
    [NonSerialized]
    internal Vector3 CachedScale;
    [NonSerialized]
    internal int ScaleVersion = int.MinValue;
    [NonSerialized]
    internal int ScaleEpoch;
    // The trigger flag and layer the overlap sets were last worked out with.
    [NonSerialized]
    internal bool SeenTrigger;
    [NonSerialized]
    internal int SeenLayer = -1;

    // Set when the shape moved, changed or appeared since the last trigger pass (see PhysicsWorld.Events).
    [NonSerialized]
    internal bool Moved;
    // Where this trigger's overlaps sit in the last pass's list, and which pass that was.
    [NonSerialized]
    internal int PairStart;
    [NonSerialized]
    internal int PairCount;
    [NonSerialized]
    internal int PairPass = -1;
    // Where it sits in the physics' list of triggers (-1 when not there), and whether this pass visits it.
    [NonSerialized]
    internal int TriggerIndex = -1;
    [NonSerialized]
    internal bool ListedToVisit;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => AttachedTo;

    /// <summary>True when the collider reports overlaps instead of pushing.</summary>
    internal virtual bool IsTriggerShape => isTrigger;

    /// <summary>On a static body of its own: neither on a rigid body nor a character controller itself.</summary>
    internal bool IsStatic => OwnsBody && OwnBodyMotion == MotionType.Static;

    /// <summary>
    /// Static and not carried by a character controller above it either: level geometry, which never sets
    /// off other level geometry. A trigger volume riding on the player is static in the simulation but moves.
    /// </summary>
    internal bool IsLevelGeometry => IsStatic && !RidesCharacter;

    /// <summary>Static colliders get a static body; the character controller a kinematic one.</summary>
    internal virtual MotionType OwnBodyMotion => MotionType.Static;

    protected internal override void Awake()
    {
        Physics = PhysicsWorld.For(World);
        Physics.Register(this);
    }

    protected internal override void OnDestroy()
    {
        Physics?.Unregister(this);
    }

    protected internal override void Unload()
    {
        Physics?.DropPrebuilt(this);
    }

    internal override void LivenessMayChange() => FieldsChanged();

    /// <summary>A field the shape is built from changed: the next sync or query looks at the collider.</summary>
    protected void FieldsChanged()
    {
        if (Physics is not null && RegistryIndex >= 0)
            Physics.SyncAgain(this);
    }

    /// <summary>The primitive for the current fields and the object's scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>True when the fields no longer match the primitive that was built.</summary>
    internal abstract bool PrimitiveChanged(Vector3 scale);

    /// <summary>
    /// Gives the built primitive the current fields' sizes in place, as <see cref="CreatePrimitive"/> would
    /// build them; false when it cannot (another kind of primitive), and a new one is built instead.
    /// </summary>
    internal virtual bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => false;

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
