/*
 * Exercises saving and loading through real files, for JsonRecord files and for PrefsStore. The
 * damage tests share one path: WriteCount saves a number, Damage spoils the file on disk and
 * ReadCount loads it again, the number that comes back telling which version was read. Two writes
 * come before the damage because the copy holds the version before the latest. The log feeds the
 * lines sink, where the tests look for warnings.
 */
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Storage;
using static Varkel.Engine.Tests.Storage.SampleRecords;

namespace Varkel.Engine.Tests.Storage;

/// <summary>The last good copy beside each save, leftovers of interrupted writes, and writes that fail.</summary>
public sealed class SaveBackupTests : IDisposable
{
    private const string Slot = "/slot.json";

    private readonly TempFolder temp = new();
    private readonly DebugLog log = new();
    private readonly MemoryLogSink lines = new();
    /// <summary>
    /// Not readonly, because the failed-write test swaps in a store whose folder path is taken by a
    /// file.
    /// </summary>
    private AppData data;

    public SaveBackupTests()
    {
        data = new AppData(temp.Path);
        log.AddSink(lines);
    }

    public void Dispose() => temp.Dispose();

    public static TheoryData<string, bool> DamageCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (string damage in new[] { "garbage", "cut short", "empty", "a folder in its place" })
        {
            cases.Add(damage, false);
            cases.Add(damage, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void ADamagedFileIsReadFromItsLastGoodCopy(string damage, bool prefs)
    {
        string name = prefs ? PrefsStore.FileName : Slot;
        // After these two writes the file holds 2 and its copy 1, so reading 1 below shows that
        // the copy was used.
        WriteCount(prefs, 1);
        WriteCount(prefs, 2);

        Damage(name, damage);

        Assert.Equal(1, ReadCount(prefs));
        var warning = Assert.Single(lines.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith($"Save file {data.PathOf(name)} could not be read", warning.Message);
        Assert.True(lines.Contains($"{data.PathOf(name)}: read the last good copy, {data.PathOf(name + ".bak")}"));
    }

    [Fact]
    public void TheLastGoodCopyStaysUntilTheFileItselfIsWrittenAgain()
    {
        WriteCount(prefs: false, 1);
        WriteCount(prefs: false, 2);
        Damage(Slot, "garbage");
        Assert.Equal(1, ReadCount(prefs: false));

        // The damaged file is set aside; reading again still finds the copy rather than nothing.
        Assert.Equal(1, ReadCount(prefs: false));
        // The damaged file is already set aside, so this write has no current file to turn into
        // the copy, which keeps 1. The next write finds 3 in place and makes that the copy.
        WriteCount(prefs: false, 3);
        Assert.Equal("""{"name":"","count":1}""", File.ReadAllText(temp.File("slot.json.bak")));
        WriteCount(prefs: false, 4);

        Assert.Equal("""{"name":"","count":3}""", File.ReadAllText(temp.File("slot.json.bak")));
        Assert.Equal(4, ReadCount(prefs: false));
        Assert.Equal("garbage", File.ReadAllText(temp.File("slot.json.corrupt")));
    }

    [Fact]
    public void ADamagedFileWithADamagedCopyCountsAsMissing()
    {
        WriteCount(prefs: false, 1);
        WriteCount(prefs: false, 2);
        // A lone brace is not complete JSON, so neither file can be used. The result is null, and
        // one warning covers the pair.
        File.WriteAllText(temp.File("slot.json.bak"), "{");
        Damage(Slot, "garbage");

        Assert.Null(ReadCount(prefs: false));
        Assert.Equal(1, lines.Count(LogLevel.Warning));
    }

    public static TheoryData<string> WriteFailures => new() { "a folder in its place", "the data folder is a file" };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void AFailedWriteReportsWhyInsteadOfThrowing(string cause)
    {
        Directory.CreateDirectory(temp.Path);
        if (cause == "a folder in its place")
        {
            Directory.CreateDirectory(temp.File("slot.json"));
        }
        else
        {
            File.WriteAllText(temp.File("data"), "not a folder");
            data = new AppData(temp.File("data"));
        }

        bool saved = JsonRecord.Save(data, Slot, new Item { name = "lamp", count = 1 }, out string problem);

        Assert.False(saved);
        Assert.NotEqual("", problem);
        // Searches from the temp folder down, so a leftover is found under either cause.
        Assert.DoesNotContain(Directory.EnumerateFiles(temp.Path, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void TemporaryFilesOfInterruptedWritesAreRemovedWhenTheWorldStarts()
    {
        // Removal takes a name, a dot, exactly twelve lowercase hex digits and .tmp, in subfolders
        // too. Each kept .tmp name misses one part: no digits, uppercase digits, eleven digits, or
        // nothing before the dot.
        string[] leftovers = { "StageSaveData.txt.0123456789ab.tmp", "saves/prefs.json.abcdef012345.tmp" };
        string[] kept = { "StageSaveData.txt", "notes.tmp", "StageSaveData.txt.0123456789AB.tmp", "x.0123456789a.tmp", ".0123456789ab.tmp" };
        foreach (string file in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(temp.File(file))!);
            File.WriteAllText(temp.File(file), "{}");
        }

        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = temp.Path });

        Assert.All(leftovers, f => Assert.False(File.Exists(temp.File(f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(temp.File(f)), f));
    }

    [Fact]
    public void TheFolderIsFlushedWhereThePlatformHasThatStep()
    {
        Directory.CreateDirectory(temp.Path);
        bool unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

        // True is expected just on the listed Unix systems; a missing folder gives false on every
        // platform.
        Assert.Equal(unix, FolderSync.Flush(temp.Path));
        Assert.False(FolderSync.Flush(temp.File("missing")));
    }

    private void WriteCount(bool prefs, int count)
    {
        if (prefs)
        {
            var store = new PrefsStore(data, log);
            store.SetInt("count", count);
            store.Save();
            // The outcome of Save is read from IsDirty, which must be false once the value has
            // been written.
            Assert.False(store.IsDirty);
        }
        else
        {
            Assert.True(JsonRecord.Save(data, Slot, new Item { count = count }));
        }
    }

    private int? ReadCount(bool prefs)
    {
        if (prefs)
        {
            // A new store for each read, so the value comes from disk and not from the memory of
            // the store that wrote it.
            var store = new PrefsStore(data, log);
            return store.HasKey("count") ? store.GetInt("count") : null;
        }
        return JsonRecord.TryLoad(data, Slot, log, out Item? item) ? item!.count : null;
    }

    private void Damage(string name, string damage)
    {
        // The slot name starts with a slash, and Path.Combine would treat it as rooted and drop
        // the temp folder.
        string path = temp.File(name.TrimStart('/'));
        // Read before the switch, so the file must have been written first; otherwise this throws.
        string text = File.ReadAllText(path);
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(path, "garbage");
                break;
            case "cut short":
                // Half of the 21 characters of {"name":"","count":2}, rounded down to 10, is
                // {"name":"" with no closing brace.
                File.WriteAllText(path, text.Substring(0, text.Length / 2));
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "a folder in its place":
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }
}
