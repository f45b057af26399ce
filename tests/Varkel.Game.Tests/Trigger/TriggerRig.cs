using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;

namespace Varkel.Game.Tests.Trigger;

/// <summary>
/// A headless world where each frame at time scale 1 is exactly one physics step, with a trigger volume
/// at the origin and kinematic visitors that are teleported in and out of it.
/// </summary>
internal sealed class TriggerRig : IDisposable
{
    public const float Step = GameTime.DefaultFixedDeltaTime;
    public const int GhostLayer = 9;

    /// <summary>Far enough from the volume that nothing touches it.</summary>
    public static readonly Vector3 Away = new(20f, 0f, 0f);

    /// <summary>A frame step other than <see cref="Step"/> leaves some frames without a physics step.</summary>
    public TriggerRig(float frameStep = Step)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep });
        World.Layers.SetName(GhostLayer, "Ghost");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>Scaled game time.</summary>
    public double Now => World.Time.TimeAsDouble;

    public double RealNow => Host.Clock.Seconds;

    /// <summary>Each hook call with the scaled and the real time of the frame it ran in.</summary>
    public List<(string What, double At, double RealAt)> Journal { get; } = new();

    public int Count(string what) => Journal.Count(j => j.What == what);

    public double TimeOf(string what, int nth = 0) => Journal.Where(j => j.What == what).ElementAt(nth).At;

    public double RealTimeOf(string what, int nth = 0) => Journal.Where(j => j.What == what).ElementAt(nth).RealAt;

    public void Record(EventHook hook, string what) => hook.AddListener(() => Journal.Add((what, Now, RealNow)));

    /// <summary>A 2 × 2 × 2 trigger box centred at x.</summary>
    public GameObject Volume(string name = "Volume", float x = 0f)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        box.isTrigger = true;
        return go;
    }

    /// <summary>A small kinematic box that waits away from the volume until it is moved.</summary>
    public GameObject Visitor(string name, string tag = GameObject.Untagged, int layer = 0)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.Position = Away;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return go;
    }

    /// <summary>Moves the visitor and runs the frame whose physics step notices it; returns that frame's time.</summary>
    public double MoveAndStep(GameObject visitor, Vector3 to)
    {
        visitor.Transform.Position = to;
        Host.Step();
        return Now;
    }

    public void StepFor(double seconds)
    {
        double end = Now + seconds;
        while (Now < end - 1e-9)
            Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
