/*
 * Runs AppData against a real folder on disk: how a data file name becomes a path under the root,
 * which names are refused, what writing and reading do, and where the default root lies. The xUnit
 * runner builds a new instance for each test case, so each case has its own TempFolder, and
 * Dispose removes it from use afterwards. Several tests need that folder to be absent at the
 * start, because they check which calls create it.
 */
using Varkel.Engine.Storage;

namespace Varkel.Engine.Tests.Storage;

public sealed class AppDataTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// One leading slash is dropped, so "/StageSaveData.txt" and "StageSaveData.txt" name the same
    /// file. Dots matter only when they make up a whole segment, so "..hidden" and "a..b" are
    /// ordinary names.
    /// </summary>
    [Theory]
    [InlineData("/StageSaveData.txt", "StageSaveData.txt")]
    [InlineData("StageSaveData.txt", "StageSaveData.txt")]
    [InlineData("/saves/slot1.txt", "saves/slot1.txt")]
    [InlineData("saves/deep/slot1.txt", "saves/deep/slot1.txt")]
    [InlineData("prefs.json.corrupt", "prefs.json.corrupt")]
    [InlineData("..hidden", "..hidden")]
    [InlineData("a..b", "a..b")]
    public void PathOfJoinsUnderRoot(string name, string relative)
    {
        var data = new AppData(temp.Path);

        // Names use '/' on every system, while the resulting path uses the separator of the host.
        string expected = Path.Combine(temp.Path, relative.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(expected, data.PathOf(name));
    }

    /// <summary>
    /// The rule looks at the shape of the name, not at where it would end up: "a/.." resolves to
    /// the root itself and is still refused. Empty segments ("a//b", "saves/"), "." and ".."
    /// segments, backslashes, colons and control characters all fail. "//etc/passwd" fails because
    /// only one slash is dropped and the rest is still rooted. The rows hold on every system, so
    /// drive letters are refused on Linux too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("/../x")]
    [InlineData("a/../../x")]
    [InlineData("a/..")]
    [InlineData("a/./b")]
    [InlineData("//etc/passwd")]
    [InlineData("a//b")]
    [InlineData("saves/")]
    [InlineData("..\\x")]
    [InlineData("a\\b")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("C:/Windows/x")]
    [InlineData("C:x")]
    [InlineData("name\0.txt")]
    [InlineData("line\nbreak")]
    public void PathOfRejectsNamesThatCouldLeaveTheFolder(string name)
    {
        var data = new AppData(temp.Path);

        var error = Assert.Throws<ArgumentException>(() => data.PathOf(name));
        Assert.Equal("name", error.ParamName);
        Assert.Contains("Invalid data file name", error.Message);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a//b")]
    [InlineData("C:x")]
    public void A_name_that_could_leave_the_folder_is_not_prepared_and_still_refused_at_the_write(string name)
    {
        var data = new AppData(temp.Path);

        // PrepareWrite reports a bad name by returning false, while TryWriteText throws for it in
        // spite of its Try prefix. A caller that ignores the false still cannot write.
        Assert.False(data.PrepareWrite(name));
        Assert.Throws<ArgumentException>(() => data.TryWriteText(name, "x", out _));
        // A refused name must leave no trace, not even the root folder.
        Assert.False(Directory.Exists(temp.Path));
    }

    [Fact]
    public void A_prepared_name_is_written_where_its_path_says_with_its_last_good_copy_beside_it()
    {
        var data = new AppData(temp.Path);

        Assert.True(data.PrepareWrite("/saves/slot1.txt"));
        Assert.True(data.TryWriteText("/saves/slot1.txt", "first", out _));
        // The second write turns the "first" text into the backup and puts "second" in its place.
        // The text and UTF-8 methods are mixed on purpose: both must keep the same backup.
        Assert.True(data.TryWriteUtf8("/saves/slot1.txt", "second"u8, out _));

        Assert.Equal("second", File.ReadAllText(data.PathOf("/saves/slot1.txt")));
        Assert.Equal("first", File.ReadAllText(data.PathOf("/saves/slot1.txt" + AppData.BackupSuffix)));
    }

    [Fact]
    public void PathOfRejectsTheHostsAbsolutePath()
    {
        var data = new AppData(temp.Path);
        // On Windows this path already holds a drive colon or backslashes, so it is refused as it
        // stands.
        string absolute = Path.Combine(Path.GetTempPath(), "elsewhere.txt");

        // On Unix one leading '/' is stripped, so make it rooted even after that.
        string name = absolute.StartsWith('/') ? "/" + absolute : absolute;

        Assert.Throws<ArgumentException>(() => data.PathOf(name));
    }

    [Fact]
    public void ConstructorDoesNotCreateTheFolderButTheFirstWriteDoes()
    {
        var data = new AppData(temp.Path);
        // These two checks must come before the write: they show that neither the constructor nor
        // Exists creates the folder.
        Assert.False(Directory.Exists(temp.Path));
        Assert.False(data.Exists("/StageSaveData.txt"));

        data.WriteText("/StageSaveData.txt", "stage=3");

        Assert.True(Directory.Exists(temp.Path));
        Assert.True(data.Exists("/StageSaveData.txt"));
        Assert.True(data.Exists("StageSaveData.txt"));
        Assert.Equal("stage=3", data.ReadText("StageSaveData.txt"));
    }

    [Fact]
    public void WriteTextCreatesSubfolders()
    {
        var data = new AppData(temp.Path);

        data.WriteText("saves/slot2/state.json", "{}");

        Assert.Equal("{}", File.ReadAllText(temp.File(Path.Combine("saves", "slot2", "state.json"))));
    }

    /// <summary>
    /// A missing file and a missing parent folder both give null instead of an exception, and
    /// reading creates nothing on the way.
    /// </summary>
    [Fact]
    public void ReadTextOfAMissingFileOrFolderIsNull()
    {
        var data = new AppData(temp.Path);

        Assert.Null(data.ReadText("never-written.txt"));
        Assert.Null(data.ReadText("no/such/folder/file.txt"));
        Assert.False(Directory.Exists(temp.Path));
    }

    [Fact]
    public void ExistsIsFalseForAFolderOfThatName()
    {
        var data = new AppData(temp.Path);
        // This creates the root as well, so Exists returns false because "saves" is a folder and
        // not because the root is missing.
        Directory.CreateDirectory(temp.File("saves"));

        Assert.False(data.Exists("saves"));
    }

    [Fact]
    public void RootIsMadeAbsoluteAndLosesTrailingSeparator()
    {
        var data = new AppData(temp.Path + Path.DirectorySeparatorChar);

        Assert.Equal(temp.Path, data.Root);
        Assert.True(Path.IsPathFullyQualified(data.Root));
    }

    /// <summary>
    /// A relative value would tie the save folder to the working directory, so it is treated like a
    /// missing one and the path falls back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/data")]
    [InlineData("./data")]
    public void LinuxRootIgnoresAMissingOrRelativeXdgDataHome(string? xdg)
    {
        Assert.Equal(Path.Combine("/home/player", ".local", "share", "Varkel"), AppData.LinuxRoot(xdg, "/home/player"));
    }

    [Fact]
    public void LinuxRootUsesAnAbsoluteXdgDataHome()
    {
        // Built from the host's temp path so that it counts as absolute on Windows as well as on
        // Linux.
        string xdg = Path.Combine(Path.GetTempPath(), "xdg-data");

        Assert.Equal(Path.Combine(xdg, "Varkel"), AppData.LinuxRoot(xdg, "/home/player"));
    }

    [Fact]
    public void DefaultRootIsAnAbsoluteVarkelFolder()
    {
        string root = AppData.DefaultRoot();

        Assert.True(Path.IsPathFullyQualified(root), root);
        Assert.Equal("Varkel", Path.GetFileName(root));
        // The expected path is worked out from the same environment the call sees, so the test
        // passes whether or not XDG_DATA_HOME is set on the machine.
        if (OperatingSystem.IsLinux())
        {
            string expected = AppData.LinuxRoot(
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            Assert.Equal(expected, root);
        }
        else
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            Assert.Equal(Path.Combine(local, "Varkel"), root);
        }
    }
}
