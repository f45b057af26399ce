namespace Varkel.Utility.Save;

// The save files' records: keys are these public fields, in this order.

/// <summary>The progress file's record.</summary>
public sealed class SerializedCurrentStageName
{
    public int farthestStageNumber;
    public int currentStageNumber;
}

/// <summary>The jumpscare file's root; every write holds exactly one stage.</summary>
public sealed class SerializedSaveData
{
    public List<StageSaveData> stageSaveData = new();
}

public sealed class StageSaveData
{
    public int chapterNumber;
    public int stageNumber;
    public string stageName = "";
    public JumpscareData jumpscareData = new();
}

public sealed class JumpscareData
{
    public PlayerStatus playerStatus = new();
    public List<ObjectStatus> objectStatuses = new();
}

public sealed class PlayerStatus
{
    public Position playerPosition = new();
    public Rotation playerRotation = new();
}

public sealed class ObjectStatus
{
    public string id = "";
    public bool isActive;
    public bool isAfterInteracted;
    public Position position = new();
    public Rotation rotation = new();
}

public sealed class Position
{
    public float x;
    public float y;
    public float z;
}

public sealed class Rotation
{
    public float x;
    public float y;
    public float z;
}
