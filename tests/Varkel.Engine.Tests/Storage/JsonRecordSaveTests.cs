/*
 * Checks how JsonRecord writes records to disk and reads them back, including what happens to
 * damaged files. The constructor points an AppData at a temporary folder and a MemoryLogSink at
 * the log, and Dispose cleans the folder up afterwards. Tests go in through JsonRecord.Save and
 * JsonRecord.TryLoad, then look past them at the raw files and at the captured log entries. The
 * folder does not exist until a save creates it, so tests that plant their own file must create
 * the folder first.
 */
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;
using static Varkel.Engine.Tests.Storage.SampleRecords;

namespace Varkel.Engine.Tests.Storage;

public sealed class JsonRecordSaveTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly AppData data;
    private readonly DebugLog log = new();
    private readonly MemoryLogSink lines = new();

    public JsonRecordSaveTests()
    {
        data = new AppData(temp.Path);
        log.AddSink(lines);
    }

    public void Dispose() => temp.Dispose();

    [Fact]
    public void SavedRecordLoadsBack()
    {
        var saved = new LeafStage { stage = 4, title = "Well", cleared = true, bestTime = 93.25f, deaths = 2 };

        // The leading slash in the name is accepted and does not make the path absolute: the file
        // lands directly in the data folder, as the next check shows.
        JsonRecord.Save(data, "/StageSaveData.txt", saved);

        Assert.Equal(JsonRecord.ToJson(saved), File.ReadAllText(temp.File("StageSaveData.txt")));
        Assert.True(JsonRecord.TryLoad(data, "/StageSaveData.txt", log, out LeafStage? loaded));
        Assert.Equal((4, "Well", true, 93.25f, 2), (loaded!.stage, loaded.title, loaded.cleared, loaded.bestTime, loaded.deaths));
        Assert.Empty(lines.Entries);
    }

    [Fact]
    public void A_saved_file_holds_exactly_the_text_of_the_record_whatever_it_holds()
    {
        var everything = new Everything
        {
            i = -7, l = long.MaxValue, f = 0.1f, d = 1e-300, b = true, s = "Mirá el pozo \"ü\" 井 \\ </tag>\t\u0001",
            mood = Mood.Uneasy, door = Door.Open, v2 = new(1.5f, -2f), v3 = new(float.Epsilon, 3f, -0f),
            item = new Item { name = "ñandú", count = 3 }, cell = new Cell { x = 2, label = "sótano", marks = new() { 1, 2 } },
            ints = { 1, 2, 3 }, intArray = new[] { 9 }, strings = { "", "a\nb" }, items = { new Item { name = "x" } },
            path = { new(0.25f, 0.5f) }, moods = { Mood.Calm }, grid = { new() { 1 }, new() }, floats = new[] { 1f / 3f },
        };
        // A long one too, past any first buffer size.
        var big = new Everything();
        // Adds 2000 strings, which makes this record's text far longer than that of the other one.
        for (int k = 0; k < 2000; k++)
            big.strings.Add("línea " + k);

        // All three saves go to one slot, short, long, then short again. If a save left the tail
        // of the longer text behind, the third comparison would fail.
        foreach (object record in new object[] { everything, big, everything })
        {
            // The pattern gives Save the static type Everything. Passing the loop variable as it
            // is would infer object, and the declared type decides which keys are written.
            if (record is Everything e)
            {
                JsonRecord.Save(data, "slot.json", e);
                Assert.Equal(JsonRecord.ToJson(e), File.ReadAllText(temp.File("slot.json")));
            }
        }
    }

    /// <summary>
    /// The second save moves the first one's text to slot.json.bak, so exactly two files remain and
    /// a leftover temporary file would break the list. Order() is needed because GetFiles promises
    /// no order.
    /// </summary>
    [Fact]
    public void SaveReplacesTheOldSaveAndLeavesNothingElse()
    {
        JsonRecord.Save(data, "slot.json", new Item { name = "first", count = 1 });

        JsonRecord.Save(data, "slot.json", new Item { name = "second", count = 2 });

        // Nothing but the save and the last good copy it replaced.
        Assert.Equal(new[] { temp.File("slot.json"), temp.File("slot.json.bak") }, Directory.GetFiles(temp.Path).Order());
        Assert.Equal("""{"name":"first","count":1}""", File.ReadAllText(temp.File("slot.json.bak")));
        Assert.True(JsonRecord.TryLoad(data, "slot.json", log, out Item? loaded));
        Assert.Equal("second", loaded!.name);
    }

    /// <summary>
    /// A missing file is the normal state of a first run, so it gives false and null with no
    /// warning, and looking for it must not create the data folder.
    /// </summary>
    [Fact]
    public void MissingSaveIsFalseWithoutALogLine()
    {
        Assert.False(JsonRecord.TryLoad(data, "/StageSaveData.txt", log, out LeafStage? loaded));

        Assert.Null(loaded);
        Assert.Empty(lines.Entries);
        Assert.False(Directory.Exists(temp.Path));
    }

    /// <summary>
    /// The cases cover empty text, cut-off JSON, text that is no JSON, a root that is not an
    /// object, and valid JSON whose value has the wrong type for its field, such as a string for
    /// the int stage.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("garbage")]
    [InlineData("[]")]
    [InlineData("""{"stage":"three"}""")]
    [InlineData("""{"title":7}""")]
    public void CorruptSaveIsMovedAsideLoggedAndTreatedAsMissing(string content)
    {
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.File("StageSaveData.txt"), content);

        Assert.False(JsonRecord.TryLoad(data, "/StageSaveData.txt", log, out LeafStage? loaded));

        Assert.Null(loaded);
        Assert.False(File.Exists(temp.File("StageSaveData.txt")));
        // The damaged text is kept unchanged under the added .corrupt suffix, so the content can
        // still be inspected.
        Assert.Equal(content, File.ReadAllText(temp.File("StageSaveData.txt.corrupt")));
        Assert.Equal(1, lines.Count(LogLevel.Warning));
        Assert.True(lines.Contains($"Save file {temp.File("StageSaveData.txt")} could not be read and was moved to {temp.File("StageSaveData.txt.corrupt")}"));
        Assert.Equal(0, lines.Count(LogLevel.Error));

        // Next time there is simply no save.
        lines.Clear();
        // The first load moved the file away, so this one takes the silent missing-file path and
        // leaves the .corrupt copy alone.
        Assert.False(JsonRecord.TryLoad(data, "/StageSaveData.txt", log, out loaded));
        Assert.Empty(lines.Entries);
        Assert.Equal(content, File.ReadAllText(temp.File("StageSaveData.txt.corrupt")));
    }

    /// <summary>
    /// Only one .corrupt copy is kept per save name. The move must overwrite an existing copy, or a
    /// second damaged file would make it fail.
    /// </summary>
    [Fact]
    public void NewerCorruptSaveReplacesAnOlderCorruptCopy()
    {
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.File("slot.json.corrupt"), "older damage");
        File.WriteAllText(temp.File("slot.json"), "newer damage");

        Assert.False(JsonRecord.TryLoad(data, "slot.json", log, out Item? _));

        Assert.Equal("newer damage", File.ReadAllText(temp.File("slot.json.corrupt")));
        Assert.True(lines.Contains($"Save file {temp.File("slot.json")} could not be read and was moved to {temp.File("slot.json.corrupt")}"));
    }

    [Fact]
    public void GameCanSaveAgainAfterACorruptSave()
    {
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.File("slot.json"), "{\"count\":");
        Assert.False(JsonRecord.TryLoad(data, "slot.json", log, out Item? _));

        JsonRecord.Save(data, "slot.json", new Item { name = "fresh", count = 1 });

        Assert.True(JsonRecord.TryLoad(data, "slot.json", log, out Item? loaded));
        Assert.Equal("fresh", loaded!.name);
        // The later save and load do not touch the set-aside copy.
        Assert.Equal("{\"count\":", File.ReadAllText(temp.File("slot.json.corrupt")));
    }

    [Fact]
    public void StructRecordsSaveAndLoad()
    {
        JsonRecord.Save(data, "point.json", new Point { x = 3, y = 4, tag = "door" });

        // For a struct the out value is a plain Point and not a Nullable, so its fields can be
        // read without a null check.
        Assert.True(JsonRecord.TryLoad(data, "point.json", log, out Point point));
        Assert.Equal((3, 4, "door"), (point.x, point.y, point.tag));
    }

    /// <summary>
    /// A name that climbs out of the data folder throws from both calls; TryLoad does not report it
    /// as a missing save. As nothing was saved before, the absent folder shows that the name is
    /// checked before anything is created.
    /// </summary>
    [Fact]
    public void BadNameIsRefusedBeforeAnyFileIsTouched()
    {
        Assert.Throws<ArgumentException>(() => JsonRecord.Save(data, "../escape.json", new Item()));
        Assert.Throws<ArgumentException>(() => JsonRecord.TryLoad(data, "../escape.json", log, out Item? _));
        Assert.False(Directory.Exists(temp.Path));
    }
}
