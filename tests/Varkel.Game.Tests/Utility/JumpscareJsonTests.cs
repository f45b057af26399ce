/*
 * Checks that JumpscareJson.Writer, a hand-written serialiser, produces the same bytes as the
 * general record writer in JsonRecord. Make builds one record per named case, and the test saves
 * it through both paths into a temporary folder and compares the files. Any change to the fields
 * or to the text format of the save classes must therefore be made in both writers.
 */
using Varkel.Engine.Storage;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class JumpscareJsonTests
{
    public static TheoryData<string> Records => new() { "plain", "odd values", "nulls", "empty", "two stages" };

    private static SerializedSaveData Make(string kind)
    {
        // The defaults already form the "plain" case, which has no branch in the switch. The value
        // 1e-7 makes the writers agree on very small numbers too.
        var root = new SerializedSaveData();
        var stage = new StageSaveData { chapterNumber = 1, stageNumber = 3, stageName = "Stage03" };
        stage.jumpscareData.playerStatus.playerPosition = new Position { x = 12.375f, y = -0.05f, z = 1e-7f };
        stage.jumpscareData.playerStatus.playerRotation = new Rotation { y = 180f };
        stage.jumpscareData.objectStatuses.Add(new ObjectStatus { id = "Door_1", isActive = true, isAfterInteracted = true,
            position = new Position { x = 3.1415927f, y = 100000f, z = -2.5f } });
        stage.jumpscareData.objectStatuses.Add(new ObjectStatus { id = "Shelf" });
        switch (kind)
        {
            // Collects what writers tend to format differently: quotes, backslashes, markup and
            // control characters, non-Latin letters, non-finite floats, and the largest and
            // smallest magnitudes.
            case "odd values":
                stage.stageName = "Čelar \"old\" \\ <b>&é\n";
                stage.jumpscareData.playerStatus.playerPosition.x = float.NaN;
                stage.jumpscareData.playerStatus.playerPosition.y = float.PositiveInfinity;
                stage.jumpscareData.playerStatus.playerRotation.z = float.NegativeInfinity;
                stage.jumpscareData.objectStatuses[0].id = "ключ\u0001\t";
                stage.jumpscareData.objectStatuses[1].position.x = float.MaxValue;
                stage.jumpscareData.objectStatuses[1].rotation.y = -float.Epsilon;
                break;
            case "nulls":
                stage.stageName = null!;
                stage.jumpscareData.objectStatuses[0].id = null!;
                stage.jumpscareData.objectStatuses[0].position = null!;
                stage.jumpscareData.playerStatus.playerRotation = null!;
                break;
            case "empty":
                stage.jumpscareData.objectStatuses.Clear();
                break;
            case "two stages":
                // Added before the common stage, so Stage01 precedes Stage03 in the file and the
                // separator between list entries is exercised.
                root.stageSaveData.Add(new StageSaveData { stageNumber = 1, stageName = "Stage01" });
                break;
        }
        root.stageSaveData.Add(stage);
        return root;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_jumpscare_file_written_by_hand_is_the_record_writers_text_byte_for_byte(string kind)
    {
        string folder = Directory.CreateTempSubdirectory("varkel-jumpscare-").FullName;
        try
        {
            var data = new AppData(folder);
            SerializedSaveData record = Make(kind);
            Assert.True(JsonRecord.Save(data, "/Record.txt", record));
            // The problem text from the writer becomes the assertion's message if the save fails.
            Assert.True(JsonRecord.Save(data, "/ByHand.txt", record, JumpscareJson.Writer, out string problem), problem);

            byte[] expected = File.ReadAllBytes(Path.Combine(folder, "Record.txt"));
            Assert.Equal(expected, File.ReadAllBytes(Path.Combine(folder, "ByHand.txt")));
            // Ties the file to the in-memory text as well, so saving must add nothing around the
            // JSON.
            Assert.Equal(JsonRecord.ToJson(record), File.ReadAllText(Path.Combine(folder, "ByHand.txt")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
