/*
 * Weighs the bytes the current thread allocates while something first happens in a running host,
 * and expects zero. A weighing test hands a scenario method to SecondRound, which runs it twice;
 * the scenario builds its own host, sets the scene up, steps it until it is running, and only then
 * wraps the moment of interest in Allocated. Asserts inside the scenarios come after the weighed
 * action, so their own allocations don't count, and they prove that the action really took effect.
 * Two further tests weigh nothing: they check that an animator bound at load poses and raises
 * events properly.
 */
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Engine.Tests.Animation;
using Varkel.Engine.Tests.Audio;

namespace Varkel.Engine.Tests.Core;

/// <summary>
/// Things that happen for the first time well into a stage (a ghost switched on, the first crossover,
/// a sound starting while others play, a delayed call made again) allocate nothing in that frame: what
/// they need was made when the scene loaded.
/// </summary>
[Collection(AllocationCollection.Name)]
public class FirstUseAllocationTests
{
    // Each case is played twice in fresh hosts and the second is weighed: the first pays for the code
    // being compiled, which is not what is measured.
    private static long SecondRound(Func<long> play)
    {
        // This result is dropped. Nothing is reset between the two calls, so play has to build all
        // its own state, host included.
        play();
        return play();
    }

    /// <summary>
    /// The counter belongs to the calling thread, so work done on another thread would go unseen.
    /// The delegate and its closure are created by the caller before the first reading, which keeps
    /// them out of the difference.
    /// </summary>
    private static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void An_object_switched_on_in_play_with_a_skeleton_and_a_burst_of_particles_builds_nothing_in_that_frame()
    {
        Assert.Equal(0, SecondRound(Play));
    }

    private static long Play()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = AnimationKit.Step });
        SkeletonData figure = AnimationKit.TestFigure();
        host.World.Scenes.RegisterCodeScene("Room", w =>
        {
            var walker = w.CreateDetached("Walker");
            walker.AddComponent<ShapeRenderer>();
            var sk = walker.AddComponent<SkeletonAnimation>();
            sk.skeletonData = figure;
            sk.animationName = "idle";
            sk.loop = true;
            var ghost = w.CreateDetached("Ghost");
            // Switched off before the scene is handed over, so the ghost goes through the load and
            // the first 20 steps inactive.
            ghost.SetActive(false);
            var body = ghost.AddComponent<SkeletonAnimation>();
            body.skeletonData = figure;
            body.animationName = "walk";
            body.loop = true;
            var dust = ghost.AddComponent<ParticleSystem>();
            // The limit equals the burst count, so all 600 particles fit, and with a rate of zero
            // the burst is the only source. The long lifetime keeps them alive until the frame is
            // counted.
            dust.maxParticles = 600;
            dust.rateOverTime = 0f;
            dust.bursts.Add(new ParticleBurst { time = 0f, count = 600 });
            dust.startLifetime = 5f;
            return new List<GameObject> { walker, ghost };
        });
        Assert.True(host.LoadScene("Room"));
        host.Step(20);
        // Roots follows the order of the list returned by the scene builder: walker is 0, ghost is
        // 1.
        GameObject ghostObject = host.World.Scenes.ActiveScene.Roots[1];
        // Taken while only the walker shows, so the later check can demand at least 600 more
        // entries, whatever the walker itself adds.
        int before = RenderSystem.For(host.World).Frame.Count;

        long allocated = Allocated(() =>
        {
            ghostObject.SetActive(true);
            host.Step(3);
        });

        // The ghost is drawn, with every particle of its burst.
        Assert.True(RenderSystem.For(host.World).Frame.Count >= before + 600);
        return allocated;
    }

    [Fact]
    public void A_skeletons_first_crossover_and_a_change_in_the_middle_of_it_allocate_nothing()
    {
        Assert.Equal(0, SecondRound(Crossover));
    }

    /// <summary>
    /// Plays idle for four steps, then weighs two changes of animation. The change to run comes a
    /// single step after the change to walk, so that it lands inside the first crossover; more
    /// steps between them could let that blend finish and lose the second case.
    /// </summary>
    private static long Crossover()
    {
        using var host = AnimationKit.Host();
        var sk = AnimationKit.Figure(host, AnimationKit.TestFigure());
        sk.Loop = true;
        sk.AnimationName = "idle";
        host.Step(4);

        long allocated = Allocated(() =>
        {
            sk.AnimationName = "walk";
            host.Step();
            sk.AnimationName = "run";
            host.Step(4);
        });

        Assert.Equal("run", sk.AnimationName);
        return allocated;
    }

    [Fact]
    public void Sounds_started_while_others_play_allocate_nothing()
    {
        Assert.Equal(0, SecondRound(PlayTogether));
    }

    /// <summary>
    /// Starts twelve sources with a clip each in one frame. Clips of length 10 are still sounding
    /// when the count is checked after one step, so all twelve overlap.
    /// </summary>
    private static long PlayTogether()
    {
        using var host = AudioFixture.NewHost();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 12; i++)
            sources.Add(host.Source(new AudioClip($"sounds/s{i}.wav", 10f)));
        host.Step();

        long allocated = Allocated(() =>
        {
            // The variable is a List, whose enumerator is a struct, so the loop itself allocates
            // nothing. Typed as IEnumerable it would box the enumerator and spoil the measurement.
            foreach (var source in sources)
                source.Play();
            host.Step();
        });

        Assert.Equal(12, host.Silent().Sounding.Count);
        return allocated;
    }

    /// <summary>
    /// Keeps itself going: each Puff books the next one by name 0.1 later. The name is a
    /// compile-time constant, so no string is built per call.
    /// </summary>
    private sealed class Puffer : Component
    {
        public int Puffs;

        public void Puff()
        {
            Puffs++;
            Invoke(nameof(Puff), 0.1f);
        }
    }

    [Fact]
    public void A_delayed_call_by_name_made_again_and_again_allocates_nothing_after_the_first()
    {
        Assert.Equal(0, SecondRound(PuffAway));
    }

    private static long PuffAway()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.05f });
        var puffer = host.World.CreateObject("Puffer").AddComponent<Puffer>();
        // This direct call starts the chain and makes the first Invoke outside the weighed part;
        // the ten steps then let several repeats go by.
        puffer.Puff();
        host.Step(10);

        long allocated = Allocated(() => host.Step(40));

        // Guards against a chain that died, which would also allocate nothing. Fifty steps of 0.05
        // make 2.5, room for about 25 delayed calls at 0.1 plus the direct one, so 20 leaves slack
        // for rounding.
        Assert.True(puffer.Puffs > 20);
        return allocated;
    }
    /// <summary>
    /// One looping state that turns the child named Shade and calls OnBell at 0.25. The tests
    /// expect a single ring after three steps, so those steps must reach 0.25 but stop short of
    /// 1.25, where the loop would ring again; changing the times or AnimationKit.Step can break
    /// that.
    /// </summary>
    private const string LampJson = """
    {
      "states": [
        { "name": "Flicker", "loop": true,
          "clip": { "length": 1,
            "tracks": [ { "property": "rotation.z", "path": "Shade", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 40 } ] } ],
            "events": [ { "time": 0.25, "method": "OnBell", "text": "ding" } ] } }
      ]
    }
    """;

    [Fact]
    public void An_animator_switched_on_in_play_binds_nothing_in_that_frame()
    {
        Assert.Equal(0, SecondRound(() => SwitchOnLamp(out _, out _)));
    }

    // Bound at load or at first use, the lamp plays the same: its shade turned, its event heard.
    [Fact]
    public void An_animator_switched_on_in_play_poses_and_calls_as_when_bound_on_first_use()
    {
        SwitchOnLamp(out float loadBound, out int rungLoadBound);
        // The comparison lamp is created straight in the world without a scene load, and is
        // switched off before it gets its Animator, so binding is left to first use.
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = AnimationKit.Step });
        var lamp = host.World.CreateObject("Lamp");
        var shade = host.World.CreateObject("Shade", lamp.Transform);
        var bell = lamp.AddComponent<BellListener>();
        lamp.SetActive(false);
        lamp.AddComponent<Animator>().Graph = LampGraph();
        host.Step(5);
        lamp.SetActive(true);
        host.Step(3);

        // Rules out an agreement between two shades that never moved, since equal zeros would pass
        // the next check.
        Assert.True(loadBound > 5f);
        Assert.Equal(shade.Transform.LocalEulerAngles.Z, loadBound, 3);
        Assert.Equal(bell.Rung.Count, rungLoadBound);
        Assert.Equal(1, rungLoadBound);
    }

    // A receiver added after the load (in its object's Awake) hears the events too.
    [Fact]
    public void An_animator_bound_at_load_binds_again_for_a_receiver_added_in_awake()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = AnimationKit.Step });
        host.World.Scenes.RegisterCodeScene("Room", w =>
        {
            var lamp = w.CreateDetached("Lamp");
            w.CreateDetached("Shade").Transform.SetParent(lamp.Transform, false);
            lamp.AddComponent<BellAdder>();
            lamp.AddComponent<Animator>().graph = LampGraph();
            return new List<GameObject> { lamp };
        });
        Assert.True(host.LoadScene("Room"));
        host.Step(3);

        var bell = host.World.Scenes.ActiveScene.Roots[0].GetComponent<BellListener>();
        Assert.NotNull(bell);
        // Exactly one entry: the late listener is found, and binding again doesn't make the event
        // arrive twice.
        Assert.Equal(new[] { "ding" }, bell!.Rung);
    }

    /// <summary>
    /// Adds the listener from Awake, so the object has no OnBell receiver while the scene builder
    /// puts it together.
    /// </summary>
    private sealed class BellAdder : Component
    {
        protected internal override void Awake() => GameObject.AddComponent<BellListener>();
    }

    /// <summary>
    /// Parses a new graph on each call, so tests share none. The registry is given this test
    /// assembly, where the component types declared here live.
    /// </summary>
    private static AnimatorGraph LampGraph()
    {
        var types = new Content.TypeRegistry();
        types.AddAssembly(typeof(FirstUseAllocationTests).Assembly);
        return AnimatorGraphLoader.Parse(LampJson, "animators/Lamp.json", types);
    }

    /// <summary>
    /// Loads the lamp switched off, then weighs switching it on plus three steps. The angle and
    /// ring count go out as plain values because the host is disposed on return.
    /// </summary>
    private static long SwitchOnLamp(out float shadeAngle, out int rung)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = AnimationKit.Step });
        AnimatorGraph graph = LampGraph();
        host.World.Scenes.RegisterCodeScene("Room", w =>
        {
            var lamp = w.CreateDetached("Lamp");
            w.CreateDetached("Shade").Transform.SetParent(lamp.Transform, false);
            // Room is made in advance so that recording the ring doesn't grow the list's array
            // inside the weighed part, which would be blamed on the animator.
            lamp.AddComponent<BellListener>().Rung.Capacity = 8;
            lamp.AddComponent<Animator>().graph = graph;
            lamp.SetActive(false);
            return new List<GameObject> { lamp };
        });
        Assert.True(host.LoadScene("Room"));
        host.Step(5);
        GameObject lampObject = host.World.Scenes.ActiveScene.Roots[0];

        long allocated = Allocated(() =>
        {
            lampObject.SetActive(true);
            host.Step(3);
        });

        // Looked up after the weighing, so the cost of Find and GetComponent stays out of the
        // result.
        shadeAngle = lampObject.Transform.Find("Shade")!.LocalEulerAngles.Z;
        rung = lampObject.GetComponent<BellListener>()!.Rung.Count;
        return allocated;
    }

    // A hand point that a carried object is parented to well into a stage keeps room for it.
    [Fact]
    public void Parenting_to_a_transform_with_room_kept_allocates_nothing()
    {
        Assert.Equal(0, SecondRound(ParentToHand));
    }

    private static long ParentToHand()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = AnimationKit.Step });
        Transform hand = host.World.CreateObject("Hand").Transform;
        Transform key = host.World.CreateObject("Key").Transform;
        // Room for one child matches the single SetParent weighed below; weighing more children
        // needs a larger reserve.
        hand.ReserveChildren(1);
        host.Step();

        long allocated = Allocated(() => key.SetParent(hand, worldPositionStays: true));

        Assert.Same(hand, key.Parent);
        Assert.Equal(1, hand.ChildCount);
        return allocated;
    }
}
