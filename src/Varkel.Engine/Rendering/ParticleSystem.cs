using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Simple world-space particles: emitted from the object along its local +y within a cone, moved by
/// speed and gravity, fading from the start to the end colour and size over their life. With collision
/// on, a particle that crosses a collider of the chosen layers bounces, loses life and tells the hit
/// object's components (OnParticleCollision). Everything runs in scaled time from a pool: no allocation.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public bool playOnAwake = true;
    public bool looping = true;
    public float duration = 5f;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float endSizeMultiplier = 1f;
    public float gravityModifier;
    public int maxParticles = 200;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    /// <summary>Half-angle of the emission cone in degrees; 0 is a straight jet.</summary>
    public float shapeAngle = 25f;

    /// <summary>Particles start anywhere within this distance of the object, across the emission direction.</summary>
    public float shapeRadius;

    public bool collisionEnabled;
    public LayerMask collidesWith = LayerMask.Everything;
    public float bounce = 0.3f;

    /// <summary>Fraction of its full lifetime a particle loses at each hit; 1 kills it.</summary>
    public float lifetimeLoss = 1f;

    public int randomSeed = 1;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool playing;
    private Random random = new(1);
    // Made in Awake, when the scene loads, for Start to take: a fresh generator on the configured seed.
    private Random? preparedRandom;
    private int preparedSeed;
    private int burstIndex;

    public bool IsPlaying => playing;

    public int ParticleCount => count;

    /// <summary>Hits delivered since the system was created; handy for tests and effects.</summary>
    public int HitCount { get; private set; }

    // The pool and the generator are made ready at load (or when the object wakes, for one made in play),
    // so the first burst in play allocates nothing.
    protected internal override void Preload() => Prepare();

    protected internal override void Awake() => Prepare();

    private void Prepare()
    {
        EnsurePool();
        if (preparedRandom is null || preparedSeed != randomSeed)
        {
            preparedRandom = new Random(randomSeed);
            preparedSeed = randomSeed;
        }
    }

    // Start, not Awake, seeds and plays: a system added from code is configured between the two.
    protected internal override void Start()
    {
        random = preparedRandom is not null && preparedSeed == randomSeed ? preparedRandom : new Random(randomSeed);
        preparedRandom = null;
        if (playOnAwake)
            Play();
    }

    public void Play()
    {
        EnsurePool();
        if (!playing)
        {
            cycleTime = 0f;
            burstIndex = 0;
            emitDebt = 0f;
        }
        playing = true;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (int i = 0; i < n; i++)
            Spawn();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        if (playing)
            Emission(dt);
        Simulate(dt);
    }

    private void Emission(float dt)
    {
        float before = cycleTime;
        cycleTime += dt;
        while (burstIndex < bursts.Count && bursts[burstIndex].time <= cycleTime)
        {
            if (bursts[burstIndex].time >= before || before == 0f)
                Emit(bursts[burstIndex].count);
            burstIndex++;
        }
        emitDebt += rateOverTime * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
        if (cycleTime >= duration)
        {
            if (looping)
            {
                cycleTime -= duration;
                burstIndex = 0;
            }
            else
            {
                playing = false;
            }
        }
    }

    private void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        if (particles.Length == size)
            return;
        var next = new Particle[size];
        count = Math.Min(count, size);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void Spawn()
    {
        if (count >= particles.Length)
            return;
        float half = shapeAngle * Mathf.Deg2Rad;
        float angle = ((float)random.NextDouble() * 2f - 1f) * half;
        Vector3 up = Transform.TransformDirection(Vector3.UnitY);
        Vector3 across = Transform.TransformDirection(Vector3.UnitX);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector3 dir = up * cos + across * sin;
        float offset = shapeRadius > 0f ? ((float)random.NextDouble() * 2f - 1f) * shapeRadius : 0f;
        ref Particle p = ref particles[count++];
        p.Position = Transform.Position + across * offset;
        p.Velocity = dir * startSpeed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, startLifetime);
    }

    private void Simulate(float dt)
    {
        Vector3 gravity = new(0f, -9.81f * gravityModifier, 0f);
        IParticleCollisionWorld? collisions = collisionEnabled ? World.GetSystem<IParticleCollisionWorld>() : null;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            Vector3 next = p.Position + p.Velocity * dt;
            if (collisions is not null
                && collisions.CastSegment(p.Position, next, collidesWith, out GameObject? hit, out Vector3 point, out Vector3 normal))
            {
                Vector3 n = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
                p.Velocity = Vector3.Reflect(p.Velocity, n) * bounce;
                next = point + n * 0.001f;
                p.Age += lifetimeLoss * p.Lifetime;
                HitCount++;
                if (hit is not null)
                    DeliverHit(hit);
            }
            p.Position = next;
        }
    }

    private void DeliverHit(GameObject hit)
    {
        if (!hit.ActiveInHierarchy)
            return;
        for (int k = 0; k < hit.ComponentCount; k++)
        {
            Component c = hit.GetComponentAt(k);
            try
            {
                c.OnParticleCollision(GameObject);
            }
            catch (Exception ex)
            {
                World.Log.Error($"Exception in {c.GetType().Name}.OnParticleCollision: {ex}");
            }
        }
    }

    internal override int MostDrawItems => Math.Max(1, maxParticles);

    internal override void Emit(RenderFrame frame)
    {
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            float t = p.Age / p.Lifetime;
            ref DrawItem item = ref frame.AddItem(this);
            item.Kind = DrawKind.Particle;
            item.Position = p.Position;
            float size = startSize * (1f + (endSizeMultiplier - 1f) * t);
            item.Size = new Vector2(size, size);
            item.Color = Color.Lerp(startColor, endColor, t);
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
