/*
 * Checks when the player takes hold of a box, what the hold changes on player, box and joint, and
 * what prevents it. BoxRig builds the player at the origin with crates placed by x, so 2 is within
 * reach and 3 is not. Most tests step a few frames for the crate to settle, press the button and
 * then count frames against the 0.3 s grab delay, 30 frames of 0.01 s. A grab shows in several
 * places at once (the hands, the player state, the crate and the joint), and these must change
 * together.
 */
using System.Numerics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class BoxGrabTests
{
    private static readonly Vector3 FacingLeft = new(0f, 180f, 0f);

    // Frames of 0.01 s: the button must be held 0.3 s; letting go in between starts the count again.
    [Theory]
    [InlineData(29, 0, 0, false)]
    [InlineData(30, 0, 0, true)]
    [InlineData(20, 1, 29, false)]
    [InlineData(20, 1, 30, true)]
    public void The_button_must_be_held_for_the_grab_delay_in_one_go(int firstHold, int letGo, int secondHold, bool grabbed)
    {
        using var r = BoxRig.Create();
        var crate = r.Crate("Crate", 2f);
        r.Step(5);
        r.Interact(true);
        r.Step(firstHold);
        if (letGo > 0)
        {
            r.Interact(false);
            r.Step(letGo);
            // Letting go for a single frame clears the count. That is why 20 frames and then 29 do
            // not grab, though 49 were held in all.
            Assert.Equal(0f, r.Hands.currentGrabDelay);
            r.Interact(true);
            r.Step(secondHold);
        }

        Assert.Equal(grabbed, r.Hands.isGrabBox);
        Assert.Equal(grabbed, r.Held == crate.rb);
        Assert.Equal(grabbed, crate.IsGrabed);
        Assert.Equal(grabbed, r.State.IsPullAndPushBox);
        Assert.Equal(!grabbed, r.State.canMovement);
        // A resting crate is kinematic and would not follow the joint, so the grab has to make it
        // dynamic.
        Assert.Equal(!grabbed, crate.rb!.isKinematic);
        Assert.Equal(grabbed ? 1 : 0, CountLog(r, "Grab Box"));
    }

    // The joint is tied to the side of the box that faces the player, and the box is drawn to the grab point.
    [Theory]
    [InlineData(2f, false, -0.7f)]
    [InlineData(-2f, true, 0.7f)]
    public void A_grab_ties_the_near_side_of_the_box_to_the_grab_point_and_takes_over_turning_and_walking(float boxX, bool facingLeft, float anchorX)
    {
        using var r = BoxRig.Create(euler: facingLeft ? FacingLeft : Vector3.Zero);
        var crate = r.Crate("Crate", boxX);
        r.Step(5);
        Assert.True(r.Grab());

        // The anchor is in the crate's own space: a crate on the right is held by its left side,
        // at -0.7, and one on the left by its right side, at 0.7.
        Assert.Equal(new Vector3(anchorX, 0.04f, 0f), r.Joint.connectedAnchor);
        Assert.False(r.Joint.autoConfigureConnectedAnchor);
        Assert.Same(crate.rb, r.Joint.connectedBody);
        Assert.False(crate.rb!.useGravity);
        Assert.False(crate.rb.isKinematic);
        // The offset is local to the player, so it is 0.3 for both directions; the half turn of
        // the body puts it on the other side.
        Assert.Equal(new Vector3(0.3f, 1.06f, 0f), r.Hands.grabPoint!.LocalPosition);
        Assert.Equal(new Vector3(0.3f, 1.06f, 0f), r.Hands.grabPointOffside);
        Assert.True(r.Hands.isReadyToMove);
        Assert.False(r.State.canFlip);
        Assert.False(r.State.canMovement);
        Assert.False(r.State.canLanding);

        r.StepSeconds(0.5f);
        Vector3 anchor = crate.Transform.TransformPoint(r.Joint.connectedAnchor);
        Assert.InRange(anchor.X - r.Hands.grabPoint.Position.X, -0.15f, 0.15f);
        // The box must come to the player; a player dragged towards the box would have left x = 0.
        Assert.Equal(0f, r.X, 3);
    }

    [Fact]
    public void A_button_held_before_the_box_is_in_reach_grabs_once_the_box_has_been_ahead_for_the_delay()
    {
        using var r = BoxRig.Create();
        r.Crate("Crate", 5f);
        r.Step(5);
        r.Interact(true);
        // The button is already down while the player walks at half stick towards a crate still
        // out of reach.
        r.Stick(0.5f);
        r.Step(10);
        Assert.False(r.Hands.isBoxDetected);
        Assert.Equal(0f, r.Hands.currentGrabDelay);

        Assert.True(r.Rig.StepUntil(() => r.Hands.isBoxDetected, 200));
        Assert.True(r.State.IsBoxDetected);
        // The frame that detected the box already counts as the first, so 28 more make 29 and the
        // next step completes the 30.
        r.Step(28);
        Assert.False(r.Hands.isGrabBox);
        r.Step();
        Assert.True(r.Hands.isGrabBox);
    }

    [Theory]
    [InlineData("landing")]
    [InlineData("holding breath")]
    [InlineData("carrying")]
    public void No_grab_while_landing_holding_the_breath_or_carrying_and_the_count_waits_for_it_to_end(string busy)
    {
        using var r = BoxRig.Create();
        r.Crate("Crate", 2f);
        r.Step(5);
        SetBusy(r.State, busy, true);
        r.Interact(true);
        r.Step(60);
        Assert.False(r.Hands.isGrabBox);
        Assert.Equal(0f, r.Hands.currentGrabDelay);

        SetBusy(r.State, busy, false);
        // Time held while busy counts for nothing: the full 30 frames are needed from here,
        // although the button has been down for 60.
        r.Step(29);
        Assert.False(r.Hands.isGrabBox);
        r.Step();
        Assert.True(r.Hands.isGrabBox);
    }

    [Fact]
    public void Nothing_is_grabbed_without_a_box_ahead_or_from_a_box_behind()
    {
        using var r = BoxRig.Create();
        // This crate is as near as the ones grabbed in other tests, so only its being behind the
        // player rules it out.
        var behind = r.Crate("Behind", -2f);
        var far = r.Crate("Far", 3f);
        r.Step(5);
        r.Interact(true);
        r.Step(60);

        Assert.False(r.Hands.isBoxDetected);
        Assert.False(r.Hands.isGrabBox);
        Assert.Null(r.Held);
        Assert.False(behind.IsGrabed);
        Assert.False(far.IsGrabed);
        Assert.Equal(0f, r.Hands.currentGrabDelay);
    }

    [Fact]
    public void A_lock_stops_the_grab_but_a_held_box_stays_held_and_still_moves()
    {
        using var r = BoxRig.Create();
        var crate = r.Crate("Crate", 2f);
        r.Step(5);
        r.State.SetPlayerLock(true);
        r.Interact(true);
        r.Step(60);
        Assert.False(r.Hands.isGrabBox);

        r.State.SetPlayerLock(false);
        Assert.True(r.Grab());
        r.State.SetPlayerLock(true);
        float start = r.X;
        r.Stick(1f);
        r.StepSeconds(0.5f);
        // The lock withdraws the permission to handle boxes, yet it must not break a hold that
        // began before it.
        Assert.False(r.State.canPullAndPushBox);
        Assert.True(r.Hands.isGrabBox);
        Assert.Same(crate.rb, r.Held);
        // Half a second at full stick covers 0.6 to 0.7 units, so the locked player really moves
        // with the box.
        Assert.InRange(r.X - start, 0.6f, 0.7f);
    }

    /// <summary>
    /// Turns one of the three blocking states on or off by its name in the test data; "carrying"
    /// falls to the default branch, as would any misspelt name.
    /// </summary>
    private static void SetBusy(PlayerBaseState s, string busy, bool value)
    {
        switch (busy)
        {
            case "landing": s.isLanding = value; break;
            case "holding breath": s.isHoldBreath = value; break;
            default: s.IsPickupObject = value; break;
        }
    }

    /// <summary>
    /// Counts log lines equal to the whole text, so a longer message that merely contains it is
    /// left out. A grab must log exactly one.
    /// </summary>
    internal static int CountLog(BoxRig r, string line)
    {
        int n = 0;
        foreach (var (_, message) in r.Rig.Host.LogLines.Entries)
        {
            if (message == line)
                n++;
        }
        return n;
    }
}
