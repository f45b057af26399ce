using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Player;
using Varkel.UI;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

/// <summary>What a code-built stage holds; each scene name gets its own.</summary>
internal sealed class StageSetup
{
    public int chapterNumber = 1;
    public int stageNumber = 2;
    public string stageName = "Stage02";
    public bool isLoadAsyncronus = false;
    public bool isHaveJumpscare = true;
    public bool isPersistent = true;
    public string[] lastSceneNameToLoadJumpScare = Array.Empty<string>();
    public Vector3 playerStart = Vector3.Zero;
    /// <summary>A normal checkpoint volume centred here, or none.</summary>
    public Vector3? normalCheckpoint;
    /// <summary>A jumpscare checkpoint volume centred here (deactivated once it saved), or none.</summary>
    public Vector3? jumpscareCheckpoint = null;
    public bool doorSavesTransform = true;
    public float reloadWaitTime = 2.5f;
    public bool withPlayer = true;
}

/// <summary>
/// A headless world whose scenes are built in code: a floor, the managers, the fade cover, a player whose
/// death hook calls the respawn decision and the transition, a door and a lamp marked as save targets.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const string KillTag = "Kill";
    public const string KillName = "Kill Trigger";
    public const int GroundLayer = 6;
    public const int PlayerLayer = 3;

    public static readonly Vector3 DoorStart = new(4f, 1f, 0f);
    public static readonly Vector3 LampStart = new(8f, 2f, 0f);

    private readonly Dictionary<string, int> builds = new();

    /// <summary>1/64 s: real-time delays then fall exactly on frame boundaries.</summary>
    public const float FrameStep = 1f / 64f;

    /// <param name="dataFolder">A data folder prepared beforehand (kept after Dispose); null for a fresh one.</param>
    public StageRig(float frameStep = FrameStep, string? dataFolder = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep, DataFolder = dataFolder });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CheckLastScene LastScene { get; } = new();

    /// <summary>Hook calls and what the test wants to see, each with the real time it happened.</summary>
    public List<(string What, double At)> Journal { get; } = new();

    public double Now => Host.Clock.Seconds;

    public int BuildsOf(string scene) => builds.TryGetValue(scene, out int n) ? n : 0;

    public GameManager GameManager => World.FindObjectOfType<GameManager>()!;

    public SaveManager SaveManager => World.FindObjectOfType<SaveManager>()!;

    public ScreenTransition Transition => World.FindObjectOfType<ScreenTransition>()!;

    public float CoverAlpha => World.Find("Fade Cover")!.GetComponent<CanvasGroup>()!.alpha;

    public PlayerBaseState Player => World.FindObjectOfType<PlayerBaseState>()!;

    /// <summary>The door of the scene built last (found even while inactive).</summary>
    public GameObject Door { get; private set; } = null!;

    public GameObject Lamp { get; private set; } = null!;

    public string DataFile(string name) => Path.Combine(Host.DataFolder, name.TrimStart('/'));

    public string? ReadData(string name) => File.Exists(DataFile(name)) ? File.ReadAllText(DataFile(name)) : null;

    public void WriteData(string name, string text)
    {
        Directory.CreateDirectory(Host.DataFolder);
        File.WriteAllText(DataFile(name), text);
    }

    /// <summary>A scene with only a plain object, for leaving a stage.</summary>
    public void AddEmptyScene(string name) =>
        World.Scenes.RegisterCodeScene(name, w =>
        {
            builds[name] = BuildsOf(name) + 1;
            return new List<GameObject> { w.CreateDetached("Nothing") };
        });

    public void AddStage(string sceneName, StageSetup setup) =>
        World.Scenes.RegisterCodeScene(sceneName, w =>
        {
            builds[sceneName] = BuildsOf(sceneName) + 1;
            return Build(w, setup);
        });

    public void Load(string sceneName) => Assert.True(World.Scenes.LoadScene(sceneName), sceneName + " did not load");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the real clock reaches start + seconds.</summary>
    public void StepTo(double start, double seconds)
    {
        while (Now < start + seconds - 1e-9)
            Host.Step();
    }

    /// <summary>Drops a kill object onto the player; the death hook runs in the next physics step.</summary>
    public GameObject Kill()
    {
        var go = World.CreateObject(KillName);
        go.Tag = KillTag;
        go.Transform.Position = Player.Transform.Position + new Vector3(0f, 1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        box.isTrigger = true;
        return go;
    }

    /// <summary>Kills the player and steps until its death hook has run; returns the hook's real time.</summary>
    public double KillAndWaitForHook()
    {
        Kill();
        int before = Journal.Count(j => j.What == "death");
        Assert.True(Host.StepUntil(() => Journal.Count(j => j.What == "death") > before, 20), "the death hook never ran");
        return Journal.Last(j => j.What == "death").At;
    }

    private List<GameObject> Build(World w, StageSetup setup)
    {
        var roots = new List<GameObject>();

        var floor = w.CreateDetached("Floor");
        floor.Layer = GroundLayer;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
        roots.Add(floor);

        var managers = w.CreateDetached("Managers");
        var gm = managers.AddComponent<GameManager>();
        gm.chapterNumber = setup.chapterNumber;
        gm.stageNumber = setup.stageNumber;
        gm.stageName = setup.stageName;
        gm.isLoadAsyncronus = setup.isLoadAsyncronus;
        gm.isLoadNormal = !setup.isLoadAsyncronus;
        var sm = managers.AddComponent<SaveManager>();
        sm.checkLastScene = LastScene;
        sm.lastSceneNameToLoadJumpScare = setup.lastSceneNameToLoadJumpScare;
        sm.isHaveJumpscare = setup.isHaveJumpscare;
        sm.isPersistent = setup.isPersistent;
        roots.Add(managers);

        var cover = w.CreateDetached("Fade Cover");
        var group = cover.AddComponent<CanvasGroup>();
        var transition = cover.AddComponent<ScreenTransition>();
        transition.canvasGroup = group;
        roots.Add(cover);

        if (setup.withPlayer)
            roots.Add(BuildPlayer(w, setup, gm, transition));

        var door = w.CreateDetached("Door");
        door.Transform.Position = DoorStart;
        var doorTarget = door.AddComponent<SaveTarget>();
        doorTarget.id = "door";
        doorTarget.isSetActive = true;
        doorTarget.isNeedToSaveTransform = setup.doorSavesTransform;
        doorTarget.thisTransform = door.Transform;
        doorTarget.isAfterInteractedJumpscare = true;
        doorTarget.isAfterInteractedNormal = true;
        doorTarget.afterEventSetJumpscare.AddListener(() => Journal.Add(("door jumpscare state", Now)));
        doorTarget.afterEventSetNormal.AddListener(() => Journal.Add(("door respawn hook", Now)));
        roots.Add(door);
        Door = door;

        var lamp = w.CreateDetached("Lamp");
        lamp.Transform.Position = LampStart;
        var lampTarget = lamp.AddComponent<SaveTarget>();
        lampTarget.id = "lamp";
        lampTarget.isSetActive = true;
        lampTarget.thisTransform = lamp.Transform;
        lampTarget.afterEventSetNormal.AddListener(() => Journal.Add(("lamp respawn hook", Now)));
        roots.Add(lamp);
        Lamp = lamp;

        if (setup.normalCheckpoint is { } normal)
            roots.Add(Volume(w, "Checkpoint", normal, CheckpointType.NormalCheckpoint));
        if (setup.jumpscareCheckpoint is { } scare)
            roots.Add(Volume(w, "Jumpscare Checkpoint", scare, CheckpointType.JumpscareCheckpoint));
        return roots;
    }

    private GameObject BuildPlayer(World w, StageSetup setup, GameManager gm, ScreenTransition transition)
    {
        var player = w.CreateDetached("Player");
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        player.Transform.Position = setup.playerStart;
        var controller = player.AddComponent<CharacterController>();
        controller.height = 2f;
        controller.radius = 0.4f;
        controller.skinWidth = 0.05f;
        var state = player.AddComponent<PlayerBaseState>();
        state.groundLayer = new LayerMask(1 << GroundLayer);
        var dead = player.AddComponent<PlayerDeadByTrigger>();
        dead.targetTag = KillTag;
        dead.targetName = KillName;
        // What the level data binds: the respawn decision and the death transition.
        dead.OnDeadTriggeredByObject.AddListener(() =>
        {
            Journal.Add(("death", Now));
            gm.ReloadFromCheckpoint(setup.reloadWaitTime);
            transition.Transition();
        });
        return player;
    }

    private static GameObject Volume(World w, string name, Vector3 at, CheckpointType type)
    {
        var go = w.CreateDetached(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.5f, 3f, 2f);
        box.center = new Vector3(0f, 1.5f, 0f);
        var trigger = go.AddComponent<SaveCheckpointTrigger>();
        trigger.checkpointType = type;
        trigger.isDisableAfter = type == CheckpointType.JumpscareCheckpoint;
        return go;
    }

    public void Dispose() => Host.Dispose();
}
