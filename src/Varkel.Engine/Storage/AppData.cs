using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Storage;

/// <summary>
/// The per-user folder that holds saves, preferences and the log.
/// Every file name the game passes in is checked so that no name can reach outside it.
/// </summary>
public sealed class AppData
{
    public const string FolderName = "Varkel";

    /// <summary>Beside each file written through <see cref="TryWriteText"/>: the version it replaced.</summary>
    public const string BackupSuffix = ".bak";

    public AppData(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        // Fixed once, so a later change of the working directory cannot move the saves.
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    // The paths of the files saved so far (the file and its last good copy), by name: a save made while a
    // stage plays works them out once, not at every write.
    private readonly Dictionary<string, (string File, string Backup)> savePaths = new(StringComparer.Ordinal);

    public static string DefaultRoot()
    {
        if (OperatingSystem.IsLinux())
        {
            return LinuxRoot(
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }

    internal static string LinuxRoot(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>
    /// The full path of a data file. Names use '/' between folders and may start with one '/',
    /// as the game's own file names do ("/StageSaveData.txt").
    /// </summary>
    public string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string relative = name.StartsWith('/') ? name.Substring(1) : name;
        if (relative.Length == 0)
            throw Reject(name, "the name is empty");
        if (Path.IsPathRooted(relative))
            throw Reject(name, "absolute paths are not allowed");

        for (int i = 0; i < relative.Length; i++)
        {
            char c = relative[i];
            if (c == '\\')
                throw Reject(name, "use '/' between folders, not '\\'");
            // ':' selects a drive or a stream on Windows; refusing it everywhere keeps names portable.
            if (c == ':')
                throw Reject(name, "':' is not allowed");
            if (char.IsControl(c))
                throw Reject(name, "control characters are not allowed");
        }

        var segments = relative.Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            string segment = segments[i];
            if (segment.Length == 0)
                throw Reject(name, "empty folder names are not allowed");
            if (segment == "." || segment == "..")
                throw Reject(name, "'.' and '..' are not allowed");
        }

        string full = Path.GetFullPath(Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar)));
        // Belt and braces: whatever the checks above missed, the result must still be inside Root.
        string inside = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
            throw Reject(name, "the path leaves the data folder");
        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The file's text, or null when it was never written.</summary>
    public string? ReadText(string name) => TextFile.ReadAll(PathOf(name));

    /// <summary>The file's text without ever throwing for the disk's sake; see <see cref="TextFile.TryReadAll"/>.</summary>
    public TextReadStatus TryReadText(string name, out string text, out string problem) =>
        TextFile.TryReadAll(PathOf(name), out text, out problem);

    /// <summary>Writes crash-safely; throws what the disk throws. Saves go through <see cref="TryWriteText"/>.</summary>
    public void WriteText(string name, string text) => TextFile.WriteAll(PathOf(name), text);

    /// <summary>
    /// Writes crash-safely, keeping the file it replaces as name + <see cref="BackupSuffix"/>, and never
    /// throws for the disk's sake: false, with the reason, when the disk refused (the old file is then untouched).
    /// </summary>
    public bool TryWriteText(string name, string text, out string problem)
    {
        (string file, string backup) = SavePathsOf(name);
        return TextFile.TryWriteAll(file, text, backup, out problem);
    }

    /// <summary>As <see cref="TryWriteText"/>, with the text already in UTF-8.</summary>
    public bool TryWriteUtf8(string name, ReadOnlySpan<byte> utf8, out string problem)
    {
        (string file, string backup) = SavePathsOf(name);
        return TextFile.TryWriteAll(file, utf8, backup, out problem);
    }

    /// <summary>
    /// Works out where a save will go (the checks and paths of <see cref="TryWriteText"/>) ahead of its
    /// first write, so a save made while a stage plays finds them ready. False, and nothing kept, for a
    /// name that could never be written.
    /// </summary>
    public bool PrepareWrite(string name)
    {
        try
        {
            (string file, string backup) = SavePathsOf(name);
            TextFile.PrepareWrite(file, backup);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private (string File, string Backup) SavePathsOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (savePaths)
        {
            if (savePaths.TryGetValue(name, out var known))
                return known;
        }
        // Checked as every name is; a name that is refused is never kept.
        var paths = (PathOf(name), PathOf(name + BackupSuffix));
        lock (savePaths)
            savePaths[name] = paths;
        return paths;
    }

    /// <summary>
    /// Removes a save and the last good copy kept beside it, so that it reads as never written (a new
    /// game). Never throws for the disk's sake: false, with the reason, when a file could not be removed.
    /// </summary>
    public bool TryDelete(string name, out string problem)
    {
        problem = "";
        string[] paths = { PathOf(name), PathOf(name + BackupSuffix) };
        foreach (string path in paths)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }
        return problem.Length == 0;
    }

    /// <summary>
    /// Deletes the temporary files that writes interrupted by a crash or a power loss left behind.
    /// Meant for start-up, before anything is written; what cannot be deleted is left for next time.
    /// </summary>
    public void RemoveLeftoverTemporaries(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            // Never follow a link out of the data folder.
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
        };
        try
        {
            if (!Directory.Exists(Root))
                return;
            foreach (string path in Directory.EnumerateFiles(Root, "*.tmp", options))
            {
                if (!TextFile.IsTemporaryName(Path.GetFileName(path)))
                    continue;
                try
                {
                    File.Delete(path);
                    log.Log($"Removed {path}, left by an interrupted save");
                }
                catch (Exception error) when (error is IOException || error is UnauthorizedAccessException)
                {
                    log.Log($"Could not remove {path}, left by an interrupted save: {error.Message}");
                }
            }
        }
        catch (Exception error) when (error is IOException || error is UnauthorizedAccessException)
        {
            log.Log($"Could not look for files left by interrupted saves: {error.Message}");
        }
    }

    private static ArgumentException Reject(string name, string reason) =>
        new($"Invalid data file name \"{name}\": {reason}.", nameof(name));
}
