using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Storage;

public static class CorruptSave
{
    public const string Suffix = ".corrupt";

    /// <summary>
    /// Keeps an unreadable file for a look later instead of letting the next save overwrite it,
    /// and frees its name so the game can start fresh.
    /// </summary>
    public static void MoveAside(AppData data, string name, DebugLog log, string reason)
    {
        string path = data.PathOf(name);
        string aside = data.PathOf(name + Suffix);
        try
        {
            File.Move(path, aside, overwrite: true);
            // Whole paths: the game's names start with '/' and read like files at the root of the disk.
            log.Warning($"Save file {path} could not be read and was moved to {aside}");
        }
        catch (Exception error) when (error is IOException || error is UnauthorizedAccessException)
        {
            log.Warning($"Save file {path} could not be read and could not be moved aside: {error.Message}");
        }
        log.Log($"{path}: {reason}");
    }
}
