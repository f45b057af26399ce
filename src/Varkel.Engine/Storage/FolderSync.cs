using System.Runtime.InteropServices;

namespace Varkel.Engine.Storage;

/// <summary>
/// Makes a rename in a folder durable. On Unix a renamed file's new name lives in the folder, so
/// after a power loss the old file can come back unless the folder itself is flushed; .NET offers
/// no handle to a folder there, hence the direct calls. Windows has no such step: NTFS journals
/// the rename, and a folder cannot be opened for flushing without special rights.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>True when the folder was flushed; false where the platform has no such step or it failed.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return false;
        try
        {
            int handle = Open(folder, ReadOnly);
            if (handle < 0)
                return false;
            bool flushed = Fsync(handle) == 0;
            Close(handle);
            return flushed;
        }
        catch (Exception error) when (error is DllNotFoundException || error is EntryPointNotFoundException)
        {
            // A libc without these calls: the file itself was flushed, which is the best left to do.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
