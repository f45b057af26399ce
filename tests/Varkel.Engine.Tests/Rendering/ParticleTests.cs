/*
 * Covers particle collisions and emission. Scene builds an emitter pointing down at a floor, where
 * Floor answers the collision casts by simple arithmetic and HitRecorder notes the messages that
 * the floor object receives. A second collision test uses real box colliders and the physics world
 * in place of Floor. The tests emit or play, step the host, then compare the hits recorded with
 * the particles still alive.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>A floor at y = 0 owned by one object, standing in for the physics.</summary>
    private sealed class Floor : IParticleCollisionWorld
    {
        /// <summary>
        /// Must be set before the first cast, because a downward crossing reads its layer and also
        /// reports it as the object hit.
        /// </summary>
        public GameObject? Owner;
        public LayerMask? LastMask;

        /// <summary>
        /// Reports a hit only when the segment starts at or above y = 0, ends below it and the mask
        /// includes the owner's layer. Upward and level moves therefore miss. The floor has no
        /// sideways limit.
        /// </summary>
        public bool CastSegment(Vector3 from, Vector3 to, LayerMask layers, out GameObject? hitObject, out Vector3 point, out Vector3 normal)
        {
            LastMask = layers;
            hitObject = null;
            point = default;
            normal = Vector3.UnitY;
            if (from.Y < 0f || to.Y >= 0f || (layers.value & (1 << Owner!.Layer)) == 0)
                return false;
            // The share of the segment above the floor. From y = 0.05 to y = -0.03 it is 0.05 /
            // 0.08 = 0.625. The divisor cannot be zero, since the test above leaves only starts at
            // 0 or higher and ends below 0.
            float t = from.Y / (from.Y - to.Y);
            point = Vector3.Lerp(from, to, t);
            hitObject = Owner;
            return true;
        }
    }

    /// <summary>
    /// Keeps one entry for each call, so the count gives the number of hits and the entries show
    /// which object was reported as the source.
    /// </summary>
    private sealed class HitRecorder : Component
    {
        public readonly List<GameObject> From = new();

        protected internal override void OnParticleCollision(GameObject other) => From.Add(other);
    }

    /// <summary>
    /// The caller must dispose the returned host. The mask admits layer 6 only, so floorLayer
    /// decides whether the floor can be hit.
    /// </summary>
    private static (HeadlessHost, ParticleSystem, HitRecorder) Scene(bool collide, int floorLayer)
    {
        var host = new HeadlessHost();
        World world = host.World;
        GameObject floorObject = world.CreateObject("Floor");
        floorObject.Layer = floorLayer;
        var recorder = floorObject.AddComponent<HitRecorder>();
        world.AddSystem(new Floor { Owner = floorObject });

        GameObject emitter = world.CreateObject("Drip");
        emitter.Transform.Position = new Vector3(0f, 1f, 0f);
        // Pointing down: the emitter's +y turned by 180° about z.
        emitter.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var particles = emitter.AddComponent<ParticleSystem>();
        // Keeps the system from emitting by itself, so the particles counted are only those asked
        // for with Emit.
        particles.playOnAwake = false;
        particles.shapeAngle = 0f;
        particles.startSpeed = 5f;
        particles.startLifetime = 3f;
        particles.collisionEnabled = collide;
        particles.collidesWith = new LayerMask(1 << 6);
        return (host, particles, recorder);
    }

    [Theory]
    [InlineData(true, 6, 3)]
    [InlineData(true, 7, 0)]
    [InlineData(false, 6, 0)]
    public void Particles_that_reach_a_collider_of_the_chosen_layers_tell_its_components(bool collide, int floorLayer, int expectedHits)
    {
        var (host, particles, recorder) = Scene(collide, floorLayer);
        using var _h = host;
        particles.Emit(3);
        // At speed 5 the fall of 1 unit takes about 0.2 s, so one second is ample for a hit yet
        // well below the lifetime of 3 s. A missing particle must therefore have been removed by
        // its hit and not by age.
        host.StepSeconds(1f);
        Assert.Equal(expectedHits, recorder.From.Count);
        Assert.All(recorder.From, from => Assert.Same(particles.GameObject, from));
        // A hit costs the whole lifetime by default, so the particles that hit are gone.
        Assert.Equal(3 - expectedHits, particles.ParticleCount);
    }

    [Fact]
    public void Particles_hit_real_colliders_through_the_physics_world()
    {
        using var host = new HeadlessHost();
        World world = host.World;
        PhysicsWorld.For(world);
        GameObject floor = world.CreateObject("Floor");
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0. Particles starting 2 above
        // at speed 4 arrive after about half a second, inside the 1.5 s that are run and long
        // before their lifetime of 5 s ends.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 2f);
        var recorder = floor.AddComponent<HitRecorder>();

        GameObject emitter = world.CreateObject("Drip");
        emitter.Transform.Position = new Vector3(0f, 2f, 0f);
        emitter.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var particles = emitter.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.shapeAngle = 0f;
        particles.startSpeed = 4f;
        particles.startLifetime = 5f;
        particles.collisionEnabled = true;
        particles.Emit(2);
        host.StepSeconds(1.5f);

        Assert.Equal(2, recorder.From.Count);
        Assert.Equal(0, particles.ParticleCount);
    }

    [Fact]
    public void Emission_follows_the_rate_and_the_pool_never_grows_past_its_size()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f });
        GameObject emitter = host.World.CreateObject("Smoke");
        var particles = emitter.AddComponent<ParticleSystem>();
        particles.rateOverTime = 50f;
        particles.startLifetime = 10f;
        particles.maxParticles = 30;
        particles.Play();
        host.Step(10);
        // Ten frames of 0.02 s at 50 a second make 10 particles; one either way allows for
        // rounding in the emission.
        Assert.InRange(particles.ParticleCount, 9, 11);
        // The next 100 frames would add 100 more. None dies of age within the 2.2 s run, so only
        // the pool size can hold the count at 30.
        host.Step(100);
        Assert.Equal(30, particles.ParticleCount);
        // Emission has to stop before the clear, otherwise the next five frames would bring in
        // about 5 new particles.
        particles.Stop();
        particles.Clear();
        host.Step(5);
        Assert.Equal(0, particles.ParticleCount);
    }
}
