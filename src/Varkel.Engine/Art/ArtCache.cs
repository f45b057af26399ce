using System.Buffers.Binary;

namespace Varkel.Engine.Art;

/// <summary>
/// Rasterised drawings kept between runs in the per-user cache folder, one file per drawing and pixel
/// size, named by the hash of the drawing's bytes: an edited drawing gets a new name, so nothing stale is
/// ever read back. The cache is only a shortcut: a file that cannot be read or written is ignored and the
/// drawing is rasterised again.
/// </summary>
public sealed class ArtCache
{
    private const string FolderName = "Varkel";
    private static ReadOnlySpan<byte> Magic => "VKA1"u8;
    private const int HeaderBytes = 12;

    public ArtCache(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>$XDG_CACHE_HOME/Varkel/art on Linux (else ~/.cache/Varkel/art); the local app data folder elsewhere.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
            return LinuxFolder(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName, "cache", "art");
    }

    internal static string LinuxFolder(string? xdgCacheHome, string home)
    {
        // A relative XDG_CACHE_HOME is invalid by the XDG rules and must be ignored.
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome))
            return Path.Combine(xdgCacheHome, FolderName, "art");
        return Path.Combine(home, ".cache", FolderName, "art");
    }

    public string FileFor(string key, int width, int height) => Path.Combine(Folder, $"{key}-{width}x{height}.rgba");

    /// <summary>The cached pixels, or null when there are none of exactly this size.</summary>
    public byte[]? TryRead(string key, int width, int height)
    {
        string file = FileFor(key, width, height);
        try
        {
            if (!File.Exists(file))
                return null;
            int expected = width * height * 4;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            if (stream.Length != HeaderBytes + expected)
                return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            stream.ReadExactly(header);
            if (!header[..4].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                return null;
            // Straight into the array the atlas packs from: one read, no copy.
            var pixels = new byte[expected];
            stream.ReadExactly(pixels);
            return pixels;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Deletes the cached pictures of drawings that no longer exist as they were (edited or removed), at
    /// every size; the current drawings keep theirs at every size, so a window moved between screens
    /// still starts warm. Without this, each edit would leave its old pixels behind for good.
    /// </summary>
    public int Prune(IReadOnlySet<string> liveKeys)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(Folder))
                return 0;
            foreach (string file in Directory.EnumerateFiles(Folder, "*.rgba"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                int dash = name.LastIndexOf('-');
                if (dash <= 0 || liveKeys.Contains(name[..dash]))
                    continue;
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another run may be pruning too, or the folder is read-only: the next start tries again.
        }
        return removed;
    }

    /// <summary>Stores the pixels; written to a temporary file and renamed, so a reader never sees half of one.</summary>
    public void Write(string key, int width, int height, byte[] rgba)
    {
        string file = FileFor(key, width, height);
        string temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                stream.Write(header);
                stream.Write(rgba, 0, width * height * 4);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
