/*
 * Checks a log sink that keeps a fixed number of recent lines. Both tests fill a sink of four,
 * copy it into an array and compare only the first n entries, n being what CopyTo returns. Version
 * is compared as a difference, so its starting value does not matter.
 */
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Tests.Storage;

public sealed class RecentLogSinkTests
{
    [Theory]
    [InlineData(2, 4, new[] { "line 1" , "line 2" })]
    [InlineData(3, 4, new[] { "line 1", "line 2", "line 3" })]
    [InlineData(5, 4, new[] { "line 2", "line 3", "line 4", "line 5" })]
    [InlineData(11, 4, new[] { "line 8", "line 9", "line 10", "line 11" })]
    [InlineData(11, 2, new[] { "line 10", "line 11" })]
    public void KeepsTheNewestLinesOldestFirst(int written, int readerRoom, string[] expected)
    {
        var sink = new RecentLogSink(4);
        for (int i = 1; i <= written; i++)
            sink.Write(LogLevel.Info, "line " + i);

        var target = new string[readerRoom];
        int n = sink.CopyTo(target);

        Assert.Equal(expected, target[..n]);
    }

    [Fact]
    public void MarksWarningsAndErrorsAndCountsEveryLine()
    {
        var sink = new RecentLogSink(4);
        sink.Write(LogLevel.Info, "Saved");
        int before = sink.Version;
        sink.Write(LogLevel.Warning, "Sound file a.wav not found");
        sink.Write(LogLevel.Error, "Scene 'Nope' is not in the build list");

        var target = new string[4];
        int n = sink.CopyTo(target);

        Assert.Equal(
            new[] { "Saved", "[warning] Sound file a.wav not found", "[error] Scene 'Nope' is not in the build list" },
            target[..n]);
        Assert.Equal(before + 2, sink.Version);
    }
}
