using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varkel.Engine.Diagnostics;

namespace Varkel.Desktop;

/// <summary>
/// Sends raylib's own log lines into the game's log, each at its level, instead of raylib printing
/// them itself: its start-up report lands in the log file, its warnings and errors on the console too.
/// raylib may log from its audio thread, so the target is read once per line.
/// </summary>
internal static unsafe class RaylibLog
{
    private static volatile DebugLog? target;
    private static volatile bool probingAudio;

    public static void Attach(DebugLog log)
    {
        target = log;
        // Debug and trace lines are raylib's internals; information and up are worth keeping.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>
    /// While the audio device is probed, raylib's warnings about it are kept as debug lines: a machine
    /// without one is normal, and the audio output says so itself in one warning. Errors stay errors.
    /// </summary>
    public static bool ProbingAudio
    {
        get => probingAudio;
        set => probingAudio = value;
    }

    internal static LogLevel LevelOf(TraceLogLevel level, bool probing) => level switch
    {
        TraceLogLevel.Warning => probing ? LogLevel.Info : LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may unwind into native code.
        try
        {
            var log = target;
            if (log is null)
                return;
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            log.Write(LevelOf((TraceLogLevel)level, probingAudio), "raylib: " + message);
        }
        catch (Exception)
        {
        }
    }
}
