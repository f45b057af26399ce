using System.Numerics;
using Varkel.Engine.Diagnostics;
using Varkel.ObjectInteract;

namespace Varkel.Game.Tests.Player;

public class BoxReleaseTests
{
    private static readonly Vector3 FacingLeft = new(0f, 180f, 0f);

    private static Type[] OrderNamed(string order) => order == "box first" ? BoxRig.BoxFirstOrder : BoxRig.Order;

    // Each way of letting go, in the frame it happens: the button, a jump (the first airborne frame),
    // death (whichever of blackboard and box handling ticks first) and switching box handling off.
    [Theory]
    [InlineData("button", "blackboard first")]
    [InlineData("jump", "blackboard first")]
    [InlineData("dead", "blackboard first")]
    [InlineData("dead", "box first")]
    [InlineData("disabled", "blackboard first")]
    [InlineData("disabled", "box first")]
    public void Letting_go_frees_the_box_and_gives_back_turning_walking_and_landing(string cause, string order)
    {
        using var r = BoxRig.Create(order: OrderNamed(order));
        var crate = r.Crate("Crate", 2f);
        r.Step(5);
        Assert.True(r.Grab());
        r.Step(20);

        switch (cause)
        {
            case "button":
                r.Interact(false);
                r.Step();
                break;
            case "jump":
                r.Rig.Key("space", true);
                Assert.True(r.Rig.StepUntil(() => !r.State.IsGrounded, 20));
                break;
            case "dead":
                // What a death trigger does.
                r.State.isPlayerLock = true;
                r.State.isDead = true;
                r.State.canMovement = false;
                r.State.canJump = false;
                r.Step();
                break;
            default:
                r.Hands.SetInputsFunctional(false);
                r.Step();
                break;
        }

        Assert.Null(r.Joint.connectedBody);
        Assert.False(r.Hands.isGrabBox);
        Assert.False(r.Hands.isReadyToMove);
        Assert.False(r.State.IsPullAndPushBox);
        Assert.False(crate.IsGrabed);
        Assert.True(crate.rb!.useGravity);
        Assert.Equal(BoxRig.GrabPointPosition, r.Hands.grabPoint!.LocalPosition);
        Assert.Equal(1, BoxGrabTests.CountLog(r, "Release Box"));
        if (cause != "dead")
        {
            Assert.True(r.State.canFlip);
            Assert.True(r.State.canMovement);
            Assert.True(r.State.canLanding);
        }

        // Still on the floor, so it freezes where it was let go.
        r.Interact(false);
        r.Step();
        Vector3 where = crate.Transform.Position;
        Assert.True(crate.rb.isKinematic);
        r.StepSeconds(1f);
        Assert.Equal(where, crate.Transform.Position);
        Assert.Equal(0, r.Rig.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void While_switched_off_a_held_button_grabs_nothing_and_switching_back_on_allows_grabbing()
    {
        using var r = BoxRig.Create();
        var crate = r.Crate("Crate", 2f);
        r.Step(5);
        r.Hands.SetInputsFunctional(false);
        r.Interact(true);
        r.Step(60);
        Assert.False(r.Hands.isGrabBox);
        Assert.False(crate.IsGrabed);

        r.Interact(false);
        r.Step();
        r.Hands.SetInputsFunctional(true);
        Assert.True(r.Grab());
        Assert.True(crate.IsGrabed);
    }

    // The held box is the joint's: what the ray happens to see at the moment of letting go does not matter.
    [Fact]
    public void Letting_go_when_the_ray_no_longer_sees_the_held_box_still_frees_it()
    {
        using var r = BoxRig.Create();
        var crate = r.Crate("Crate", 2f);
        r.Step(5);
        Assert.True(r.Grab());
        r.Step(10);
        // A level script moves the box out of the grab layers.
        crate.GameObject.Layer = 0;
        r.Step();
        Assert.False(r.Hands.isBoxDetected);
        Assert.Null(r.Hands.box);

        r.Interact(false);
        r.Step();
        Assert.Equal(0, r.Rig.Host.LogLines.Count(LogLevel.Error));
        Assert.Null(r.Joint.connectedBody);
        Assert.False(crate.IsGrabed);
        Assert.False(r.Hands.isGrabBox);
        Assert.True(r.State.canMovement);
        r.Step();
        Assert.True(crate.rb!.isKinematic);
    }

    [Fact]
    public void Letting_go_while_another_box_is_ahead_frees_the_held_box_and_leaves_the_other_alone()
    {
        using var r = BoxRig.Create(euler: FacingLeft);
        var held = r.Crate("Held", -2f);
        var other = r.Crate("Other", 2f);
        r.Step(5);
        Assert.True(r.Grab());
        Assert.Same(held.rb, r.Held);
        r.Step(10);

        // A stage sequence turns the player about while the box is held.
        r.Rig.Flip!.FacingRight();
        r.Interact(false);
        r.Step();
        Assert.Same(other.GameObject, r.Hands.box);

        Assert.Equal(0, r.Rig.Host.LogLines.Count(LogLevel.Error));
        Assert.Null(r.Joint.connectedBody);
        Assert.False(held.IsGrabed);
        Assert.True(held.rb!.useGravity);
        Assert.False(other.IsGrabed);
        Assert.True(other.rb!.isKinematic);
        Assert.Equal(new Vector3(2f, 1f, 0f), other.Transform.Position);

        // The one that was held settles and freezes again.
        r.StepSeconds(2f);
        Assert.True(held.IsGrounded);
        Assert.True(held.rb.isKinematic);
    }

    [Fact]
    public void A_box_that_loses_its_ground_is_let_go_at_once_and_falls()
    {
        using var r = BoxRig.Create(floor: false);
        r.Rig.Block("Ledge", new Vector3(-4f, -0.5f, 0f), new Vector3(20f, 1f, 6f));
        r.Rig.Block("Pit Floor", new Vector3(10f, -3.5f, 0f), new Vector3(40f, 1f, 6f));
        BoxBehaviour crate = r.Crate("Crate", 2f);
        r.Step(5);
        Assert.True(r.Grab());
        r.Stick(1f);
        float releasedAt = float.NaN;
        for (int i = 0; i < 600 && float.IsNaN(releasedAt); i++)
        {
            r.Step();
            if (!r.Hands.isGrabBox)
                releasedAt = crate.Transform.Position.X;
        }
        r.Stick(0f);

        // The ledge ends at x = 6; the probe is a little wider than the box, so the box is clear of it.
        Assert.InRange(releasedAt, 7.1f, 7.3f);
        Assert.False(crate.IsGrounded);
        Assert.False(crate.IsGrabed);
        Assert.Null(r.Joint.connectedBody);

        r.StepSeconds(2f);
        Assert.True(crate.IsGrounded);
        Assert.True(crate.rb!.isKinematic);
        Assert.InRange(crate.Transform.Position.Y, -2.06f, -1.97f);
        Assert.True(crate.Transform.Position.X > 7f);
        Assert.True(r.State.IsGrounded);
        Assert.True(r.X < 6f);
    }
}
