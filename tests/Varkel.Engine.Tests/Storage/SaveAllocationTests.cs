using Varkel.Engine.Storage;
using static Varkel.Engine.Tests.Storage.SampleRecords;

namespace Varkel.Engine.Tests.Storage;

/// <summary>A checkpoint is saved while the stage plays: a save after the first makes next to nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SaveAllocationTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_repeated_save_allocates_less_than_a_kilobyte()
    {
        var data = new AppData(temp.Path);
        var record = new LeafStage { stage = 2, title = "Stage02", cleared = true, bestTime = 41.5f, deaths = 1 };
        Assert.True(JsonRecord.Save(data, "/StageSaveData.txt", record));
        Assert.True(JsonRecord.Save(data, "/StageSaveData.txt", record));

        // The least of a few saves: the runtime's own one-off work in a busy run is not the save's.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            record.deaths = round;
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool saved = JsonRecord.Save(data, "/StageSaveData.txt", record);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(saved);
        }

        Assert.True(least < 1024, $"a save allocated {least} bytes");
        Assert.Equal(JsonRecord.ToJson(record), File.ReadAllText(temp.File("StageSaveData.txt")));
    }

    [Fact]
    public void Writing_a_prepared_file_again_makes_only_its_temporary_name_and_handle()
    {
        var data = new AppData(temp.Path);
        Assert.True(data.PrepareWrite("/StageSaveData.txt"));
        string file = data.PathOf("/StageSaveData.txt");
        byte[] text = "{\"stage\":2}"u8.ToArray();
        Assert.True(data.TryWriteUtf8("/StageSaveData.txt", text, out _));
        Assert.True(data.TryWriteUtf8("/StageSaveData.txt", text, out _));

        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            text[^2] = (byte)('3' + round);
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool written = data.TryWriteUtf8("/StageSaveData.txt", text, out _);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(written);
        }

        // Left: the temporary name ("<file>.<12 hex>.tmp", a fresh one each write) and the handle.
        // The full names and the folder were worked out when the file was prepared.
        int temporaryName = 24 + 2 * (file.Length + 17);
        Assert.True(least <= temporaryName + 64, $"a write allocated {least} bytes");
        Assert.Equal("{\"stage\":5}", File.ReadAllText(file));
        Assert.Equal("{\"stage\":4}", File.ReadAllText(file + AppData.BackupSuffix));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }
}
