/*
 * Pins down when components receive their callbacks and when they stop receiving them. Each test
 * builds its own headless host, creates objects, steps whole frames and then checks the journal,
 * the counters or the world's own lookups. Adding a component to an active object wakes and
 * enables it at once, while Start and the updates wait for a step, so where Step stands in a test
 * matters. The private components provoke special cases from inside a callback: throwing,
 * spawning, hiding or removing themselves.
 */
using Varkel.Engine.Core;

namespace Varkel.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Throws in two callbacks with different texts, so the log shows which of them failed.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void Awake() => throw new InvalidOperationException("boom in Awake");
        protected internal override void Update() => throw new InvalidOperationException("boom in Update");
    }

    private sealed class Spawner : Component
    {
        public GameObject? Spawned;

        protected internal override void Update()
        {
            // The null check limits this to one spawn. Without it a second frame would add another
            // "Late" object and spoil the counts by name.
            if (Spawned is null)
            {
                Spawned = World.CreateObject("Late");
                Spawned.AddComponent<Probe>();
            }
        }
    }

    private sealed class RemovesItselfInAwake : Component
    {
        /// <summary>
        /// Destroys only this component, not its object, while the object is still being woken.
        /// </summary>
        protected internal override void Awake() => World.Destroy(this);
    }

    private sealed class AwakeFinder : Component
    {
        public Probe? FoundInAwake;

        /// <summary>
        /// Keeps what the lookup returned at this very moment; a lookup made by the test after the
        /// load would prove nothing about Awake.
        /// </summary>
        protected internal override void Awake() => FoundInAwake = World.FindObjectOfType<Probe>();
    }

    [Fact]
    public void Scene_objects_are_all_awake_and_enabled_before_any_start()
    {
        using var host = Hosts.New();
        var world = host.World;
        var journal = Journal.Of(world);
        // The builder returns detached objects, which are woken by the load and not by
        // AddComponent. That is what lets the whole scene wake as one group.
        world.Scenes.RegisterCodeScene("Two", w =>
        {
            var a = w.CreateDetached("A");
            a.AddComponent<Probe>();
            var b = w.CreateDetached("B");
            b.AddComponent<Probe>();
            return new List<GameObject> { a, b };
        });

        Assert.True(world.Scenes.LoadScene("Two"));
        host.Step();

        var lines = journal.Lines;
        // Takes the later of the two OnEnable calls and, below, the earlier of the two Start
        // calls. If the first Start comes after the last OnEnable, no object started while another
        // was still waking. A missing Start gives -1 and fails the check as well.
        int lastWake = Math.Max(lines.LastIndexOf("A.OnEnable"), lines.LastIndexOf("B.OnEnable"));
        int firstStart = Math.Min(lines.IndexOf("A.Start"), lines.IndexOf("B.Start"));
        Assert.True(lines.IndexOf("A.Awake") < lines.IndexOf("A.OnEnable"));
        Assert.True(lines.IndexOf("B.Awake") < lines.IndexOf("B.OnEnable"));
        Assert.True(firstStart > lastWake, string.Join(", ", lines));
        Assert.True(lines.IndexOf("A.Start") < lines.IndexOf("A.Update"));
    }

    [Fact]
    public void Awake_of_a_scene_object_can_find_the_other_objects_of_the_scene()
    {
        using var host = Hosts.New();
        var world = host.World;
        world.Scenes.RegisterCodeScene("S", w =>
        {
            // The finder is listed before its target, so a load that entered and woke the objects
            // one by one in list order would leave FoundInAwake null.
            var first = w.CreateDetached("Finder");
            first.AddComponent<AwakeFinder>();
            var second = w.CreateDetached("Target");
            second.AddComponent<Probe>();
            return new List<GameObject> { first, second };
        });

        Assert.True(world.Scenes.LoadScene("S"));

        Assert.NotNull(world.FindObjectOfType<AwakeFinder>()!.FoundInAwake);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_updates_follow_each_frame()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("P");
        go.AddComponent<Probe>();
        var journal = Journal.Of(host.World);

        // No frame has run yet, so both calls must have come from AddComponent itself. The exact
        // list also shows that Start is held back.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, journal.Lines);
        host.Step(3);

        Assert.Equal(1, journal.Count("P.Start"));
        Assert.Equal(3, journal.Count("P.Update"));
        Assert.Equal(3, journal.Count("P.LateUpdate"));
        Assert.True(journal.Lines.IndexOf("P.Start") < journal.Lines.IndexOf("P.Update"));
    }

    [Fact]
    public void A_component_created_during_update_starts_before_its_own_first_update()
    {
        using var host = Hosts.New();
        // The spawner creates "Late" in the middle of the update pass of the first frame. The new
        // probe is awake by then but must sit out the rest of that frame, its late update
        // included.
        var spawner = host.World.CreateObject("Spawner").AddComponent<Spawner>();
        var journal = Journal.Of(host.World);
        host.Step();
        Assert.NotNull(spawner.Spawned);
        Assert.Equal(0, journal.Count("Late.Update"));
        Assert.Equal(0, journal.Count("Late.LateUpdate"));

        host.Step();

        var late = journal.For("Late");
        // Only the first three entries are compared, because updates follow them. Start has to be
        // the third, ahead of any kind of update.
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable", "Late.Start" }, late.Take(3));
        Assert.Equal(1, journal.Count("Late.Update"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_gets_nothing_until_the_object_is_activated()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("Sleeper");
        // Deactivated before the probe is added, since on an active object AddComponent would call
        // Awake straight away.
        go.SetActive(false);
        go.AddComponent<Probe>();
        var journal = Journal.Of(host.World);
        host.Step(3);
        Assert.Empty(journal.For("Sleeper"));

        go.SetActive(true);
        host.Step();

        // Fixed steps are 0.02 s apart and a frame here is 1/60 s, so a given frame may or may not
        // hold one. Filtering them out keeps the expected list exact.
        Assert.Equal(
            new[] { "Sleeper.Awake", "Sleeper.OnEnable", "Sleeper.Start", "Sleeper.Update", "Sleeper.LateUpdate" },
            journal.For("Sleeper").Where(l => l != "Sleeper.FixedUpdate"));
    }

    [Fact]
    public void A_component_under_an_inactive_parent_wakes_when_the_parent_is_activated()
    {
        using var host = Hosts.New();
        var parent = host.World.CreateObject("Parent");
        // The child itself is never switched off; it is inactive only through its parent.
        // Activating the parent must therefore reach down the tree and wake the child's
        // components.
        parent.SetActive(false);
        var child = host.World.CreateObject("Child", parent.Transform);
        child.AddComponent<Probe>();
        var journal = Journal.Of(host.World);
        host.Step();
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(journal.Lines);

        parent.SetActive(true);
        host.Step();

        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(1, journal.Count("Child.Awake"));
        Assert.Equal(1, journal.Count("Child.Update"));
    }

    [Fact]
    public void Reactivation_calls_OnEnable_again_but_Awake_and_Start_only_once()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("P");
        go.AddComponent<Probe>();
        var journal = Journal.Of(host.World);
        host.Step();

        // The middle frame runs while the object is inactive and adds no update. Three steps thus
        // give two updates, and two activations give two OnEnable calls around one OnDisable.
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();

        Assert.Equal(1, journal.Count("P.Awake"));
        Assert.Equal(1, journal.Count("P.Start"));
        Assert.Equal(2, journal.Count("P.OnEnable"));
        Assert.Equal(1, journal.Count("P.OnDisable"));
        Assert.Equal(2, journal.Count("P.Update"));
    }

    [Fact]
    public void Disabling_a_component_calls_OnDisable_and_stops_its_updates()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("P");
        var probe = go.AddComponent<Probe>();
        var journal = Journal.Of(host.World);
        host.Step();

        // Switches off the component while its object stays active. The two frames that follow
        // must leave the update count at 1, and the frame after enabling brings it to 2.
        probe.Enabled = false;
        host.Step(2);
        Assert.Equal(1, journal.Count("P.OnDisable"));
        Assert.Equal(1, journal.Count("P.Update"));
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        host.Step();
        Assert.Equal(2, journal.Count("P.Update"));
        Assert.Equal(2, journal.Count("P.OnEnable"));
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled_later()
    {
        using var host = Hosts.New();
        var probe = host.World.CreateObject("P").AddComponent<Probe>();
        // Awake and OnEnable have already run at this point, but Start has not. The pending Start
        // must survive the disabled frames and still come exactly once.
        probe.Enabled = false;
        var journal = Journal.Of(host.World);
        host.Step(2);
        Assert.Equal(0, journal.Count("P.Start"));

        probe.Enabled = true;
        host.Step();

        Assert.Equal(1, journal.Count("P.Start"));
        Assert.Equal(1, journal.Count("P.Update"));
    }

    [Fact]
    public void Destroy_is_immediate_and_calls_OnDisable_then_OnDestroy_for_the_tree()
    {
        using var host = Hosts.New();
        var world = host.World;
        var parent = world.CreateObject("Parent");
        parent.AddComponent<Probe>();
        var child = world.CreateObject("Child", parent.Transform);
        child.AddComponent<Probe>();
        host.Step();
        var journal = Journal.Of(world);
        // Clears the waking and update entries, so the lists compared below hold only what the
        // destruction caused.
        journal.Clear();

        world.Destroy(parent);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(world.Find("Parent"));
        // The order is checked within each object only; whether the child or the parent goes first
        // is left open.
        Assert.Equal(new[] { "Child.OnDisable", "Child.OnDestroy" }, journal.For("Child"));
        Assert.Equal(new[] { "Parent.OnDisable", "Parent.OnDestroy" }, journal.For("Parent"));
        Assert.Equal(0, world.ObjectCount);
        // One more frame shows that the destroyed probes are no longer updated. The dot in
        // ".Update" keeps LateUpdate and FixedUpdate entries from matching.
        host.Step();
        Assert.DoesNotContain(journal.Lines, l => l.EndsWith(".Update", StringComparison.Ordinal));
    }

    [Fact]
    public void OnDestroy_is_called_only_for_components_that_were_awake()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("Never");
        // The object is inactive when the probe is added and is never activated, so the probe has
        // no Awake to pair with an OnDestroy.
        go.SetActive(false);
        go.AddComponent<Probe>();

        host.World.Destroy(go);

        Assert.Empty(Journal.Of(host.World).Lines);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_others_of_its_object()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("P");
        var probe = go.AddComponent<Probe>();
        var counter = go.AddComponent<UpdateCounter>();
        host.Step();

        host.World.Destroy(probe);
        host.Step();

        Assert.True(probe.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        // One update from the frame before the removal and one from the frame after it: the
        // sibling misses nothing.
        Assert.Equal(2, counter.Updates);
        Assert.Equal(1, Journal.Of(host.World).Count("P.OnDestroy"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Destroy_with_a_delay_waits_that_many_scaled_seconds(float timeScale)
    {
        using var host = Hosts.New(0.1f);
        var world = host.World;
        world.Time.TimeScale = timeScale;
        var go = world.CreateObject("Doomed");
        world.Destroy(go, 1f);

        int frames = 0;
        // The limit of 100 frames turns a destruction that never comes into a failed assertion
        // instead of an endless loop.
        while (!go.IsDestroyed && frames < 100)
        {
            host.Step();
            frames++;
        }

        // At scale 1 a frame adds 0.1 scaled seconds, so one second takes 10 frames; at scale 0.5
        // it adds 0.05 and takes 20. Rounding before the cast stops a quotient just under a whole
        // number from being cut down by one.
        Assert.Equal((int)Math.Round(1f / (0.1f * timeScale)), frames);
    }

    [Fact]
    public void Destroy_with_a_delay_never_happens_while_time_is_stopped()
    {
        using var host = Hosts.New(0.1f);
        var go = host.World.CreateObject("Doomed");
        host.World.Destroy(go, 0.5f);
        host.World.Time.TimeScale = 0f;

        // Fifty frames of 0.1 s are 5 unscaled seconds, ten times the delay, so a timer running on
        // unscaled time would have fired.
        host.Step(50);

        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Find_functions_see_active_objects_only()
    {
        using var host = Hosts.New();
        var world = host.World;
        var hidden = world.CreateObject("Hidden");
        hidden.Tag = "Enemy";
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        Assert.Null(world.FindObjectOfType<Probe>());
        Assert.Null(world.Find("Hidden"));
        Assert.Null(world.FindWithTag("Enemy"));
        // Asking for inactive objects finds the probe, which shows that the empty results above
        // come from the filter and not from a missing object.
        var all = new List<Probe>();
        world.FindObjectsOfType(all, includeInactive: true);
        Assert.Single(all);

        hidden.SetActive(true);
        Assert.NotNull(world.FindObjectOfType<Probe>());
        Assert.Same(hidden, world.Find("Hidden"));
        Assert.Same(hidden, world.FindWithTag("Enemy"));
    }

    [Fact]
    public void FindObjectOfType_skips_destroyed_objects()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("P");
        go.AddComponent<Probe>();
        host.World.Destroy(go);

        // No step lies between the destruction and the lookup, so the object must be out of reach
        // at once and not only after the next frame.
        Assert.Null(host.World.FindObjectOfType<Probe>());
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_other_components_still_run()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("Bad");
        go.AddComponent<Thrower>();
        // Sits on the same object as the thrower, while the next counter sits on another object.
        // An exception must hold up neither its siblings nor the rest of the world.
        var counter = go.AddComponent<UpdateCounter>();
        var other = host.World.CreateObject("Good").AddComponent<UpdateCounter>();

        host.Step(2);

        Assert.Equal(2, counter.Updates);
        Assert.Equal(2, other.Updates);
        var errors = host.Errors().ToList();
        Assert.Contains(errors, e => e.Contains("boom in Awake", StringComparison.Ordinal) && e.Contains("Thrower", StringComparison.Ordinal));
        // Two frames, two errors: a component that has thrown, even in Awake, stays on the update
        // list and is called again.
        Assert.Equal(2, errors.Count(e => e.Contains("boom in Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_types_that_override_update_are_on_the_update_list()
    {
        using var host = Hosts.New();
        var world = host.World;
        // Counts are compared with this starting value, so the test doesn't depend on the list
        // being empty in a new world.
        int before = world.Lifecycle.UpdateCount;
        var quiet = world.CreateObject("Quiet").AddComponent<QuietProbe>();
        Assert.Equal(before, world.Lifecycle.UpdateCount);

        world.CreateObject("Busy").AddComponent<UpdateCounter>();
        Assert.Equal(before + 1, world.Lifecycle.UpdateCount);
        host.Step();
        // Being absent from the update list must not cost a component its Start.
        Assert.Equal(1, quiet.Starts);
        Assert.False(ComponentTypeInfo.Of(typeof(QuietProbe)).Has(LifecycleCallbacks.Update));
        Assert.True(ComponentTypeInfo.Of(typeof(UpdateCounter)).Has(LifecycleCallbacks.Update));
    }

    [Fact]
    public void Components_that_stop_being_live_leave_the_update_list()
    {
        using var host = Hosts.New();
        var world = host.World;
        var counter = world.CreateObject("Busy").AddComponent<UpdateCounter>();
        host.Step();
        Assert.Equal(1, world.Lifecycle.UpdateCount);

        world.Destroy(counter.GameObject);
        // The count is read after a further frame, so the test accepts removal at once as well as
        // removal during the next step.
        host.Step();

        Assert.Equal(0, world.Lifecycle.UpdateCount);
    }

    private sealed class HidesInAwake : Probe
    {
        protected internal override void Awake()
        {
            // Notes the call before hiding the object. Awake therefore counts as done, and the
            // later activation must bring OnEnable without a second Awake.
            base.Awake();
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void An_object_that_deactivates_itself_in_Awake_gets_no_OnEnable_until_activated()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("H");
        go.AddComponent<HidesInAwake>();
        var journal = Journal.Of(host.World);
        host.Step();
        Assert.Equal(0, journal.Count("H.OnEnable"));
        Assert.Equal(0, journal.Count("H.Update"));

        go.SetActive(true);
        host.Step();

        Assert.Equal(1, journal.Count("H.Awake"));
        Assert.Equal(1, journal.Count("H.OnEnable"));
        Assert.Equal(1, journal.Count("H.Start"));
    }

    [Fact]
    public void A_component_removing_itself_in_awake_leaves_its_siblings_to_wake_as_usual()
    {
        using var host = Hosts.New();
        var world = host.World;
        var go = world.CreateDetached("Copy");
        // Added ahead of the counter, so the component list shrinks while a later sibling may
        // still be waiting for its turn to wake.
        go.AddComponent<RemovesItselfInAwake>();
        var after = go.AddComponent<UpdateCounter>();
        // Entering the scene is what wakes the detached object, with both components already in
        // place.
        world.EnterScene(go);
        host.Step();

        Assert.Null(go.GetComponent<RemovesItselfInAwake>());
        Assert.True(after.IsActiveAndEnabled);
        Assert.False(go.IsDestroyed);
    }
}
