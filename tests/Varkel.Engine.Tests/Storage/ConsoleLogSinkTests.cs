/*
 * Checks which lines ConsoleLogSink prints and to which of its two writers they go. The tests pass
 * in StringWriters in place of the console and read the text back. The second test also attaches
 * the sink to a DebugLog beside a MemoryLogSink, to show that its level limit affects only itself.
 */
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Tests.Storage;

public sealed class ConsoleLogSinkTests
{
    /// <summary>
    /// Info lines go untagged to the output writer; warnings and errors go tagged to the error
    /// writer. A line below the minimum reaches neither, as with Info under a Warning minimum.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Info, "Jump Up\n", "")]
    [InlineData(LogLevel.Info, LogLevel.Warning, "", "[warning] Jump Up\n")]
    [InlineData(LogLevel.Info, LogLevel.Error, "", "[error] Jump Up\n")]
    [InlineData(LogLevel.Warning, LogLevel.Info, "", "")]
    [InlineData(LogLevel.Warning, LogLevel.Warning, "", "[warning] Jump Up\n")]
    [InlineData(LogLevel.Warning, LogLevel.Error, "", "[error] Jump Up\n")]
    [InlineData(LogLevel.Error, LogLevel.Warning, "", "")]
    [InlineData(LogLevel.Error, LogLevel.Error, "", "[error] Jump Up\n")]
    public void ShowsLinesFromItsLevelUp(LogLevel minimum, LogLevel level, string expectedOut, string expectedError)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleLogSink(minimum, output, errors);

        sink.Write(level, "Jump Up");

        // StringWriter ends lines with the host's newline, so the "\n" in the rows is converted
        // before comparing.
        Assert.Equal(expectedOut.Replace("\n", Environment.NewLine), output.ToString());
        Assert.Equal(expectedError.Replace("\n", Environment.NewLine), errors.ToString());
    }

    [Fact]
    public void AQuietConsoleLeavesTheFileEveryLine()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var everything = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning, output, errors));
        log.AddSink(everything);

        log.Log("Saved");
        log.Warning("No audio device could be opened; the game runs silent");

        Assert.Equal("", output.ToString());
        Assert.Equal("[warning] No audio device could be opened; the game runs silent" + Environment.NewLine, errors.ToString());
        // The limit sits in the sink, not in DebugLog: "Saved" is missing from the console but
        // still counted here.
        Assert.Equal(2, everything.Entries.Count);
        Assert.True(everything.Contains("Saved"));
    }
}
