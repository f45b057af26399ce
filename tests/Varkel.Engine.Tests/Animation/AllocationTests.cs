/*
 * Checks that running animation frames make no managed allocations. Each test builds its objects
 * and delegates first, steps the host to warm it up, then reads the thread's allocated bytes
 * before and after the measured part and expects a difference of 0. The other asserts show that
 * the bell rang, items were drawn or tweens were active, so the zero cannot come from idle frames.
 */
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using static Varkel.Engine.Tests.Animation.AnimationKit;

namespace Varkel.Engine.Tests.Animation;

[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    private const string SwingJson = """
    {
      "states": [
        { "name": "Swing", "loop": true,
          "clip": { "length": 1,
            "tracks": [
              { "property": "rotation.z", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 30 }, { "time": 1, "value": 0 } ] },
              { "property": "active", "path": "Light", "keys": [ { "time": 0, "value": true }, { "time": 0.5, "value": false } ] }
            ],
            "events": [ { "time": 0.25, "method": "OnBell", "text": "ding" } ] } }
      ]
    }
    """;

    [Fact]
    public void Skeletons_animators_and_tweens_allocate_nothing_per_frame_once_warm()
    {
        using var host = Host();
        World world = host.World;
        SkeletonData figure = TestFigure();
        var skeletons = new List<SkeletonAnimation>();
        for (int i = 0; i < 8; i++)
        {
            var sk = Figure(host, figure, "Figure" + i);
            sk.Loop = true;
            sk.AnimationName = "walk";
            sk.EventFired += (_, _) => { };
            skeletons.Add(sk);
        }
        var types = new Content.TypeRegistry();
        types.AddAssembly(typeof(AllocationTests).Assembly);
        var bellObject = world.CreateObject("Bell");
        world.CreateObject("Light", bellObject.Transform);
        var bell = bellObject.AddComponent<BellListener>();
        // The bell rings once per 1 s lap, about 45 times in the 360 frames of 1/8 s. Room for 64
        // keeps the list from growing inside the measured part.
        bell.Rung.Capacity = 64;
        bellObject.AddComponent<Animator>().Graph = AnimatorGraphLoader.Parse(SwingJson, "animators/Swing.json", types);
        for (int i = 0; i < 16; i++)
        {
            var go = world.CreateObject("Tweened" + i);
            Tween.MoveX(go, 3f, 0.3f).SetPingPong().SetEase(Ease.InSine);
            Tween.Value(go, 0f, 1f, 0.4f, static _ => { }).SetPingPong();
        }
        string[] names = { "idle", "walk", "run", "jump" };

        // The offset carries the frame count over from one run to the next. Figures repeat after 8
        // frames and names after 12, so the whole pattern takes 24, and the 120 warm-up frames go
        // through it five times before counting starts.
        void Run(int frames, int offset)
        {
            for (int f = 0; f < frames; f++)
            {
                // Keep crossovers going: one figure changes animation every frame.
                skeletons[(f + offset) % skeletons.Count].AnimationName = names[((f + offset) / 3) % names.Length];
                host.Step();
            }
        }

        Run(120, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(240, 120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(bell.Rung.Count > 0);
        Assert.True(AnimationSystem.For(world).DrawItems.Count > 100);
    }

    [Fact]
    public void A_worlds_first_tweens_come_from_the_pool_it_made_with_it()
    {
        // A fade on the first death of a stage is an ordinary frame's first tween.
        using var host = Host();
        World world = host.World;
        var go = world.CreateObject("Fader");
        TweenSystem tweens = TweenSystem.For(world);
        // Made before counting starts, so that creating the delegate is not measured.
        Action<float> set = static _ => { };
        host.Step();

        // The count covers creating the tweens as well as their first frame, so a pool that filled
        // itself only on demand would show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++)
            tweens.Value(go, 0f, 1f, 0.2f, set);
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The tweens last 0.2 s, longer than the single 0.125 s step, so all eight are still
        // active.
        Assert.Equal(8, tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
