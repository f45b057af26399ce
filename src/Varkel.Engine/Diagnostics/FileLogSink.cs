using System.Globalization;
using System.Text;

namespace Varkel.Engine.Diagnostics;

/// <summary>
/// Appends the debug log to a file, one timestamped line per message. Every line is flushed at
/// once so that a crash keeps everything logged before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>A log past this size is set aside as name + ".1" when the game starts.</summary>
    public const long RotateBytes = 1024 * 1024;

    // Quoted separators: the format must not pick up a culture's time separator or calendar.
    private const string TimestampFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";

    private readonly object gate = new();
    private readonly Func<DateTime> clock;
    private StreamWriter? writer;

    public FileLogSink(string path, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        this.clock = clock ?? (() => DateTime.UtcNow);

        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        RotateIfLarge(Path);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        writer = CreateWriter(stream);
    }

    /// <summary>Test seam: writes to any stream, without a file or rotation.</summary>
    internal FileLogSink(Stream stream, Func<DateTime> clock)
    {
        Path = "";
        this.clock = clock;
        writer = CreateWriter(stream);
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        string line = Format(clock(), level, message);
        lock (gate)
        {
            // Lines logged while shutting down, after Dispose, are dropped rather than thrown.
            if (writer == null)
                return;
            try
            {
                writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console sink still has the line.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (writer == null)
                return;
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
            }
            writer = null;
        }
    }

    internal static string Format(DateTime time, LogLevel level, string message)
    {
        // A clock that hands out local time is converted; an unspecified kind is taken as UTC.
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        string stamp = utc.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        return level switch
        {
            LogLevel.Warning => stamp + " [warning] " + message,
            LogLevel.Error => stamp + " [error] " + message,
            _ => stamp + " " + message,
        };
    }

    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= RotateBytes)
            return;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception error) when (error is IOException || error is UnauthorizedAccessException)
        {
            // Another copy of the game may hold the old log; keep appending to it instead.
        }
    }

    private static StreamWriter CreateWriter(Stream stream) =>
        new(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
}
