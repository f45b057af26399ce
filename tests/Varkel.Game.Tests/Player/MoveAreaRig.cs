using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Player;

/// <summary>
/// The ground-and-air player with the ledge, crawl and slide components, and the level pieces they meet built
/// in code: ledges are plain ground blocks, crouch and slide areas tagged trigger boxes.
/// </summary>
internal static class MoveAreaRig
{
    public const float Step = 0.01f;

    public static readonly Type[] Order =
    {
        typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerLanding),
        typeof(PlayerClimbsTheCliff), typeof(PlayerCrawl), typeof(PlayerSlide),
    };

    public static PlayerRig Create(Vector3? feet = null, bool floor = true, Vector3? euler = null) =>
        PlayerRig.Create(frameStep: Step, floor: floor, feet: feet, euler: euler, order: Order, configure: go =>
        {
            var cliff = go.GetComponent<PlayerClimbsTheCliff>()!;
            cliff.groundLayer = PlayerRig.Ground;
            cliff.wallLayer = PlayerRig.Ground;
        });

    public static PlayerClimbsTheCliff Cliff(this PlayerRig rig) => rig.Player.GetComponent<PlayerClimbsTheCliff>()!;

    public static PlayerCrawl Crawl(this PlayerRig rig) => rig.Player.GetComponent<PlayerCrawl>()!;

    public static PlayerSlide Slide(this PlayerRig rig) => rig.Player.GetComponent<PlayerSlide>()!;

    /// <summary>A ground block whose near face is at <paramref name="faceX"/> and whose top is at <paramref name="topY"/>.</summary>
    public static GameObject Ledge(this PlayerRig rig, float faceX, float topY, float width = 2f, float thickness = 1f) =>
        rig.Block("Ledge", new Vector3(faceX + width / 2f, topY - thickness / 2f, 0f), new Vector3(width, thickness, 4f));

    public static GameObject Area(this PlayerRig rig, string tag, Vector3 center, Vector3 size)
    {
        GameObject go = rig.World.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return go;
    }

    /// <summary>A slide area with its end point as its first child, placed at a world position.</summary>
    public static GameObject SlideArea(this PlayerRig rig, Vector3 center, Vector3 size, Vector3 end, bool right = true)
    {
        GameObject area = rig.Area(PlayerSlide.SlideAreaTag, center, size);
        area.AddComponent<TriggerPlayerSlide>().isFacingRight = right;
        GameObject point = rig.World.CreateObject("End Point");
        point.Transform.SetParent(area.Transform, false);
        point.Transform.Position = end;
        return area;
    }
}
