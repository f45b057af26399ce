/*
 * Sets up and drives a whole memory pick-up for the tests. The constructor registers Build as the
 * scene's builder, loads the scene and runs one frame, so a test receives a stage that is already
 * awake. Build fills the properties as it creates the objects; after Reload they refer to the new
 * ones, and a reference a test kept from before is stale. Time moves only when the host is
 * stepped, directly or through Enter, StepUntil, StepFor and Reload. The rig owns the host and
 * disposes it.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Engine.Video;
using Varkel.Player;
using Varkel.UI;
using Varkel.Utility.Memory;

namespace Varkel.Game.Tests.Memory;

/// <summary>
/// A headless code scene "Memory Stage" with the memory store, a player facing left (controller, blackboard
/// and a figure without a skeleton), a memory volume 2 units wide at the origin whose walk-to point lies 1 unit
/// to its left, an inactive video panel with its skip control, a transition panel and a dialogue box. The
/// player waits at x = 3 until it is moved in. Each frame is one physics step.
/// </summary>
internal sealed class MemoryRig : IDisposable
{
    /// <summary>
    /// One frame lasts one physics step, so movement and timers advance together and times can be
    /// checked to within a frame or two.
    /// </summary>
    public const float Step = GameTime.DefaultFixedDeltaTime;
    public const string SceneName = "Memory Stage";
    public const string MemoryId = "memory_test";
    public const float WalkSpeed = 2f;

    /// <summary>
    /// The volume spans x from -1 to 1 and the controller's radius is 0.4, so at x = 3 the player's
    /// near edge is at 2.6, well clear of it.
    /// </summary>
    public static readonly Vector3 Start = new(3f, 0f, 0f);

    // The four animations the pick-up plays, each a small sway of one bone.
    private const string FigureJson = """
    {
      "name": "MemoryFigure",
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1 } ],
      "animations": {
        "idle1": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } } },
        "walk": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 4 } ] } } },
        "pick memory": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 2, "value": 30 } ] } } },
        "dizzy loop": { "bones": { "body": { "rotate": [ { "time": 0, "value": -5 }, { "time": 1, "value": 5 } ] } } }
      }
    }
    """;

    /// <summary>
    /// Parsed once and shared by all rigs, so a test must not change it.
    /// </summary>
    private static readonly SkeletonData FigureData = SkeletonDataLoader.Parse(FigureJson, "skeletons/MemoryFigure.json");

    /// <summary>
    /// The delay, speed and clip are stored before LoadScene because Build reads them. The
    /// beforeLoad callback runs once the scene is registered but before its objects exist, which is
    /// the place to prepare the world.
    /// </summary>
    public MemoryRig(float delayCutscene = 1f, double clipSeconds = 2.0, string? dataFolder = null, Action<World>? beforeLoad = null, float walkSpeed = WalkSpeed)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = Step, DataFolder = dataFolder });
        DelayCutscene = delayCutscene;
        speed = walkSpeed;
        // The length is rounded to whole frames at 30 a second: 2.0 s gives 60 frames.
        Clip = VideoClip.Synthetic((int)Math.Round(clipSeconds * 30), 30, 32, 18);
        World.Scenes.RegisterCodeScene(SceneName, Build);
        beforeLoad?.Invoke(World);
        Assert.True(World.Scenes.LoadScene(SceneName));
        Host.Step();
    }

    /// <summary>
    /// The walk speed this rig was made with. It is kept in a field so that each Build, including
    /// one from Reload, gives the trigger the same value.
    /// </summary>
    private readonly float speed;

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public InputDevices Devices => InputSystem.For(World).Devices;

    public double Now => World.Time.TimeAsDouble;

    public float DelayCutscene { get; }

    public VideoClip Clip { get; }

    public GameObject Player { get; private set; } = null!;

    /// <summary>
    /// Looked up on each use, so it follows Player to the new object after a reload.
    /// </summary>
    public PlayerBaseState State => Player.GetComponent<PlayerBaseState>()!;

    public SkeletonAnimation Figure { get; private set; } = null!;

    public MemorySaveLoad Store { get; private set; } = null!;

    public TriggerMemory Trigger { get; private set; } = null!;

    public GameObject Glow { get; private set; } = null!;

    public GameObject Flare { get; private set; } = null!;

    public GameObject Panel { get; private set; } = null!;

    public VideoPlayer Video => Panel.GetComponent<VideoPlayer>()!;

    public SkipCutscene SkipControl => Panel.GetComponent<SkipCutscene>()!;

    public GameObject Transition { get; private set; } = null!;

    public DialogueHandler Box { get; private set; } = null!;

    /// <summary>The times onCutsceneFinish ran.</summary>
    public List<double> Finished { get; } = new();

    public string FilePath => World.Data!.PathOf(MemorySaveLoad.saveName);

    /// <summary>The dialogue box is open for the held player.</summary>
    public bool DialogueOpen => Box.GameObject.ActiveSelf && Box.tempState is not null;

    /// <summary>Moves the player into the volume and runs the frame that notices it; returns that frame's time.</summary>
    public double Enter()
    {
        // At x = 0.6 the player is inside the volume and still 1.6 units from the walk-to point at
        // x = -1, so there is a real walk to do.
        Player.Transform.Position = new Vector3(0.6f, 0f, 0f);
        Host.Step();
        return Now;
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds returns the current time
    /// without running a frame. If it does not come true within maxSeconds the test fails, at most
    /// about one frame past the limit.
    /// </summary>
    public double StepUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Now + maxSeconds;
        while (!condition())
        {
            Assert.True(Now < end, "the awaited moment never came");
            Host.Step();
        }
        return Now;
    }

    public void StepFor(double seconds)
    {
        double end = Now + seconds;
        // The clock is a sum of steps and can fall a hair short of the end. The 1e-9 keeps that
        // from costing an extra frame.
        while (Now < end - 1e-9)
            Host.Step();
    }

    /// <summary>
    /// The same host is kept, so the memory file carries over as it would on entering the stage
    /// again. The list of finish times is not cleared either.
    /// </summary>
    public void Reload()
    {
        Assert.True(World.Scenes.LoadScene(SceneName));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Creates the stage's objects in an order that lets the trigger, made last, refer to the
    /// panel, transition and dialogue box. Only roots go in the returned list, as children come
    /// along with their parents.
    /// </summary>
    private List<GameObject> Build(World w)
    {
        var roots = new List<GameObject>();

        var managers = w.CreateDetached("Memory Store");
        Store = managers.AddComponent<MemorySaveLoad>();
        roots.Add(managers);

        var player = w.CreateDetached("Player");
        player.Tag = "Player";
        player.Transform.Position = Start;
        // Facing left: the walk goes along the figure's local right.
        player.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var controller = player.AddComponent<CharacterController>();
        controller.height = 2f;
        controller.radius = 0.4f;
        player.AddComponent<PlayerBaseState>();
        var figure = w.CreateDetached("Figure");
        figure.Transform.SetParent(player.Transform);
        Figure = figure.AddComponent<SkeletonAnimation>();
        Figure.SkeletonData = FigureData;
        roots.Add(player);
        Player = player;

        var panel = w.CreateDetached("Video Panel");
        panel.AddComponent<VideoPlayer>();
        var skip = panel.AddComponent<SkipCutscene>();
        var timer = w.CreateDetached("Skip Timer");
        timer.Transform.SetParent(panel.Transform);
        skip.imageTimer = timer.AddComponent<Image>();
        // The panel starts switched off, and the pick-up turns it on when the clip plays. Its
        // components are already in place by then.
        panel.SetActive(false);
        roots.Add(panel);
        Panel = panel;

        var transition = w.CreateDetached("Skip Transition");
        transition.SetActive(false);
        roots.Add(transition);
        Transition = transition;

        var box = w.CreateDetached("Dialogue Box");
        Box = box.AddComponent<DialogueHandler>();
        var text = w.CreateDetached("Text");
        text.Transform.SetParent(box.Transform);
        Box.tmpText = text.AddComponent<Text>();
        box.SetActive(false);
        roots.Add(box);

        var volume = w.CreateDetached("Memory");
        var collider = volume.AddComponent<BoxCollider>();
        // Centred on the origin, a size of 2 reaches from -1 to 1 on each axis.
        collider.size = new Vector3(2f, 2f, 2f);
        collider.isTrigger = true;
        var point = w.CreateDetached("Walk To");
        point.Transform.SetParent(volume.Transform);
        // The point lies on the volume's left edge. The walk ends within 0.5 of it, so the player
        // stops near x = -0.5, still inside.
        point.Transform.Position = new Vector3(-1f, 0f, 0f);
        Glow = w.CreateDetached("Glow");
        Glow.Transform.SetParent(volume.Transform);
        Flare = w.CreateDetached("Flare");
        Flare.Transform.SetParent(volume.Transform);
        // The flare waits switched off for its moment in the pick-up, while the glow shows from
        // the start and goes when the clip is over or skipped.
        Flare.SetActive(false);
        Trigger = volume.AddComponent<TriggerMemory>();
        Trigger.id = MemoryId;
        Trigger.pointWalkTo = point;
        Trigger.walkSpeed = speed;
        Trigger.delayCutscene = DelayCutscene;
        Trigger.videoPanel = panel;
        Trigger.videoClip = Clip;
        Trigger.TransitionSkipPanel = transition;
        Trigger.handler = Box;
        Trigger.dialogue = new Dialogue { dialogues = new[] { "Whose room was this?" } };
        Trigger.memory = Glow;
        Trigger.lightEffect = Flare;
        Trigger.isTriggerOnce = true;
        Trigger.memoryAnim = "pick memory";
        // Each build adds the listener to its own new trigger, and all of them write to the one
        // list.
        Trigger.onCutsceneFinish.AddListener(() => Finished.Add(Now));
        roots.Add(volume);
        return roots;
    }
}
