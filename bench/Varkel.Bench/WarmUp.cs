using System.Diagnostics;

namespace Varkel.Bench;

/// <summary>
/// The runtime compiles a busy method again, optimised, a while after it gets busy, so the few hundred
/// steps before a room is timed may still leave it running the first, quickly compiled code (the sleeping
/// room's walker move cost seven times its later figure there, and the room only falls asleep near the end
/// of those steps). So a pair of rooms built the same is stepped first and thrown away: for the same few
/// hundred steps and then, in turns, for <see cref="MinTime"/> more. The rooms timed are then built afresh
/// and warmed as before, so what is measured is the same scene in the same state, in compiled code.
/// </summary>
internal static class WarmUp
{
    internal static readonly TimeSpan MinTime = TimeSpan.FromSeconds(1);
    private const int Chunk = 50;

    /// <summary>The steps each side of the thrown-away pair took.</summary>
    internal static int Both(int firstSteps, Action<int> steps, Action<int> rawSteps)
    {
        steps(firstSteps);
        rawSteps(firstSteps);
        int taken = firstSteps;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < MinTime)
        {
            steps(Chunk);
            rawSteps(Chunk);
            taken += Chunk;
        }
        return taken;
    }

    /// <summary>What the spare rooms left is collected now, not in the middle of a timed round.</summary>
    internal static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
