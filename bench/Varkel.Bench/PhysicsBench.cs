using System.Diagnostics;
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;

namespace Varkel.Bench;

/// <summary>
/// A room of 1,000 crates in two loose layers (the upper one dropped onto the lower), 200 trigger zones
/// on a ring around them and a character controller walking that ring through the zones, one fixed step
/// per frame. Reports the cost of a frame (its one step and the callbacks) and the bytes allocated per
/// step once warmed up.
/// </summary>
public static class PhysicsBench
{
    private const int Columns = 20;
    private const int Rows = 25;
    private const int Layers = 2;
    private const int Triggers = 200;
    private const float Spacing = 2.2f;
    private const float Ring = 36f;
    private const int WarmupSteps = 300;
    private const int MeasuredSteps = 250;

    // The machine is shared: the best of several rounds is the figure that says what the code costs.
    private const int Rounds = 5;

    public static void Run()
    {
        float dt = GameTime.DefaultFixedDeltaTime;
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = dt });
        World world = host.World;
        PhysicsWorld physics = PhysicsWorld.For(world);

        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(90, 1, 90);

        float x0 = -(Columns - 1) * Spacing / 2f;
        float z0 = -(Rows - 1) * Spacing / 2f;
        int bodies = 0;
        for (int layer = 0; layer < Layers; layer++)
        {
            for (int c = 0; c < Columns; c++)
            {
                for (int r = 0; r < Rows; r++)
                {
                    var crate = world.CreateObject("Crate" + bodies);
                    // The upper layer is offset and dropped, so the room starts in motion.
                    float shift = layer * Spacing * 0.25f;
                    crate.Transform.Position = new Vector3(x0 + c * Spacing + shift, 0.5f + layer * 1.6f, z0 + r * Spacing + shift);
                    crate.AddComponent<BoxCollider>();
                    crate.AddComponent<Rigidbody>().mass = 2f;
                    bodies++;
                }
            }
        }

        var zones = new List<ZoneCounter>(Triggers);
        for (int i = 0; i < Triggers; i++)
        {
            float angle = i * (MathF.Tau / Triggers);
            float radius = Ring + (i % 2 == 0 ? -0.6f : 0.6f);
            var zone = world.CreateObject("Zone" + i);
            zone.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(1.5f, 2f, 1.5f);
            box.isTrigger = true;
            zones.Add(zone.AddComponent<ZoneCounter>());
        }

        var player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(Ring, 0.05f, 0f);
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        cc.height = 2f;
        cc.radius = 0.4f;
        cc.skinWidth = 0.05f;
        player.AddComponent<CircleWalker>();

        host.Step(WarmupSteps);

        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        double best = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < MeasuredSteps; f++)
                world.Frame(dt);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        long stepMicros = (long)Math.Round(best * 1e6 / MeasuredSteps);
        long allocPerStep = allocated / (MeasuredSteps * Rounds);
        Console.WriteLine($"physics bodies={bodies} triggers={Triggers} step_us={stepMicros} alloc_bytes_per_step={allocPerStep}");
        long entered = 0;
        foreach (var z in zones)
            entered += z.Entered;
        if (physics.StepCount == 0 || entered == 0)
            Console.Error.WriteLine("the walker set off no trigger");
    }

    private sealed class ZoneCounter : Component
    {
        public long Entered;

        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    /// <summary>Walks the ring at 3 m/s, pressed to the ground.</summary>
    private sealed class CircleWalker : Component
    {
        private float angle;

        protected override void FixedUpdate()
        {
            float dt = Time.FixedDeltaTime;
            angle += 3f / Ring * dt;
            var direction = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            GetComponent<CharacterController>()!.Move(direction * (3f * dt) + new Vector3(0, -0.2f, 0));
        }
    }
}
