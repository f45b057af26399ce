namespace Varkel.Engine.Diagnostics;

/// <summary>Keeps the lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Room for a whole stage's lines from the start, so growing it is not charged to the frames measured.
    private readonly List<(LogLevel Level, string Message)> entries = new(1024);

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
