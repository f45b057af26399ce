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

    // "2031-10-31T12:05:09.042Z", with room to spare.
    private const int StampRoom = 32;

    private readonly object gate = new();
    private readonly Func<DateTime> clock;
    private StreamWriter? writer;
    // The line is built here, kept for the next one: logging makes no garbage once it fits the longest line.
    private char[] line = new char[256];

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
        DateTime time = clock();
        lock (gate)
        {
            // Lines logged while shutting down, after Dispose, are dropped rather than thrown.
            if (writer == null)
                return;
            int length = FormatInto(ref line, time, level, message);
            try
            {
                writer.WriteLine(line.AsSpan(0, length));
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
        char[] buffer = new char[StampRoom + message.Length + 16];
        int length = FormatInto(ref buffer, time, level, message);
        return new string(buffer, 0, length);
    }

    /// <summary>Writes the line into the buffer (grown when too short); returns its length.</summary>
    private static int FormatInto(ref char[] buffer, DateTime time, LogLevel level, string message)
    {
        // A clock that hands out local time is converted; an unspecified kind is taken as UTC.
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        string tag = level switch
        {
            LogLevel.Warning => " [warning] ",
            LogLevel.Error => " [error] ",
            _ => " ",
        };
        int needed = StampRoom + tag.Length + message.Length;
        if (buffer.Length < needed)
            buffer = new char[Math.Max(needed, buffer.Length * 2)];
        // The stamp is always 24 characters, well inside its room.
        utc.TryFormat(buffer, out int length, TimestampFormat, CultureInfo.InvariantCulture);
        tag.CopyTo(buffer.AsSpan(length));
        length += tag.Length;
        message.CopyTo(buffer.AsSpan(length));
        return length + message.Length;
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
