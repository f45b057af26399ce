using System.Diagnostics;
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;

namespace Varkel.Bench;

/// <summary>
/// A room of 1,000 crates in two loose layers (the upper one dropped onto the lower), 200 trigger zones
/// on a ring around them and a character controller walking that ring through the zones, one fixed step
/// per frame. Two scenes: the room left to fall asleep, and the room kept in motion by dropping its crates
/// again in waves. Each is also built in plain Jitter2 (<see cref="RawRoom"/>) with the same bodies,
/// shapes and settings, and stepped in turn with it, so the wrapper's share of a step is plain to see.
/// Awake bodies and contacts are read after every timed step and averaged; the simulation counts the
/// walker and the floor (kept awake by the crates on it) beside the crates.
/// </summary>
public static class PhysicsBench
{
    internal const int Columns = 20;
    internal const int Rows = 25;
    internal const int Layers = 2;
    internal const int Crates = Columns * Rows * Layers;
    internal const int Triggers = 200;
    internal const float Spacing = 2.2f;
    internal const float Ring = 36f;
    internal const float CrateMass = 2f;
    internal static readonly Vector3 ZoneSize = new(1.5f, 2f, 1.5f);
    internal static readonly Vector3 FloorSize = new(90, 1, 90);
    internal const float WalkerRadius = 0.4f;
    internal const float WalkerHeight = 2f;
    internal const float WalkerSpeed = 3f;

    // Every crate is lifted back above its place and let go once per period; a crate falls for about
    // half of it and lands, so none is ever still long enough (half a second) to fall asleep.
    internal const int DropPeriod = 40;
    internal const float DropLift = 0.6f;

    private const int WarmupSteps = 300;
    private const int MeasuredSteps = 250;
    // Each round is taken in this many turns of each side (a whole number of steps each).
    private const int Turns = 10;
    private const int RoundCount = 5;

    public static void Run()
    {
        RunScene(moving: false);
        RunScene(moving: true);
        RopeBench.Run();
    }

    private static void RunScene(bool moving)
    {
        float dt = GameTime.DefaultFixedDeltaTime;
        int warmupSteps;
        using (var spareWrapped = new WrappedRoom(moving, dt))
        using (var spareRaw = new RawRoom(moving, dt))
            warmupSteps = WarmUp.Both(WarmupSteps, spareWrapped.Steps, spareRaw.Steps);
        WarmUp.Collect();
        using var wrapped = new WrappedRoom(moving, dt);
        using var raw = new RawRoom(moving, dt);
        wrapped.Steps(WarmupSteps);
        raw.Steps(WarmupSteps);

        var wrappedUs = new Rounds(RoundCount);
        var rawUs = new Rounds(RoundCount);
        long allocated = 0, allocatedHere = 0, rawAllocated = 0;
        long awakeSum = 0, contactSum = 0, rawAwakeSum = 0, rawContactSum = 0;
        int awakeMin = int.MaxValue, contactMin = int.MaxValue;
        long enteredBefore = wrapped.TriggerEnters;
        // Rounds alternate between the two in short turns, so a busy spell on the machine falls on both
        // alike (a turn of the sleeping room lasts about a millisecond). The counts are read after every timed
        // step (two span lengths, nothing to speak of beside a step).
        for (int round = 0; round < RoundCount; round++)
        {
            long wrappedTicks = 0, rawTicks = 0;
            for (int turn = 0; turn < Turns; turn++)
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                long beforeHere = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int s = 0; s < MeasuredSteps / Turns; s++)
                {
                    wrapped.Step();
                    int awake = wrapped.Physics.AwakeBodyCount;
                    int contacts = wrapped.Physics.AwakeContactCount;
                    awakeSum += awake;
                    contactSum += contacts;
                    awakeMin = Math.Min(awakeMin, awake);
                    contactMin = Math.Min(contactMin, contacts);
                }
                wrappedTicks += Stopwatch.GetTimestamp() - start;
                allocatedHere += GC.GetAllocatedBytesForCurrentThread() - beforeHere;
                allocated += GC.GetTotalAllocatedBytes(precise: true) - before;

                before = GC.GetTotalAllocatedBytes(precise: true);
                start = Stopwatch.GetTimestamp();
                for (int s = 0; s < MeasuredSteps / Turns; s++)
                {
                    raw.Step();
                    rawAwakeSum += raw.AwakeBodyCount;
                    rawContactSum += raw.AwakeContactCount;
                }
                rawTicks += Stopwatch.GetTimestamp() - start;
                rawAllocated += GC.GetTotalAllocatedBytes(precise: true) - before;
            }
            wrappedUs.Add(wrappedTicks * 1e6 / Stopwatch.Frequency / MeasuredSteps);
            rawUs.Add(rawTicks * 1e6 / Stopwatch.Frequency / MeasuredSteps);
        }

        long steps = (long)MeasuredSteps * RoundCount;
        long entered = wrapped.TriggerEnters - enteredBefore;
        Console.WriteLine($"physics scene={(moving ? "awake" : "asleep")} bodies={Crates} " +
            $"awake={Rounds.F((double)awakeSum / steps, 0)} contacts={Rounds.F((double)contactSum / steps, 0)} " +
            $"step_us={Rounds.F(wrappedUs.Median)} raw_jitter_us={Rounds.F(rawUs.Median)} ratio={Rounds.F(wrappedUs.Median / rawUs.Median, 2)} " +
            $"alloc_bytes_per_step={Rounds.F((double)allocated / steps, 2)} " +
            $"step_us_min={Rounds.F(wrappedUs.Min)} step_us_max={Rounds.F(wrappedUs.Max)} " +
            $"raw_jitter_us_min={Rounds.F(rawUs.Min)} raw_jitter_us_max={Rounds.F(rawUs.Max)} " +
            $"awake_min={awakeMin} contacts_min={contactMin} " +
            $"raw_awake={Rounds.F((double)rawAwakeSum / steps, 0)} raw_contacts={Rounds.F((double)rawContactSum / steps, 0)} " +
            $"triggers={Triggers} trigger_enters={entered} " +
            $"alloc_bytes_total={allocated} alloc_bytes_total_this_thread={allocatedHere} raw_alloc_bytes_total={rawAllocated} " +
            $"rounds={RoundCount} steps_per_round={MeasuredSteps} spare_warmup_steps={warmupSteps} warmup_steps={WarmupSteps}");
        if (entered == 0)
            Console.Error.WriteLine("physics: the walker set off no trigger while timed");
        if (moving && awakeMin < Crates / 2)
            Console.Error.WriteLine("physics: the room in motion fell asleep while timed");
    }

    /// <summary>Where crate <paramref name="index"/> starts, and where it is dropped from again.</summary>
    internal static Vector3 CrateHome(int index)
    {
        int layer = index / (Columns * Rows);
        int c = index % (Columns * Rows) / Rows;
        int r = index % Rows;
        float x0 = -(Columns - 1) * Spacing / 2f;
        float z0 = -(Rows - 1) * Spacing / 2f;
        // The upper layer is offset and dropped, so the room starts in motion.
        float shift = layer * Spacing * 0.25f;
        return new Vector3(x0 + c * Spacing + shift, 0.5f + layer * 1.6f, z0 + r * Spacing + shift);
    }

    /// <summary>Dropped a little turned, so crates land on an edge and tumble into their neighbours.</summary>
    internal static Quaternion DropTurn(int index) =>
        Quaternion.CreateFromYawPitchRoll(index * 0.37f, 0.3f + (index % 3) * 0.1f, 0.2f);

    internal static Vector3 ZoneCentre(int index)
    {
        float angle = index * (MathF.Tau / Triggers);
        float radius = Ring + (index % 2 == 0 ? -0.6f : 0.6f);
        return new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
    }

    internal static readonly Vector3 WalkerStart = new(Ring, 0.05f, 0f);

    /// <summary>The crates due to be dropped again at this step: one crate in every <see cref="DropPeriod"/>.</summary>
    internal static int FirstDropped(long step) => (int)(step % DropPeriod);

    /// <summary>The room through the engine's components, stepped one frame (one fixed step) at a time.</summary>
    private sealed class WrappedRoom : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly float dt;
        private readonly List<ZoneCounter> zones = new(Triggers);

        public WrappedRoom(bool moving, float dt)
        {
            this.dt = dt;
            host = new HeadlessHost(new HeadlessOptions { FrameStep = dt });
            World world = host.World;
            Physics = PhysicsWorld.For(world);

            var floor = world.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = FloorSize;

            var crates = new Rigidbody[Crates];
            for (int i = 0; i < Crates; i++)
            {
                var crate = world.CreateObject("Crate" + i);
                crate.Transform.Position = CrateHome(i);
                crate.AddComponent<BoxCollider>();
                var rb = crate.AddComponent<Rigidbody>();
                rb.mass = CrateMass;
                crates[i] = rb;
            }

            for (int i = 0; i < Triggers; i++)
            {
                var zone = world.CreateObject("Zone" + i);
                zone.Transform.Position = ZoneCentre(i);
                var box = zone.AddComponent<BoxCollider>();
                box.size = ZoneSize;
                box.isTrigger = true;
                zones.Add(zone.AddComponent<ZoneCounter>());
            }

            var player = world.CreateObject("Player");
            player.Transform.Position = WalkerStart;
            var cc = player.AddComponent<CharacterController>();
            cc.center = new Vector3(0, 1, 0);
            cc.height = WalkerHeight;
            cc.radius = WalkerRadius;
            cc.skinWidth = 0.05f;
            player.AddComponent<CircleWalker>();

            if (moving)
                world.CreateObject("Dropper").AddComponent<WaveDropper>().Crates = crates;
        }

        public PhysicsWorld Physics { get; }

        public long TriggerEnters
        {
            get
            {
                long n = 0;
                foreach (var z in zones)
                    n += z.Entered;
                return n;
            }
        }

        public void Step() => host.World.Frame(dt);

        public void Steps(int count)
        {
            for (int i = 0; i < count; i++)
                Step();
        }

        public void Dispose() => host.Dispose();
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
            angle += WalkerSpeed / Ring * dt;
            var direction = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            GetComponent<CharacterController>()!.Move(direction * (WalkerSpeed * dt) + new Vector3(0, -0.2f, 0));
        }
    }

    /// <summary>Lifts a wave of crates back above their places each step and lets them fall.</summary>
    private sealed class WaveDropper : Component
    {
        public Rigidbody[] Crates = Array.Empty<Rigidbody>();
        private long step;

        protected override void FixedUpdate()
        {
            for (int i = FirstDropped(step); i < Crates.Length; i += DropPeriod)
            {
                Rigidbody rb = Crates[i];
                rb.Transform.Position = CrateHome(i) + new Vector3(0f, DropLift, 0f);
                rb.Transform.Rotation = DropTurn(i);
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
            step++;
        }
    }
}
