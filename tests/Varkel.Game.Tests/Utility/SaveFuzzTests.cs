using System.Numerics;
using System.Text;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

/// <summary>
/// Every file the game reads, damaged every way a disk, a crash or a curious player can damage it, and no copy of
/// it kept beside it: the stage still starts, the damaged file is set aside or ignored with one warning, and
/// nothing kept in the other files is lost.
/// </summary>
public class SaveFuzzTests
{
    private const string Progress = SaveManager.saveCurrentStageNumber;
    private const string Jumpscare = SaveManager.saveDataName;
    private const string Prefs = PrefsStore.FileName;
    private const string Volume = "MasterVolume";
    private static readonly Vector3 SceneStart = new(1f, 0f, 0f);
    private static readonly Vector3 SavedPlayer = new(7f, 0f, 0f);

    private static readonly string GoodProgress = "{\"farthestStageNumber\":2,\"currentStageNumber\":2}";
    private static readonly string GoodJumpscare = JumpscareText("2", "7");
    private static readonly string GoodPrefs = "{\"" + Volume + "\":{\"float\":0.25}}";

    private static string JumpscareText(string stageNumber, string playerX) =>
        "{\"stageSaveData\":[{\"chapterNumber\":1,\"stageNumber\":" + stageNumber + ",\"stageName\":\"Stage02\",\"jumpscareData\":" +
        "{\"playerStatus\":{\"playerPosition\":{\"x\":" + playerX + ",\"y\":0,\"z\":0},\"playerRotation\":{\"x\":0,\"y\":0,\"z\":0}}," +
        "\"objectStatuses\":[]}}]}";

    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Bytes that are not UTF-8 inside an otherwise well-formed file.</summary>
    private static byte[] BadBytes(string good)
    {
        byte[] text = Utf8(good);
        int at = Array.IndexOf(text, (byte)'"', 2);
        var bytes = new List<byte>(text);
        bytes.InsertRange(at + 1, new byte[] { 0xff, 0xfe, 0xc3 });
        return bytes.ToArray();
    }

    // The damage for each file; null bytes stand for "a folder in the file's place".
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string file in new[] { Progress, Jumpscare, Prefs })
            foreach (string damage in Damages(file).Keys)
                cases.Add(file, damage);
        return cases;
    }

    private static Dictionary<string, byte[]?> Damages(string file)
    {
        string good = file switch { Progress => GoodProgress, Jumpscare => GoodJumpscare, _ => GoodPrefs };
        var d = new Dictionary<string, byte[]?>
        {
            ["empty"] = Array.Empty<byte>(),
            ["cut short"] = Utf8(good.Substring(0, good.Length / 2)),
            ["deep nesting"] = Utf8(Nested(10_000)),
            ["not UTF-8"] = BadBytes(good),
            ["a folder in its place"] = null,
            ["a list at the top"] = Utf8("[" + good + "]"),
        };
        switch (file)
        {
            case Progress:
                d["wrong types"] = Utf8("{\"farthestStageNumber\":\"two\",\"currentStageNumber\":true}");
                d["huge numbers"] = Utf8("{\"farthestStageNumber\":1e300,\"currentStageNumber\":2}");
                d["NaN"] = Utf8("{\"farthestStageNumber\":NaN,\"currentStageNumber\":2}");
                d["negative stage"] = Utf8("{\"farthestStageNumber\":-3,\"currentStageNumber\":-3}");
                d["stage beyond the build"] = Utf8("{\"farthestStageNumber\":2147483647,\"currentStageNumber\":2}");
                break;
            case Jumpscare:
                d["wrong types"] = Utf8("{\"stageSaveData\":{\"stageNumber\":2}}");
                d["huge numbers"] = Utf8(JumpscareText("2", "1e300"));
                d["NaN"] = Utf8(JumpscareText("2", "\"NaN\""));
                d["negative stage"] = Utf8(JumpscareText("-3", "7"));
                d["stage beyond the build"] = Utf8(JumpscareText("999", "7"));
                d["far outside the scene"] = Utf8(JumpscareText("2", "1e30"));
                break;
            default:
                d["wrong types"] = Utf8("{\"" + Volume + "\":[1,2]}");
                d["huge numbers"] = Utf8("{\"" + Volume + "\":{\"float\":1e300}}");
                // No "NaN" here: the store keeps any float the game stores in it, bit for bit, NaN included;
                // whoever reads a key judges its value.
                break;
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_set_aside_with_one_warning_and_nothing_else_is_lost(string file, string damage)
    {
        string folder = Path.Combine(Path.GetTempPath(), "varkel-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var data = new AppData(folder);
            File.WriteAllText(data.PathOf(Progress), GoodProgress);
            File.WriteAllText(data.PathOf(Jumpscare), GoodJumpscare);
            File.WriteAllText(data.PathOf(Prefs), GoodPrefs);
            string damaged = data.PathOf(file);
            byte[]? bytes = Damages(file)[damage];
            File.Delete(damaged);
            if (bytes is null)
                Directory.CreateDirectory(damaged);
            else
                File.WriteAllBytes(damaged, bytes);

            using var rig = new StageRig(dataFolder: folder);
            rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart });
            rig.LastScene.lastStageName = "MainMenu";
            rig.LastScene.isContinue = true;
            rig.Load("Stage02");
            rig.Step(10);

            // One warning, naming the file; an error only for a write that a folder in the file's place refuses.
            var entries = rig.Host.LogLines.Entries;
            var warning = Assert.Single(entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(damaged, warning.Message);
            Assert.All(entries.Where(e => e.Level == LogLevel.Error), e =>
            {
                Assert.Null(bytes);
                Assert.Contains(damaged, e.Message);
            });
            // Set aside: the damaged bytes are kept for a look, and not under the file's own name.
            if (bytes is not null)
            {
                Assert.Equal(bytes, File.ReadAllBytes(damaged + CorruptSave.Suffix));
                Assert.False(File.Exists(damaged) && File.ReadAllBytes(damaged).AsSpan().SequenceEqual(bytes));
            }

            // What the other files hold is still there.
            if (file != Progress)
                Assert.Equal(GoodProgress, rig.ReadData(Progress));
            Assert.Equal(file == Jumpscare ? SceneStart : SavedPlayer, rig.Player.Transform.Position);
            Assert.Equal(file == Prefs ? 0f : 0.25f, rig.World.Prefs!.GetFloat(Volume));
        }
        finally
        {
            foreach (string path in Directory.EnumerateFileSystemEntries(folder))
                File.SetAttributes(path, FileAttributes.Normal);
            Directory.Delete(folder, recursive: true);
        }
    }
}
