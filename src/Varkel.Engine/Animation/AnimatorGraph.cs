/*
 * Holds the data of an animator graph and the loader that builds it from JSON.
 * AnimatorGraphLoader.Parse collects the state names, then the triggers, then reads each state's
 * clip and transitions, turning names into array indices and property targets into accessors, and
 * finally hands the arrays to AnimatorGraph. Transitions refer to states and triggers by those
 * indices, so the order of the arrays must not change afterwards. Bad input ends in an exception
 * from JsonReader.Fail that carries the place in the document. At play time only
 * AnimatorTrack.Sample and the Find methods do any work; the rest is read as plain data.
 */
using System.Text.Json;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>Keys for one property of the animated object or of a child under it.</summary>
public sealed class AnimatorTrack
{
    /// <summary>
    /// The arrays are kept, not copied. times must be non-empty and ascending, and values must hold
    /// Channels entries per key, since Sample indexes them without checking.
    /// </summary>
    public AnimatorTrack(string path, PropertyAccessor accessor, float[] times, float[] values, KeyCurves curves)
    {
        Path = path;
        Accessor = accessor;
        Times = times;
        Values = values;
        Curves = curves;
        Channels = accessor.Kind == AnimatedValueKind.Color ? 4 : 1;
    }

    /// <summary>"" for the animated object itself, else a child path such as "Panel/Lamp".</summary>
    public string Path { get; }

    public PropertyAccessor Accessor { get; }

    public float[] Times { get; }

    /// <summary>One value per key (bools as 0/1), or r, g, b, a per key for colours.</summary>
    public float[] Values { get; }

    public KeyCurves Curves { get; }

    /// <summary>
    /// Stride of Values: key 1, channel 2 of a colour track is at 1 * 4 + 2 = 6.
    /// </summary>
    public int Channels { get; }

    /// <summary>
    /// Before the first key the first value holds, and after the last key the last one. In between
    /// it blends by the key's curve: linear keys 10 at 0 s and 20 at 2 s give, at 0.5 s, a fraction
    /// of 0.25 and so 12.5.
    /// </summary>
    public float Sample(float time, int channel)
    {
        float[] times = Times;
        if (time <= times[0])
            return Values[channel];
        // Qualified because the Curves property hides the static class of the same name. Of
        // several keys sharing a time it finds the last, so a doubled key makes an instant jump.
        int key = Animation.Curves.FindKey(times, time);
        float a = Values[key * Channels + channel];
        if (key >= times.Length - 1)
            return a;
        float span = times[key + 1] - times[key];
        // The curve belongs to the key being left, so the last key's curve has no effect.
        float p = Curves.Evaluate(key, span > 0f ? (time - times[key]) / span : 1f);
        return a + (Values[(key + 1) * Channels + channel] - a) * p;
    }
}

/// <summary>
/// Time is in seconds from the start of the clip; Text is handed to receivers that take a string
/// and is empty when the JSON gives none.
/// </summary>
public readonly record struct AnimatorEventKey(float Time, string Method, string Text);

public sealed class AnimatorClip
{
    public AnimatorClip(float length, AnimatorTrack[] tracks, AnimatorEventKey[] events)
    {
        Length = length;
        Tracks = tracks;
        Events = events;
    }

    /// <summary>
    /// In seconds. It may differ from the last key's time: a longer clip holds its final values
    /// until the end, a shorter one is cut off.
    /// </summary>
    public float Length { get; }

    public AnimatorTrack[] Tracks { get; }

    public AnimatorEventKey[] Events { get; }
}

/// <summary>A move to another state: on a trigger, or (without one) once the state has played to its exit time.</summary>
public readonly record struct AnimatorTransition(int Trigger, int To, float ExitTime);

/// <summary>
/// Filled in by the loader and then shared through the graph, so a change made here at run time
/// reaches every animator playing it.
/// </summary>
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>
    /// Must equal Animator.StringToHash(Name), because lookups by name go through the hash.
    /// </summary>
    public int Hash;
    /// <summary>
    /// A state without a clip keeps this empty one. Its exit time works out as ExitTime * 0 = 0, so
    /// an exit transition is taken on the first tick that advances.
    /// </summary>
    public AnimatorClip Clip = new(0f, Array.Empty<AnimatorTrack>(), Array.Empty<AnimatorEventKey>());
    public bool Loop;
    public float Speed = 1f;
    public AnimatorTransition[] Transitions = Array.Empty<AnimatorTransition>();
}

/// <summary>
/// An animator graph from content/animators: states (each a keyframed clip), the triggers that move
/// between them, and transitions that may start from any state. Shared by every animator using it.
/// </summary>
[SharedContent]
public sealed class AnimatorGraph
{
    /// <summary>
    /// Maps a name hash to an index in States; both FindState overloads end here.
    /// </summary>
    private readonly Dictionary<int, int> stateByHash = new();
    /// <summary>
    /// Ordinal, so trigger names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, int> triggerByName = new(StringComparer.Ordinal);

    /// <summary>
    /// The states must arrive with Hash set, and the transition indices must refer to these very
    /// arrays.
    /// </summary>
    internal AnimatorGraph(string name, AnimatorState[] states, string[] triggers, AnimatorTransition[] anyState, int defaultState)
    {
        Name = name;
        States = states;
        Triggers = triggers;
        AnyStateTransitions = anyState;
        DefaultState = defaultState;
        for (int i = 0; i < states.Length; i++)
            stateByHash[states[i].Hash] = i;
        for (int i = 0; i < triggers.Length; i++)
            triggerByName[triggers[i]] = i;
    }

    public string Name { get; }

    public string ResourcePath { get; internal set; } = "";

    public AnimatorState[] States { get; }

    public string[] Triggers { get; }

    public AnimatorTransition[] AnyStateTransitions { get; }

    public int DefaultState { get; }

    /// <summary>
    /// Gives -1 for an unknown hash instead of throwing, leaving it to the caller to report.
    /// </summary>
    public int FindState(int hash) => stateByHash.TryGetValue(hash, out int i) ? i : -1;

    public int FindState(string name) => FindState(Animator.StringToHash(name));

    public int FindTrigger(string name) => triggerByName.TryGetValue(name, out int i) ? i : -1;
}

/// <summary>
/// Reads animator JSON. Property targets are resolved here, once: a built-in property name, or a
/// component type (by the names level data uses) and a field or property on it.
/// </summary>
public static class AnimatorGraphLoader
{
    /// <summary>
    /// displayName goes into error messages and, without a "name" in the JSON, also gives the graph
    /// its name.
    /// </summary>
    public static AnimatorGraph LoadFile(string fullPath, string displayName, TypeRegistry types)
    {
        return Parse(JsonReader.ReadFile(fullPath, displayName), displayName, types);
    }

    public static AnimatorGraph Parse(string json, string file, TypeRegistry types)
    {
        JsonDocument doc = JsonReader.ParseDocument(json, file);
        // The elements read below are views into the document, so all reading has to finish before
        // it is disposed. The finished graph holds none of them.
        using (doc)
        {
            var r = new JsonReader(file);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw r.Fail("root", "expected an object");
            JsonElement statesEl = r.Array(root, "states", "root", required: true);

            // State names first, so transitions may point forward.
            var names = new List<string>();
            int i = 0;
            foreach (var s in statesEl.EnumerateArray())
            {
                string where = JsonReader.Index("states", i++);
                if (s.ValueKind != JsonValueKind.Object)
                    throw r.Fail(where, "expected an object");
                string name = r.String(s, "name", where);
                // Transitions and defaultState find states by name, so a repeated name would be
                // ambiguous.
                if (names.Contains(name))
                    throw r.Fail(where, $"state '{name}' is declared twice");
                names.Add(name);
            }
            // Without defaultState the graph starts at index 0, so that state has to exist.
            if (names.Count == 0)
                throw r.Fail("states", "an animator needs at least one state");

            var triggers = new List<string>();
            JsonElement trigEl = r.Array(root, "triggers", "root", required: false);
            // The list is optional; when it is absent, triggers come only from the transitions
            // that name them.
            if (trigEl.ValueKind == JsonValueKind.Array)
            {
                foreach (var t in trigEl.EnumerateArray())
                {
                    if (t.ValueKind != JsonValueKind.String)
                        throw r.Fail("triggers", "expected trigger names");
                    // A repeated name is kept once, so one name has one index.
                    if (!triggers.Contains(t.GetString()!))
                        triggers.Add(t.GetString()!);
                }
            }

            var states = new AnimatorState[names.Count];
            i = 0;
            // The second pass follows the same order as the first, so i matches both names and the
            // final state index.
            foreach (var s in statesEl.EnumerateArray())
            {
                string where = JsonReader.Index("states", i) + " '" + names[i] + "'";
                var state = new AnimatorState
                {
                    Name = names[i],
                    Hash = Animator.StringToHash(names[i]),
                    Loop = r.Bool(s, "loop", where, false),
                    Speed = r.Float(s, "speed", where, 1f),
                };
                JsonElement clip = r.Object(s, "clip", where, required: false);
                if (clip.ValueKind == JsonValueKind.Object)
                    state.Clip = ReadClip(r, clip, where + ".clip", types);
                state.Transitions = ReadTransitions(r, s, where, names, triggers);
                states[i++] = state;
            }
            // Read like a state's own list, but from the root. This has to happen before triggers
            // is turned into an array, because it too may add names.
            var any = ReadTransitions(r, root, "root", names, triggers, key: "anyState");
            string? def = r.OptionalString(root, "defaultState", "root");
            // No defaultState means the first state declared; a name that is not found gives -1
            // and fails.
            int defaultState = def is null ? 0 : names.IndexOf(def);
            if (defaultState < 0)
                throw r.Fail("root.defaultState", $"state '{def}' not found");
            string graphName = r.OptionalString(root, "name", "root") ?? System.IO.Path.GetFileNameWithoutExtension(file);
            return new AnimatorGraph(graphName, states, triggers.ToArray(), any, defaultState);
        }
    }

    /// <summary>
    /// Resolves target states to indices and may append to triggers. Appending leaves earlier
    /// indices valid, so transitions already read stay correct.
    /// </summary>
    private static AnimatorTransition[] ReadTransitions(JsonReader r, JsonElement parent, string where, List<string> states,
        List<string> triggers, string key = "transitions")
    {
        JsonElement arr = r.Array(parent, key, where, required: false);
        if (arr.ValueKind != JsonValueKind.Array)
            return Array.Empty<AnimatorTransition>();
        var list = new List<AnimatorTransition>();
        int i = 0;
        foreach (var t in arr.EnumerateArray())
        {
            string tw = JsonReader.Index(where + "." + key, i++);
            if (t.ValueKind != JsonValueKind.Object)
                throw r.Fail(tw, "expected {\"to\", \"trigger\"} or {\"to\", \"exitTime\"}");
            string to = r.String(t, "to", tw);
            int toIndex = states.IndexOf(to);
            if (toIndex < 0)
                throw r.Fail(tw + ".to", $"state '{to}' not found");
            string? trigger = r.OptionalString(t, "trigger", tw);
            // Stays -1 for a transition without a trigger, which is how Animator tells timed exits
            // from triggered ones.
            int trig = -1;
            if (trigger is not null)
            {
                trig = triggers.IndexOf(trigger);
                if (trig < 0)
                {
                    // Naming a trigger in a transition declares it.
                    triggers.Add(trigger);
                    // With only "jump" declared, the first transition naming "land" adds it and
                    // gets index 1; later ones find it there.
                    trig = triggers.Count - 1;
                }
            }
            // The default of -1 marks a missing exitTime, since 0 is a valid one meaning at once.
            // If a trigger is given as well, the time is stored but the exit check passes over it.
            float exit = r.Float(t, "exitTime", tw, -1f);
            if (trig < 0 && exit < 0f)
                throw r.Fail(tw, "a transition needs a \"trigger\" or an \"exitTime\" (0..1 of the state's clip)");
            list.Add(new AnimatorTransition(trig, toIndex, exit));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Both lists are optional. The length defaults to the latest key or event time: tracks ending
    /// at 1.5 and an event at 2 give 2.
    /// </summary>
    private static AnimatorClip ReadClip(JsonReader r, JsonElement e, string where, TypeRegistry types)
    {
        var tracks = new List<AnimatorTrack>();
        float end = 0f;
        JsonElement arr = r.Array(e, "tracks", where, required: false);
        if (arr.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var t in arr.EnumerateArray())
            {
                string tw = JsonReader.Index(where + ".tracks", i++);
                if (t.ValueKind != JsonValueKind.Object)
                    throw r.Fail(tw, "expected an object");
                var track = ReadTrack(r, t, tw, types);
                tracks.Add(track);
                // ReadTrack guarantees at least one key and ascending times, so the last entry
                // exists and is the latest.
                end = MathF.Max(end, track.Times[^1]);
            }
        }
        var events = new List<AnimatorEventKey>();
        JsonElement evs = r.Array(e, "events", where, required: false);
        if (evs.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var ev in evs.EnumerateArray())
            {
                string ew = JsonReader.Index(where + ".events", i++);
                if (ev.ValueKind != JsonValueKind.Object)
                    throw r.Fail(ew, "expected {\"time\", \"method\", \"text\"}");
                float time = r.RequiredFloat(ev, "time", ew);
                events.Add(new AnimatorEventKey(time, r.String(ev, "method", ew), r.OptionalString(ev, "text", ew) ?? ""));
                end = MathF.Max(end, time);
            }
            // Animator fires events in array order, so sorting makes them run by time whatever
            // their order in the JSON. List.Sort is not stable, so events at the same time may
            // swap places.
            events.Sort((a, b) => a.Time.CompareTo(b.Time));
        }
        // An explicit length wins even when it is shorter than the contents; events past it do not
        // fire in a one-shot state.
        float length = r.Float(e, "length", where, end);
        return new AnimatorClip(length, tracks.ToArray(), events.ToArray());
    }

    /// <summary>
    /// Finds the accessor first, because its kind decides how many numbers a key has and which JSON
    /// values are accepted.
    /// </summary>
    private static AnimatorTrack ReadTrack(JsonReader r, JsonElement t, string where, TypeRegistry types)
    {
        string path = r.OptionalString(t, "path", where) ?? "";
        string? property = r.OptionalString(t, "property", where);
        string? component = r.OptionalString(t, "component", where);
        PropertyAccessor? accessor;
        // When "component" is given, "field" is required and "property" is ignored.
        if (component is not null)
        {
            string field = r.String(t, "field", where);
            Type? type = types.Find(component, out string? problem);
            if (type is null)
                throw r.Fail(where + ".component", problem!);
            accessor = PropertyAccessor.ForMember(type, field, out problem);
            if (accessor is null)
                throw r.Fail(where + ".field", problem!);
        }
        else
        {
            if (property is null)
                throw r.Fail(where, "name a \"property\" (position.x, rotation.z, scale.y, active...) or a \"component\" and \"field\"");
            accessor = PropertyAccessor.BuiltIn(property)
                ?? throw r.Fail(where + ".property", $"unknown property '{property}'; use position.x/y/z, rotation.x/y/z, scale.x/y/z or active");
        }

        JsonElement keys = r.Array(t, "keys", where, required: true);
        int n = keys.GetArrayLength();
        // Sample reads the first key without checking, so a track may not be empty.
        if (n == 0)
            throw r.Fail(where + ".keys", "expected at least one key");
        // Has to agree with the rule in AnimatorTrack's constructor, which derives the stride used
        // for reading.
        int channels = accessor.Kind == AnimatedValueKind.Color ? 4 : 1;
        var times = new float[n];
        var values = new float[n * channels];
        var curves = new KeyCurves(n);
        bool trackStepped = r.OptionalString(t, "curve", where) == "stepped";
        int i = 0;
        float prev = 0f;
        foreach (var k in keys.EnumerateArray())
        {
            string kw = JsonReader.Index(where + ".keys", i);
            if (k.ValueKind != JsonValueKind.Object)
                throw r.Fail(kw, "expected {\"time\", \"value\"}");
            float time = r.Float(k, "time", kw, 0f);
            // Starting from 0 this also rejects a negative first time. Equal times pass, which
            // allows an instant jump. A key without a time counts as 0, so it fails after any
            // later key.
            if (time < prev)
                throw r.Fail(kw + ".time", "keys must be in time order");
            prev = times[i] = time;
            if (!k.TryGetProperty("value", out var v))
                throw r.Fail(kw, "missing \"value\"");
            switch (accessor.Kind)
            {
                case AnimatedValueKind.Float:
                    if (v.ValueKind != JsonValueKind.Number)
                        throw r.Fail(kw + ".value", $"expected a number for {accessor.Name}");
                    values[i] = v.GetSingle();
                    r.Curve(k, kw, curves, i);
                    break;
                case AnimatedValueKind.Bool:
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw r.Fail(kw + ".value", $"expected true or false for {accessor.Name}");
                    values[i] = v.GetBoolean() ? 1f : 0f;
                    // A bool holds until the next key; blending 0 and 1 would otherwise flip it
                    // halfway, at the 0.5 threshold.
                    curves.SetStepped(i);
                    break;
                default:
                    Color c = r.ColorValue(v, kw + ".value");
                    values[i * 4] = c.r;
                    values[i * 4 + 1] = c.g;
                    values[i * 4 + 2] = c.b;
                    values[i * 4 + 3] = c.a;
                    r.Curve(k, kw, curves, i);
                    break;
            }
            // Comes after the key's own curve has been read, so a stepped track overrides it.
            if (trackStepped)
                curves.SetStepped(i);
            i++;
        }
        return new AnimatorTrack(path, accessor, times, values, curves);
    }
}
