/*
 * Drives a player through picking up, carrying and dropping a key in a headless world built by
 * PickupRig. The tests place a key, call Settle so the player stands on the floor, then hold the
 * button and advance the simulation step by step. Results are read from the shared player state,
 * the pickup component, the key's parent and the two animation names. The cases cover a normal
 * carry, early and late releases, a ledge, a death, blocked pick-ups and a key switched off while
 * in reach.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PickupTests
{
    /// <summary>
    /// Taken from the rig so that seconds turned into frame numbers here match the steps the rig
    /// really runs.
    /// </summary>
    private const float Step = PickupRig.Step;

    /// <summary>
    /// Run before the button is held: a drop follows as soon as the player is airborne, so a
    /// pick-up test must begin grounded.
    /// </summary>
    private static void Settle(PickupRig p)
    {
        p.Rig.Step(5);
        Assert.True(p.State.IsGrounded);
    }

    [Fact]
    public void Holding_the_button_at_a_key_takes_it_into_the_hand_and_holds_the_player_until_ready()
    {
        using var p = PickupRig.Create();
        GameObject key = p.Key(0.4f);
        Settle(p);
        Assert.True(p.Pickup.isObjectDetected);
        Assert.False(p.FrontHand.GameObject.ActiveSelf);

        p.Hold(true);
        p.Rig.Step();
        Assert.True(p.State.IsPickupObject);
        Assert.True(p.Carried(key));
        Assert.True(p.FrontHand.GameObject.ActiveSelf);
        Assert.Equal("take apple back", p.Character.AnimationName);
        Assert.Equal("take apple front", p.FrontHand.AnimationName);
        Assert.False(p.State.canFlip);
        Assert.False(p.State.canMovement);
        Assert.False(p.State.canJump);
        Assert.False(p.State.canPullAndPushBox);

        Assert.True(p.Rig.StepUntil(() => p.Pickup.isReadyToMove, 200));
        // A squared distance below 1e-10 puts the key within 0.00001 units of the hand point, so
        // the flight into the hand must have ended exactly there.
        Assert.True(Vector3.DistanceSquared(key.Transform.Position, p.HandPoint.Position) < 1e-10f);
        Assert.Equal(Vector3.Zero, key.Transform.EulerAngles);
        Assert.Equal("idle apple back", p.Character.AnimationName);
        Assert.Equal("idle apple front", p.FrontHand.AnimationName);
        Assert.True(p.State.canFlip);
        // Being ready gives back flipping and walking, but jumping stays locked for as long as the
        // key is carried.
        Assert.False(p.State.canJump);

        // Walking with it: slowly, with the carrying walk.
        float x = p.Rig.X;
        p.Rig.Stick(1f);
        p.Seconds(1f);
        Assert.InRange(p.Rig.X - x, 1.40f, 1.47f);
        Assert.Equal("walk apple back", p.Character.AnimationName);
        Assert.Equal("walk apple front", p.FrontHand.AnimationName);
        Assert.True(p.Carried(key));
    }

    // Releasing during the take animation, or while the key flies into the hand, drops it only once the
    // pick-up is over; a release after that drops it at once.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.62f)]
    [InlineData(1.2f)]
    public void A_release_during_the_pick_up_drops_the_key_only_when_ready(float releaseAfter)
    {
        using var p = PickupRig.Create();
        GameObject key = p.Key(0.4f);
        Settle(p);
        p.Hold(true);
        int readyFrame = -1, releasedFrame = -1;
        // The button changes before the step of this frame runs, so releaseFrame is the first
        // frame in which the player can see the release.
        int releaseFrame = (int)MathF.Round(releaseAfter / Step);
        for (int frame = 0; frame < 200 && releasedFrame < 0; frame++)
        {
            if (frame == releaseFrame)
                p.Hold(false);
            p.Rig.Step();
            if (readyFrame < 0 && p.Pickup.isReadyToMove)
                readyFrame = frame;
            // Frame 0 is the step that starts the pick-up, so it can't count as a drop. If no drop
            // comes within 200 frames, releasedFrame stays -1 and the assertion after the loop
            // fails.
            if (frame > 0 && !p.State.IsPickupObject)
                releasedFrame = frame;
            else if (!p.Pickup.isReadyToMove)
                Assert.True(p.Carried(key));
        }

        Assert.True(releasedFrame > 0, "never dropped");
        // 0.6 s of the take animation, the flight into the hand, 0.1 s to settle: never before 0.7 s.
        Assert.True(readyFrame * Step >= 0.7f, $"ready after {readyFrame * Step} s");
        // A release held off by the pick-up lands on the frame after it finishes.
        Assert.Equal(releaseFrame <= readyFrame ? readyFrame + 1 : releaseFrame, releasedFrame);
        Assert.Null(key.Transform.Parent);
        Assert.False(key.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(p.FrontHand.GameObject.ActiveSelf);
        Assert.Equal("idle1", p.Character.AnimationName);
        Assert.True(p.State.canMovement);
        Assert.True(p.State.canJump);
        Assert.Contains(p.Rig.Host.LogLines.Entries, e => e.Message == "Release Object");
    }

    [Fact]
    public void Walking_off_a_ledge_drops_the_key_on_the_first_airborne_frame()
    {
        using var p = PickupRig.Create(floorEnd: 1.2f);
        GameObject key = p.Key(0.4f);
        Settle(p);
        p.Hold(true);
        Assert.True(p.Rig.StepUntil(() => p.Pickup.isReadyToMove, 200));
        p.Rig.Stick(1f);
        bool wasGrounded = true;
        // The loop ends on the first airborne frame without another step, so the assertions below
        // judge that very frame. The key must still be carried on the grounded frames before it.
        for (int i = 0; i < 200 && wasGrounded; i++)
        {
            p.Rig.Step();
            wasGrounded = p.State.IsGrounded;
            if (wasGrounded)
                Assert.True(p.Carried(key));
        }
        Assert.False(wasGrounded);
        Assert.False(p.State.IsPickupObject);
        Assert.False(p.Pickup.isPickupObject);
        Assert.Null(key.Transform.Parent);
        Assert.False(key.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(p.State.canJump);
    }

    [Fact]
    public void A_death_drops_the_key_without_the_idle_animation()
    {
        using var p = PickupRig.Create();
        GameObject key = p.Key(0.4f);
        Settle(p);
        p.Hold(true);
        // 0.3 s is well before the 0.7 s a pick-up needs at least, so the death interrupts the
        // take animation.
        p.Seconds(0.3f);
        p.State.isDead = true;
        p.Rig.Step();
        Assert.False(p.State.IsPickupObject);
        Assert.Null(key.Transform.Parent);
        // An ordinary drop would have switched to "idle1". The second that follows runs past the
        // time of readiness with the button still held, proving that the pick-up neither finishes
        // nor starts again.
        Assert.Equal("take apple back", p.Character.AnimationName);
        p.Seconds(1f);
        Assert.False(p.Pickup.isReadyToMove);
        Assert.False(p.State.IsPickupObject);
    }

    /// <summary>
    /// Nothing is the control case: it shows that the same set-up does pick up the key when no
    /// blocker applies.
    /// </summary>
    public enum Blocker { HoldingBreath, HoldingBox, ColliderOff, Nothing }

    [Theory]
    [InlineData(Blocker.HoldingBreath, false)]
    [InlineData(Blocker.HoldingBox, false)]
    [InlineData(Blocker.ColliderOff, false)]
    [InlineData(Blocker.Nothing, true)]
    public void Nothing_is_picked_up_while_holding_breath_or_a_box_or_from_a_disabled_collider(Blocker blocker, bool picks)
    {
        using var p = PickupRig.Create();
        GameObject key = p.Key(0.4f);
        Settle(p);
        switch (blocker)
        {
            case Blocker.HoldingBreath:
                p.Rig.Key("q", true);
                p.Rig.Step();
                Assert.True(p.State.isHoldBreath);
                break;
            case Blocker.HoldingBox:
                p.State.IsPullAndPushBox = true;
                break;
            case Blocker.ColliderOff:
                key.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }
        p.Hold(true);
        // Too short for the pick-up to finish, but the key is parented to the hand point from
        // early on, so the parent already tells the outcomes apart.
        p.Seconds(0.5f);
        Assert.Equal(picks, p.State.IsPickupObject);
        Assert.Equal(picks, key.Transform.Parent == p.HandPoint);
    }

    [Fact]
    public void A_key_in_reach_that_is_switched_off_is_forgotten()
    {
        using var p = PickupRig.Create();
        GameObject key = p.Key(0.4f);
        Settle(p);
        Assert.True(p.Pickup.isObjectDetected);
        key.SetActive(false);
        p.Rig.Step();
        Assert.False(p.Pickup.isObjectDetected);
        Assert.Null(p.Pickup.pickupObject);
        p.Hold(true);
        p.Seconds(0.2f);
        Assert.False(p.State.IsPickupObject);
    }
}
