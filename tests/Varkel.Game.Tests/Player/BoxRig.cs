using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.ObjectInteract;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

/// <summary>
/// The player rig with box handling and the "GrabPoint" it builds for itself, plus shipped crates (a unit
/// cube scaled by two, a little wider than tall, on the "Box" layer) standing on the floor.
/// </summary>
internal sealed class BoxRig : IDisposable
{
    public const int BoxLayer = 7;
    public const float FrameStep = 0.01f;

    public static readonly Vector3 GrabPointPosition = new(0.8f, 1.06f, 0f);

    /// <summary>The ground-and-air set with box handling last.</summary>
    public static readonly Type[] Order =
    {
        typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerLanding),
        typeof(PlayerPullAndPushBox),
    };

    /// <summary>Box handling ticks before the blackboard.</summary>
    public static readonly Type[] BoxFirstOrder =
    {
        typeof(PlayerPullAndPushBox), typeof(PlayerLanding), typeof(PlayerJump), typeof(PlayerFlip), typeof(PlayerMovement),
        typeof(PlayerBaseState),
    };

    private BoxRig(PlayerRig rig)
    {
        Rig = rig;
        Hands = rig.Player.GetComponent<PlayerPullAndPushBox>()!;
        Hands.CreateObject();
        // As the player's prefab places it: near the height of a crate's anchors (0.08 above its centre), a
        // little lower because the feet often rest a skin above the floor and the joint lifts the crate with them.
        Hands.grabPoint!.LocalPosition = GrabPointPosition;
        Hands.originalGrabPointPos = GrabPointPosition;
        Joint = Hands.grabPoint.GameObject.GetComponent<HingeJoint>()!;
        ContentLibrary library = GameContent.Open(ContentLibrary.FindRoot()!);
        library.ApplyLayers(rig.World);
        crateTemplate = library.LoadPrefab(rig.World, "Box");
    }

    private readonly GameObject crateTemplate;

    public PlayerRig Rig { get; }

    public PlayerPullAndPushBox Hands { get; }

    public HingeJoint Joint { get; }

    public PlayerBaseState State => Rig.State;

    public World World => Rig.World;

    public float X => Rig.X;

    public static LayerMask Boxes => new(1 << BoxLayer);

    public static BoxRig Create(Vector3? feet = null, Vector3? euler = null, Type[]? order = null, bool floor = true)
    {
        var rig = PlayerRig.Create(frameStep: FrameStep, floor: floor, feet: feet, euler: euler, order: order ?? Order, configure: go =>
            go.GetComponent<PlayerPullAndPushBox>()!.grabLayer = Boxes);
        return new BoxRig(rig);
    }

    /// <summary>A shipped crate whose centre is at <paramref name="x"/>, standing on ground whose top is at <paramref name="groundTop"/>.</summary>
    public BoxBehaviour Crate(string name, float x, float groundTop = 0f)
    {
        GameObject go = World.Instantiate(crateTemplate, new Vector3(x, groundTop + 1f, 0f), Vector3.Zero);
        go.Name = name;
        return go.GetComponent<BoxBehaviour>()!;
    }

    /// <summary>A scrape loop on the player, as the level data gives it.</summary>
    public AudioSource AddScrapeSound()
    {
        GameObject go = World.CreateObject("Scrape", Rig.Player.Transform);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = new AudioClip("sounds/box_scrape.wav", 1.2f);
        Hands.SfxPushAndPull = source;
        return source;
    }

    public void Interact(bool down) => Rig.Key("e", down);

    public void Stick(float x) => Rig.Stick(x);

    public void Step(int frames = 1) => Rig.Step(frames);

    public void StepSeconds(float seconds) => Rig.StepSeconds(seconds);

    /// <summary>Holds the button until the box is held (at most a second) and reports whether it was.</summary>
    public bool Grab()
    {
        Interact(true);
        return Rig.StepUntil(() => Hands.isGrabBox, 100);
    }

    public Rigidbody? Held => Joint.connectedBody;

    public void Dispose() => Rig.Dispose();
}
