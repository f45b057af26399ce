/*
 * Builds a player that can pick up and notice objects, for the pickup tests to drive. Create hands
 * PlayerRig a configure callback that attaches two skeletons, a hand point and a breath bar and
 * wires them into the components; the private constructor then reads those references back, so it
 * must run after the callback. Tests place objects with Key and Target, press the pickup key with
 * Hold and move time on with Seconds or through Rig. The rig owns the PlayerRig and disposes it.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

/// <summary>
/// A player that picks up and notices objects: the character and front-hand skeletons with the carrying
/// animations, a hand point ahead of the chest, and keys built in code.
/// </summary>
internal sealed class PickupRig : IDisposable
{
    public const float Step = 1f / 64f;
    public const int PickupLayer = 15;
    public const int InteractableLayer = 12;

    /// <summary>
    /// Bones and durations only, with no slots to draw. Both take animations last 0.6 s, so the
    /// body and the front hand finish together.
    /// </summary>
    private const string CharacterJson = """
    {
      "name": "PickupFigure",
      "bones": [ { "name": "root" }, { "name": "hand_point", "parent": "root", "x": 0.3, "y": 1 } ],
      "slots": [],
      "animations": {
        "idle": { "duration": 1 }, "idle1": { "duration": 1 }, "walk": { "duration": 1 },
        "take apple back": { "duration": 0.6 }, "idle apple back": { "duration": 1 }, "walk apple back": { "duration": 1 }
      }
    }
    """;

    private const string FrontHandJson = """
    {
      "name": "PickupFrontHand",
      "bones": [ { "name": "root" } ],
      "slots": [],
      "animations": {
        "take apple front": { "duration": 0.6 }, "idle apple front": { "duration": 1 }, "walk apple front": { "duration": 1 }
      }
    }
    """;

    /// <summary>
    /// The components the player gets. Create and the constructor fetch several of them without a
    /// null check, so removing one of those breaks the rig.
    /// </summary>
    public static readonly Type[] Order =
    {
        typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerLanding),
        typeof(PlayerPickupObject), typeof(PlayerInteractsObjectDetected), typeof(PlayerHoldBreath),
    };

    private PickupRig(PlayerRig rig)
    {
        Rig = rig;
        Pickup = rig.Player.GetComponent<PlayerPickupObject>()!;
        Notice = rig.Player.GetComponent<PlayerInteractsObjectDetected>()!;
        Character = Pickup.Character!;
        FrontHand = Pickup.FrontHand!;
        HandPoint = Pickup.pickupObjectPoint!;
    }

    public PlayerRig Rig { get; }
    public PlayerPickupObject Pickup { get; }
    public PlayerInteractsObjectDetected Notice { get; }
    public SkeletonAnimation Character { get; }
    public SkeletonAnimation FrontHand { get; }
    public Transform HandPoint { get; }
    public PlayerBaseState State => Rig.State;

    /// <summary>A floor under x in [-20, <paramref name="floorEnd"/>] with its top at y = 0.</summary>
    public static PickupRig Create(float floorEnd = 20f, Vector3? feet = null)
    {
        PickupRig? self = null;
        // Captured by both the listener below and noticeCounter, so NoticeCount reads the live
        // count and not a copy.
        int noticed = 0;
        var rig = PlayerRig.Create(frameStep: Step, floor: false, feet: feet, order: Order, configure: go =>
        {
            World world = go.World;
            var figure = world.CreateDetached("Figure");
            figure.Transform.SetParent(go.Transform, false);
            var character = figure.AddComponent<SkeletonAnimation>();
            character.SkeletonData = SkeletonDataLoader.Parse(CharacterJson, "skeletons/PickupFigure.json");
            var hand = world.CreateDetached("Front Hand");
            hand.Transform.SetParent(go.Transform, false);
            var front = hand.AddComponent<SkeletonAnimation>();
            front.SkeletonData = SkeletonDataLoader.Parse(FrontHandJson, "skeletons/PickupFrontHand.json");
            var point = world.CreateDetached("Hand Point");
            point.Transform.SetParent(go.Transform, false);
            // The z of -0.6 is the one that Key uses, so a key lies in the same plane as the hand.
            point.Transform.LocalPosition = new Vector3(0.3f, 1f, -0.6f);

            var pickup = go.GetComponent<PlayerPickupObject>()!;
            pickup.Character = character;
            pickup.FrontHand = front;
            pickup.pickupObjectPoint = point.Transform;
            var notice = go.GetComponent<PlayerInteractsObjectDetected>()!;
            // The mask holds just the interactable layer, so keys on layer 15 are not targets of
            // the notice probe.
            notice.layertarget = new LayerMask(1 << InteractableLayer);
            notice.OnObjectDetected.AddListener(() => noticed++);
            go.GetComponent<PlayerLanding>()!.minimalHightForLanding = 0.5f;
            var breath = go.GetComponent<PlayerHoldBreath>()!;
            breath.barBreath = world.CreateObject("Breath Bar");
            // The fill is a child of the bar, so hiding the bar hides it as well.
            breath.BreathBarFill = world.CreateObject("Breath Fill", breath.barBreath.Transform).AddComponent<Varkel.Engine.UI.Image>();
        });
        float left = -20f;
        // Centre and width follow from the two ends: a floorEnd of 5 gives centre -7.5 and width
        // 25, which is x from -20 to 5. A floorEnd of -20 or less would leave no floor.
        rig.Block("Floor", new Vector3((left + floorEnd) / 2f, -0.5f, 0f), new Vector3(floorEnd - left, 1f, 6f));
        self = new PickupRig(rig);
        self.noticeCounter = () => noticed;
        return self;
    }

    private Func<int> noticeCounter = () => 0;

    public int NoticeCount => noticeCounter();

    /// <summary>A small key lying on the floor in front of the player (toward the viewer, clear of its capsule).</summary>
    public GameObject Key(float x, string name = "Key", float y = 0.05f)
    {
        var key = Rig.World.CreateObject(name);
        key.Tag = PlayerPickupObject.PickupTag;
        key.Layer = PickupLayer;
        key.Transform.Position = new Vector3(x, y, -0.6f);
        key.AddComponent<Rigidbody>().mass = 0.2f;
        // The solid box is 0.1 high, so at the default y of 0.05 its underside rests exactly on
        // the floor.
        key.AddComponent<BoxCollider>().size = new Vector3(0.34f, 0.1f, 0.06f);
        var reach = key.AddComponent<BoxCollider>();
        reach.isTrigger = true;
        // The offset of 0.6 cancels the key's z of -0.6 and centres the trigger on the player's
        // plane. It reaches 0.55 to either side in x, so a key 0.4 ahead already overlaps the
        // player's centre line.
        reach.center = new Vector3(0f, 0.5f, 0.6f);
        reach.size = new Vector3(1.1f, 1.2f, 1.5f);
        return key;
    }

    /// <summary>Something the notice probe sees: a solid block on the interactable layer.</summary>
    public GameObject Target(float x)
    {
        var go = Rig.World.CreateObject("Target");
        go.Layer = InteractableLayer;
        // Half the height of 1 puts the block on the floor; its near face is 0.15 before x.
        go.Transform.Position = new Vector3(x, 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1f, 1f);
        return go;
    }

    public void Hold(bool down) => Rig.Key("e", down);

    /// <summary>
    /// Rounds to whole steps, so 0.05 s is 3 steps (0.047 s), and less than half a step runs none.
    /// </summary>
    public void Seconds(float s) => Rig.Step((int)MathF.Round(s / Step));

    /// <summary>
    /// Both must hold: the key hangs on the hand point and its body is kinematic, so physics does
    /// not pull it away.
    /// </summary>
    public bool Carried(GameObject key) => key.Transform.Parent == HandPoint && key.GetComponent<Rigidbody>()!.isKinematic;

    public void Dispose() => Rig.Dispose();
}
