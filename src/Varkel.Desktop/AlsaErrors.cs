using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varkel.Engine.Diagnostics;

namespace Varkel.Desktop;

/// <summary>
/// On Linux the sound library tries each ALSA device in turn, and ALSA prints every failed try to
/// standard error itself: some thirty lines on a machine with no sound card. Its error handler is
/// pointed at the game's log instead, as debug lines; whether a device opened is reported by the
/// audio output. ALSA is loaded by name only to find its handler; without it there is nothing to do.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static volatile DebugLog? target;
    private static bool routed;

    public static void RouteTo(DebugLog log)
    {
        target = log;
        if (routed || !OperatingSystem.IsLinux())
            return;
        routed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnError);
        // The library stays loaded: the sound library opens the same one, and the handler lives in it.
    }

    // ALSA's handler is variadic. Only the fixed arguments are read (the calling conventions of the
    // Linux targets place them the same either way), so the message is logged as its pattern.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var log = target;
            if (log is null)
                return;
            string where = Marshal.PtrToStringUTF8((IntPtr)file) ?? "?";
            string what = Marshal.PtrToStringUTF8((IntPtr)function) ?? "?";
            string pattern = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            log.Write(LogLevel.Info, $"ALSA {where}:{line} ({what}): {pattern}");
        }
        catch (Exception)
        {
        }
    }
}
