/*
 * Checks PrefsStore, a key-value store for ints, floats and strings that keeps changes in memory
 * until Save writes them to one JSON file. Most tests follow the same path: open a store, set
 * values, save, then open a second store on the same folder to see what really reached the disk.
 * Others plant a file by hand before opening, to check how existing or damaged content is treated.
 * The folder, the log and its captured lines are shared by all stores a test opens, and xUnit
 * builds a new set for each test.
 */
using System.Text.Json;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Tests.Storage;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other; the class joins this one
/// because it measures allocations.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly AppData data;
    private readonly DebugLog log = new();
    private readonly MemoryLogSink lines = new();

    public PrefsStoreTests()
    {
        data = new AppData(temp.Path);
        log.AddSink(lines);
    }

    public void Dispose() => temp.Dispose();

    private string PrefsPath => temp.File(PrefsStore.FileName);

    /// <summary>
    /// Every call stands for a new session: the new store knows only what is in the file, not what
    /// another open store holds in memory.
    /// </summary>
    private PrefsStore Open() => new(data, log);

    [Fact]
    public void ValuesSurviveANewInstance()
    {
        var prefs = Open();
        prefs.SetInt("runs", 12);
        prefs.SetFloat("musicVolume", 0.35f);
        prefs.SetString("language", "Deutsch");
        prefs.SetInt("negative", -5);
        prefs.Save();

        var again = Open();

        Assert.Equal(12, again.GetInt("runs"));
        Assert.Equal(0.35f, again.GetFloat("musicVolume"));
        Assert.Equal("Deutsch", again.GetString("language"));
        Assert.Equal(-5, again.GetInt("negative"));
        // Loading values from the file does not count as a change.
        Assert.False(again.IsDirty);
        Assert.Empty(lines.Entries);
    }

    /// <summary>
    /// Each value is wrapped in an object that names its kind, so a float that happens to be whole
    /// is not mistaken for an int when read back. Keys keep the order in which they were first set
    /// and are not sorted.
    /// </summary>
    [Fact]
    public void FileNamesEveryValuesKindInInsertionOrder()
    {
        var prefs = Open();
        prefs.SetString("zLanguage", "en");
        prefs.SetInt("aRuns", 3);
        prefs.SetFloat("mVolume", 0.5f);
        prefs.Save();

        Assert.Equal("""{"zLanguage":{"string":"en"},"aRuns":{"int":3},"mVolume":{"float":0.5}}""", File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// Setting an existing key keeps its position even when the kind changes, while deleting it
    /// gives up the position. Starting from first, second, third, the delete and re-add of second
    /// leads to first, third, second.
    /// </summary>
    [Fact]
    public void ChangingAValueKeepsItsPlaceAndReAddingMovesItLast()
    {
        var prefs = Open();
        prefs.SetInt("first", 1);
        prefs.SetInt("second", 2);
        prefs.SetInt("third", 3);
        prefs.SetString("first", "changed kind");
        prefs.DeleteKey("second");
        prefs.SetInt("second", 22);
        prefs.Save();

        Assert.Equal(new[] { "first", "third", "second" }, KeysInFile());

        // The order read from the file carries on through the next session.
        var again = Open();
        again.SetInt("fourth", 4);
        again.SetInt("third", 33);
        again.Save();
        Assert.Equal(new[] { "first", "third", "second", "fourth" }, KeysInFile());
    }

    /// <summary>
    /// Bits stand in for the floats so that NaN and -0 can be compared exactly. The list includes
    /// the three values JSON cannot write as numbers.
    /// </summary>
    public static TheoryData<string, int> FloatCases()
    {
        float[] values =
        {
            0.1f, -0.0f, float.MaxValue, float.MinValue, float.Epsilon, 1f / 3f, 1e-40f, float.NaN,
            float.PositiveInfinity, float.NegativeInfinity,
        };
        var cases = new TheoryData<string, int>();
        foreach (string culture in Cultures.Unfriendly)
        {
            foreach (float value in values)
                cases.Add(culture, BitConverter.SingleToInt32Bits(value));
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void FloatsRoundTripBitExactThroughTheFile(string culture, int bits)
    {
        float value = BitConverter.Int32BitsToSingle(bits);

        Cultures.Run(culture, () =>
        {
            var prefs = Open();
            prefs.SetFloat("value", value);
            prefs.Save();

            // Still valid JSON for NaN and the infinities.
            using (var document = JsonDocument.Parse(File.ReadAllText(PrefsPath)))
                Assert.Equal(JsonValueKind.Object, document.RootElement.GetProperty("value").ValueKind);
            // The default of 99 is none of the tested values, so a key that was lost on the way
            // fails the check.
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(Open().GetFloat("value", 99f)));
        });
    }

    /// <summary>
    /// Without an explicit default, a missing key gives 0, 0 or the empty string. Asking for a key
    /// does not create it.
    /// </summary>
    [Fact]
    public void MissingKeysGiveTheDefault()
    {
        var prefs = Open();

        Assert.Equal(0, prefs.GetInt("none"));
        Assert.Equal(7, prefs.GetInt("none", 7));
        Assert.Equal(0f, prefs.GetFloat("none"));
        Assert.Equal(0.5f, prefs.GetFloat("none", 0.5f));
        Assert.Equal("", prefs.GetString("none"));
        Assert.Equal("fallback", prefs.GetString("none", "fallback"));
        Assert.False(prefs.HasKey("none"));
    }

    /// <summary>
    /// Public because it appears in the signature of a public test method, which the compiler would
    /// reject with a less accessible type.
    /// </summary>
    public enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// The only conversion allowed is from a stored int to a float. A float is not cut down to an
    /// int, and text is never parsed or produced, so the remaining mixed cases give the caller's
    /// default.
    /// </summary>
    [Theory]
    [InlineData(Kind.Int, Kind.Int, "5")]
    [InlineData(Kind.Int, Kind.Float, "5")]
    [InlineData(Kind.Int, Kind.String, "default")]
    [InlineData(Kind.Float, Kind.Int, "default")]
    [InlineData(Kind.Float, Kind.Float, "2.5")]
    [InlineData(Kind.Float, Kind.String, "default")]
    [InlineData(Kind.String, Kind.Int, "default")]
    [InlineData(Kind.String, Kind.Float, "default")]
    [InlineData(Kind.String, Kind.String, "text")]
    public void ReadingAKeyAsAnotherKindGivesTheDefault(Kind stored, Kind read, string expected)
    {
        var prefs = Open();
        switch (stored)
        {
            case Kind.Int:
                prefs.SetInt("key", 5);
                break;
            case Kind.Float:
                prefs.SetFloat("key", 2.5f);
                break;
            default:
                prefs.SetString("key", "text");
                break;
        }
        prefs.Save();

        // Same answer from memory and from the file.
        foreach (var store in new[] { prefs, Open() })
        {
            // Turns each result into text so that one expected string fits all kinds. The value -1
            // is never stored here, so getting it back means the default was used. The invariant
            // culture keeps 2.5 from becoming 2,5.
            string got = read switch
            {
                Kind.Int => store.GetInt("key", -1) == -1 ? "default" : store.GetInt("key", -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Kind.Float => store.GetFloat("key", -1f) == -1f ? "default" : store.GetFloat("key", -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => store.GetString("key", "default"),
            };
            Assert.Equal(expected, got);
            Assert.True(store.HasKey("key"));
        }
    }

    /// <summary>
    /// A key holds one value of one kind at a time. After the int 3 replaces 1.5, the float read
    /// gives 3 through the int conversion, and once text is stored both number reads fall back to
    /// their defaults.
    /// </summary>
    [Fact]
    public void SettingAnotherKindReplacesTheValue()
    {
        var prefs = Open();
        prefs.SetFloat("key", 1.5f);

        prefs.SetInt("key", 3);

        Assert.Equal(3, prefs.GetInt("key"));
        Assert.Equal(3f, prefs.GetFloat("key"));
        prefs.SetString("key", "now text");
        Assert.Equal(-1, prefs.GetInt("key", -1));
        Assert.Equal(-1f, prefs.GetFloat("key", -1f));
        Assert.Equal("now text", prefs.GetString("key"));
    }

    [Fact]
    public void DeleteKeyRemovesItForGood()
    {
        var prefs = Open();
        prefs.SetInt("keep", 1);
        prefs.SetInt("drop", 2);
        prefs.Save();

        prefs.DeleteKey("drop");
        // Deleting an unknown key is allowed and does nothing.
        prefs.DeleteKey("never there");

        Assert.False(prefs.HasKey("drop"));
        Assert.Equal(-1, prefs.GetInt("drop", -1));
        prefs.Save();
        var again = Open();
        Assert.False(again.HasKey("drop"));
        Assert.Equal(1, again.GetInt("keep"));
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.Save();

        prefs.DeleteAll();
        prefs.Save();

        Assert.False(prefs.HasKey("a"));
        // The file stays and holds an empty object; it is not deleted.
        Assert.Equal("{}", File.ReadAllText(PrefsPath));
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void WritesStayInMemoryUntilSave()
    {
        var prefs = Open();
        prefs.SetInt("runs", 1);

        Assert.True(prefs.IsDirty);
        Assert.False(File.Exists(PrefsPath));
        // A second store opened now finds no file, which shows that the value exists only in the
        // first store's memory.
        Assert.False(Open().HasKey("runs"));

        prefs.Save();

        Assert.False(prefs.IsDirty);
        Assert.Equal(1, Open().GetInt("runs"));
    }

    [Fact]
    public void OnlyRealChangesMakeTheStoreDirty()
    {
        var prefs = Open();
        Assert.False(prefs.IsDirty);
        // Deleting what is not there changes nothing, so neither call may mark the store dirty.
        prefs.DeleteKey("missing");
        prefs.DeleteAll();
        Assert.False(prefs.IsDirty);

        prefs.SetInt("i", 1);
        prefs.SetFloat("f", 0f);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetString("s", "x");
        prefs.Save();

        prefs.SetInt("i", 1);
        prefs.SetFloat("f", 0f);
        // NaN is not equal to itself under ==, so a plain comparison would treat this as a change
        // and cause a needless write.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetString("s", "x");
        Assert.False(prefs.IsDirty);

        // -0 is a different value from 0 and must not be lost as "no change".
        prefs.SetFloat("f", -0.0f);
        Assert.True(prefs.IsDirty);
    }

    /// <summary>
    /// The planted text has spaces that the store's own compact output would not have, so any
    /// rewrite would show. Setting the value already loaded leaves the store clean, and Save then
    /// skips the file.
    /// </summary>
    [Fact]
    public void SaveWithoutChangesDoesNotRewriteTheFile()
    {
        Directory.CreateDirectory(temp.Path);
        const string handWritten = "{ \"runs\" : { \"int\" : 2 } }";
        File.WriteAllText(PrefsPath, handWritten);
        var prefs = Open();

        prefs.SetInt("runs", 2);
        prefs.Save();

        Assert.Equal(2, prefs.GetInt("runs"));
        Assert.Equal(handWritten, File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// Save on a clean store returns without even creating the data folder.
    /// </summary>
    [Fact]
    public void FreshStoreWithoutChangesWritesNothing()
    {
        Open().Save();

        Assert.False(Directory.Exists(temp.Path));
    }

    /// <summary>
    /// An entry must be an object with exactly one known kind and a value that fits it. The cases
    /// break this with a bare value, a wrong type, the fraction 1.5 as an int, an unknown kind, no
    /// kind, two kinds and a null string. The last two escape half of a surrogate pair, in a value
    /// and in a key, which is no valid text. These are raw literals, so the backslash escapes reach
    /// the file as written.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("""{"runs":3}""")]
    [InlineData("""{"runs":{"int":"3"}}""")]
    [InlineData("""{"runs":{"int":1.5}}""")]
    [InlineData("""{"runs":{"bool":true}}""")]
    [InlineData("""{"runs":{}}""")]
    [InlineData("""{"runs":{"int":1,"float":1}}""")]
    [InlineData("""{"volume":{"float":"loud"}}""")]
    [InlineData("""{"name":{"string":null}}""")]
    [InlineData("""{"name":{"string":"\uD800"}}""")]
    [InlineData("""{"\uDC00":{"int":1}}""")]
    public void CorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("runs"));
        Assert.False(prefs.HasKey("volume"));
        Assert.False(prefs.HasKey("name"));
        // Starting empty after a damaged file is not a change, so a Save right away would not
        // write anything.
        Assert.False(prefs.IsDirty);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.True(lines.Contains($"Save file {PrefsPath} could not be read and was moved to {PrefsPath}.corrupt"));
        Assert.Equal(1, lines.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Loading is all or nothing: one bad entry discards the file, including the valid key good.
    /// The next save therefore holds only what was set afterwards.
    /// </summary>
    [Fact]
    public void CorruptFileDropsEvenItsReadableEntries()
    {
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(PrefsPath, """{"good":{"int":1},"bad":{"int":"x"}}""");

        var prefs = Open();

        Assert.False(prefs.HasKey("good"));
        Assert.False(prefs.IsDirty);
        prefs.SetInt("after", 1);
        prefs.Save();
        Assert.Equal(new[] { "after" }, KeysInFile());
    }

    /// <summary>
    /// Save reports a failed write through the log and does not throw. Staying dirty matters
    /// because a clean store skips Save, so the second attempt would otherwise write nothing and
    /// the value would be lost.
    /// </summary>
    [Fact]
    public void FailedSaveIsLoggedAndStaysDirty()
    {
        var prefs = Open();
        prefs.SetInt("runs", 1);
        // A folder where the file should be makes the write fail.
        Directory.CreateDirectory(PrefsPath);

        prefs.Save();

        Assert.True(prefs.IsDirty);
        Assert.Equal(1, lines.Count(LogLevel.Error));
        // This overload deletes only an empty folder, so it also shows that the failed save left
        // nothing inside.
        Directory.Delete(PrefsPath);
        prefs.Save();
        Assert.False(prefs.IsDirty);
        Assert.Equal(1, Open().GetInt("runs"));
    }

    /// <summary>
    /// Key and key are two entries, and the empty string is a valid key. Quotes and letters outside
    /// ASCII must survive as JSON property names, not just as values.
    /// </summary>
    [Fact]
    public void KeysAreCaseSensitiveAndMayBeAnyText()
    {
        var prefs = Open();
        prefs.SetInt("Key", 1);
        prefs.SetInt("key", 2);
        prefs.SetString("with \"quotes\" and ü", "v");
        prefs.SetString("", "empty key");
        prefs.Save();

        var again = Open();

        Assert.Equal((1, 2), (again.GetInt("Key"), again.GetInt("key")));
        Assert.Equal("v", again.GetString("with \"quotes\" and ü"));
        Assert.Equal("empty key", again.GetString(""));
    }

    [Fact]
    public void LookupsAllocateNothing()
    {
        var prefs = Open();
        prefs.SetInt("i", 1);
        prefs.SetFloat("f", 2f);
        prefs.SetString("s", "three");
        int sum = 0;
        // One round before measuring, so that one-time costs of the first calls are not counted.
        sum += Lookups(prefs);

        // The counter belongs to the current thread, so work on other threads does not disturb it.
        // Nothing that allocates may be added between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 100; n++)
            sum += Lookups(prefs);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Checks that the lookups gave the right answers too: one warm-up round and 100 measured
        // ones, at 16 each, make 1616.
        Assert.Equal(101 * 16, sum);
    }

    /// <summary>
    /// Covers hits, misses, the int to float conversion and a read of the wrong kind. The first
    /// line adds 1 + 2 + 5 = 8, the second 1 + 1 + 1 = 3 and the third 2 + 3 = 5, which gives 16.
    /// The caller depends on that total, so change both together.
    /// </summary>
    private static int Lookups(PrefsStore prefs)
    {
        int sum = prefs.GetInt("i") + (int)prefs.GetFloat("f") + prefs.GetString("s").Length;
        sum += prefs.GetInt("missing", 1) + (int)prefs.GetFloat("i") + (prefs.HasKey("s") ? 1 : 0);
        sum += prefs.GetString("i", "xx").Length + (int)prefs.GetFloat("missing", 3f);
        return sum;
    }

    /// <summary>
    /// Returns the keys in the order they stand in the file. The names are copied into an array
    /// before the document is disposed, because a lazy query would fail when read later.
    /// </summary>
    private string[] KeysInFile()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        return document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }
}
