using System.Numerics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class UnlockMidActionTests
{
    /// <summary>A player in the middle of an action: how to tell it still runs, how fast "d" moves it then, and what it forbids.</summary>
    private sealed record Acting(PlayerRig Rig, IDisposable Owner, Func<bool> StillActing, float SpeedX, float FrameStep, string[] Cleared);

    private static Acting Begin(string action)
    {
        switch (action)
        {
            case "ladder":
            {
                var rig = LadderRig.Create();
                rig.Step(3);
                rig.AddLadder(new Vector3(0.4f, rig.Y - 0.25f, 0f), 5f);
                rig.Step(2);
                rig.GetOnFromFoot();
                return new Acting(rig, rig, () => rig.Climber().IsClimbing && rig.State.isClimbLadder, 0f, LadderRig.Step,
                    new[] { "canMovement", "canLanding", "canClimbTheCliff" });
            }
            case "carried object":
            {
                var p = PickupRig.Create();
                p.Key(0.4f);
                p.Rig.Step(5);
                p.Hold(true);
                Assert.True(p.Rig.StepUntil(() => p.Pickup.isReadyToMove, 200));
                // Carrying walks along the stick pressed 0.3 into the ground.
                return new Acting(p.Rig, p, () => p.Pickup.isPickupObject && p.State.IsPickupObject, 1.5f / MathF.Sqrt(1.09f), PickupRig.Step,
                    new[] { "canMovement", "canJump", "canPullAndPushBox" });
            }
            default:
            {
                var r = BoxRig.Create();
                r.Crate("Crate", 2f);
                r.Step(5);
                Assert.True(r.Grab());
                // Pushing walks along the stick pressed 0.5 into the ground.
                return new Acting(r.Rig, r, () => r.Hands.isGrabBox && r.State.IsPullAndPushBox, 1.5f / MathF.Sqrt(1.25f), BoxRig.FrameStep,
                    new[] { "canFlip", "canMovement", "canLanding" });
            }
        }
    }

    private static bool Permission(PlayerBaseState s, string name) => name switch
    {
        "canFlip" => s.canFlip,
        "canMovement" => s.canMovement,
        "canJump" => s.canJump,
        "canPullAndPushBox" => s.canPullAndPushBox,
        "canLanding" => s.canLanding,
        _ => s.canClimbTheCliff,
    };

    // Lifting a lock gives back what the lock took, not what a running action took: a second of "d" after
    // the unlock moves the character only as the action lets it, and the action goes on.
    [Theory]
    [InlineData("ladder")]
    [InlineData("carried object")]
    [InlineData("held box")]
    public void Lifting_a_lock_mid_action_keeps_the_actions_own_restrictions(string action)
    {
        Acting a = Begin(action);
        using IDisposable owner = a.Owner;
        PlayerRig rig = a.Rig;
        rig.State.SetPlayerLock(true);
        rig.Step(10);
        Assert.True(a.StillActing());

        rig.State.SetPlayerLock(false);
        rig.Key("d", true);
        float x = rig.X;
        rig.StepSeconds(1f);

        Assert.True(a.StillActing());
        // Not even the unlock frame itself lets walking through, though walking ticks before the actions.
        Assert.InRange(rig.X - x, a.SpeedX - 0.05f, a.SpeedX + 0.05f);
        foreach (string name in a.Cleared)
            Assert.False(Permission(rig.State, name), name);
    }
}
