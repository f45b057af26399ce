/*
 * Checks the log lines FileLogSink writes and how it treats its file: format, encoding, appending,
 * rotation at opening, failed writes and disposal. The clock is passed in as a function, so
 * timestamps are fixed and whole lines can be compared. Most tests write to a real file in a
 * temporary folder; the allocation and failure tests hand the sink a stream instead. A file is
 * read either through ReadShared while the sink is open or with the File methods once it is
 * disposed.
 */
using System.Globalization;
using System.Text;
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Tests.Storage;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// The single-digit minute and second and the 42 milliseconds show up missing zero padding:
    /// they must print as 05, 09 and 042.
    /// </summary>
    private static readonly DateTime Noon = new(2031, 10, 31, 12, 5, 9, 42, DateTimeKind.Utc);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string LogPath => temp.File("varkel.log");

    private static string ReadShared(string path)
    {
        // The sink still holds the file open; read it the way a person tailing the log would.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData(LogLevel.Info, "2031-10-31T12:05:09.042Z Entered the cellar\n")]
    [InlineData(LogLevel.Warning, "2031-10-31T12:05:09.042Z [warning] Entered the cellar\n")]
    [InlineData(LogLevel.Error, "2031-10-31T12:05:09.042Z [error] Entered the cellar\n")]
    public void LinesCarryTimestampAndLevel(LogLevel level, string expected)
    {
        using var sink = new FileLogSink(LogPath, () => Noon);

        sink.Write(level, "Entered the cellar");

        Assert.Equal(expected.Replace("\n", Environment.NewLine), ReadShared(LogPath));
    }

    /// <summary>
    /// The Thai culture uses the Buddhist calendar, where 2031 would print as 2574, and ar-SA uses
    /// an Islamic one. "odd-time" changes the separators, which would turn 12:05:09 into 12.05.09.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("odd-time")]
    public void TimestampIgnoresTheCulture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = TimeCulture(culture);
            Assert.Equal("2031-10-31T12:05:09.042Z text", FileLogSink.Format(Noon, LogLevel.Info, "text"));
        }
        finally
        {
            // Restored even when the assertion fails, so that later tests on this thread do not
            // inherit the culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void WritingALineAllocatesNothingOnceWarm()
    {
        // A jump logs a line: the game's own log file must not make garbage of it.
        var stream = new MemoryStream(1 << 16);
        using var sink = new FileLogSink(stream, () => Noon);
        // One line of each level runs before measuring, so that one-time costs of first use are
        // not counted.
        sink.Write(LogLevel.Info, "Jump Up");
        sink.Write(LogLevel.Warning, "Jump Side 7");
        // The counter covers only this thread, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            sink.Write(LogLevel.Info, "Jump Up");
            sink.Write(LogLevel.Warning, "Jump Side 7");
        }
        // Taken before any text is decoded, since the string and array made below would otherwise
        // be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        string text = Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
        // Two warm-up lines plus 20 rounds of two give 42; the count shows that the lines were
        // really written and not skipped to save memory.
        Assert.Equal(42, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.EndsWith("2031-10-31T12:05:09.042Z [warning] Jump Side 7" + Environment.NewLine, text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void LocalClockTimeIsWrittenAsUtc()
    {
        // The value now has the Local kind, so Format has to convert it back to UTC before
        // printing.
        var local = Noon.ToLocalTime();

        Assert.Equal("2031-10-31T12:05:09.042Z text", FileLogSink.Format(local, LogLevel.Info, "text"));
    }

    [Fact]
    public void EachLineIsOnDiskBeforeDispose()
    {
        // The queue holds one time per line. A sink that read its clock twice for a line would
        // stamp the wrong time or run the queue dry.
        var times = new Queue<DateTime>(new[] { Noon, Noon.AddMilliseconds(1) });
        using var sink = new FileLogSink(LogPath, times.Dequeue);

        sink.Write(LogLevel.Info, "one");
        Assert.Equal("2031-10-31T12:05:09.042Z one" + Environment.NewLine, ReadShared(LogPath));

        sink.Write(LogLevel.Error, "two");
        Assert.Equal(
            "2031-10-31T12:05:09.042Z one" + Environment.NewLine + "2031-10-31T12:05:09.043Z [error] two" + Environment.NewLine,
            ReadShared(LogPath));
    }

    [Fact]
    public void LaterRunsAppendAndTheFolderIsCreated()
    {
        string path = temp.File(Path.Combine("nested", "varkel.log"));
        // The first sink is disposed before the second opens the same path, as in two runs of the
        // game.
        using (var first = new FileLogSink(path, () => Noon))
            first.Write(LogLevel.Info, "first run");

        using (var second = new FileLogSink(path, () => Noon))
            second.Write(LogLevel.Info, "second run");

        Assert.Equal(
            new[] { "2031-10-31T12:05:09.042Z first run", "2031-10-31T12:05:09.042Z second run" },
            File.ReadAllLines(path));
    }

    [Fact]
    public void FileIsUtf8WithoutBom()
    {
        using (var sink = new FileLogSink(LogPath, () => Noon))
            sink.Write(LogLevel.Info, "ü");

        byte[] bytes = File.ReadAllBytes(LogPath);
        // The first byte must be the '2' of the year; a byte order mark would put 0xEF there. Raw
        // bytes are checked because text readers drop the mark silently.
        Assert.Equal((byte)'2', bytes[0]);
        Assert.Contains("ü", Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// The limit is exclusive: a file of exactly RotateBytes is kept and one byte more rotates it.
    /// </summary>
    [Theory]
    [InlineData(FileLogSink.RotateBytes + 1, true)]
    [InlineData(FileLogSink.RotateBytes * 3, true)]
    [InlineData(FileLogSink.RotateBytes, false)]
    [InlineData(10, false)]
    public void LogOverOneMebibyteIsRotatedAtOpen(long size, bool rotates)
    {
        Directory.CreateDirectory(temp.Path);
        File.WriteAllBytes(LogPath, new byte[size]);
        // An earlier rotation already exists, so rotating has to replace it rather than fail on
        // the taken name.
        File.WriteAllText(LogPath + ".1", "older rotation");

        using (var sink = new FileLogSink(LogPath, () => Noon))
            sink.Write(LogLevel.Info, "new run");

        string line = "2031-10-31T12:05:09.042Z new run" + Environment.NewLine;
        if (rotates)
        {
            // The old log is moved whole: the ".1" file now has its full size and the new log
            // starts with just this run's line.
            Assert.Equal(size, new FileInfo(LogPath + ".1").Length);
            Assert.Equal(line, File.ReadAllText(LogPath));
        }
        else
        {
            Assert.Equal("older rotation", File.ReadAllText(LogPath + ".1"));
            // Without rotation the line is appended. For size 10 the line adds 32 bytes and a
            // newline, giving 43 in all where the newline is one byte.
            Assert.Equal(size + Encoding.UTF8.GetByteCount(line), new FileInfo(LogPath).Length);
        }
    }

    [Fact]
    public void WriteFailureIsSwallowed()
    {
        var stream = new FailingStream();
        using var sink = new FileLogSink(stream, () => Noon);

        sink.Write(LogLevel.Error, "disk is full");
        sink.Write(LogLevel.Info, "still going");

        // Neither write threw, and the second still reached the stream: one failure does not
        // switch the sink off. Two attempts for two lines also means one stream write per line.
        Assert.Equal(2, stream.Attempts);
    }

    [Fact]
    public void WritesAfterDisposeAreDropped()
    {
        var sink = new FileLogSink(LogPath, () => Noon);
        sink.Write(LogLevel.Info, "before");
        sink.Dispose();

        // Both a late write and a second Dispose must pass without an exception, and the file must
        // keep only the first line.
        sink.Write(LogLevel.Info, "after");
        sink.Dispose();

        Assert.Equal(new[] { "2031-10-31T12:05:09.042Z before" }, File.ReadAllLines(LogPath));
    }

    [Fact]
    public void WorksAsADebugLogSink()
    {
        var log = new DebugLog();
        using (var sink = new FileLogSink(LogPath, () => Noon))
        {
            log.AddSink(sink);
            log.Warning("Lantern oil low");
            // The sink is detached before its using block closes it, so the log holds no disposed
            // sink.
            log.RemoveSink(sink);
        }

        Assert.Equal(new[] { "2031-10-31T12:05:09.042Z [warning] Lantern oil low" }, File.ReadAllLines(LogPath));
    }

    private static CultureInfo TimeCulture(string name)
    {
        if (name != "odd-time")
            return CultureInfo.GetCultureInfo(name);
        // InvariantCulture is read-only, so only a clone can be changed.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.DateTimeFormat.TimeSeparator = ".";
        odd.DateTimeFormat.DateSeparator = "/";
        return odd;
    }

    /// <summary>Behaves like a file on a full disk.</summary>
    private sealed class FailingStream : Stream
    {
        public int Attempts { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// Does nothing, so that a failure can come only from Write.
        /// </summary>
        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// The base Stream passes span writes on to this overload, so attempts are counted
        /// whichever form the sink calls. The count goes up before the throw, or failed writes
        /// would not show.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }
}
