/*
 * Puts save files into states where opening them fails, then checks that loading finds nothing and
 * logs one warning. Cases pairs each cause with each file name, MakeUnreadable sets up that pair
 * on disk, and Read chooses the loader by file name. MakeUnreadable has to run before Read, both
 * to put the obstacle in place and because one cause replaces the data field that Read uses. A
 * separate test starts a whole host over unreadable preferences.
 */
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Storage;
using static Varkel.Engine.Tests.Storage.SampleRecords;

namespace Varkel.Engine.Tests.Storage;

/// <summary>
/// A file that is there but cannot be opened must read as "nothing saved" with one warning,
/// never as an exception: the game has to start whatever state the data folder is in.
/// </summary>
public sealed class UnreadableFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly DebugLog log = new();
    private readonly MemoryLogSink lines = new();
    private AppData data;

    public UnreadableFileTests()
    {
        data = new AppData(temp.Path);
        log.AddSink(lines);
    }

    public void Dispose() => temp.Dispose();

    private static readonly string[] Files =
    {
        "/CurrentStageNumberSaveData.txt",
        "/StageSaveData.txt",
        PrefsStore.FileName,
    };

    public static TheoryData<string, string> Cases()
    {
        var causes = new List<string> { "a folder in its place", "locked by another handle", "the data folder is a file", "a link to itself" };
        // Root reads any file whatever its mode, so a mode of 000 says nothing there.
        if (PermissionsAreEnforced())
            causes.Add("no read permission");
        // Four causes and three files give 12 cases, or 15 where file permissions are enforced.
        var cases = new TheoryData<string, string>();
        foreach (string cause in causes)
        {
            foreach (string file in Files)
                cases.Add(cause, file);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnUnreadableFileIsWarnedAboutOnceAndCountsAsMissing(string cause, string file)
    {
        // Most causes return null, which using accepts. The lock returns its open handle, which
        // has to stay open until Read is done.
        using (MakeUnreadable(cause, file))
        {
            bool found = Read(file);

            Assert.False(found);
        }
        var warnings = lines.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        var warning = Assert.Single(warnings);
        Assert.StartsWith($"Save file {data.PathOf(file)} could not be read", warning.Message);
        Assert.Equal(0, lines.Count(LogLevel.Error));
    }

    [Fact]
    public void AWorldStartsWhenItsPreferencesCannotBeRead()
    {
        // A folder under the preferences file's name blocks the read. The host has its own log, so
        // the warning is looked for in host.LogLines.
        Directory.CreateDirectory(temp.File(PrefsStore.FileName));

        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = temp.Path });

        Assert.NotNull(host.World.Prefs);
        Assert.False(host.World.Prefs!.HasKey("runs"));
        Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Save file {temp.File(PrefsStore.FileName)} could not be read", StringComparison.Ordinal));
    }

    private bool Read(string file)
    {
        if (file == PrefsStore.FileName)
            return new PrefsStore(data, log).HasKey("count");
        return JsonRecord.TryLoad(data, file, log, out Item? _);
    }

    /// <summary>Leaves the file unreadable for as long as the result is not disposed.</summary>
    private IDisposable? MakeUnreadable(string cause, string file)
    {
        string path = temp.File(file.TrimStart('/'));
        // Valid content with the very key or item that Read looks for, so where it is written,
        // "not found" cannot be blamed on the text itself.
        string good = file == PrefsStore.FileName ? """{"count":{"int":1}}""" : """{"name":"kept","count":1}""";
        Directory.CreateDirectory(temp.Path);
        switch (cause)
        {
            case "a folder in its place":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), good);
                return null;
            case "locked by another handle":
                File.WriteAllText(path, good);
                // FileShare.None makes a second open fail even within this process, until the
                // handle is disposed.
                return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            case "the data folder is a file":
                string root = temp.File("data");
                File.WriteAllText(root, good);
                // The test's later PathOf call uses this new root as well, so the expected warning
                // names the right path.
                data = new AppData(root);
                return null;
            case "a link to itself":
                // Following the link leads back to the link, so opening it never arrives at a
                // file.
                File.CreateSymbolicLink(path, path);
                return null;
            case "no read permission":
                // Not reached through Cases: PermissionsAreEnforced returns false on Windows, so
                // this cause is not added there.
                if (OperatingSystem.IsWindows())
                    throw new PlatformNotSupportedException();
                File.WriteAllText(path, good);
                File.SetUnixFileMode(path, UnixFileMode.None);
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(cause), cause, null);
        }
    }

    /// <summary>
    /// Finds out by trying: a file with mode 000 is read back, and only a refusal counts as
    /// enforced. The probe file is deleted whichever way that goes.
    /// </summary>
    private static bool PermissionsAreEnforced()
    {
        if (OperatingSystem.IsWindows())
            return false;
        string probe = Path.Combine(Path.GetTempPath(), "varkel-mode-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            File.SetUnixFileMode(probe, UnixFileMode.None);
            try
            {
                File.ReadAllText(probe);
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            File.Delete(probe);
        }
    }
}
