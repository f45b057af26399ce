/*
 * Pins down how TextFile reads and writes whole files: missing files, encoding and the order in
 * which a write reaches the disk. WriteAll puts the text in a temporary file beside the target and
 * then replaces the target, so a failure at either step must leave what stood there before. Tests
 * look between the two steps through an optional callback that receives the temporary path. The
 * temp folder does not exist until a test or WriteAll creates it.
 */
using System.Text;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Tests.Storage;

public sealed class TextFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ReadAllOfMissingFileOrFolderIsNull()
    {
        // With the folder in place, the first check is about a missing file alone and the second
        // about missing folders.
        Directory.CreateDirectory(temp.Path);

        Assert.Null(TextFile.ReadAll(temp.File("missing.txt")));
        Assert.Null(TextFile.ReadAll(temp.File(Path.Combine("missing", "deeper", "file.txt"))));
    }

    [Fact]
    public void WriteAllCreatesTheFolderAndWritesUtf8WithoutBom()
    {
        string path = temp.File(Path.Combine("saves", "slot.txt"));

        TextFile.WriteAll(path, "Dämmerung – 霧");

        byte[] bytes = File.ReadAllBytes(path);
        // GetBytes adds no byte order mark, so equal bytes mean that none was written.
        Assert.Equal(Encoding.UTF8.GetBytes("Dämmerung – 霧"), bytes);
        Assert.Equal("Dämmerung – 霧", TextFile.ReadAll(path));
    }

    [Fact]
    public void ReadAllDropsAByteOrderMark()
    {
        Directory.CreateDirectory(temp.Path);
        string path = temp.File("edited.txt");
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' });

        Assert.Equal("ok", TextFile.ReadAll(path));
    }

    [Fact]
    public void WriteAllReplacesTheOldTextAndLeavesNoTemporaryFile()
    {
        string path = temp.File("slot.txt");
        // Longer than its replacement, so overwriting in place without cutting the file would
        // leave a tail behind "second".
        TextFile.WriteAll(path, "a much longer first version of the save");

        TextFile.WriteAll(path, "second");

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void WriteAllWritesTheNewTextToATemporaryFileBesideTheTarget()
    {
        string path = temp.File("slot.txt");
        TextFile.WriteAll(path, "old");
        // The callback only records what it sees, since the temporary file is gone once WriteAll
        // returns.
        var seen = new List<(string Path, string Text, string? Target)>();

        TextFile.WriteAll(path, "new", tmp => seen.Add((tmp, File.ReadAllText(tmp), File.ReadAllText(path))));
        TextFile.WriteAll(path, "newer", tmp => seen.Add((tmp, File.ReadAllText(tmp), File.ReadAllText(path))));

        Assert.Equal(2, seen.Count);
        foreach (var (tmp, _, _) in seen)
        {
            Assert.Equal(temp.Path, Path.GetDirectoryName(tmp));
            Assert.StartsWith(path + ".", tmp);
            Assert.EndsWith(".tmp", tmp);
            Assert.False(File.Exists(tmp));
        }
        // Each write picks a new temporary name, even for the same target.
        Assert.NotEqual(seen[0].Path, seen[1].Path);
        // The target still held the previous text while the temporary one was being written.
        Assert.Equal(("new", "old"), (seen[0].Text, seen[0].Target));
        Assert.Equal(("newer", "new"), (seen[1].Text, seen[1].Target));
        Assert.Equal("newer", File.ReadAllText(path));
    }

    [Fact]
    public void FailureBeforeTheReplaceKeepsTheOldFileAndRemovesTheTemporaryOne()
    {
        string path = temp.File("slot.txt");
        TextFile.WriteAll(path, "the good save");

        // Throwing from the callback stands for a failure after the temporary file is written but
        // before the target is touched.
        var error = Assert.Throws<IOException>(() =>
            TextFile.WriteAll(path, "never lands", _ => throw new IOException("disk pulled")));

        Assert.Equal("disk pulled", error.Message);
        Assert.Equal("the good save", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void FailureOfTheReplaceItselfRemovesTheTemporaryFile()
    {
        // A folder standing where the file should go makes the final move fail.
        string path = temp.File("slot.txt");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        var error = Record.Exception(() => TextFile.WriteAll(path, "new"));

        Assert.True(error is IOException || error is UnauthorizedAccessException, error?.ToString() ?? "no exception");
        Assert.True(Directory.Exists(path));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
        // GetFiles lists only files directly in the temp folder, so the blocking folder and
        // inside.txt do not count; a leftover temporary file would.
        Assert.Empty(Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void EmptyTextMakesAnEmptyFile()
    {
        string path = temp.File("empty.txt");

        TextFile.WriteAll(path, "");

        Assert.True(File.Exists(path));
        Assert.Equal(0, new FileInfo(path).Length);
        // An empty file reads as "", unlike a missing one, which reads as null.
        Assert.Equal("", TextFile.ReadAll(path));
    }
}
