namespace Varkel.Engine.Diagnostics;

/// <summary>
/// Writes log lines to the console: plain lines to standard output, warnings and errors to standard
/// error. Lines below <see cref="Minimum"/> are left to the other sinks (the log file keeps them all).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;
    private readonly TextWriter? errors;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info)
    {
        Minimum = minimum;
    }

    /// <summary>Test seam: writes to the given writers instead of the process's console.</summary>
    internal ConsoleLogSink(LogLevel minimum, TextWriter output, TextWriter errors)
    {
        Minimum = minimum;
        this.output = output;
        this.errors = errors;
    }

    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum)
            return;
        // The console's writers are looked up per line: a redirect made after start-up still applies.
        var writer = level == LogLevel.Info ? output ?? Console.Out : errors ?? Console.Error;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        });
    }
}
