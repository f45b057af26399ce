using System.Text;

namespace Varkel.Engine.Storage;

/// <summary>
/// Whole-file text reads and crash-safe writes. A save is either the old file or the new one,
/// never half of each: the text goes to a temporary file first and then replaces the target.
/// </summary>
public static class TextFile
{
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

    public static void WriteAll(string path, string text) => WriteAll(path, text, beforeReplace: null);

    /// <param name="beforeReplace">Test seam: runs with the temporary file's path once it is on disk.</param>
    internal static void WriteAll(string path, string text, Action<string>? beforeReplace)
    {
        ArgumentNullException.ThrowIfNull(text);
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        // Same folder, so the final move is a rename on one volume and cannot be torn.
        string temporary = target + "." + Guid.NewGuid().ToString("N").Substring(0, 12) + ".tmp";
        try
        {
            byte[] bytes = Utf8NoBom.GetBytes(text);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                // Without this, a power cut after the rename can leave an empty file behind.
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temporary);
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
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
