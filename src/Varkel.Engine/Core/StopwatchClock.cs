/*
 * Measures seconds since its own construction with Stopwatch, so wall-clock changes don't shift
 * it.
 */
using System.Diagnostics;

namespace Varkel.Engine.Core;

public sealed class StopwatchClock : IRealtimeClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
