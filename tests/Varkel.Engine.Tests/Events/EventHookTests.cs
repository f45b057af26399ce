/*
 * Checks how an EventHook keeps two kinds of callback, bindings configured by method name on a
 * target and delegates added at run time, and what Invoke does with both. Most tests build a host,
 * create a Lamp or another target, bind to it through HookBinding.Create, invoke the hook and read
 * what the target recorded. Others use plain delegates and change the listener list while Invoke
 * is running. The allocation class repeats one round of adding, removing and invoking, and
 * compares the bytes allocated by the current thread before and after.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.Events;

public class EventHookTests
{
    /// <summary>
    /// Records each call as text with its own prefix, so a test sees which overload ran and with
    /// what value. SetLevel exists for int and for float while Dim takes only a float, which
    /// separates an exact match from a conversion.
    /// </summary>
    public sealed class Lamp : Component
    {
        public readonly List<string> Calls = new();

        public void Light() => Calls.Add("Light");

        public void SetLevel(int level) => Calls.Add("int:" + level);

        /// <summary>
        /// The invariant culture keeps the decimal point, so 1.5 is recorded as "float:1.5" even
        /// where the machine's culture writes a comma.
        /// </summary>
        public void SetLevel(float level) => Calls.Add("float:" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Dim(float amount) => Calls.Add("dim:" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Say(string text) => Calls.Add("say:" + text);
    }

    [Fact]
    public void Configured_bindings_run_before_run_time_listeners()
    {
        using var host = Hosts.New();
        var lamp = host.World.CreateObject("Lamp").AddComponent<Lamp>();
        var hook = new EventHook();
        // Added before the configured binding on purpose: the expected order can then come only
        // from the kind of callback, not from the order of adding.
        hook.AddListener(() => lamp.Calls.Add("listener"));
        hook.AddConfigured(HookBinding.Create(lamp, "Light", HookArgument.None));

        hook.Invoke();

        Assert.Equal(new[] { "Light", "listener" }, lamp.Calls);
    }

    [Fact]
    public void Listeners_added_or_removed_during_invoke_take_effect_from_the_next_invoke()
    {
        var calls = new List<string>();
        var hook = new EventHook();
        Action second = () => calls.Add("second");
        Action late = () => calls.Add("late");
        // This listener edits the list on both invokes. In the second one it finds no "second" to
        // remove and adds "late" again, yet "late" is expected once, because that new entry also
        // waits for the following invoke.
        hook.AddListener(() =>
        {
            calls.Add("first");
            hook.RemoveListener(second);
            hook.AddListener(late);
        });
        hook.AddListener(second);

        hook.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);

        calls.Clear();
        hook.Invoke();
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    // A callback changing the list under a running Invoke: that Invoke still calls each listener it
    // started with once, the next one sees the change.
    [Theory]
    [InlineData("remove itself", "first second", "second late")]
    [InlineData("remove all", "first second", "late")]
    [InlineData("remove the other", "first second", "first late")]
    public void A_listener_changing_the_list_while_invoked_leaves_that_invoke_as_it_began(string change, string firstCalls, string nextCalls)
    {
        var calls = new List<string>();
        var hook = new EventHook();
        hook.ReserveListener();
        Action second = () => calls.Add("second");
        Action late = () => calls.Add("late");
        // Declared as null first because the lambda refers to its own variable in order to remove
        // itself.
        Action? first = null;
        first = () =>
        {
            calls.Add("first");
            if (change == "remove itself")
                hook.RemoveListener(first!);
            else if (change == "remove all")
                hook.RemoveAllListeners();
            else
                hook.RemoveListener(second);
            // Runs in each case after the removal. With "remove all" the list goes from first,
            // second to empty and then to late, so the next invoke gives "late" alone; with
            // "remove itself" it becomes second, late.
            hook.AddListener(late);
        };
        hook.AddListener(first);
        hook.AddListener(second);

        hook.Invoke();
        Assert.Equal(firstCalls, string.Join(" ", calls));

        calls.Clear();
        hook.Invoke();
        Assert.Equal(nextCalls, string.Join(" ", calls));
    }

    [Fact]
    public void RemoveAllListeners_keeps_the_configured_bindings()
    {
        using var host = Hosts.New();
        var lamp = host.World.CreateObject("Lamp").AddComponent<Lamp>();
        var hook = new EventHook();
        hook.AddConfigured(HookBinding.Create(lamp, "Light", HookArgument.None));
        hook.AddListener(() => lamp.Calls.Add("listener"));

        hook.RemoveAllListeners();
        hook.Invoke();

        Assert.Equal(new[] { "Light" }, lamp.Calls);
        // The two kinds are counted apart: one binding survives the removal while the run-time
        // count drops to zero.
        Assert.Equal(1, hook.ConfiguredCount);
        Assert.Equal(0, hook.RuntimeCount);
    }

    [Fact]
    public void Binding_to_a_missing_operation_throws()
    {
        using var host = Hosts.New();
        var lamp = host.World.CreateObject("Lamp").AddComponent<Lamp>();

        // Create itself must throw, before a hook or an Invoke is involved. The three cases are a
        // name the target lacks, an int given to a method without parameters, and a bool given to
        // a string parameter.
        Assert.Throws<HookBindingException>(() => HookBinding.Create(lamp, "Explode", HookArgument.None));
        Assert.Throws<HookBindingException>(() => HookBinding.Create(lamp, "Light", HookArgument.Of(3)));
        Assert.Throws<HookBindingException>(() => HookBinding.Create(lamp, "Say", HookArgument.Of(true)));
    }

    /// <summary>
    /// Each row holds the argument, the method name and the record expected. The int 2 goes to the
    /// int overload although a float could hold it; the int 3 finds only a float parameter in Dim,
    /// is converted, and prints as "dim:3" without decimals.
    /// </summary>
    public static TheoryData<HookArgument, string, string> Arguments => new()
    {
        { HookArgument.Of(2), "SetLevel", "int:2" },
        { HookArgument.Of(1.5f), "SetLevel", "float:1.5" },
        { HookArgument.Of(3), "Dim", "dim:3" },
        { HookArgument.Of("hi"), "Say", "say:hi" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void The_argument_picks_the_matching_overload_and_an_int_falls_back_to_float(HookArgument argument, string method, string expected)
    {
        using var host = Hosts.New();
        var lamp = host.World.CreateObject("Lamp").AddComponent<Lamp>();
        var hook = new EventHook();
        hook.AddConfigured(HookBinding.Create(lamp, method, argument));

        hook.Invoke();

        Assert.Equal(new[] { expected }, lamp.Calls);
    }

    [Fact]
    public void GameObject_SetActive_is_bindable()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("Door");
        var hook = new EventHook();
        // The target is the game object itself here, not a component on it.
        hook.AddConfigured(HookBinding.Create(go, "SetActive", HookArgument.Of(false)));

        hook.Invoke();

        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_binding_whose_target_was_destroyed_is_skipped()
    {
        using var host = Hosts.New();
        var lamp = host.World.CreateObject("Lamp").AddComponent<Lamp>();
        var hook = new EventHook();
        hook.AddConfigured(HookBinding.Create(lamp, "Light", HookArgument.None));
        // The hook still holds its binding after this, and no frame is stepped before Invoke, so
        // the destroyed target has to be recognised at once.
        host.World.Destroy(lamp.GameObject);

        hook.Invoke();

        Assert.Empty(lamp.Calls);
    }
}

// Counted alone: another test allocating meanwhile must not be charged to this one.
[Collection(AllocationCollection.Name)]
public class EventHookAllocationTests
{
    // A skip control's hook shared by two cutscenes: each adds its listener while the stage plays, and
    // the control drops them once it has fired.
    [Fact]
    public void Adding_and_removing_listeners_with_room_kept_allocates_nothing()
    {
        var hook = new EventHook();
        // Two calls match the most listeners held at the same time in a round, "other" and "skip"
        // together.
        hook.ReserveListener();
        hook.ReserveListener();
        int calls = 0;
        // Both delegates are created once, outside the measured part; creating them inside Round
        // would charge their own allocation to the hook.
        Action skip = () => calls++;
        Action other = () => calls += 10;

        // Starts by removing a listener that is not in the list, which must be harmless, and ends
        // with an empty list, so each round begins from the same state.
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            hook.RemoveListener(skip);
            hook.AddListener(skip);
            hook.Invoke();
            hook.RemoveAllListeners();
            hook.AddListener(other);
            hook.AddListener(skip);
            hook.RemoveListener(other);
            hook.Invoke();
            hook.RemoveListener(skip);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Takes the smallest of three rounds, so a cost paid only the first time does not fail the
        // test, while a hook allocating in each round still would.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = Math.Min(least, Round());

        Assert.Equal(0, least);
        // Three rounds with two invokes each, and "skip" alone in the list each time, make 6. A
        // single stray call of "other" would add 10.
        Assert.Equal(6, calls);
        Assert.Equal(0, hook.RuntimeCount);
    }
}
