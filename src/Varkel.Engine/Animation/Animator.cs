/*
 * Plays an animator graph on one GameObject by binding its tracks to components and its event
 * names to methods, then moving a play head over the current state's clip. Public calls and Tick
 * go through Resolve, which runs Bind when the graph is not the one last bound; Bind fills
 * triggers, targets and receivers, indexed like the graph's own arrays, and enters the default
 * state. Preload can do that work earlier. Tick takes a trigger transition, advances time and
 * fires events, checks exit transitions, and samples last. The graph is shared between animators,
 * so playing state is kept in the fields here.
 */
using System.Reflection;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>
/// Plays an animator graph on its object: one state at a time, each a clip of keyed properties on the
/// object and its children. Triggers move between states through the graph's transitions; clip events
/// call a method of that name, taking the event's text, on the object's components.
/// </summary>
public sealed class Animator : Component
{
    // ---- configured values ----
    public AnimatorGraph? graph;
    public float speed = 1f;

    /// <summary>
    /// Index into graph.States, or -1 while nothing is bound; Bind replaces -1 with the default
    /// state.
    /// </summary>
    [NonSerialized] private int state = -1;
    [NonSerialized] private float time;
    /// <summary>
    /// Set on entering a state and cleared by the first tick that advances. That tick uses -1 as
    /// its previous time, so an event or exit at time 0 counts as crossed.
    /// </summary>
    [NonSerialized] private bool fresh;
    /// <summary>
    /// One flag per entry of graph.Triggers, so transitions test an index instead of a name.
    /// </summary>
    [NonSerialized] private bool[] triggers = Array.Empty<bool>();
    /// <summary>
    /// The graph the arrays were built for. Resolve compares it with graph, so a write straight to
    /// the public field is noticed too.
    /// </summary>
    [NonSerialized] private AnimatorGraph? bound;
    /// <summary>
    /// By state, then by track; a null slot is a target that was not found, and Sample skips it.
    /// </summary>
    [NonSerialized] private Component?[][] targets = Array.Empty<Component?[]>();
    /// <summary>
    /// By state, then by event; one delegate may combine methods of several components.
    /// </summary>
    [NonSerialized] private Action<string>?[][] receivers = Array.Empty<Action<string>?[]>();
    [NonSerialized] private AnimationSystem? system;
    // Bound at load, ahead of play: the component count then, so that one added later is bound again.
    [NonSerialized] private int boundAtLoadWith = -1;

    /// <summary>
    /// Assigning drops the bindings even when the graph is the same one, so the next use binds
    /// again, clears the triggers and restarts at the default state.
    /// </summary>
    public AnimatorGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            bound = null;
            boundAtLoadWith = -1;
            state = -1;
        }
    }

    /// <summary>
    /// Multiplied with the state's own speed. When the product is zero or negative, time stands
    /// still and no events fire, but triggers are still taken and the pose is still written.
    /// </summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>
    /// Reading this may do the first binding, so it can name the default state before any tick has
    /// run.
    /// </summary>
    public string CurrentStateName => Resolve() && state >= 0 ? graph!.States[state].Name : "";

    public int CurrentStateHash => Resolve() && state >= 0 ? graph!.States[state].Hash : 0;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => time;

    /// <summary>How far through the current clip, 0 to 1 (a looping state wraps back to 0).</summary>
    public float NormalizedTime
    {
        get
        {
            if (!Resolve() || state < 0)
                return 0f;
            float len = graph!.States[state].Clip.Length;
            // A zero-length clip counts as finished, which also avoids dividing by zero.
            return len > 0f ? time / len : 1f;
        }
    }

    public bool IsInState(string name) => CurrentStateHash == StringToHash(name);

    /// <summary>A stable 32-bit hash of a state name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            // Mixes in whole UTF-16 characters, not bytes. The name "a" gives 0xE40C292C, which
            // the final cast turns into -468965076, so negative hashes are normal.
            h ^= name[i];
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    /// <summary>Starts a state from its beginning; an unknown name is logged.</summary>
    public void Play(string stateName)
    {
        if (!Resolve())
            return;
        int s = graph!.FindState(stateName);
        if (s < 0)
        {
            World.Log.Warning($"{GameObject.Name}: animator '{graph.Name}' has no state '{stateName}'");
            return;
        }
        Enter(s);
    }

    /// <summary>
    /// Takes a value from StringToHash, which saves hashing the name on each call; the string
    /// overload ends in the same lookup.
    /// </summary>
    public void Play(int stateHash)
    {
        if (!Resolve())
            return;
        int s = graph!.FindState(stateHash);
        if (s < 0)
        {
            World.Log.Warning($"{GameObject.Name}: animator '{graph.Name}' has no state with hash {stateHash}");
            return;
        }
        Enter(s);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int t = FindTrigger(name);
        if (t >= 0)
            triggers[t] = true;
    }

    public void ResetTrigger(string name)
    {
        int t = FindTrigger(name);
        if (t >= 0)
            triggers[t] = false;
    }

    /// <summary>
    /// An unknown name is not logged here, unlike in SetTrigger. Resolve must run before the array
    /// is read, because Bind is what sizes triggers for this graph.
    /// </summary>
    public bool IsTriggerSet(string name)
    {
        int t = graph?.FindTrigger(name) ?? -1;
        return t >= 0 && Resolve() && triggers[t];
    }

    /// <summary>
    /// Gives -1 both without a graph, silently, and for an unknown name, with a warning.
    /// </summary>
    private int FindTrigger(string name)
    {
        if (!Resolve())
            return -1;
        int t = graph!.FindTrigger(name);
        if (t < 0)
            World.Log.Warning($"{GameObject.Name}: animator '{graph.Name}' has no trigger '{name}'");
        return t;
    }

    protected internal override void OnEnable()
    {
        system = AnimationSystem.For(World);
        system.Register(this);
    }

    /// <summary>
    /// Only unregisters: state, time and set triggers are kept, so enabling again carries on from
    /// the same place.
    /// </summary>
    protected internal override void OnDisable() => system?.Unregister(this);

    // An animator whose object is switched on well into a stage would otherwise build its bindings in
    // that frame. Bound here quietly; anything missing is left to the first use, which says so.
    protected internal override void Preload()
    {
        system = AnimationSystem.For(World);
        system.ExpectAnimator();
        if (graph is null || bound == graph)
            return;
        if (Bind(quiet: true))
        {
            boundAtLoadWith = GameObject.ComponentCount;
            return;
        }
        // Bind has already set bound and entered the default state; undoing both makes the next
        // Resolve bind again, this time with warnings.
        bound = null;
        state = -1;
    }

    protected internal override void OnDestroy() => system?.Unregister(this);

    // Works out the graph's per-object bindings the first time they are needed.
    private bool Resolve()
    {
        if (graph is null)
            return false;
        if (bound == graph)
        {
            if (boundAtLoadWith < 0)
                return true;
            // Bound at load: a receiver added since (in its Awake, say) must be bound too.
            bool same = boundAtLoadWith == GameObject.ComponentCount;
            // Checked once only: components added after this first use are not seen until Graph is
            // set again. With 3 components at load and 4 now, everything is bound afresh below.
            boundAtLoadWith = -1;
            if (same)
                return true;
        }
        // The result is ignored on purpose of playing on: a graph with missing targets still runs,
        // with those slots left null.
        Bind(quiet: false);
        return true;
    }

    // Builds the per-object bindings; false if a target or an event receiver was not found.
    private bool Bind(bool quiet)
    {
        var graph = this.graph!;
        bool complete = true;
        bound = graph;
        triggers = new bool[graph.Triggers.Length];
        var states = graph.States;
        targets = new Component?[states.Length][];
        receivers = new Action<string>?[states.Length][];
        for (int s = 0; s < states.Length; s++)
        {
            AnimatorClip clip = states[s].Clip;
            targets[s] = new Component?[clip.Tracks.Length];
            // The &= does not short-circuit, so after one miss the remaining slots are still
            // filled and, unless quiet, still logged.
            for (int k = 0; k < clip.Tracks.Length; k++)
                complete &= (targets[s][k] = BindTarget(clip.Tracks[k], states[s].Name, quiet)) is not null;
            receivers[s] = new Action<string>?[clip.Events.Length];
            for (int e = 0; e < clip.Events.Length; e++)
                complete &= (receivers[s][e] = BindReceiver(clip.Events[e].Method, states[s].Name, quiet)) is not null;
        }
        Enter(graph.DefaultState);
        return complete;
    }

    private Component? BindTarget(AnimatorTrack track, string stateName, bool quiet)
    {
        Transform? t = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        if (t is null)
        {
            if (!quiet)
                World.Log.Warning($"{GameObject.Name}: animator state '{stateName}' animates '{track.Path}', which is not a child");
            return null;
        }
        Component? c = t.GameObject.GetComponent(track.Accessor.ComponentType);
        if (c is null && !quiet)
            World.Log.Warning($"{GameObject.Name}: animator state '{stateName}' needs a {track.Accessor.ComponentType.Name} on '{t.GameObject.Name}'");
        return c;
    }

    /// <summary>
    /// Looks only at components on this object, not on children. Each contributes at most one
    /// method, from its most derived type that has a fitting one, and they are called in component
    /// order.
    /// </summary>
    private Action<string>? BindReceiver(string method, string stateName, bool quiet)
    {
        Action<string>? all = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (int i = 0; i < GameObject.ComponentCount; i++)
        {
            Component c = GameObject.GetComponentAt(i);
            for (Type? type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                // Private methods of a base class are not returned when asking the derived type,
                // hence the walk up the bases with DeclaredOnly. At each level the version taking
                // the text wins over the one without parameters.
                MethodInfo? withText = type.GetMethod(method, flags | BindingFlags.DeclaredOnly, null, new[] { typeof(string) }, null);
                if (withText is not null && withText.ReturnType == typeof(void))
                {
                    all += (Action<string>)withText.CreateDelegate(typeof(Action<string>), c);
                    break;
                }
                MethodInfo? plain = type.GetMethod(method, flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (plain is not null && plain.ReturnType == typeof(void))
                {
                    var call = (Action)plain.CreateDelegate(typeof(Action), c);
                    // Wrapped to drop the text, so both forms fit one delegate type.
                    all += _ => call();
                    break;
                }
            }
        }
        if (all is null && !quiet)
            World.Log.Warning($"{GameObject.Name}: animator state '{stateName}' has an event '{method}' that no component receives");
        return all;
    }

    /// <summary>
    /// Entering the state already playing restarts it; set triggers are left alone.
    /// </summary>
    private void Enter(int s)
    {
        state = s;
        time = 0f;
        fresh = true;
    }

    /// <summary>
    /// Triggers come first so that a newly entered state already advances and shows in this tick.
    /// Sampling comes last so that it writes the state left after events and exits.
    /// </summary>
    internal void Tick(float deltaTime)
    {
        if (!Resolve() || state < 0)
            return;
        if (TakeTriggerTransition())
            fresh = true;
        AnimatorState st = graph!.States[state];
        float dt = deltaTime * speed * st.Speed;
        if (dt > 0f && !float.IsNaN(dt))
        {
            float len = st.Clip.Length;
            float prev = fresh ? -1f : time;
            // Kept unwrapped for the event and exit checks, which need to see that the end was
            // passed.
            float now = time + dt;
            // Cleared before the events run, so that a handler entering a state can set it again.
            fresh = false;
            FireEvents(st, prev, now, len);
            // The remainder keeps the overshoot: with len 1 and now 1.2, play goes on from 0.2. A
            // one-shot clip stops at len and holds there.
            if (st.Loop && len > 0f)
                time = now >= len ? now % len : now;
            else
                time = MathF.Min(now, len);
            // A handler may have changed state; sample whatever is current now.
            if (graph.States[state] == st && TakeExitTransition(st, prev, now, len))
                fresh = true;
        }
        // Also reached when time did not advance, so a paused animator keeps overwriting the
        // properties it animates.
        Sample(state);
    }

    /// <summary>
    /// Transitions from any state have priority over those of the current state, and at most one is
    /// taken per tick.
    /// </summary>
    private bool TakeTriggerTransition()
    {
        var g = graph!;
        if (Take(g.AnyStateTransitions))
            return true;
        return Take(g.States[state].Transitions);
    }

    private bool Take(AnimatorTransition[] list)
    {
        for (int i = 0; i < list.Length; i++)
        {
            int trig = list[i].Trigger;
            // List order decides between several set triggers. Only the one used is cleared; the
            // others wait for a later tick.
            if (trig >= 0 && triggers[trig])
            {
                triggers[trig] = false;
                Enter(list[i].To);
                return true;
            }
        }
        return false;
    }

    private bool TakeExitTransition(AnimatorState st, float prev, float now, float len)
    {
        var list = st.Transitions;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].Trigger >= 0)
                continue;
            float at = list[i].ExitTime * len;
            // With a 2 second clip and ExitTime 0.5, at is 1, so a step from 0.9 to 1.05 leaves
            // the state. A one-shot state leaves only on the tick that crosses at; a looping one
            // on any tick that ends at or past it.
            if (now >= at && (prev < at || st.Loop))
            {
                Enter(list[i].To);
                return true;
            }
        }
        return false;
    }

    private void FireEvents(AnimatorState st, float prev, float now, float len)
    {
        var events = st.Clip.Events;
        if (events.Length == 0)
            return;
        // Fetched once, so the remaining events of this clip still use their own receivers if a
        // handler changes state.
        Action<string>?[] calls = receivers[state];
        // Each lap shifts the event times by len. With len 1, prev 0.9 and now 1.2, laps is 1, so
        // events at 0.95 (lap 0) and 0.1 (lap 1, as 1.1) both fire. The cap of 64 bounds the work
        // when one tick spans many short loops.
        int laps = st.Loop && len > 0f ? Math.Min((int)MathF.Floor(now / len), 64) : 0;
        float hi = st.Loop ? now : MathF.Min(now, len);
        if (!st.Loop && prev >= len)
            return;
        for (int k = 0; k <= laps; k++)
        {
            float start = k * len;
            for (int i = 0; i < events.Length; i++)
            {
                float e = start + events[i].Time;
                // Open below and closed above, so an event exactly on a tick's end fires then and
                // not again in the next tick.
                if (e > prev && e <= hi && calls[i] is { } call)
                {
                    // One failing handler is logged and the events after it still run.
                    try
                    {
                        call(events[i].Text);
                    }
                    catch (Exception ex)
                    {
                        World.Log.Error($"Exception in animator event '{events[i].Method}' on {GameObject.Name}: {ex}");
                    }
                }
            }
        }
    }

    private void Sample(int s)
    {
        AnimatorClip clip = graph!.States[s].Clip;
        Component?[] comps = targets[s];
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            Component? c = comps[i];
            if (c is null || c.IsDestroyed)
                continue;
            AnimatorTrack tr = tracks[i];
            PropertyAccessor a = tr.Accessor;
            switch (a.Kind)
            {
                case AnimatedValueKind.Float:
                    a.SetFloat!(c, tr.Sample(time, 0));
                    break;
                case AnimatedValueKind.Bool:
                    // Loaded bool tracks are stepped, so the sample is 0 or 1 and the threshold
                    // just turns it back into a bool.
                    a.SetBool!(c, tr.Sample(time, 0) >= 0.5f);
                    break;
                default:
                    a.SetColor!(c, new Color(tr.Sample(time, 0), tr.Sample(time, 1), tr.Sample(time, 2), tr.Sample(time, 3)));
                    break;
            }
        }
    }
}
