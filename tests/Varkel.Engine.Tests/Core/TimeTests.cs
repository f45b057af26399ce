/*
 * Checks how the host's frame length becomes scaled, unscaled and fixed time. The frame length is
 * given to the host, so the expected times follow from the number of steps and not from a real
 * clock.
 */
using Varkel.Engine.Core;

namespace Varkel.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Time_scale_zero_keeps_update_running_with_zero_delta_and_stops_fixed_steps()
    {
        // The frame is as long as the fixed step, so five frames give five fixed updates.
        using var host = Hosts.New(0.02f);
        var counter = host.World.CreateObject("C").AddComponent<UpdateCounter>();
        host.Step(5);
        Assert.Equal(5, counter.FixedUpdates);
        double scaledBefore = host.World.Time.TimeAsDouble;

        host.World.Time.TimeScale = 0f;
        host.Step(5);

        Assert.Equal(10, counter.Updates);
        Assert.Equal(0f, counter.LastDeltaTime);
        Assert.Equal(5, counter.FixedUpdates);
        // Compared exactly: a stopped clock adds nothing, so there is no rounding to allow for.
        Assert.Equal(scaledBefore, host.World.Time.TimeAsDouble);
        Assert.True(host.World.Time.UnscaledDeltaTime > 0f);
    }

    [Fact]
    public void The_fixed_step_is_fifty_a_second()
    {
        using var host = Hosts.New(0.05f);
        Assert.Equal(0.02f, host.World.Time.FixedDeltaTime);
        var counter = host.World.CreateObject("C").AddComponent<UpdateCounter>();

        host.Step(20);

        // One second of frames; the first frame only wakes the component (Start comes before its first fixed step).
        Assert.InRange(counter.FixedUpdates, 49, 50);
        Assert.Equal(20, counter.Updates);
    }

    [Theory]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(10f, 1f / 3f)]
    [InlineData(0.1f, 0.1f)]
    public void A_long_frame_counts_as_at_most_a_third_of_a_second(float frame, float expected)
    {
        using var host = Hosts.New(frame);

        host.Step();

        Assert.Equal(expected, host.World.Time.DeltaTime, 5);
        Assert.Equal(expected, host.World.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Delta_time_follows_the_time_scale()
    {
        using var host = Hosts.New(0.1f);
        host.World.Time.TimeScale = 0.5f;

        host.Step(4);

        Assert.Equal(0.05f, host.World.Time.DeltaTime, 5);
        // Four frames of 0.1 s at half speed add 0.05 each to scaled time, 0.2 in all, and 0.1
        // each to unscaled time, 0.4 in all.
        Assert.Equal(0.2, host.World.Time.TimeAsDouble, 5);
        Assert.Equal(0.4, host.World.Time.UnscaledTimeAsDouble, 5);
    }
}
