using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Varkel.Engine.Storage;

/// <summary>
/// Whole-file text reads and crash-safe writes. A save is either the old file or the new one,
/// never half of each: the text goes to a temporary file first (flushed) and then replaces the
/// target by a rename, after which the folder is flushed too.
/// </summary>
public static class TextFile
{
    private const string TemporarySuffix = ".tmp";
    private const int TemporaryTagLength = 12;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file's text, or null when the file or its folder does not exist.</summary>
    public static string? ReadAll(string path)
    {
        try
        {
            // Detects and drops a BOM if some editor added one.
            return File.ReadAllText(path, Utf8NoBom);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the whole file and never throws for what the disk does: a file or folder that is not
    /// there is <see cref="TextReadStatus.Missing"/>, any other failure is
    /// <see cref="TextReadStatus.Unreadable"/> with the reason in <paramref name="problem"/>.
    /// </summary>
    public static TextReadStatus TryReadAll(string path, out string text, out string problem)
    {
        text = "";
        problem = "";
        try
        {
            text = File.ReadAllText(path, Utf8NoBom);
            return TextReadStatus.Read;
        }
        catch (FileNotFoundException)
        {
            return TextReadStatus.Missing;
        }
        catch (DirectoryNotFoundException error)
        {
            // A file standing where a folder of the path should be reports the same error as a missing folder.
            if (!HasFileForFolder(path))
                return TextReadStatus.Missing;
            problem = error.Message;
            return TextReadStatus.Unreadable;
        }
        catch (Exception error) when (error is IOException || error is UnauthorizedAccessException)
        {
            problem = error.Message;
            return TextReadStatus.Unreadable;
        }
    }

    /// <summary>Writes the whole file crash-safely; throws what the disk throws.</summary>
    public static void WriteAll(string path, string text) => Write(path, text, backupPath: null, beforeReplace: null);

    /// <summary>
    /// Writes the whole file crash-safely and never throws for the disk's sake: false, with the reason
    /// in <paramref name="problem"/>, when it could not be written (the old file is then untouched).
    /// With a <paramref name="backupPath"/>, the file being replaced is kept there as the last good copy.
    /// </summary>
    public static bool TryWriteAll(string path, string text, string? backupPath, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryWriteAll(path, Utf8NoBom.GetBytes(text), backupPath, out problem);
    }

    /// <summary>As <see cref="TryWriteAll(string, string, string?, out string)"/>, with the text already in UTF-8.</summary>
    public static bool TryWriteAll(string path, ReadOnlySpan<byte> utf8, string? backupPath, out string problem)
    {
        try
        {
            Write(path, utf8, backupPath, beforeReplace: null);
            problem = "";
            return true;
        }
        catch (Exception error) when (error is IOException || error is UnauthorizedAccessException)
        {
            problem = error.Message;
            return false;
        }
    }

    /// <param name="beforeReplace">Test seam: runs with the temporary file's path once it is on disk.</param>
    internal static void WriteAll(string path, string text, Action<string>? beforeReplace) =>
        Write(path, text, backupPath: null, beforeReplace);

    internal static void Write(string path, string text, string? backupPath, Action<string>? beforeReplace)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, Utf8NoBom.GetBytes(text), backupPath, beforeReplace);
    }

    // A save is written while the stage plays, so this makes as little as it can: the file is written
    // through a bare handle (no stream object, no stream buffer), the temporary name is one string, and
    // for a file prepared ahead (see PrepareWrite) the full names and the folder are the ones kept then.
    internal static void Write(string path, ReadOnlySpan<byte> utf8, string? backupPath, Action<string>? beforeReplace)
    {
        WritePlan? plan = PreparedPlan(path, backupPath);
        string target = plan?.Target ?? Path.GetFullPath(path);
        string? folder = plan is not null ? plan.Folder : Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);

        // Same folder, so the final move is a rename on one volume and cannot be torn; a fresh name each
        // time, so a write never meets what another one left.
        string temporary = TemporaryNameFor(target);
        try
        {
            using (SafeFileHandle handle = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, utf8, 0);
                // Without this, a power cut after the rename can leave an empty file behind.
                RandomAccess.FlushToDisk(handle);
            }
            beforeReplace?.Invoke(temporary);
            Replace(temporary, target, backupPath, plan?.Backup);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        // The rename lives in the folder: flushed, so a power loss cannot bring the older file back.
        if (!string.IsNullOrEmpty(folder))
            FolderSync.Flush(folder);
    }

    /// <summary>
    /// Works out and keeps the full names and the folder a write of <paramref name="path"/> needs, for a
    /// file written while a stage plays. A relative name is not kept: it means another file once the
    /// working folder changes.
    /// </summary>
    internal static void PrepareWrite(string path, string? backupPath)
    {
        if (!Path.IsPathFullyQualified(path) || (backupPath is not null && !Path.IsPathFullyQualified(backupPath)))
            return;
        if (PreparedPlan(path, backupPath) is not null)
            return;
        string target = Path.GetFullPath(path);
        var plan = new WritePlan
        {
            BackupPath = backupPath,
            Target = target,
            Folder = Path.GetDirectoryName(target),
            Backup = backupPath is null ? null : Path.GetFullPath(backupPath),
        };
        lock (Plans)
        {
            // Saves go to a handful of files; anything past that is a test or a tool writing many.
            if (Plans.Count >= MaxPlans)
                Plans.Clear();
            Plans[path] = plan;
        }
    }

    private sealed class WritePlan
    {
        public required string? BackupPath;
        public required string Target;
        public required string? Folder;
        public required string? Backup;
    }

    private const int MaxPlans = 64;
    private static readonly Dictionary<string, WritePlan> Plans = new();

    private static WritePlan? PreparedPlan(string path, string? backupPath)
    {
        lock (Plans)
            return Plans.TryGetValue(path, out WritePlan? known) && known.BackupPath == backupPath ? known : null;
    }

    private static string TemporaryNameFor(string target)
    {
        Span<char> tag = stackalloc char[32];
        Guid.NewGuid().TryFormat(tag, out _, "N");
        return string.Concat(target, ".", tag[..TemporaryTagLength], TemporarySuffix);
    }

    /// <summary>A temporary file of an interrupted write: "name.0123456789ab.tmp".</summary>
    internal static bool IsTemporaryName(string fileName)
    {
        if (!fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal))
            return false;
        int tagEnd = fileName.Length - TemporarySuffix.Length;
        int tagStart = tagEnd - TemporaryTagLength;
        // At least one character of the target's name before the dot.
        if (tagStart < 2 || fileName[tagStart - 1] != '.')
            return false;
        for (int i = tagStart; i < tagEnd; i++)
        {
            if (!char.IsAsciiHexDigitLower(fileName[i]))
                return false;
        }
        return true;
    }

    private static void Replace(string temporary, string target, string? backupPath, string? fullBackupPath)
    {
        if (backupPath == null || !File.Exists(target))
        {
            File.Move(temporary, target, overwrite: true);
            return;
        }
        try
        {
            // Keeps the old file under the backup name (a hard link on Unix, no copying) and renames in one step.
            File.Replace(temporary, target, fullBackupPath ?? Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
        }
        catch (Exception error) when ((error is IOException || error is UnauthorizedAccessException) && File.Exists(temporary))
        {
            // The backup is worth less than the save itself: write without it.
            File.Move(temporary, target, overwrite: true);
        }
    }

    private static bool HasFileForFolder(string path)
    {
        for (string? folder = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(folder))
                return false;
            if (File.Exists(folder))
                return true;
        }
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
