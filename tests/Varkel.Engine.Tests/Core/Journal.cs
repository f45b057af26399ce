/*
 * Gives the engine tests a headless host, a shared log of lifecycle calls and small components
 * that leave evidence behind. A probe's callback writes its object's name and the callback's name
 * to the journal of its own world, and a test reads that journal after stepping the host. The
 * journal lives in the world as a system, so records of two hosts don't mix.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;

namespace Varkel.Engine.Tests.Core;

/// <summary>A world-wide record of lifecycle calls, found by the probes through the world.</summary>
public sealed class Journal : IWorldSystem
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();

    /// <summary>
    /// The dot is part of the prefix, so For("P") picks "P.Start" but not "Parent.Start". The
    /// result is a new list in call order.
    /// </summary>
    public List<string> For(string label) => Lines.Where(l => l.StartsWith(label + ".", StringComparison.Ordinal)).ToList();

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>
    /// Creates the journal on first use, so it doesn't matter whether a probe or the test asks
    /// first: both end up with the same instance.
    /// </summary>
    public static Journal Of(World world)
    {
        var journal = world.GetSystem<Journal>();
        if (journal is null)
        {
            journal = new Journal();
            world.AddSystem(journal);
        }
        return journal;
    }
}

/// <summary>Writes every lifecycle callback as "ObjectName.Callback".</summary>
public class Probe : Component
{
    protected void Note(string what) => Journal.Of(World).Add(GameObject.Name + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Only Awake/Start/OnDestroy: must never be on a per-frame call list.</summary>
public sealed class QuietProbe : Component
{
    public int Starts;

    protected internal override void Start() => Starts++;
}

public sealed class UpdateCounter : Component
{
    public int Updates;
    public int FixedUpdates;
    /// <summary>
    /// Starts at -1 so that a test expecting a delta of 0 fails if Update never ran.
    /// </summary>
    public float LastDeltaTime = -1f;

    protected internal override void Update()
    {
        Updates++;
        LastDeltaTime = World.Time.DeltaTime;
    }

    protected internal override void FixedUpdate() => FixedUpdates++;
}

public static class Hosts
{
    public static HeadlessHost New(float frameStep = 1f / 60f) => new(new HeadlessOptions { FrameStep = frameStep });

    public static IEnumerable<string> Errors(this HeadlessHost host) =>
        host.LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public static IEnumerable<string> Warnings(this HeadlessHost host) =>
        host.LogLines.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
}
