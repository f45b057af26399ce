using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Input;
using Varkel.ObjectInteract;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

/// <summary>
/// The ground-and-air player with both rope climbers and the climb-area ladder climber, and ropes and
/// climb-area ladders built in code the way their prefabs build them.
/// </summary>
internal static class RopeRig
{
    public const float Step = 0.01f;
    public const float SegmentLength = 0.5f;

    public static readonly Type[] Order =
    {
        typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerLanding),
        typeof(PlayerClimbsRope), typeof(PlayerClimbsTheRope), typeof(PlayerClimbsTheLadder),
    };

    /// <summary>The same with the ledge climber too, both its probes on the ground layer.</summary>
    public static readonly Type[] OrderWithLedges = Order.Append(typeof(PlayerClimbsTheCliff)).ToArray();

    public static PlayerRig Create(Vector3? feet = null, bool floor = true, Vector3? euler = null, bool touch = false,
        Action<GameObject>? configure = null, bool ledges = false)
    {
        return PlayerRig.Create(frameStep: Step, floor: floor, feet: feet, euler: euler, order: ledges ? OrderWithLedges : Order, configure: go =>
        {
            if (go.GetComponent<PlayerClimbsTheCliff>() is PlayerClimbsTheCliff cliff)
            {
                cliff.groundLayer = PlayerRig.Ground;
                cliff.wallLayer = PlayerRig.Ground;
            }
            go.GetComponent<PlayerClimbsTheLadder>()!.wallLayer = PlayerRig.Ground;
            if (touch)
            {
                GameObject controls = go.World.CreateDetached("Touch Controls");
                controls.Transform.SetParent(go.Transform, false);
                var state = go.GetComponent<PlayerBaseState>()!;
                state.screenJoystick = controls.AddComponent<ScreenJoystick>();
                state.inputTouchControl = controls.AddComponent<InputTouchControl>();
                state.useMobileInput = true;
            }
            go.AddComponent<HeldInJump>();
            configure?.Invoke(go);
        });
    }

    /// <summary>Holds the blackboard's jump flag up, after the jump's own tick, as a jump in progress would.</summary>
    internal sealed class HeldInJump : Component
    {
        public bool on;

        protected override void Update()
        {
            if (on)
                GetComponent<PlayerBaseState>()!.IsJump = true;
        }
    }

    /// <summary>The character counts as jumping until it holds a swing rope.</summary>
    public static void InJump(this PlayerRig rig, bool on = true) => rig.Player.GetComponent<HeldInJump>()!.on = on;

    public static PlayerClimbsRope Hanger(this PlayerRig rig) => rig.Player.GetComponent<PlayerClimbsRope>()!;

    public static PlayerClimbsTheRope Swinger(this PlayerRig rig) => rig.Player.GetComponent<PlayerClimbsTheRope>()!;

    public static PlayerClimbsTheLadder AreaClimber(this PlayerRig rig) => rig.Player.GetComponent<PlayerClimbsTheLadder>()!;

    /// <summary>A rope of <paramref name="segments"/> segments hanging from <paramref name="top"/>; "Rope" makes it a swing rope.</summary>
    public static RopeBehaviour AddRope(this PlayerRig rig, Vector3 top, int segments, string tag = "", string name = "Rope",
        float length = SegmentLength)
    {
        GameObject go = rig.World.CreateDetached(name);
        go.Transform.Position = top;
        var rope = go.AddComponent<RopeBehaviour>();
        rope.segmentCount = segments;
        rope.segmentLength = length;
        rope.segmentTag = tag;
        rig.World.EnterScene(go);
        return rope;
    }

    /// <summary>
    /// Puts the character, in the air, across segment <paramref name="index"/>: on a rope of long segments
    /// (<see cref="LongSegment"/>) that one alone.
    /// </summary>
    public static void TouchSegment(this PlayerRig rig, RopeBehaviour rope, int index)
    {
        Vector3 p = rope.ropePoint[index].Position;
        rig.Player.Transform.Position = new Vector3(p.X, p.Y - 0.9f, 0f);
    }

    /// <summary>Longer than the character is tall, so a touch reaches one segment only.</summary>
    public const float LongSegment = 2.5f;

    /// <summary>A character standing clear of the ropes the tests hang at x = 0.</summary>
    public static readonly Vector3 Aside = new(6f, 0f, 0f);

    /// <summary>
    /// A climb-area ladder as authored by default: a volume of (1.5, 9, 2), the automatic area in the middle,
    /// the top area 3 above the middle landing one unit to the right, the bottom area 3.9 below landing one
    /// unit to the left.
    /// </summary>
    public static LadderBehaviour AddClimbLadder(this PlayerRig rig, Vector3 middle, GameObject? platform = null, bool disableLandingBottom = false)
    {
        GameObject go = rig.World.CreateDetached("Climb Ladder");
        go.Transform.Position = middle;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(1.5f, 9f, 2f);
        var ladder = go.AddComponent<LadderBehaviour>();
        ladder.platformCoverInLadder = platform;
        ladder.disableLandingBottom = disableLandingBottom;
        Area(go, "TriggerAutomaticClimbArea", PlayerClimbsTheLadder.AutomaticClimbAreaTag, Vector3.Zero, new Vector3(1.8f, 3f, 2f), null, kinematic: true);
        Area(go, "TopLadder", PlayerClimbsTheLadder.ClimbAreaTag, new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 1f), new Vector3(1f, 0f, 0f));
        Area(go, "BottomLadder", PlayerClimbsTheLadder.ClimbAreaTag, new Vector3(0f, -3.9f, 0f), new Vector3(2f, 1f, 1f), new Vector3(-1f, 0f, 0f));
        rig.World.EnterScene(go);
        return ladder;
    }

    private static void Area(GameObject ladder, string name, string tag, Vector3 local, Vector3 size, Vector3? landing, bool kinematic = false)
    {
        GameObject area = ladder.World.CreateDetached(name);
        area.Tag = tag;
        area.Transform.SetParent(ladder.Transform, false);
        area.Transform.LocalPosition = local;
        if (kinematic)
            area.AddComponent<Rigidbody>().isKinematic = true;
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        if (landing is Vector3 at)
        {
            GameObject point = ladder.World.CreateDetached(name == "TopLadder" ? "TopLandingPos" : "BottomLandingPos");
            point.Transform.SetParent(area.Transform, false);
            point.Transform.LocalPosition = at;
        }
    }

    public static PlayerClimbsTheCliff LedgeClimber(this PlayerRig rig) => rig.Player.GetComponent<PlayerClimbsTheCliff>()!;

    /// <summary>A thumb put down on the screen and pushed to (x, y) of the on-screen joystick's reach.</summary>
    public static void TouchStick(this PlayerRig rig, float x, float y)
    {
        var centre = new Vector2(300f, 300f);
        rig.Devices.SetTouch(1, centre);
        rig.Step();
        rig.Devices.SetTouch(1, centre + new Vector2(x, y) * rig.Devices.Joystick.Radius);
    }

}
