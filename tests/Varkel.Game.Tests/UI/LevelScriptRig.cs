/*
 * Builds the small world that the dialogue tests run in, with helpers that move it on. The
 * constructor makes the host and the player, which waits at Away; a test then adds a DialogueBox
 * or a Volume and acts through Walk, Press and StepFor. Time, input and trigger contacts advance
 * when the host steps, so a change made between steps shows its effect in the next one. Walk takes
 * one frame, Press two and StepFor as many as its time needs.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Player;
using Varkel.UI;

namespace Varkel.Game.Tests.UI;

/// <summary>
/// A headless world for dialogue, clues and panels: one physics step per frame, a player made of a box,
/// its blackboard and a figure (after a first child of its own, as on the real player), and volumes that
/// the player is teleported into and out of.
/// </summary>
internal sealed class LevelScriptRig : IDisposable
{
    public const float Step = GameTime.DefaultFixedDeltaTime;
    /// <summary>
    /// Lies clear of a volume at x = 0, which reaches to x = 1, while the player's box here starts
    /// at 19.75.
    /// </summary>
    public static readonly Vector3 Away = new(20f, 0f, 0f);

    private const string FigureJson = """
    {
      "name": "Figure",
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1 } ],
      "slots": [ { "name": "body", "bone": "body", "color": "#101010", "attachment": "b",
        "attachments": { "b": { "type": "rectangle", "width": 0.4, "height": 1.6 } } } ],
      "animations": {
        "walk": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 4 } ] } } },
        "idle1": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } } }
      }
    }
    """;

    /// <summary>
    /// The value of scale.x tells the states apart: 0 in Hidden, rising to 1 over 0.2 s in ShowClue
    /// and falling back over 0.2 s in HideClue.
    /// </summary>
    private const string ClueAnimatorJson = """
    {
      "name": "Clue", "defaultState": "Hidden",
      "states": [
        { "name": "Hidden", "clip": { "tracks": [ { "property": "scale.x", "keys": [ { "time": 0, "value": 0 } ] } ] } },
        { "name": "ShowClue", "clip": { "tracks": [ { "property": "scale.x", "keys": [ { "time": 0, "value": 0 }, { "time": 0.2, "value": 1 } ] } ] } },
        { "name": "HideClue", "clip": { "tracks": [ { "property": "scale.x", "keys": [ { "time": 0, "value": 1 }, { "time": 0.2, "value": 0 } ] } ] } }
      ]
    }
    """;

    /// <summary>
    /// Parsed once for the class and shared by the rigs' figures, so a test must not change it.
    /// </summary>
    private static readonly SkeletonData FigureData = SkeletonDataLoader.Parse(FigureJson, "skeletons/Figure.json");

    public LevelScriptRig()
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = Step });
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        Player.Transform.Position = Away;
        Player.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = Player.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so that the player stays where Walk puts it.
        body.isKinematic = true;
        body.useGravity = false;
        State = Player.AddComponent<PlayerBaseState>();
        // Made before the figure so that it is the first child; code that took the first child for
        // the figure would find no SkeletonAnimation there.
        World.CreateObject("Trigger Volume", Player.Transform);
        var figure = World.CreateObject("Figure", Player.Transform);
        Figure = figure.AddComponent<SkeletonAnimation>();
        Figure.SkeletonData = FigureData;
        Figure.Loop = true;
        Figure.AnimationName = "walk";
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public InputDevices Devices => InputSystem.For(World).Devices;

    public GameObject Player { get; }

    public PlayerBaseState State { get; }

    public SkeletonAnimation Figure { get; }

    public double Now => World.Time.TimeAsDouble;

    public int Logged(string message) => Host.LogLines.Entries.Count(e => e.Message == message);

    public static Dialogue Lines(params string[] lines) => new() { dialogues = lines };

    /// <summary>A closed dialogue box: the handler on an inactive panel, its text on a child.</summary>
    public DialogueHandler DialogueBox(float typingSpeed = 0.04f)
    {
        var box = World.CreateObject("Dialogue Box");
        var handler = box.AddComponent<DialogueHandler>();
        handler.typingSpeed = typingSpeed;
        handler.tmpText = World.CreateObject("Text", box.Transform).AddComponent<Text>();
        // Deactivated once its parts are in place; a test activates it again before calling
        // OpenDialogue.
        box.SetActive(false);
        return handler;
    }

    /// <summary>A 2 × 2 × 2 trigger box centred at x.</summary>
    public GameObject Volume(string name, float x = 0f)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        box.isTrigger = true;
        return go;
    }

    public Animator ClueAnimator(GameObject on)
    {
        var animator = on.AddComponent<Animator>();
        animator.Graph = AnimatorGraphLoader.Parse(ClueAnimatorJson, "animators/TestClue.json", new TypeRegistry());
        return animator;
    }

    public void Walk(Vector3 to)
    {
        Player.Transform.Position = to;
        Host.Step();
    }

    public void Press(Key key)
    {
        Devices.SetKey(key, true);
        Host.Step();
        // The release gets a frame of its own so that the next Press is seen as a new one.
        Devices.SetKey(key, false);
        Host.Step();
    }

    public void StepFor(double seconds)
    {
        // Rounds up to whole frames: a wait of 1.5 steps runs two. The 1e-9 keeps rounding in the
        // sums from adding one frame more to a wait of exact steps.
        double end = Now + seconds;
        while (Now < end - 1e-9)
            Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
