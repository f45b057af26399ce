namespace Varkel.Engine.Diagnostics;

/// <summary>Keeps the lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => entries;

    public void Write(LogLevel level, string message) => entries.Add((level, message));

    public bool Contains(string message)
    {
        foreach (var entry in entries)
        {
            if (entry.Message == message)
                return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var entry in entries)
        {
            if (entry.Level == level)
                n++;
        }
        return n;
    }

    public void Clear() => entries.Clear();
}
