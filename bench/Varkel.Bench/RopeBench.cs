/*
 * Times one step of the same hanging ropes through the engine's components and through bare
 * Jitter2, and prints both medians and their ratio. Run warms a spare pair of scenes and disposes
 * it, then builds the measured pair, runs both in by the same number of steps and times them in
 * alternating rounds. Top and KickedAt serve both sides, so layout and kicks follow one rule,
 * while each side counts its own steps from warm-up on into the rounds. A change to how one side
 * builds or kicks its ropes must be matched on the other, or the ratio compares different work.
 */
using System.Diagnostics;
using System.Numerics;

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.ObjectInteract;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;
using JWorld = Jitter2.World;

namespace Varkel.Bench;

/// <summary>
/// The physics bench's third scene: 20 ropes of 12 hinged segments as the game builds them
/// (<see cref="RopeBehaviour"/>: trigger segments, a fixed top, hinge joints between neighbours), each
/// kicked sideways at its foot every so often so none ever settles, beside the same chains written straight
/// against Jitter2 (the same bodies, masses, damping, motion axes and joints, no contacts between segments).
/// </summary>
internal static class RopeBench
{
    internal const int Ropes = 20;
    internal const int Segments = 12;
    private const float SegmentLength = 0.5f;
    private const float SegmentMass = 0.1f;
    private const float Drag = 0.4f;
    private const float AngularDrag = 0.8f;
    private const float RopeSpacing = 1.5f;
    private const float TopY = 8f;
    // Each rope is kicked once a period, the ropes in turn, so the room never sleeps.
    private const int KickPeriod = 60;
    /// <summary>
    /// Units per second along X, written over the foot's whole velocity and not added to it.
    /// </summary>
    private const float KickSpeed = 3f;

    private const int WarmupSteps = 300;
    private const int MeasuredSteps = 250;
    private const int RoundCount = 5;

    /// <summary>
    /// Centres the row of ropes on x = 0: rope 0 hangs at (0 - 9.5) * 1.5 = -14.25 and rope 19 at
    /// 14.25.
    /// </summary>
    private static Vector3 Top(int rope) => new((rope - (Ropes - 1) / 2f) * RopeSpacing, TopY, 0f);

    /// <summary>
    /// Spreads the kicks evenly over a period: rope r is due when step % 60 equals r * 3, so at
    /// most one rope is kicked in a step. The direction flips each period, whether or not a kick is
    /// due. At step 63 rope 1 is kicked (63 % 60 = 3) towards -X (63 / 60 = 1, odd).
    /// </summary>
    private static bool KickedAt(long step, int rope, out float direction)
    {
        direction = (step / KickPeriod) % 2 == 0 ? 1f : -1f;
        return step % KickPeriod == rope * KickPeriod / Ropes;
    }

    public static void Run()
    {
        float dt = GameTime.DefaultFixedDeltaTime;
        int warmupSteps;
        // The spare pair runs both code paths before anything is timed and is disposed at the end
        // of the using, so the collection that follows can clear it away before the measured pair
        // is built.
        using (var spareWrapped = new WrappedRopes(dt))
        using (var spareRaw = new RawRopes(dt))
            warmupSteps = WarmUp.Both(WarmupSteps, spareWrapped.Steps, spareRaw.Steps);
        WarmUp.Collect();
        using var wrapped = new WrappedRopes(dt);
        using var raw = new RawRopes(dt);
        // Equal run-in on both sides keeps the kick pattern in the same phase; 300 steps are five
        // whole kick periods.
        wrapped.Steps(WarmupSteps);
        raw.Steps(WarmupSteps);
        var wrappedUs = new Rounds(RoundCount);
        var rawUs = new Rounds(RoundCount);
        long allocated = 0, rawAllocated = 0, awakeSum = 0;
        int awakeMin = int.MaxValue;
        // The two sides take turns within each round, so a slow spell of the machine tends to
        // touch both and not just one.
        for (int round = 0; round < RoundCount; round++)
        {
            // This counter covers the whole process, so allocations on worker threads count too.
            // It is read before the clock starts and again after the elapsed time is taken, which
            // keeps the cost of the precise reading out of the step time.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long start = Stopwatch.GetTimestamp();
            for (int s = 0; s < MeasuredSteps; s++)
            {
                wrapped.Step();
                // The awake count is read inside the timed loop, so its small cost is part of the
                // engine's figure.
                int awake = wrapped.Physics.AwakeBodyCount;
                awakeSum += awake;
                awakeMin = Math.Min(awakeMin, awake);
            }
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
            wrappedUs.Add(seconds * 1e6 / MeasuredSteps);

            before = GC.GetTotalAllocatedBytes(precise: true);
            start = Stopwatch.GetTimestamp();
            raw.Steps(MeasuredSteps);
            seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            rawAllocated += GC.GetTotalAllocatedBytes(precise: true) - before;
            rawUs.Add(seconds * 1e6 / MeasuredSteps);
        }
        long steps = (long)MeasuredSteps * RoundCount;
        // Times are medians over the rounds, while the awake mean and the allocations per step
        // divide sums by all 5 * 250 = 1250 steps. The swing figures are the state at the end of
        // the last round.
        Console.WriteLine($"physics scene=ropes ropes={Ropes} segments={Segments} bodies={Ropes * Segments} " +
            $"awake={Rounds.F((double)awakeSum / steps, 0)} awake_min={awakeMin} swing_x={Rounds.F(wrapped.FootSwing, 2)} raw_swing_x={Rounds.F(raw.FootSwing, 2)} " +
            $"step_us={Rounds.F(wrappedUs.Median)} raw_jitter_us={Rounds.F(rawUs.Median)} ratio={Rounds.F(wrappedUs.Median / rawUs.Median, 2)} " +
            $"alloc_bytes_per_step={Rounds.F((double)allocated / steps, 2)} " +
            $"step_us_min={Rounds.F(wrappedUs.Min)} step_us_max={Rounds.F(wrappedUs.Max)} " +
            $"raw_jitter_us_min={Rounds.F(rawUs.Min)} raw_jitter_us_max={Rounds.F(rawUs.Max)} " +
            $"alloc_bytes_total={allocated} raw_alloc_bytes_total={rawAllocated} rounds={RoundCount} steps_per_round={MeasuredSteps} spare_warmup_steps={warmupSteps} warmup_steps={WarmupSteps}");
        // The limit is half of the 20 * 11 segments that can move, 110. Below it sleeping bodies
        // would make a step look cheap, so a warning goes to the error stream while the figures
        // still stand.
        if (awakeMin < Ropes * (Segments - 1) / 2)
            Console.Error.WriteLine("physics: the ropes fell asleep while timed");
    }

    private sealed class WrappedRopes : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly float dt;
        private readonly RopeBehaviour[] ropes = new RopeBehaviour[Ropes];

        public WrappedRopes(float dt)
        {
            this.dt = dt;
            // A frame is as long as the fixed step, so the time per frame can be set against the
            // raw side's time per step.
            host = new HeadlessHost(new HeadlessOptions { FrameStep = dt });
            World world = host.World;
            Physics = PhysicsWorld.For(world);
            for (int i = 0; i < Ropes; i++)
            {
                // The object stays detached until its position and sizes are set, so the rope
                // enters the scene with these values and not its defaults.
                GameObject go = world.CreateDetached("Rope" + i);
                go.Transform.Position = Top(i);
                var rope = go.AddComponent<RopeBehaviour>();
                rope.segmentCount = Segments;
                rope.segmentLength = SegmentLength;
                rope.segmentMass = SegmentMass;
                world.EnterScene(go);
                ropes[i] = rope;
            }
            world.CreateObject("Kicker").AddComponent<Kicker>().Ropes = ropes;
        }

        public PhysicsWorld Physics { get; }

        /// <summary>How far the feet are from under their tops on average: the ropes really swing.</summary>
        public double FootSwing
        {
            // Absolute distances, because ropes swinging to opposite sides would otherwise cancel
            // out in the mean.
            get
            {
                double sum = 0;
                for (int i = 0; i < Ropes; i++)
                    sum += MathF.Abs(ropes[i].ropePoint[Segments - 1].Position.X - Top(i).X);
                return sum / Ropes;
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

    private sealed class Kicker : Component
    {
        /// <summary>
        /// Empty until the creator assigns it, so FixedUpdate has nothing to loop over before then.
        /// </summary>
        public RopeBehaviour[] Ropes = Array.Empty<RopeBehaviour>();
        private long step;

        protected override void FixedUpdate()
        {
            for (int i = 0; i < Ropes.Length; i++)
            {
                // A rope that has no body at its foot is passed over, and the step still counts,
                // so the other ropes keep their turns.
                if (KickedAt(step, i, out float direction) && Ropes[i].BodyAt(Segments - 1) is Rigidbody foot)
                    foot.velocity = new Vector3(KickSpeed * direction, 0f, 0f);
            }
            step++;
        }
    }

    /// <summary>The same chains in plain Jitter2.</summary>
    private sealed class RawRopes : IDisposable
    {
        private readonly JWorld world;
        private readonly float dt;
        private readonly RigidBody[,] bodies = new RigidBody[Ropes, Segments];
        private long step;

        public RawRopes(float dt)
        {
            this.dt = dt;
            world = new JWorld
            {
                Gravity = new JVector(0f, -9.81f, 0f),
                SolverIterations = (8, 4),
                SubstepCount = 1,
                AllowDeactivation = true,
                // The segments are triggers in the game: nothing touches anything.
                BroadPhaseFilter = new NoContacts(),
            };
            // Turns drag per second into the share lost per step, held within 0 to 1. With dt =
            // 0.02 the linear part is 0.4 * 0.02 = 0.008 and the angular part 0.005 + 0.8 * 0.02 =
            // 0.021.
            var damping = (Math.Clamp(Drag * dt, 0f, 1f), Math.Clamp(0.005f + AngularDrag * dt, 0f, 1f));
            for (int r = 0; r < Ropes; r++)
            {
                Vector3 top = Top(r);
                // Runs from the top down, because each joint needs the body above it already
                // stored in the array.
                for (int s = 0; s < Segments; s++)
                {
                    RigidBody body = world.CreateRigidBody();
                    body.Friction = 0.6f;
                    // Places the segment's centre half a length below its upper end: 7.75 for the
                    // first segment and 2.25 for the foot.
                    body.Position = new JVector(top.X, top.Y - (s + 0.5f) * SegmentLength, top.Z);
                    body.DeactivationTime = TimeSpan.FromSeconds(0.5);
                    body.AddShape(new BoxShape(0.3f, SegmentLength, 0.6f), MassInertiaUpdateMode.Preserve);
                    // The kinematic top does not yield to the joints, so it carries the chain; it
                    // needs no mass, damping or joint of its own.
                    body.MotionType = s == 0 ? MotionType.Kinematic : MotionType.Dynamic;
                    if (s > 0)
                    {
                        body.SetMassInertia(SegmentMass);
                        body.Damping = damping;
                        // Leaves movement in X and Y and rotation about Z, so the chain swings in
                        // one plane, matching the hinge axis below.
                        body.AllowedMotion = MotionAxes.All & ~MotionAxes.LinearZ & ~MotionAxes.AngularX & ~MotionAxes.AngularY;
                        // The joint sits where the two boxes meet: for s = 1 at 8 - 0.5 = 7.5,
                        // between centres at 7.75 and 7.25.
                        JVector hinge = new(top.X, top.Y - s * SegmentLength, top.Z);
                        _ = new JHingeJoint(world, body, bodies[r, s - 1], hinge, JVector.UnitZ, JointDrive.None);
                    }
                    bodies[r, s] = body;
                }
            }
        }

        public double FootSwing
        {
            get
            {
                double sum = 0;
                for (int i = 0; i < Ropes; i++)
                    sum += MathF.Abs(bodies[i, Segments - 1].Position.X - Top(i).X);
                return sum / Ropes;
            }
        }

        public void Steps(int count)
        {
            for (int n = 0; n < count; n++)
            {
                for (int r = 0; r < Ropes; r++)
                {
                    // The kick comes before the world step, so that step already works with the
                    // new velocity.
                    if (KickedAt(step, r, out float direction))
                    {
                        RigidBody foot = bodies[r, Segments - 1];
                        foot.Velocity = new JVector(KickSpeed * direction, 0f, 0f);
                        // Wakes the foot explicitly, in case the body has been put to sleep.
                        foot.SetActivationState(true);
                    }
                }
                world.Step(dt, multiThread: false);
                step++;
            }
        }

        public void Dispose() => world.Dispose();
    }

    private sealed class NoContacts : IBroadPhaseFilter
    {
        /// <summary>
        /// Refuses each pair in the broad phase, so no contacts are made and the solver is left
        /// with the joints.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => false;
    }
}
