namespace Varkel.Engine.Diagnostics;

/// <summary>
/// Keeps the last few log lines for an on-screen view (the developer overlay). Lines may arrive from
/// any thread (the audio library logs from its own); readers copy them out under the same lock.
/// </summary>
public sealed class RecentLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly string[] lines;
    private int next;
    private int count;

    public RecentLogSink(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        lines = new string[capacity];
    }

    public int Capacity => lines.Length;

    /// <summary>Goes up with every line, so a reader copies only when something changed.</summary>
    public int Version { get; private set; }

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        lock (gate)
        {
            lines[next] = line;
            next = (next + 1) % lines.Length;
            if (count < lines.Length)
                count++;
            Version++;
        }
    }

    /// <summary>Copies the kept lines, oldest first, into <paramref name="target"/>; returns how many.</summary>
    public int CopyTo(string[] target)
    {
        lock (gate)
        {
            int n = Math.Min(count, target.Length);
            // The newest n of the kept lines, in the order they came.
            int start = next - n;
            if (start < 0)
                start += lines.Length;
            for (int i = 0; i < n; i++)
                target[i] = lines[(start + i) % lines.Length];
            return n;
        }
    }
}
