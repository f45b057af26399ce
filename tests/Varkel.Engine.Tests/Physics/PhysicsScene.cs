using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>A headless world where each frame is exactly one fixed step, with builders for test levels.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = GameTime.DefaultFixedDeltaTime });
        Physics = PhysicsWorld.For(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public GameObject Box(string name, Vector3 position, Vector3 size, Vector3 euler = default, int layer = 0)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A floor whose top face is at y = <paramref name="top"/>.</summary>
    public GameObject Floor(float top = 0f, float width = 40f) => Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(width, 1, width));

    public GameObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var go = Box(name, position, size);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    public Rigidbody Crate(string name, Vector3 position, float size = 1f, float mass = 1f)
    {
        var go = Box(name, position, new Vector3(size));
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>The player's capsule: feet at the object's position, centre (0, 1, 0), height 2.</summary>
    public CharacterController Player(Vector3 feet, string name = "Player")
    {
        var go = World.CreateObject(name);
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        cc.height = 2f;
        cc.radius = 0.4f;
        cc.skinWidth = 0.05f;
        return cc;
    }

    /// <summary>The player's ground test: a 0.5 sphere at feet + 0.4, reaching 0.1 below the feet.</summary>
    public bool GroundProbe(CharacterController player) =>
        Physics.CheckSphere(player.Transform.Position + new Vector3(0, 0.4f, 0), 0.5f, LayerMask.Everything, QueryTriggers.Ignore, player.GameObject);

    public void Dispose()
    {
        Physics.Dispose();
        Host.Dispose();
    }
}
