namespace Varkel.Engine.Core;

/// <summary>Real time in seconds since the game started. The host drives it; tests use a manual clock.</summary>
public interface IRealtimeClock
{
    double Seconds { get; }
}
