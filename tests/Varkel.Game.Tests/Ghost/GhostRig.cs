using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Ghost;

/// <summary>
/// Scenes built in code: a floor, a player standing on it and the ghosts a test asks for. The frame step is
/// 1/64 s, exact in binary and shorter than the fixed step, so some frames run no physics step at all.
/// </summary>
internal sealed class GhostRig : IDisposable
{
    public const float FrameStep = 1f / 64f;
    public const int GroundLayer = 6;
    public const int PlayerLayer = 3;
    public const int GhostLayer = 9;

    // Only the names matter here: each clip is a slow one-second sway of one bone.
    private const string FigureJson = """
    {
      "name": "Figure",
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1 } ],
      "slots": [ { "name": "body", "bone": "body", "color": "#101010", "attachment": "b",
        "attachments": { "b": { "type": "rectangle", "width": 0.4, "height": 1.6 } } } ],
      "animations": {
        "idle": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 2 } ] } } },
        "walk": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 6 } ] } } },
        "jump": { "bones": { "body": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 0, "y": 0.4 } ] } } }
      }
    }
    """;

    private static readonly SkeletonData Figure = SkeletonDataLoader.Parse(FigureJson, "skeletons/Figure.json");

    public GhostRig() => Host = new HeadlessHost(new HeadlessOptions { FrameStep = FrameStep });

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameObject Player => World.Find("Player")!;

    public float PlayerX => Player.Transform.Position.X;

    /// <summary>Registers a scene of the floor, the player at <paramref name="playerFeet"/> and the ghosts the callback adds.</summary>
    public void AddScene(string name, Vector3 playerFeet, Action<World, List<GameObject>> ghosts) =>
        World.Scenes.RegisterCodeScene(name, w =>
        {
            var roots = new List<GameObject> { Floor(w), BuildPlayer(w, playerFeet) };
            ghosts(w, roots);
            return roots;
        });

    /// <summary>A one-scene rig, loaded.</summary>
    public static GhostRig With(Vector3 playerFeet, Action<World, List<GameObject>> ghosts)
    {
        var rig = new GhostRig();
        rig.AddScene("Hall", playerFeet, ghosts);
        rig.Load("Hall");
        return rig;
    }

    public void Load(string scene) => Assert.True(World.Scenes.LoadScene(scene), scene + " did not load");

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Puts the player's feet at x on the floor; the trigger overlaps follow at the next physics step.</summary>
    public void PlacePlayer(float x) => Player.Transform.Position = new Vector3(x, 0f, 0f);

    /// <summary>
    /// A patrolling ghost on a kinematic body with a sensing volume reaching 3 units to each side, and a
    /// figure child playing "walk" and "idle". The callback sets fields before the ghost wakes.
    /// </summary>
    public static EnemyPatrolBehaviour PatrolGhost(World w, List<GameObject> roots, Vector3 at, Action<EnemyPatrolBehaviour>? configure = null)
    {
        GameObject go = w.CreateDetached("Patrol Ghost");
        go.Layer = GhostLayer;
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var sense = go.AddComponent<BoxCollider>();
        sense.isTrigger = true;
        sense.center = new Vector3(0f, 1.5f, 0f);
        sense.size = new Vector3(6f, 3f, 2f);
        var patrol = go.AddComponent<EnemyPatrolBehaviour>();
        patrol.mySkeleton = FigureChild(w, go);
        patrol.skeletonWalkAnim = "walk";
        patrol.skeletonIdleAnim = "idle";
        patrol.rightMaxDistance = 100f;
        patrol.leftMaxDistance = 100f;
        configure?.Invoke(patrol);
        roots.Add(go);
        return patrol;
    }

    /// <summary>A pocong with a unit box trigger (disabled while it waits for its release) and a figure child.</summary>
    public static PocongBehaviour Pocong(World w, List<GameObject> roots, Vector3 at, bool waits, float speed = 4f)
    {
        GameObject go = w.CreateDetached("Pocong");
        go.Layer = GhostLayer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.8f, 0f);
        box.size = new Vector3(1f, 1.6f, 1f);
        box.Enabled = !waits;
        var pocong = go.AddComponent<PocongBehaviour>();
        pocong.pocongSkeleton = FigureChild(w, go);
        pocong.isNotChaseWhenEnabled = waits;
        pocong.speed = speed;
        roots.Add(go);
        return pocong;
    }

    private static SkeletonAnimation FigureChild(World w, GameObject parent)
    {
        GameObject child = w.CreateDetached("Figure");
        child.Transform.SetParent(parent.Transform, false);
        var skeleton = child.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = Figure;
        skeleton.loop = true;
        skeleton.animationName = "idle";
        return skeleton;
    }

    private static GameObject Floor(World w)
    {
        GameObject go = w.CreateDetached("Floor");
        go.Layer = GroundLayer;
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 6f);
        return go;
    }

    private static GameObject BuildPlayer(World w, Vector3 feet)
    {
        GameObject go = w.CreateDetached("Player");
        go.Tag = "Player";
        go.Layer = PlayerLayer;
        go.Transform.Position = feet;
        var controller = go.AddComponent<CharacterController>();
        controller.center = new Vector3(0f, 1f, 0f);
        controller.height = 2f;
        controller.radius = 0.4f;
        controller.skinWidth = 0.05f;
        go.AddComponent<PlayerBaseState>().groundLayer = new LayerMask(1 << GroundLayer);
        return go;
    }

    public void Dispose() => Host.Dispose();
}
