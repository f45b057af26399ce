using Varkel.Engine.Diagnostics;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Engine.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Its instance fields are its configured values:
/// the level data sets them by their exact names before anything runs.
///
/// Lifecycle, in the order the scene calls it:
///   Awake        once, when the object is first active in a world (all of a scene's objects are
///                awake and enabled before any Start runs);
///   OnEnable     each time the component becomes enabled on an active object;
///   Start        once, before its first frame tick, at the start of the next frame phase;
///   FixedUpdate  on each fixed physics step (none while time is stopped);
///   Update       once per frame;  LateUpdate  once per frame after every Update;
///   OnDisable    when it stops being enabled on an active object;
///   OnDestroy    once, when the component or its object is destroyed (only if it was awake);
///   OnTrigger*/OnCollision*  from the physics step, also while the component is disabled,
///                never while its object is inactive.
/// Only types that override Update, LateUpdate or FixedUpdate are put on those call lists, so an
/// empty callback costs nothing.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabledSelf = true;

    internal ComponentTypeInfo TypeInfo = null!;
    internal bool IsAwake;
    internal bool HasStarted;
    internal bool StartQueued;
    internal bool IsLive;
    internal bool Destroyed;
    internal byte CallListMembership;
    internal int RunningSequenceCount;

    public GameObject GameObject => gameObject!;

    public Transform Transform => gameObject!.Transform;

    public World World => gameObject!.World;

    public string Name => gameObject!.Name;

    public string Tag => gameObject!.Tag;

    /// <summary>Enabled components on active objects get frame ticks. Disabling keeps its sequences running.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value || Destroyed)
                return;
            enabledSelf = value;
            gameObject?.World.Lifecycle.RefreshLive(this);
        }
    }

    /// <summary>True while it is enabled on an object active in the scene.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed => Destroyed;

    private GameTime? time;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        time = owner.World.Time;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    // ---- lifecycle -------------------------------------------------------------------------

    /// <summary>
    /// Called by the scene load for every component of the new scene, active or not, before any Awake:
    /// a component makes here, ahead of play, what it would otherwise make when it is first switched on
    /// (buffers, pools). It must change nothing anyone can see.
    /// </summary>
    protected internal virtual void Preload() { }

    /// <summary>
    /// Called once when the component goes for good, after OnDestroy, also when it never woke: it lets
    /// go of what <see cref="Preload"/> made (open files, threads).
    /// </summary>
    protected internal virtual void Unload() { }

    /// <summary>Told when its object's active or destroyed state changes, and before its own liveness is worked out again.</summary>
    internal virtual void LivenessMayChange() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A particle of another object's particle system hit one of this object's colliders.</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }

    // ---- lookups ---------------------------------------------------------------------------

    public bool CompareTag(string tag) => gameObject!.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject!.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject!.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => gameObject!.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject!.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject!.GetComponentInParent<T>();

    // ---- world services, for the component's own code ----------------------------------------

    protected GameTime Time => time!;

    protected DebugLog Debug => World.Log;

    protected T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    protected GameObject Instantiate(GameObject template) => World.Instantiate(template);

    protected GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Vector3 eulerAngles, Transform? parent = null) =>
        World.Instantiate(template, position, eulerAngles, parent);

    protected void Destroy(GameObject target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);

    protected void Destroy(Component target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);

    /// <summary>Starts a timed sequence; it runs at once, within this call, up to its first wait.</summary>
    public SequenceHandle StartSequence(System.Collections.IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle handle) => World.Sequences.Stop(handle);

    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>Calls one of this component's parameterless operations by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.Invokes.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>
    /// Makes ready what a later <see cref="Invoke"/> of this operation needs, so a call made in play (a puff
    /// of dust after the first jump) allocates nothing; nothing is scheduled.
    /// </summary>
    public void PrepareInvoke(string methodName) => World.Invokes.Prepare(this, methodName);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        World.Invokes.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);

    /// <summary>
    /// An asynchronous wait of whole real milliseconds, not paused by time scale 0. Its continuation
    /// is dropped if this component is destroyed first, so code after the await never acts on a dead object.
    /// </summary>
    protected DelayAwaitable DelayMilliseconds(int milliseconds) => World.Delays.Wait(milliseconds, this);

    /// <summary>Waits ⌊seconds × 1000⌋ real milliseconds; see <see cref="DelayMilliseconds"/>.</summary>
    protected DelayAwaitable DelaySeconds(float seconds) => World.Delays.Wait(DelayScheduler.ToMilliseconds(seconds), this);

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
