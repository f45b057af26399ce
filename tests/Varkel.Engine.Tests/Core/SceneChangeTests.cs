/*
 * Checks what a scene change destroys, what it keeps and when it takes place. Every test starts
 * from a host with two registered code scenes, usually loads "First", adds objects of its own and
 * then loads "Second". Called between frames, a load is complete when the call returns; called
 * from inside a frame, it waits until that frame has ended. Objects marked to survive, their
 * children and their timers must come through the change.
 */
using Varkel.Engine.Core;

namespace Varkel.Engine.Tests.Core;

public class SceneChangeTests
{
    /// <summary>
    /// Only registers the scenes and loads neither. The caller owns the host and has to dispose of
    /// it. Frames last 0.1 s, which the timer test relies on.
    /// </summary>
    private static Varkel.Engine.Hosting.HeadlessHost WithScenes()
    {
        var host = Hosts.New(0.1f);
        host.World.Scenes.RegisterCodeScene("First", w =>
        {
            var a = w.CreateDetached("FirstObject");
            a.AddComponent<Probe>();
            return new List<GameObject> { a };
        });
        host.World.Scenes.RegisterCodeScene("Second", w =>
        {
            var b = w.CreateDetached("SecondObject");
            b.AddComponent<Probe>();
            return new List<GameObject> { b };
        });
        return host;
    }

    [Fact]
    public void A_load_that_collects_its_garbage_has_done_so_before_the_new_scene_is_announced()
    {
        using var host = WithScenes();
        Assert.True(host.LoadScene("First"));
        // Set after the first load, and the count is taken after it too, so a collection made by
        // that load can't satisfy the check.
        host.World.Scenes.CollectAfterLoad = true;
        int before = GC.CollectionCount(2);
        // If the event is never raised, seen stays at -1 and the final comparison fails.
        int seen = -1;
        // Reads the generation 2 count inside the handler. Reading it after LoadScene returned
        // would also accept a collection made after the announcement.
        host.World.Scenes.SceneLoaded += _ => seen = GC.CollectionCount(2);

        Assert.True(host.LoadScene("Second"));

        Assert.True(seen > before, "no full collection ran with the load");
    }

    [Fact]
    public void A_load_destroys_scene_objects_and_keeps_persistent_ones()
    {
        using var host = WithScenes();
        var world = host.World;
        Assert.True(world.Scenes.LoadScene("First"));
        var music = world.CreateObject("Music");
        var musicChild = world.CreateObject("Track", music.Transform);
        musicChild.AddComponent<Probe>();
        // Called on the parent only, after the child was attached; the child must count as
        // persistent through its parent.
        world.DontDestroyOnLoad(music);
        // The reference is taken before the load, because a lookup by name no longer finds a
        // destroyed object.
        var firstObject = world.Find("FirstObject")!;
        host.Step();
        var journal = Journal.Of(world);

        Assert.True(world.Scenes.LoadScene("Second"));
        host.Step();

        Assert.True(firstObject.IsDestroyed);
        Assert.Equal(1, journal.Count("FirstObject.OnDestroy"));
        Assert.False(music.IsDestroyed);
        Assert.True(musicChild.IsPersistent);
        Assert.Equal(0, journal.Count("Track.OnDestroy"));
        // One update from the frame before the load and one from the frame after it, so the probe
        // neither missed a frame nor started over.
        Assert.Equal(2, journal.Count("Track.Update"));
        Assert.NotNull(world.Find("SecondObject"));
        Assert.Equal("Second", world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Objects_moved_out_of_a_persistent_tree_or_unparented_at_run_time_still_leave_with_their_scene()
    {
        using var host = WithScenes();
        var world = host.World;
        Assert.True(world.Scenes.LoadScene("First"));
        var holder = world.CreateObject("Holder");
        var loose = world.CreateObject("Loose", holder.Transform);
        // Becomes a root at run time. It must still belong to the scene and go with it, although
        // its former parent no longer leads to it.
        loose.Transform.SetParent(null);
        var keeper = world.CreateObject("Keeper");
        world.DontDestroyOnLoad(keeper);
        var adopted = world.CreateObject("Adopted");
        // Adopted after the keeper was made persistent, so persistence has to follow the present
        // parent and not the state at the time of marking.
        adopted.Transform.SetParent(keeper.Transform);

        Assert.True(world.Scenes.LoadScene("Second"));

        Assert.True(holder.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(adopted.IsDestroyed);
        Assert.Null(world.Find("Loose"));
    }

    [Fact]
    public void The_time_scale_survives_a_scene_load()
    {
        using var host = WithScenes();
        Assert.True(host.World.Scenes.LoadScene("First"));
        host.World.Time.TimeScale = 0.25f;

        Assert.True(host.World.Scenes.LoadScene("Second"));
        host.Step();

        Assert.Equal(0.25f, host.World.Time.TimeScale);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_the_frame()
    {
        using var host = WithScenes();
        Assert.True(host.World.Scenes.LoadScene("First"));
        var loader = host.World.CreateObject("Loader").AddComponent<LoadsInUpdate>();

        host.Step();

        // The flag was recorded inside Update, directly after the call. The two checks below then
        // show that the change was finished within the same Step. The destroyed component's field
        // can still be read, since the test holds a reference to it.
        Assert.True(loader.SceneStillFirstAfterCall);
        Assert.Equal("Second", host.World.Scenes.ActiveSceneName);
        Assert.True(loader.IsDestroyed);
    }

    private sealed class LoadsInUpdate : Component
    {
        public bool SceneStillFirstAfterCall;

        protected internal override void Update()
        {
            World.Scenes.LoadScene("Second");
            SceneStillFirstAfterCall = World.Scenes.ActiveSceneName == "First" && !GameObject.IsDestroyed;
        }
    }

    private static System.Collections.IEnumerator Ticks(List<int> frames, World world)
    {
        // Never ends by itself, so a stopped sequence can only be the result of something outside
        // it. Each pass adds one entry and then waits for the next frame.
        while (true)
        {
            frames.Add(world.Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Timers_of_persistent_objects_carry_on_across_a_load()
    {
        using var host = WithScenes();
        var world = host.World;
        Assert.True(world.Scenes.LoadScene("First"));
        var music = world.CreateObject("Music");
        var fader = world.CreateObject("Fader");
        var counter = music.AddComponent<UpdateCounter>();
        world.DontDestroyOnLoad(music);
        world.DontDestroyOnLoad(fader);
        var frames = new List<int>();
        var sequence = counter.StartSequence(Ticks(frames, world));
        world.Destroy(fader, 0.5f);

        Assert.True(world.Scenes.LoadScene("Second"));
        // Six frames of 0.1 s pass the fader's 0.5 s delay by one frame. The fader is persistent,
        // so its timer and not the load must have removed it.
        host.Step(6);

        Assert.True(sequence.IsRunning);
        // One entry from the run up to the first yield when the sequence starts, and one from each
        // of the six frames.
        Assert.Equal(7, frames.Count);
        Assert.True(fader.IsDestroyed);
        Assert.False(music.IsDestroyed);
    }
}
