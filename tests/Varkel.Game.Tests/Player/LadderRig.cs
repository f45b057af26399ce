/*
 * Builds the player and the ladders that the ladder tests share. Create configures a PlayerRig
 * with the climber and, on request, touch controls; AddLadder then puts a ladder into that rig's
 * world. The other methods extend PlayerRig with short ways to reach the climber, count log lines
 * and get on from the foot. They expect a rig that came from Create, since only then is the
 * climber sure to be on the player.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Input;
using Varkel.ObjectInteract;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

/// <summary>
/// The ground-and-air player with the ladder climber, and ladders built in code: a tagged trigger volume on
/// the ladder layer from below the foot to above the top, with the <see cref="Ladder"/> on the same object.
/// </summary>
internal static class LadderRig
{
    public const int LadderLayer = 8;
    /// <summary>
    /// Seconds per frame. Frame counts in the tests depend on it: 150 frames are 1.5 seconds, and
    /// changing it would also shift the one-frame tolerances.
    /// </summary>
    public const float Step = 0.01f;

    public static readonly Type[] Order =
    {
        typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerLanding),
        typeof(PlayerClimbsLadder), typeof(PlayerDeadByTrigger),
    };

    public static PlayerRig Create(Vector3? feet = null, bool floor = true, Vector3? euler = null, bool touch = false)
    {
        return PlayerRig.Create(frameStep: Step, floor: floor, feet: feet, euler: euler, order: Order, configure: go =>
        {
            // Blocks placed by the tests then count as walls for the climber, which the test of
            // jumping off beside a wall relies on.
            go.GetComponent<PlayerClimbsLadder>()!.wallLayer = PlayerRig.Ground;
            var dead = go.GetComponent<PlayerDeadByTrigger>()!;
            dead.targetTag = "Kill";
            dead.targetName = "Kill Trigger";
            dead.delayDead = 5f;
            // The state needs both controls and the mobile flag, so they are set together; without
            // touch the player reads keys and stick.
            if (touch)
            {
                GameObject controls = go.World.CreateDetached("Touch Controls");
                controls.Transform.SetParent(go.Transform, false);
                var state = go.GetComponent<PlayerBaseState>()!;
                state.screenJoystick = controls.AddComponent<ScreenJoystick>();
                state.inputTouchControl = controls.AddComponent<InputTouchControl>();
                state.useMobileInput = true;
            }
        });
    }

    public static PlayerClimbsLadder Climber(this PlayerRig rig) => rig.Player.GetComponent<PlayerClimbsLadder>()!;

    /// <summary>
    /// The foot is the object's position, so height is measured upward from there and the top is at
    /// foot.Y + height. The platform is optional, and without one the ladder has nothing to open.
    /// </summary>
    public static Ladder AddLadder(this PlayerRig rig, Vector3 foot, float height, bool hanging = false, GameObject? platform = null)
    {
        GameObject go = rig.World.CreateObject("Ladder");
        go.Tag = "Ladder";
        go.Layer = LadderLayer;
        go.Transform.Position = foot;
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, height / 2f, 0f);
        // Three more than the height, centred at half the height, gives 1.5 beyond each end: a
        // height of 5 covers -1.5 to 6.5. Sideways it reaches 1 from the ladder.
        volume.size = new Vector3(2f, height + 3f, 2f);
        var ladder = go.AddComponent<Ladder>();
        ladder.ladderHight = height;
        ladder.isHangingLadder = hanging;
        ladder.PlatformLadder = platform;
        return ladder;
    }

    /// <summary>
    /// Counts whole messages equal to the line since the host started, so a test that cares about
    /// one phase has to compare two counts.
    /// </summary>
    public static int Logged(this PlayerRig rig, string line) => rig.Host.LogLines.Entries.Count(e => e.Message == line);

    /// <summary>Holds the keyboard's up key until the character is on the ladder.</summary>
    public static void GetOnFromFoot(this PlayerRig rig)
    {
        rig.Key("w", true);
        Assert.True(rig.StepUntil(() => rig.Climber().IsClimbing, 300));
        // Releasing the key leaves the character holding still on the ladder, ready for the test's
        // next input.
        rig.Key("w", false);
    }
}
