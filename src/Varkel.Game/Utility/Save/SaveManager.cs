using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;
using Varkel.Engine.Storage;
using Varkel.Player;

namespace Varkel.Utility.Save;

/// <summary>
/// The stage's saves: the progress record at every stage start, the jumpscare file at jumpscare
/// checkpoints (restored when continuing), and the in-memory normal checkpoint with the respawn.
/// </summary>
public sealed class SaveManager : Component
{
    // Made once: the two steps of a respawn, scheduled as real-time delays at every respawn (awaited
    // delays would box a state machine each time).
    private readonly Action respawnMove;
    private readonly Action respawnRelease;

    public SaveManager()
    {
        respawnMove = RespawnMove;
        respawnRelease = RespawnRelease;
    }

    public const string saveFolder = "/Resources/SaveFolder";
    public const string saveCurrentStageNumber = "/CurrentStageNumberSaveData.txt";
    public const string saveDataName = "/StageSaveData.txt";
    public const string MainMenuSceneName = "MainMenu";

    /// <summary>Respawn steps, in real milliseconds.</summary>
    public const int RespawnMoveDelayMilliseconds = 800;
    public const int RespawnReleaseDelayMilliseconds = 500;

    public GameManager? gameManager;
    public CheckLastScene? checkLastScene;
    public string[] lastSceneNameToLoadJumpScare = Array.Empty<string>();
    public Vector3 playerCheckpointTransform;
    public bool isHaveJumpscare;
    public float transformIgnoreValue = float.MinValue;
    public bool isLoadJumpscare;
    public List<SaveTarget> saveTargets = new();
    public GameObject? player;
    public SerializedSaveData? saveData;
    public StageSaveData currentStageData = new();
    public bool isPersistent;

    private PlayerBaseState? playerState;
    // A failing disk is reported when a write starts failing, not on every physics step that saves.
    private bool jumpscareWriteFailing;
    private bool progressWriteFailing;
    // The jumpscare file's root, filled afresh at each save: a checkpoint saving while the player stands
    // in it makes no new records.
    private readonly SerializedSaveData jumpscareRoot = new();
    // Records for the save targets' states, made with the scene and taken by the first save that needs them.
    private readonly List<ObjectStatus> spareStatuses = new();

    /// <summary>(0, 0, 0) means no normal checkpoint was reached.</summary>
    public static bool HasCheckpoint(Vector3 checkpoint) => checkpoint.LengthSquared() >= 1e-10f;

    protected override void Awake()
    {
        gameManager = FindObjectOfType<GameManager>();
        // The checkpoint saves while the stage plays: their paths are worked out now, with the scene.
        World.Data?.PrepareWrite(saveDataName);
        World.Data?.PrepareWrite(saveCurrentStageNumber);
        saveTargets.Clear();
        World.FindObjectsOfType(saveTargets);
        // The file's root holds this stage's one record while a save is written.
        jumpscareRoot.stageSaveData.Capacity = Math.Max(jumpscareRoot.stageSaveData.Capacity, 1);
        if (isHaveJumpscare)
        {
            for (int i = spareStatuses.Count; i < saveTargets.Count; i++)
                spareStatuses.Add(new ObjectStatus());
            currentStageData.jumpscareData.objectStatuses.Capacity = Math.Max(currentStageData.jumpscareData.objectStatuses.Capacity, saveTargets.Count);
        }
        if (isPersistent)
        {
            playerState = FindObjectOfType<PlayerBaseState>();
            player = playerState?.GameObject;
        }

        if (checkLastScene is null)
            return;
        string last = checkLastScene.lastStageName;
        if (last != MainMenuSceneName && Array.IndexOf(lastSceneNameToLoadJumpScare, last) < 0)
            return;
        if (checkLastScene.isContinue)
        {
            LoadJumpscare();
            checkLastScene.isContinue = false;
        }
    }

    protected override void Start()
    {
        if (World.Scenes.ActiveSceneName != MainMenuSceneName)
            SaveCurrentStageNumber();
        if (checkLastScene is not null && gameManager is not null)
            checkLastScene.lastStageName = gameManager.stageName;
    }

    // ---- jumpscare file ----------------------------------------------------------------------

    public void SaveJumpscare()
    {
        if (World.Data is null)
            return;
        jumpscareRoot.stageSaveData.Clear();
        FillStageData();
        FillSerializedData(jumpscareRoot);
        TryWriteJumpscare();
        jumpscareRoot.stageSaveData.Clear();
    }

    public void LoadJumpscare()
    {
        if (!isPersistent || World.Data is null)
            return;
        // An unreadable file is set aside by the loader and counts as no save; so is one whose values cannot be
        // used (a player placed at NaN would stop every continue). Either way the last good copy stands in.
        int highest = HighestStage();
        var bounds = SceneBounds.Measure(World);
        if (!JsonRecord.TryLoad<SerializedSaveData>(World.Data, saveDataName, Debug,
                record => SaveValueCheck.ProblemOf(record, highest, transformIgnoreValue, FindStageRecord(record), bounds),
                out var loaded))
            return;
        ExtractSerializedData(loaded);
    }

    public void FillSerializedData(SerializedSaveData data) => data.stageSaveData.Add(currentStageData);

    public void FillStageData()
    {
        if (gameManager is not null)
        {
            currentStageData.chapterNumber = gameManager.chapterNumber;
            currentStageData.stageNumber = gameManager.stageNumber;
            currentStageData.stageName = gameManager.stageName;
        }
        if (isHaveJumpscare)
        {
            Debug.Log("isHaveJumpscare");
            Refill(currentStageData.jumpscareData);
        }
        else
        {
            var status = currentStageData.jumpscareData.playerStatus;
            SetMarker(status.playerPosition);
            SetMarker(status.playerRotation);
        }
    }

    public JumpscareData FillJumpscareData()
    {
        var data = new JumpscareData();
        Refill(data);
        return data;
    }

    /// <summary>Writes the player's and the save targets' state into a record, reusing the parts it has.</summary>
    private void Refill(JumpscareData data)
    {
        if (player is not null && !player.IsDestroyed)
        {
            Set(data.playerStatus.playerPosition, player.Transform.Position);
            Set(data.playerStatus.playerRotation, player.Transform.EulerAngles);
        }
        else
        {
            SetMarker(data.playerStatus.playerPosition);
            SetMarker(data.playerStatus.playerRotation);
        }
        List<ObjectStatus> statuses = data.objectStatuses;
        if (statuses.Count > saveTargets.Count)
            statuses.RemoveRange(saveTargets.Count, statuses.Count - saveTargets.Count);
        for (int i = 0; i < saveTargets.Count; i++)
        {
            SaveTarget target = saveTargets[i];
            if (i == statuses.Count)
                statuses.Add(TakeSpareStatus());
            ObjectStatus status = statuses[i];
            status.id = target.id;
            status.isActive = target.isSetActive;
            status.isAfterInteracted = target.isAfterInteractedJumpscare;
            if (target.isNeedToSaveTransform && target.thisTransform is not null)
            {
                Set(status.position, target.thisTransform.Position);
                Set(status.rotation, target.thisTransform.EulerAngles);
            }
            else
            {
                SetMarker(status.position);
                SetMarker(status.rotation);
            }
        }
    }

    private ObjectStatus TakeSpareStatus()
    {
        int last = spareStatuses.Count - 1;
        if (last < 0)
            return new ObjectStatus();
        ObjectStatus status = spareStatuses[last];
        spareStatuses.RemoveAt(last);
        return status;
    }

    public void ExtractSerializedData(SerializedSaveData data)
    {
        StageSaveData? stage = FindStageRecord(data);
        if (stage is null)
            return;
        currentStageData = stage;

        var playerStatus = stage.jumpscareData.playerStatus;
        Vector3 position = ToVector(playerStatus.playerPosition);
        if (player is not null && !IsMarker(position))
            player.Transform.SetPositionAndRotation(position, ToVector(playerStatus.playerRotation));

        var statuses = stage.jumpscareData.objectStatuses;
        for (int t = 0; t < saveTargets.Count; t++)
        {
            SaveTarget target = saveTargets[t];
            for (int s = 0; s < statuses.Count; s++)
            {
                ObjectStatus status = statuses[s];
                if (status.id != target.id)
                    continue;
                if (!status.isActive)
                {
                    target.GameObject.SetActive(false);
                    continue;
                }
                if (target.isNeedToSaveTransform)
                    target.Transform.SetPositionAndRotation(ToVector(status.position), ToVector(status.rotation));
                if (status.isAfterInteracted)
                    target.afterEventSetJumpscare.Invoke();
            }
        }
    }

    // ---- progress file -----------------------------------------------------------------------

    public void SaveCurrentStageNumber()
    {
        if (World.Data is null)
            return;
        int stage = gameManager?.stageNumber ?? 0;
        var record = LoadCurrentStageName();
        if (record is not null)
        {
            record.currentStageNumber = stage;
            if (record.farthestStageNumber < stage)
                record.farthestStageNumber = stage;
        }
        else
        {
            record = new SerializedCurrentStageName { farthestStageNumber = stage, currentStageNumber = stage };
        }
        if (TryWrite(saveCurrentStageNumber, record, ref progressWriteFailing))
            Debug.Log("Saved");
    }

    /// <summary>
    /// The progress record, or null when none was saved, or the file could not be read or names a stage
    /// the build cannot have (then it is set aside like any damaged file).
    /// </summary>
    public SerializedCurrentStageName? LoadCurrentStageName()
    {
        if (World.Data is null)
            return null;
        int highest = HighestStage();
        return JsonRecord.TryLoad<SerializedCurrentStageName>(World.Data, saveCurrentStageNumber, Debug,
            loaded => SaveValueCheck.ProblemOf(loaded, highest), out var record) ? record : null;
    }

    // ---- respawn -----------------------------------------------------------------------------

    /// <summary>Moves the player back to the normal checkpoint after 800 ms, then releases it 500 ms later.</summary>
    public void PlayerRespawnFromCheckpoint()
    {
        saveTargets.Clear();
        World.FindObjectsOfType(saveTargets);
        // Both waits belong to this component: if the scene changed meanwhile, nothing below runs.
        World.Delays.Schedule(RespawnMoveDelayMilliseconds, respawnMove, this);
    }

    private void RespawnMove()
    {
        if (IsDestroyed || playerState is null || playerState.IsDestroyed)
            return;
        playerState.canUseGravity = false;
        playerState.Transform.Position = playerCheckpointTransform;
        playerState.isDead = false;
        World.Delays.Schedule(RespawnReleaseDelayMilliseconds, respawnRelease, this);
    }

    private void RespawnRelease()
    {
        if (IsDestroyed || playerState is null || playerState.IsDestroyed)
            return;
        SaveTargetRespawnEvent();
        // Dead again since this respawn revived the player: that death's own respawn releases it, and
        // freeing it here would leave a dead player walking. No respawn revives before an earlier one
        // releases (0.8 s > 0.5 s), so the flag belongs to a death after this revival.
        if (playerState.isDead)
            return;
        playerState.canUseGravity = true;
        playerState.isPlayerLock = false;
    }

    public void SaveTargetRespawnEvent()
    {
        for (int i = 0; i < saveTargets.Count; i++)
        {
            SaveTarget target = saveTargets[i];
            if (!target.IsDestroyed && target.isAfterInteractedNormal)
                target.afterEventSetNormal.Invoke();
        }
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>This stage's record: the file must name the stage, then the first record of its number counts.</summary>
    private StageSaveData? FindStageRecord(SerializedSaveData data)
    {
        if (gameManager is null)
            return null;
        bool nameFound = false;
        for (int i = 0; i < data.stageSaveData.Count; i++)
            nameFound |= data.stageSaveData[i].stageName == gameManager.stageName;
        if (!nameFound)
            return null;
        for (int i = 0; i < data.stageSaveData.Count; i++)
        {
            if (data.stageSaveData[i].stageNumber == gameManager.stageNumber)
                return data.stageSaveData[i];
        }
        return null;
    }

    private int HighestStage() =>
        SaveValueCheck.HighestStage(World.Scenes.SceneCountInBuild, gameManager?.stageNumber ?? 0);

    /// <summary>Writes a save; a failure is logged once until a write of that file works again, and never thrown.</summary>
    private bool TryWrite<T>(string name, T record, ref bool failing)
    {
        AppData data = World.Data!;
        if (JsonRecord.Save(data, name, record, out string problem))
        {
            failing = false;
            return true;
        }
        if (!failing)
            Debug.Error($"Could not save {data.PathOf(name)}: {problem}");
        failing = true;
        return false;
    }

    // As TryWrite, with the record written key by key.
    private void TryWriteJumpscare()
    {
        AppData data = World.Data!;
        if (JsonRecord.Save(data, saveDataName, jumpscareRoot, JumpscareJson.Writer, out string problem))
        {
            jumpscareWriteFailing = false;
            return;
        }
        if (!jumpscareWriteFailing)
            Debug.Error($"Could not save {data.PathOf(saveDataName)}: {problem}");
        jumpscareWriteFailing = true;
    }

    private bool IsMarker(Vector3 v) =>
        Vector3.DistanceSquared(v, new Vector3(transformIgnoreValue)) < 1e-10f;

    private void SetMarker(Position p) => p.x = p.y = p.z = transformIgnoreValue;

    private void SetMarker(Rotation r) => r.x = r.y = r.z = transformIgnoreValue;

    private static void Set(Position p, Vector3 v)
    {
        p.x = v.X;
        p.y = v.Y;
        p.z = v.Z;
    }

    private static void Set(Rotation r, Vector3 v)
    {
        r.x = v.X;
        r.y = v.Y;
        r.z = v.Z;
    }

    private static Vector3 ToVector(Position p) => new(p.x, p.y, p.z);

    private static Vector3 ToVector(Rotation r) => new(r.x, r.y, r.z);
}
