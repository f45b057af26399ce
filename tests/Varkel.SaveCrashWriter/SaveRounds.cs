using Varkel.Utility.Save;

/// <summary>What the writer saves in each round; the durability test builds the same records to compare.</summary>
public static class SaveRounds
{
    public const string Progress = "/CurrentStageNumberSaveData.txt";
    public const string Jumpscare = "/StageSaveData.txt";
    public const string PrefsKey = "round";

    // Enough objects that one write takes a while: a kill then often lands inside it.
    private const int Objects = 400;

    public static SerializedCurrentStageName ProgressOf(int round) =>
        new() { farthestStageNumber = round, currentStageNumber = round % 3 + 1 };

    public static SerializedSaveData JumpscareOf(int round)
    {
        var jumpscare = new JumpscareData();
        jumpscare.playerStatus.playerPosition = new Position { x = round, y = 1.25f, z = 0f };
        for (int i = 0; i < Objects; i++)
        {
            jumpscare.objectStatuses.Add(new ObjectStatus
            {
                id = $"object {i} of round {round}",
                isActive = (i + round) % 2 == 0,
                position = new Position { x = i * 0.5f, y = round * 0.25f, z = 0f },
            });
        }
        var data = new SerializedSaveData();
        data.stageSaveData.Add(new StageSaveData { chapterNumber = 1, stageNumber = round % 3 + 1, stageName = "Stage0" + (round % 3 + 1), jumpscareData = jumpscare });
        return data;
    }
}
