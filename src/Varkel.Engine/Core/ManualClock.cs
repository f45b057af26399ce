namespace Varkel.Engine.Core;

/// <summary>A clock that moves only when told to: the headless host advances it by each frame step.</summary>
public sealed class ManualClock : IRealtimeClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds > 0)
            Seconds += seconds;
    }
}
