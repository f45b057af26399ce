using System.Numerics;
using System.Text.Json;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2;
using Jitter2.LinearMath;
using Varkel.Engine.Core;
using JWorld = Jitter2.World;
using World = Varkel.Engine.Core.World;

namespace Varkel.Engine.Physics;

/// <summary>
/// The scene's physics. Before each fixed step it brings the simulation in line with the components
/// (new, removed, resized, disabled or moved colliders, rigid body settings, joints), steps it once with
/// the fixed step on this thread, moves the transforms of awake bodies to their bodies, and then sends
/// trigger and collision callbacks.
///
/// Callbacks go to every component of both objects, disabled ones included, but never to an inactive or
/// destroyed object; a collider on a child of its rigid body's object also reports to the body's object.
/// Contacts are tracked only while one of the two objects has a component with collision callbacks, so
/// a listener added while touching starts with a stay. Triggers report against solid colliders, the character
/// controller and kinematic bodies included, and against other triggers; a pair of which neither side can
/// move (no rigid body, no character controller on the collider's object or above it) is never reported, so
/// zones resting on floors or overlapping each other stay quiet. Two triggers make one pair, and each side is
/// told of the other. A collider that is disabled, deactivated or destroyed while touching leaves the
/// overlap set, so the other side gets its exit at the next step.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Earth gravity, −9.81 m/s² along −y.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Friction of every contact: high enough that pushed boxes stop instead of skating.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>No bounce: crates land and stay.</summary>
    public const float DefaultRestitution = 0f;

    internal readonly JWorld Sim;
    private readonly World world;
    private readonly List<Collider> colliders = new(256);
    private readonly List<Rigidbody> rigidbodies = new(256);
    private readonly List<HingeJoint> joints = new();
    private readonly Dictionary<ulong, ColliderShape> shapesById = new(256);
    private readonly uint[] layerCollisions = new uint[LayerTable.Count];
    private readonly List<IDynamicTreeProxy> triggerCandidates = new(64);
    private readonly List<Rigidbody> wakeQueue = new(16);
    // Bodies that may need more than a look at their fields before a query: see SyncForQuery.
    private readonly List<Rigidbody> bodiesToLook = new(64);
    // Bodies the next step's sync visits besides those: a setting changed, or a move still drives them.
    private readonly List<Rigidbody> bodiesToSettle = new(64);
    // Colliders the next sync visits: new, moved, switched on or off, a field changed, or not yet as built.
    // The others are as the last sync left them and are not looked at, so a sleeping room costs nothing.
    private readonly List<Collider> collidersToSync = new(256);
    // Their own fields are read at every sync (there are few of them).
    private readonly List<CharacterController> controllers = new(4);
    private int nextColliderId = 1;
    private bool disposed;

    // Which body each collider joins is worked out again only when this changes: bodies made or removed
    // here, colliders or bodies registered, or the world's tree rearranged (parents, components).
    private int structureEpoch = 1;
    private int seenHierarchyVersion = -1;
    private int refreshedEpoch;
    // A rigid body below another one: the transforms of such pairs are written parent first, as listed.
    private bool anyNestedBody;

    public PhysicsWorld(World world)
    {
        this.world = world;
        Sim = new JWorld();
        Sim.Gravity = DefaultGravity.ToJ();
        // Eight solver passes and four relaxation passes keep stacks and pushed crates from jittering.
        Sim.SolverIterations = (8, 4);
        Sim.SubstepCount = 1;
        Sim.AllowDeactivation = true;
        Sim.BroadPhaseFilter = new ContactFilter(this);
        for (int i = 0; i < layerCollisions.Length; i++)
            layerCollisions[i] = uint.MaxValue;
        rayPre = AcceptQueryProxy;
        rayPost = AcceptRayResult;
        sweepPre = AcceptSweepProxy;
        sweepPost = AcceptSweepResult;
        sweepRayPre = AcceptSweepProxy;
        world.TrackTransformChanges = true;
        WarmUpSimulation();
        WatchSceneLoads();
    }

    /// <summary>The world's physics, created and added as a system on first use.</summary>
    public static PhysicsWorld For(World world)
    {
        var physics = world.GetSystem<PhysicsWorld>();
        if (physics is null)
        {
            physics = new PhysicsWorld(world);
            world.AddSystem(physics);
            physics.LoadLayerCollisionsFromContent();
        }
        return physics;
    }

    public Vector3 Gravity
    {
        get => Sim.Gravity.ToN();
        set => Sim.Gravity = value.ToJ();
    }

    public int BodyCount => Sim.RigidBodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>The i-th registered collider (0 to <see cref="ColliderCount"/> - 1), for walking the level's shapes.</summary>
    public Collider ColliderAt(int index) => colliders[index];

    /// <summary>Number of steps taken; tests and tools use it to tell steps apart.</summary>
    public int StepCount { get; private set; }

    /// <summary>
    /// From this many awake bodies on, a step solves island by island and spreads the work over the
    /// machine's cores. Islands are solved each in a fixed order on one thread, so the result is the same
    /// on any number of threads, and a replay repeats exactly; below it the plain single-threaded solver
    /// is quicker (waking the threads costs more than it saves), and the stages' small scenes keep it.
    /// </summary>
    public const int ParallelAwakeBodies = 256;

    // The simulation's thread pool is one per process; a world that finds it busy (tests run worlds side
    // by side) solves the same way on its own thread, with the same result.
    internal static readonly object ThreadPoolGate = new();

    /// <summary>Steps that used several threads; tests use it to know the parallel solver ran.</summary>
    internal int ParallelStepCount { get; private set; }

    /// <summary>Off: every step on this thread (tests compare the two).</summary>
    internal bool UseThreads { get; set; } = true;

    // ---- layers ------------------------------------------------------------------------------------

    /// <summary>Whether colliders on the two layers touch (queries use their own masks).</summary>
    public bool GetLayerCollision(int a, int b) =>
        (uint)a < 32u && (uint)b < 32u && (layerCollisions[a] & (1u << b)) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32u || (uint)b >= 32u)
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are numbered 0 to 31");
        if (collide)
        {
            layerCollisions[a] |= 1u << b;
            layerCollisions[b] |= 1u << a;
        }
        else
        {
            layerCollisions[a] &= ~(1u << b);
            layerCollisions[b] &= ~(1u << a);
        }
        // Pairs that did not count may count now, and the other way round.
        allTriggersDirty = true;
    }

    /// <summary>The layers a collider on <paramref name="layer"/> touches, as a mask.</summary>
    public LayerMask GetCollisionMask(int layer) => (uint)layer < 32u ? new LayerMask((int)layerCollisions[layer]) : LayerMask.Nothing;

    /// <summary>
    /// Reads pairs of layer names that do not touch: {"ignore": [["Player", "Ghost"], ...]}. Names are
    /// looked up in the world's layer table; an unknown name is an error.
    /// </summary>
    public void LoadLayerCollisions(string json)
    {
        if (!Content.JsonReading.TryParse(json, out JsonDocument? parsed, out string? problem))
            throw new FormatException("layer collisions: " + problem);
        using JsonDocument doc = parsed;
        if (!doc.RootElement.TryGetProperty("ignore", out var ignore) || ignore.ValueKind != JsonValueKind.Array)
            throw new FormatException("layer collisions: expected {\"ignore\": [[\"LayerA\", \"LayerB\"], ...]}");
        foreach (var pair in ignore.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw new FormatException("layer collisions: each entry is a pair of layer names");
            int a = LayerOf(pair[0]);
            int b = LayerOf(pair[1]);
            SetLayerCollision(a, b, false);
        }
    }

    private int LayerOf(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
            throw new FormatException($"layer collisions: {e} is not a layer name");
        string name = e.GetString()!;
        int layer = world.Layers.NameToLayer(name);
        if (layer < 0)
            throw new FormatException($"layer collisions: no layer named '{name}'");
        return layer;
    }

    private void LoadLayerCollisionsFromContent()
    {
        string? root = world.Content?.Root;
        if (root is null)
            return;
        string file = Path.Combine(root, "physics.json");
        if (!File.Exists(file))
            return;
        if (!Content.JsonReading.TryReadText(file, out string? text, out string? problem))
        {
            world.Log.Error($"physics.json: {problem}");
            return;
        }
        try
        {
            LoadLayerCollisions(text);
        }
        catch (Exception ex) when (ex is FormatException or JsonException or IOException)
        {
            world.Log.Error($"physics.json: {ex.Message}");
        }
    }

    // ---- registration ------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.RegistryIndex >= 0)
            return;
        c.Id = nextColliderId++;
        c.RegistryIndex = colliders.Count;
        colliders.Add(c);
        if (c is CharacterController cc)
            controllers.Add(cc);
        SyncAgain(c);
        structureEpoch++;
        ReserveForColliders();
    }

    internal void Unregister(Collider c)
    {
        if (c.Shape is not null)
            Detach(c);
        DropParked(c);
        RemoveAt(colliders, c.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        c.RegistryIndex = -1;
        if (c is CharacterController cc)
            controllers.Remove(cc);
        structureEpoch++;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.RegistryIndex >= 0)
            return;
        rb.RegistryIndex = rigidbodies.Count;
        rigidbodies.Add(rb);
        ReserveForColliders();
        LookAgain(rb);
        // Colliders already on the object stop being static and join the body at the next step.
        DetachCollidersOf(rb.GameObject);
        structureEpoch++;
    }

    internal void Unregister(Rigidbody rb)
    {
        RemoveBody(rb);
        RemoveAt(rigidbodies, rb.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        rb.RegistryIndex = -1;
        structureEpoch++;
    }

    internal void QueueWake(Rigidbody rb) => wakeQueue.Add(rb);

    /// <summary>The collider is visited by the next sync, the step's or a query's.</summary>
    internal void SyncAgain(Collider c)
    {
        if (c.ListedToSync)
            return;
        c.ListedToSync = true;
        collidersToSync.Add(c);
    }

    /// <summary>The body is visited by the next step's sync.</summary>
    internal void SettleAgain(Rigidbody rb)
    {
        if (rb.ListedToSettle || rb.ListedToLook)
            return;
        rb.ListedToSettle = true;
        bodiesToSettle.Add(rb);
    }

    /// <summary>The body is visited by the next query's sync too, not only by the step's.</summary>
    internal void LookAgain(Rigidbody rb)
    {
        if (rb.ListedToLook)
            return;
        rb.ListedToLook = true;
        bodiesToLook.Add(rb);
    }

    internal void Register(HingeJoint j)
    {
        if (j.RegistryIndex >= 0)
            return;
        j.RegistryIndex = joints.Count;
        joints.Add(j);
    }

    internal void Unregister(HingeJoint j)
    {
        RemoveAt(joints, j.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        j.RegistryIndex = -1;
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count)
            return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private void DetachCollidersOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Shape is not null && c is not CharacterController)
                Detach(c);
        }
    }

    // ---- keeping the simulation in line --------------------------------------------------------

    /// <summary>
    /// Applies every pending change of the components to the simulation. A body or collider that did not
    /// change costs a few field comparisons; the walks up the tree (which body a collider joins, its lossy
    /// scale) are made again only when the tree or a transform on the way up changed.
    /// </summary>
    internal void Sync()
    {
        float dt = BeginSync();
        for (int i = 0; i < bodiesToSettle.Count; i++)
        {
            Rigidbody rb = bodiesToSettle[i];
            rb.ListedToSettle = false;
            LookAgain(rb);
        }
        bodiesToSettle.Clear();
        SyncListedBodies(dt);
        SyncRest();
        if (toPrebuild.Count > 0)
            PrebuildListed();
    }

    /// <summary>
    /// The sync before a query or a character's move: what a query sees (colliders, where bodies are, joints)
    /// is brought in line as by <see cref="Sync"/>, but of the rigid bodies only those whose transforms
    /// changed, that were made, switched on or off, or given a force or a move are visited. A body's other
    /// settings (mass, drag, gravity, kinematic) touch no query, and the step's own sync applies them before
    /// the simulation runs, as it always did; so a room of sleeping crates is not walked twice a step.
    /// </summary>
    internal void SyncForQuery()
    {
        float dt = BeginSync();
        SyncListedBodies(dt);
        SyncRest();
        if (toPrebuild.Count > 0)
            PrebuildListed();
    }

    // A body not listed is settled and where the simulation has it, so the full walk over every body
    // (which a sleeping room of crates would cost) finds nothing to do there.
    private void SyncListedBodies(float dt)
    {
        if (bodiesToLook.Count >= rigidbodies.Count / ManyListed)
        {
            // Many listed: the body list in order, the others passed over by their flag.
            for (int i = 0; i < rigidbodies.Count; i++)
            {
                if (rigidbodies[i].ListedToLook)
                    SyncBody(rigidbodies[i], dt);
            }
        }
        else
        {
            if (bodiesToLook.Count > 1)
                SortByRegistry(bodiesToLook);
            for (int i = 0; i < bodiesToLook.Count; i++)
            {
                Rigidbody rb = bodiesToLook[i];
                if (rb.RegistryIndex >= 0)
                    SyncBody(rb, dt);
            }
        }
        for (int i = 0; i < bodiesToLook.Count; i++)
        {
            Rigidbody rb = bodiesToLook[i];
            rb.ListedToLook = false;
            // Still driven by a move, or a setting waits: the next step looks again.
            if (rb.RegistryIndex >= 0 && rb.Body is not null && !rb.Settled)
                SettleAgain(rb);
        }
        bodiesToLook.Clear();
    }

    // From a quarter of the list on, a listed walk goes over the whole list by flags instead of sorting.
    private const int ManyListed = 4;

    // Bodies are made in the order of the body list, as the step's sync makes them, so a query in between
    // changes nothing about the order the simulation keeps them in.
    private static void SortByRegistry(List<Rigidbody> list) => SortByRegistry(list, static b => b.RegistryIndex);

    private static void SortByRegistry(List<Collider> list) => SortByRegistry(list, static c => c.RegistryIndex);

    // An insertion sort: the listed items are few and mostly in order already.
    private static void SortByRegistry<T>(List<T> list, Func<T, int> indexOf)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T x = list[i];
            int at = indexOf(x);
            int j = i - 1;
            while (j >= 0 && indexOf(list[j]) > at)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    private float BeginSync()
    {
        float dt = world.Time.FixedDeltaTime > 0f ? world.Time.FixedDeltaTime : GameTime.DefaultFixedDeltaTime;
        if (world.HierarchyVersion != seenHierarchyVersion)
        {
            seenHierarchyVersion = world.HierarchyVersion;
            structureEpoch++;
        }
        TakeTransformChanges();
        return dt;
    }

    private void SyncBody(Rigidbody rb, float dt)
    {
        BodyVisits++;
        // A body that has one and was not listed since the last sync has had no change to its object's
        // active or destroyed state nor its own (each such change lists it): it is live as it was, and its
        // object need not be looked at.
        if ((rb.ListedToLook || rb.Body is null) && !rb.IsLiveBody)
        {
            if (rb.Body is not null)
            {
                RemoveBody(rb);
                structureEpoch++;
            }
            return;
        }
        if (rb.Body is null)
        {
            EnsureBody(rb);
            structureEpoch++;
        }
        rb.SyncToSimulation(this, dt);
    }

    private void SyncRest()
    {
        List<Collider> visited = collidersToSync;
        if (refreshedEpoch != structureEpoch)
        {
            // Which body each collider joins may have changed for any of them: all are visited.
            RefreshStructure();
            visited = colliders;
            for (int i = 0; i < colliders.Count; i++)
                SyncCollider(colliders[i]);
        }
        else if (collidersToSync.Count >= colliders.Count / ManyListed)
        {
            // In the order of the collider list, as a walk over all of them would go.
            visited = colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].ListedToSync)
                    SyncCollider(colliders[i]);
            }
        }
        else
        {
            if (collidersToSync.Count > 1)
                SortByRegistry(collidersToSync);
            for (int i = 0; i < collidersToSync.Count; i++)
            {
                if (collidersToSync[i].RegistryIndex >= 0)
                    SyncCollider(collidersToSync[i]);
            }
        }
        for (int i = 0; i < collidersToSync.Count; i++)
            collidersToSync[i].ListedToSync = false;
        collidersToSync.Clear();
        for (int i = 0; i < visited.Count; i++)
        {
            Collider c = visited[i];
            if (c.RegistryIndex >= 0 && c.IsActiveAndEnabled && !AsBuilt(c))
                SyncAgain(c);
        }
        for (int i = 0; i < controllers.Count; i++)
            SyncAgain(controllers[i]);
        for (int i = 0; i < joints.Count; i++)
            joints[i].SyncToSimulation(this);
    }

    // Nothing above it in the tree moved and its shape's fields are as built.
    private bool AsBuilt(Collider c) =>
        c.Shape is not null && !c.TransformStale && c.ResolvedEpoch == structureEpoch && c.ScaleEpoch == structureEpoch
        && c.BuiltCenter == c.center && !c.PrimitiveChanged(c.CachedScale) && c.IsTriggerShape == c.SeenTrigger;

    /// <summary>
    /// The bodies and colliders on transforms that changed since the last sync (or below one that did) look
    /// at the tree again; the others know it is as they left it, and skip the walk up their parents.
    /// </summary>
    private void TakeTransformChanges()
    {
        List<Transform> changed = world.ChangedTransforms;
        for (int i = 0; i < changed.Count; i++)
        {
            Transform t = changed[i];
            t.ChangeListed = false;
            var comps = t.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Collider c)
                {
                    c.TransformStale = true;
                    if (c.RegistryIndex >= 0)
                        SyncAgain(c);
                }
                else if (comps[k] is Rigidbody rb)
                {
                    rb.TransformStale = true;
                    if (rb.RegistryIndex >= 0)
                        LookAgain(rb);
                }
            }
        }
        changed.Clear();
    }

    /// <summary>What follows from the shape of the tree: nested bodies, who listens for collisions.</summary>
    private void RefreshStructure()
    {
        refreshedEpoch = structureEpoch;
        anyNestedBody = false;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Transform? parent = rigidbodies[i].Transform.Parent;
            if (parent is not null && parent.GameObject.GetComponentInParent<Rigidbody>() is not null)
                anyNestedBody = true;
        }
        // What counts as level geometry follows from the tree too, so every trigger looks again.
        allTriggersDirty = true;
        listenersEpoch = 0;
    }

    private void SyncCollider(Collider c)
    {
        ColliderVisits++;
        // Not live covers disabled, inactive and destroyed alike.
        if (!c.IsActiveAndEnabled)
        {
            if (c.Shape is not null)
                Detach(c, park: true);
            else if (c.ParkedShape is null)
                ListToPrebuild(c);
            return;
        }
        // Nothing above it in the tree moved and its shape's fields are as built: only the trigger flag is
        // left (a new layer lists the object as changed).
        if (c.Shape is not null && !c.TransformStale && c.ResolvedEpoch == structureEpoch && c.ScaleEpoch == structureEpoch
            && c.BuiltCenter == c.center && !c.PrimitiveChanged(c.CachedScale))
        {
            if (c.IsTriggerShape != c.SeenTrigger)
                SeeFlags(c);
            return;
        }
        c.TransformStale = false;
        if (c.ResolvedEpoch != structureEpoch)
        {
            Rigidbody? found = c is CharacterController ? null : c.GameObject.GetComponentInParent<Rigidbody>();
            if (found is not null && !found.IsLiveBody)
                found = null;
            c.ResolvedBody = found;
            c.RidesCharacter = found is null && c is not CharacterController && c.GameObject.GetComponentInParent<CharacterController>() is not null;
            c.TriggerListeners = HasCallback(c.GameObject, LifecycleCallbacks.Trigger)
                || (found is not null && found.GameObject != c.GameObject && HasCallback(found.GameObject, LifecycleCallbacks.Trigger));
            c.ResolvedEpoch = structureEpoch;
        }
        Rigidbody? rb = c.ResolvedBody;
        if (c.Shape is not null && rb != c.AttachedTo)
            Detach(c);
        int version = ChainVersion(c.Transform);
        if (version != c.ScaleVersion || c.ScaleEpoch != structureEpoch)
        {
            c.CachedScale = c.Transform.LossyScale;
            c.ScaleVersion = version;
            c.ScaleEpoch = structureEpoch;
        }
        Vector3 scale = c.CachedScale;
        if (c.Shape is not null && (c.PrimitiveChanged(scale) || c.BuiltCenter != c.center || c.BuiltScale != scale
            || (rb is not null && rb.Transform != c.Transform && RelativeVersion(c.Transform, rb.Transform) != c.BuiltRelativeVersion))
            && !Mirror(c, rb, scale) && !Reshape(c, rb, scale))
            Detach(c);
        if (c.Shape is null)
            Attach(c, rb, scale);
        if (c.OwnsBody && version != c.SyncedVersion)
        {
            RigidBody body = c.Body!;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            Sim.DynamicTree.Update(c.Shape!);
            c.SyncedVersion = version;
            MarkMoved(c);
        }
        SeeFlags(c);
    }

    private void SeeFlags(Collider c)
    {
        bool trigger = c.IsTriggerShape;
        int layer = c.GameObject.Layer;
        if (trigger != c.SeenTrigger || layer != c.SeenLayer)
        {
            if (trigger != c.SeenTrigger)
                triggerFlagsChanged = true;
            c.SeenTrigger = trigger;
            c.SeenLayer = layer;
            MarkMoved(c);
        }
    }

    // A character facing the other way by a negative scale keeps its primitives (they are built from the
    // scale's size): only where each sits moves, so the shape is moved instead of built again.
    private bool Mirror(Collider c, Rigidbody? rb, Vector3 scale)
    {
        if (c.PrimitiveChanged(scale) || c.BuiltCenter != c.center || Vector3.Abs(c.BuiltScale) != Vector3.Abs(scale))
            return false;
        ColliderShape shape = c.Shape!;
        if (rb is null || rb.Transform == c.Transform)
        {
            shape.Translation = (c.center * scale).ToJ();
        }
        else
        {
            (Vector3 local, Quaternion localRotation) = PlaceInBody(c, rb, scale);
            shape.Translation = local.ToJ();
            shape.Transformation = JMatrix.CreateFromQuaternion(localRotation.ToJ());
            c.BuiltRelativeVersion = RelativeVersion(c.Transform, rb.Transform);
        }
        c.BuiltScale = scale;
        if (rb is not null)
            rb.RefreshMass();
        Sim.DynamicTree.Update(shape);
        MarkMoved(c);
        return true;
    }

    // New sizes on the same kind of primitive (a capsule shortened for a crawl): the shape is resized and
    // placed where it would be built, so the body and shape stay and nothing is made.
    private bool Reshape(Collider c, Rigidbody? rb, Vector3 scale)
    {
        ColliderShape shape = c.Shape!;
        if (Vector3.Abs(c.BuiltScale) != Vector3.Abs(scale) || !c.ResizePrimitive(shape.OriginalShape, scale))
            return false;
        if (rb is null || rb.Transform == c.Transform)
        {
            shape.Translation = (c.center * scale).ToJ();
        }
        else
        {
            (Vector3 local, Quaternion localRotation) = PlaceInBody(c, rb, scale);
            shape.Translation = local.ToJ();
            shape.Transformation = JMatrix.CreateFromQuaternion(localRotation.ToJ());
            c.BuiltRelativeVersion = RelativeVersion(c.Transform, rb.Transform);
        }
        c.BuiltCenter = c.center;
        c.BuiltScale = scale;
        shape.UpdateWorldBoundingBox();
        if (rb is not null)
            rb.RefreshMass();
        Sim.DynamicTree.Update(shape);
        MarkMoved(c);
        return true;
    }

    private static (Vector3 Local, Quaternion Rotation) PlaceInBody(Collider c, Rigidbody rb, Vector3 scale)
    {
        Quaternion inverse = Quaternion.Inverse(rb.Transform.Rotation);
        Vector3 worldCenter = c.Transform.Position + Vector3.Transform(c.center * scale, c.Transform.Rotation);
        Vector3 local = Vector3.Transform(worldCenter - rb.Transform.Position, inverse);
        return (local, Quaternion.Normalize(inverse * c.Transform.Rotation));
    }

    private void Attach(Collider c, Rigidbody? rb, Vector3 scale)
    {
        if (c.ParkedShape is not null)
        {
            if (Unpark(c, rb, scale))
                return;
            DropParked(c);
        }
        RigidBody body;
        if (rb is not null)
        {
            body = EnsureBody(rb);
            c.OwnsBody = false;
        }
        else
        {
            body = Sim.CreateRigidBody();
            ReserveContacts(body);
            body.MotionType = c.OwnBodyMotion;
            body.Friction = DefaultFriction;
            body.Restitution = DefaultRestitution;
            body.Tag = c;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            c.OwnsBody = true;
            c.SyncedVersion = ChainVersion(c.Transform);
        }
        ColliderShape shape;
        if (rb is null || rb.Transform == c.Transform)
        {
            shape = new ColliderShape(c.CreatePrimitive(scale), (c.center * scale).ToJ(), c);
        }
        else
        {
            // On a child of the body's object: placed and turned in the body's frame.
            (Vector3 local, Quaternion localRotation) = PlaceInBody(c, rb, scale);
            shape = new ColliderShape(c.CreatePrimitive(scale), local.ToJ(), JMatrix.CreateFromQuaternion(localRotation.ToJ()), c);
            c.BuiltRelativeVersion = RelativeVersion(c.Transform, rb.Transform);
        }
        Join(c, shape, body, rb, scale);
    }

    private void Join(Collider c, ColliderShape shape, RigidBody body, Rigidbody? rb, Vector3 scale)
    {
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.Body = body;
        c.AttachedTo = rb;
        c.BuiltCenter = c.center;
        c.BuiltScale = scale;
        shapesById[shape.ShapeId] = shape;
        if (rb is not null)
        {
            rb.ShapeCount++;
            rb.Colliders.Add(c);
            rb.RefreshMass();
        }
        if (c.OwnsBody)
            Sim.DynamicTree.Update(shape);
        MarkMoved(c);
    }

    // Puts a switched-off collider's shape back when it would be built the same: same primitive, and on the
    // same rigid body (or again on a body of its own). Where it sits is worked out afresh.
    private bool Unpark(Collider c, Rigidbody? rb, Vector3 scale)
    {
        ColliderShape shape = c.ParkedShape!;
        RigidBody body = c.ParkedBody!;
        if (!body.IsValid || c.PrimitiveChanged(scale) || Vector3.Abs(c.BuiltScale) != Vector3.Abs(scale) || rb != c.ParkedOn
            || (rb is not null && rb.Body != body))
            return false;
        c.ParkedShape = null;
        c.ParkedBody = null;
        c.ParkedOn = null;
        if (rb is null)
        {
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            c.OwnsBody = true;
            c.SyncedVersion = ChainVersion(c.Transform);
        }
        else
        {
            c.OwnsBody = false;
        }
        if (rb is null || rb.Transform == c.Transform)
        {
            shape.Translation = (c.center * scale).ToJ();
            shape.Transformation = JMatrix.Identity;
        }
        else
        {
            (Vector3 local, Quaternion localRotation) = PlaceInBody(c, rb, scale);
            shape.Translation = local.ToJ();
            shape.Transformation = JMatrix.CreateFromQuaternion(localRotation.ToJ());
            c.BuiltRelativeVersion = RelativeVersion(c.Transform, rb.Transform);
        }
        Join(c, shape, body, rb, scale);
        return true;
    }

    // Lets a kept shape go for good, with the body it owned.
    private void DropParked(Collider c)
    {
        RigidBody? body = c.ParkedBody;
        bool owned = c.ParkedOn is null;
        c.ParkedShape = null;
        c.ParkedBody = null;
        c.ParkedOn = null;
        if (owned && body is not null && body.IsValid && !disposed)
            Sim.Remove(body);
    }

    private void Detach(Collider c, bool park = false)
    {
        if (c.RegistryIndex >= 0)
            SyncAgain(c);
        ColliderShape? shape = c.Shape;
        RigidBody? body = c.Body;
        c.Shape = null;
        c.Body = null;
        Rigidbody? rb = c.AttachedTo;
        c.AttachedTo = null;
        rb?.Colliders.Remove(c);
        if (shape is null || body is null)
            return;
        shapesById.Remove(shape.ShapeId);
        if (park && body.IsValid)
        {
            DropParked(c);
            c.ParkedShape = shape;
            c.ParkedBody = body;
            c.ParkedOn = c.OwnsBody ? null : rb;
        }
        if (c.OwnsBody)
        {
            // Kept, the body stays in the world without its shape: nothing touches or finds it.
            if (body.IsValid)
            {
                if (park)
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                else
                    Sim.Remove(body);
            }
        }
        else if (body.IsValid)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (rb is not null)
            {
                rb.ShapeCount--;
                rb.RefreshMass();
            }
        }
        c.OwnsBody = false;
    }

    private RigidBody EnsureBody(Rigidbody rb)
    {
        if (rb.Body is not null)
            return rb.Body;
        RigidBody body = Sim.CreateRigidBody();
        ReserveContacts(body);
        body.Friction = DefaultFriction;
        body.Restitution = DefaultRestitution;
        body.Tag = rb;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        // Settled crates go to sleep after half a second, so a room full of them costs little.
        body.DeactivationTime = TimeSpan.FromSeconds(0.5);
        rb.Body = body;
        rb.OnBodyCreated();
        // Made for a collider, its settings are applied by the next step.
        SettleAgain(rb);
        return body;
    }

    private void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null)
            return;
        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i].Joint is not null)
                joints[i].RemoveJoint();
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].AttachedTo == rb)
                Detach(colliders[i]);
        }
        RigidBody body = rb.Body;
        rb.OnBodyRemoved();
        if (body.IsValid)
            Sim.Remove(body);
    }

    /// <summary>Changes whenever a transform between the collider and its body's object changes.</summary>
    internal static int RelativeVersion(Transform t, Transform bodyTransform)
    {
        int v = 0;
        for (Transform? p = t; p is not null && p != bodyTransform; p = p.Parent)
            v += p.Version;
        return v;
    }

    /// <summary>Changes whenever the transform or one of its parents changes.</summary>
    internal static int ChainVersion(Transform t)
    {
        int v = 0;
        for (Transform? p = t; p is not null; p = p.Parent)
            v += p.Version;
        return v;
    }

    // ---- the step ----------------------------------------------------------------------------------

    void IWorldSystem.FixedStep(World w) => Step(w.Time.FixedDeltaTime);

    /// <summary>One simulation step of <paramref name="dt"/> seconds and its callbacks.</summary>
    internal void Step(float dt)
    {
        if (disposed || dt <= 0f)
            return;
        Sync();
        StepSimulation(dt);
        StepCount++;
        FollowBodies();
        for (int i = 0; i < joints.Count; i++)
            joints[i].CheckBreak(dt);
        FindTriggerOverlaps();
        FindContacts();
        DispatchTriggers();
        DispatchCollisions();
    }

    private void StepSimulation(float dt)
    {
        bool many = CountMovingAwake() >= ParallelAwakeBodies;
        // Chosen from the simulation's own state only, never from the machine, so every machine agrees.
        SolveMode mode = many ? SolveMode.Deterministic : SolveMode.Regular;
        if (Sim.SolveMode != mode)
            Sim.SolveMode = mode;
        if (many && UseThreads && Environment.ProcessorCount > 1 && Monitor.TryEnter(ThreadPoolGate))
        {
            try
            {
                Sim.Step(dt, multiThread: true);
                ParallelStepCount++;
            }
            finally
            {
                Monitor.Exit(ThreadPoolGate);
            }
            return;
        }
        Sim.Step(dt, multiThread: false);
    }

    // Awake bodies that can move, counted up to the threshold: level geometry is awake for a while after
    // it is made and would otherwise tip a stage of many tiles into the parallel solver.
    private int CountMovingAwake()
    {
        ReadOnlySpan<RigidBody> awake = Sim.RigidBodies.Active;
        if (awake.Length < ParallelAwakeBodies)
            return awake.Length;
        int moving = 0;
        for (int i = 0; i < awake.Length && moving < ParallelAwakeBodies; i++)
        {
            if (awake[i].MotionType != MotionType.Static)
                moving++;
        }
        return moving;
    }

    /// <summary>After a step, the transforms of awake bodies follow them; sleeping ones are not visited.</summary>
    private void FollowBodies()
    {
        for (int i = 0; i < wakeQueue.Count; i++)
        {
            Rigidbody rb = wakeQueue[i];
            rb.WakeQueued = false;
            if (rb.Body is not null)
                rb.ApplyWakeRequest();
        }
        wakeQueue.Clear();
        if (anyNestedBody)
        {
            // A body below another one places itself in its parent, so the list's order is kept.
            for (int i = 0; i < rigidbodies.Count; i++)
            {
                Rigidbody rb = rigidbodies[i];
                if (rb.Body is not null)
                    rb.SyncFromSimulation();
            }
            return;
        }
        ReadOnlySpan<RigidBody> awake = Sim.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is Rigidbody rb && rb.Body == awake[i])
                rb.FollowBody();
        }
    }

    void IWorldSystem.SceneUnloaded(World w)
    {
        allTriggersDirty = true;
        triggerPrevious.Clear();
        triggerCurrent.Clear();
        contactPrevious.Clear();
        contactCurrent.Clear();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        world.TrackTransformChanges = false;
        StopWatchingSceneLoads();
        TakeTransformChanges();
        Sim.Dispose();
    }

    internal bool LayersCollide(Collider a, Collider b) =>
        (layerCollisions[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    /// <summary>Keeps triggers and layer pairs that do not touch out of the contact solver.</summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public ContactFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
                return false;
            if (a.Owner.IsTriggerShape || b.Owner.IsTriggerShape)
                return false;
            return owner.LayersCollide(a.Owner, b.Owner);
        }
    }

    internal static bool ShapesOverlap(ColliderShape a, ColliderShape b)
    {
        RigidBody ba = a.RigidBody;
        RigidBody bb = b.RigidBody;
        JQuaternion oa = ba.Orientation;
        JQuaternion ob = bb.Orientation;
        JVector pa = ba.Position;
        JVector pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }
}
