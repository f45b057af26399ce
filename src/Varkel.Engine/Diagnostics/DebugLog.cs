namespace Varkel.Engine.Diagnostics;

/// <summary>
/// The development trace. Game code writes fixed texts here; the player never sees them.
/// Lines go to every attached sink (console, the log file in the data folder, a test's memory).
/// </summary>
public sealed class DebugLog
{
    private ILogSink[] sinks = Array.Empty<ILogSink>();

    public void AddSink(ILogSink sink)
    {
        var next = new ILogSink[sinks.Length + 1];
        sinks.CopyTo(next, 0);
        next[^1] = sink;
        sinks = next;
    }

    public void RemoveSink(ILogSink sink)
    {
        int i = Array.IndexOf(sinks, sink);
        if (i < 0)
            return;
        var next = new ILogSink[sinks.Length - 1];
        Array.Copy(sinks, 0, next, 0, i);
        Array.Copy(sinks, i + 1, next, i, sinks.Length - i - 1);
        sinks = next;
    }

    public void Log(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].Write(level, message);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }
}
