namespace Varkel.Engine.Diagnostics;

/// <summary>Receives every line written to a <see cref="DebugLog"/>.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
