/*
 * Tests calling a component's method by name after a delay: once, repeatedly, cancelled, or for a
 * name that does not exist. The Bell components count how often their private Ring method ran, and
 * the tests step the world 0.1 seconds at a time and compare that count with the scaled time
 * passed. InvokeAllocationTests has its own Bell and checks that, after PrepareInvoke, a first
 * call allocates nothing.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.Sequences;

public class InvokeTests
{
    private class Bell : Component
    {
        public int Rings;

        /// <summary>
        /// Reached through the string "Ring" alone, so a rename has to change those strings too.
        /// </summary>
        private void Ring() => Rings++;
    }

    private sealed class ChurchBell : Bell
    {
    }

    [Fact]
    public void Invoke_calls_the_named_operation_after_scaled_seconds()
    {
        using var host = Hosts.New(0.1f);
        var bell = host.World.CreateObject("Bell").AddComponent<Bell>();
        host.World.Time.TimeScale = 0.5f;

        // At half speed each step adds 0.05 scaled seconds: nine give 0.45 and the tenth reaches
        // 0.5.
        bell.Invoke("Ring", 0.5f);
        Assert.True(bell.IsInvoking("Ring"));
        host.Step(9);
        Assert.Equal(0, bell.Rings);
        host.Step();

        Assert.Equal(1, bell.Rings);
        Assert.False(bell.IsInvoking("Ring"));
    }

    [Fact]
    public void Invoke_finds_a_private_operation_of_a_base_class()
    {
        using var host = Hosts.New(0.1f);
        // C# does not pass private methods on to derived types, so the lookup has to search the
        // base class of ChurchBell as well.
        var bell = host.World.CreateObject("Bell").AddComponent<ChurchBell>();

        bell.Invoke("Ring", 0.1f);
        host.Step(2);

        Assert.Equal(1, bell.Rings);
        Assert.Empty(host.Warnings());
    }

    [Fact]
    public void Invoke_waits_while_time_is_stopped()
    {
        using var host = Hosts.New(0.1f);
        var bell = host.World.CreateObject("Bell").AddComponent<Bell>();
        bell.Invoke("Ring", 0.2f);
        host.World.Time.TimeScale = 0f;

        host.Step(20);

        Assert.Equal(0, bell.Rings);
    }

    [Fact]
    public void Invoke_is_dropped_when_the_object_is_destroyed()
    {
        using var host = Hosts.New(0.1f);
        var bell = host.World.CreateObject("Bell").AddComponent<Bell>();
        bell.Invoke("Ring", 0.2f);

        host.World.Destroy(bell.GameObject);
        host.Step(5);

        Assert.Equal(0, bell.Rings);
        // Destroying the object must remove the entry itself, besides keeping it from firing.
        Assert.Equal(0, host.World.Invokes.PendingCount);
    }

    [Fact]
    public void CancelInvoke_drops_pending_calls()
    {
        using var host = Hosts.New(0.1f);
        var bell = host.World.CreateObject("Bell").AddComponent<Bell>();
        bell.Invoke("Ring", 0.2f);
        bell.InvokeRepeating("Ring", 0.1f, 0.1f);

        // Cancelling by name removes the single and the repeating call together; the overload used
        // further down does it without a name.
        bell.CancelInvoke("Ring");
        host.Step(5);
        Assert.Equal(0, bell.Rings);

        bell.Invoke("Ring", 0.1f);
        bell.CancelInvoke();
        host.Step(5);
        Assert.Equal(0, bell.Rings);
    }

    [Fact]
    public void InvokeRepeating_calls_again_every_period()
    {
        using var host = Hosts.New(0.1f);
        var bell = host.World.CreateObject("Bell").AddComponent<Bell>();

        // The first call comes after 0.1 seconds and then one every 0.2: at 0.1, 0.3 and 0.5,
        // which makes three in five steps.
        bell.InvokeRepeating("Ring", 0.1f, 0.2f);
        host.Step(5);

        Assert.Equal(3, bell.Rings);
    }

    [Fact]
    public void Invoke_of_an_unknown_name_logs_a_warning()
    {
        using var host = Hosts.New(0.1f);
        var bell = host.World.CreateObject("Bell").AddComponent<Bell>();

        // An unknown name is reported as a warning rather than thrown, and leaves nothing pending.
        bell.Invoke("Knock", 0.1f);
        host.Step(3);

        Assert.False(bell.IsInvoking("Knock"));
        Assert.Contains(host.Warnings(), w => w.Contains("Knock", StringComparison.Ordinal));
    }
}

[Collection(AllocationCollection.Name)]
public class InvokeAllocationTests
{
    private sealed class Bell : Component
    {
        public int Rings;

        private void Ring() => Rings++;
    }

    [Fact]
    public void A_prepared_operation_is_invoked_for_the_first_time_without_allocating_and_nothing_is_scheduled_by_preparing()
    {
        using var host = Hosts.New(0.1f);
        // Another bell of the same kind has rung, so what the process learns once about the type is known.
        var other = host.World.CreateObject("Other").AddComponent<Bell>();
        other.Invoke("Ring", 0f);
        host.Step();
        var bell = host.World.CreateObject("Bell").AddComponent<Bell>();
        bell.PrepareInvoke("Ring");
        Assert.False(bell.IsInvoking("Ring"));
        host.Step();

        // The measurement covers both asking and ringing, as the call falls due within the two
        // steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bell.Invoke("Ring", 0.1f);
        host.Step(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, bell.Rings);
        Assert.Equal(0, allocated);
    }
}
