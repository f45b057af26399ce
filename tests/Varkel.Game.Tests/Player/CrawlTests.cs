/*
 * Checks how the player's crawl changes the controller's capsule, the movement flags and the pace
 * while the character is in a crouch area. Each test builds its own rig through InArea and
 * disposes it at the end. Time passes only through the rig's step calls, so the order of stick
 * input, area moves and steps is the scenario itself. Crouching down and standing up both take
 * time, and several tests sample just before and just after those delays end.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class CrawlTests
{
    // A crouch area over the floor from x = 1 to x = 7, the character starting at rest to its left.
    private static (PlayerRig Rig, GameObject Area) InArea(float start = 2f)
    {
        var rig = MoveAreaRig.Create(feet: new Vector3(start, 0f, 0f));
        // Centre 4 and width 6 give the span 4 - 3 = 1 to 4 + 3 = 7, so the default start of 2 is
        // already inside and a few steps are enough to crouch.
        GameObject area = rig.Area(PlayerCrawl.CrouchAreaTag, new Vector3(4f, 1f, 0f), new Vector3(6f, 2f, 2f));
        return (rig, area);
    }

    [Fact]
    public void Entering_a_crouch_area_shrinks_the_capsule_at_once_and_leaving_it_gives_the_full_height_back()
    {
        var (rig, area) = InArea();
        using var r = rig;
        Assert.Equal(2f, rig.Controller.height);
        rig.Step(3);

        Assert.True(rig.Crawl().isCrouching);
        Assert.Equal(PlayerCrawl.CrouchedHeight, rig.Controller.height);
        Assert.Equal(PlayerCrawl.CrouchedCenter, rig.Controller.center);
        Assert.False(rig.State.canMovement);
        Assert.False(rig.State.canJump);
        Assert.False(rig.State.canLanding);
        // The smaller capsule is what the world sees: a ray at 1.7 up passes over the character.
        var physics = Varkel.Engine.Physics.PhysicsWorld.For(rig.World);
        // The ray runs from x = 0 to x = 4 and the character stands at 2, so only height decides
        // the hit: the crouched capsule's top must lie between 1.3 and 1.7.
        Assert.False(physics.Raycast(new Vector3(0f, 1.7f, 0f), Vector3.UnitX, out _, 4f, Varkel.Engine.Core.LayerMask.Everything));
        Assert.True(physics.Raycast(new Vector3(0f, 1.3f, 0f), Vector3.UnitX, out _, 4f, Varkel.Engine.Core.LayerMask.Everything));

        // Moving the area instead of the character ends the overlap while the character stays at x
        // = 2, where the same ray can test it again.
        area.Transform.Position = new Vector3(30f, 1f, 0f);
        rig.Step(2);
        Assert.False(rig.Crawl().isCrouching);
        Assert.Equal(PlayerCrawl.StandingHeight, rig.Controller.height);
        Assert.Equal(PlayerCrawl.StandingCenter, rig.Controller.center);
        Assert.True(physics.Raycast(new Vector3(0f, 1.7f, 0f), Vector3.UnitX, out _, 4f, Varkel.Engine.Core.LayerMask.Everything));
    }

    [Theory]
    [InlineData(1f, 1.4368f)]     // 1.5 / sqrt(1 + 0.3²)
    [InlineData(-1f, -1.4368f)]
    [InlineData(0.5f, 1.2862f)]   // 1.5 × 0.5 / sqrt(0.25 + 0.09)
    [InlineData(0.1f, 0f)]        // inside the stick's rest band
    public void The_crawl_moves_at_a_slow_fixed_pace_once_the_crouch_down_is_over(float stick, float speed)
    {
        var (rig, _) = InArea(4f);
        using var r = rig;
        rig.Step(3);
        // The stick is pushed while the crouch-down still runs, so the unchanged x = 4 shows that
        // input is held back until isReadyToMove, which turns true between 0.3 and 0.45 seconds
        // after the first three steps.
        rig.Stick(stick, 0f);
        rig.StepSeconds(0.3f);
        Assert.Equal(4f, rig.X, 3);
        Assert.False(rig.Crawl().isReadyToMove);
        rig.StepSeconds(0.15f);
        Assert.True(rig.Crawl().isReadyToMove);
        float x = rig.X;
        // At most about 1.44 units are covered from x = 4, which ends near 2.56 or 5.44, still
        // inside the area, so no stand-up disturbs the measured second.
        rig.StepSeconds(1f);
        Assert.Equal(speed, rig.X - x, 2);
        Assert.True(rig.Crawl().isCrouching);
    }

    [Fact]
    public void A_stand_up_keeps_walking_blocked_for_half_a_second()
    {
        var (rig, _) = InArea(6f);
        using var r = rig;
        rig.Step(3);
        rig.Stick(1f, 0f);
        // From x = 6 the crawl has one unit to go to the area's end at 7. The wait stops as soon
        // as isCrouching drops, so the 0.45 and 0.55 second checks below count from the stand-up.
        Assert.True(rig.StepUntil(() => !rig.Crawl().isCrouching, 300));
        Assert.False(rig.State.canMovement);
        rig.StepSeconds(0.45f);
        Assert.False(rig.State.canMovement);
        rig.StepSeconds(0.1f);
        Assert.True(rig.State.canMovement);
        Assert.True(rig.State.canJump);
        Assert.True(rig.State.canLanding);
    }

    // The passage's roof goes on beyond the area: out of it, the character keeps crawling until there is room.
    [Theory]
    [InlineData(1.7f, true)]
    [InlineData(2.3f, false)]
    public void Leaving_the_area_under_a_low_ceiling_stays_crouched_until_there_is_room(float ceiling, bool blocked)
    {
        var (rig, _) = InArea(6f);
        using var r = rig;
        // The block is one unit thick, so its underside is at the ceiling height: 1.7 is too low
        // for the standing capsule of height 2, and 2.3 clears it. It spans x = 2 to x = 10.
        rig.Block("Roof", new Vector3(6f, ceiling + 0.5f, 0f), new Vector3(8f, 1f, 4f));
        rig.Step(3);
        Assert.True(rig.Crawl().isCrouching);
        rig.Stick(1f, 0f);
        rig.StepSeconds(2f);
        // Out of the area, whose end is at x = 7, and still under the roof, which ends at x = 10.
        Assert.InRange(rig.X, 7.3f, 9f);
        Assert.Equal(blocked, rig.Crawl().isCrouching);
        Assert.Equal(blocked, rig.Crawl().IsStandUpBlocked);
        Assert.Equal(blocked ? PlayerCrawl.CrouchedHeight : PlayerCrawl.StandingHeight, rig.Controller.height);
        if (!blocked)
            return;
        Assert.True(rig.StepUntil(() => !rig.Crawl().isCrouching, 300));
        // Stood up only with the whole capsule clear of the roof's end.
        Assert.True(rig.X > 10f + rig.Controller.radius - 0.06f);
        Assert.Equal(PlayerCrawl.StandingHeight, rig.Controller.height);
    }

    [Fact]
    public void Crouching_again_while_standing_up_drops_the_old_stand_up()
    {
        var (rig, area) = InArea();
        using var r = rig;
        rig.Step(3);
        rig.StepSeconds(0.5f);
        area.Transform.Position = new Vector3(30f, 1f, 0f);
        rig.Step(2);
        Assert.False(rig.Crawl().isCrouching);
        // The second crouch starts about 0.2 seconds into the half-second stand-up. The 0.5
        // seconds stepped later pass the point where the first stand-up would have ended.
        rig.StepSeconds(0.2f);
        area.Transform.Position = new Vector3(4f, 1f, 0f);
        rig.Step(2);
        Assert.True(rig.Crawl().isCrouching);

        // The first stand-up would have handed walking back here, in the middle of the new crawl.
        rig.StepSeconds(0.5f);
        Assert.True(rig.Crawl().isCrouching);
        Assert.False(rig.State.canMovement);
        Assert.False(rig.State.canJump);
        Assert.True(rig.Crawl().isReadyToMove);
    }

    [Fact]
    public void Holding_a_box_or_a_carried_thing_never_crouches()
    {
        var (rig, _) = InArea();
        using var r = rig;
        rig.State.IsPullAndPushBox = true;
        rig.Step(3);
        Assert.False(rig.Crawl().isCrouching);
        rig.State.IsPullAndPushBox = false;
        rig.State.IsPickupObject = true;
        rig.Step(3);
        Assert.False(rig.Crawl().isCrouching);
        Assert.Equal(2f, rig.Controller.height);
    }

    [Fact]
    public void A_locked_player_neither_crawls_nor_plays_the_crawl()
    {
        var (rig, _) = InArea(4f);
        using var r = rig;
        int moves = 0;
        rig.Crawl().OnCrouchingMove.AddListener(() => moves++);
        rig.Step(3);
        // The crouch-down is finished before the lock is set, so only the lock can be what keeps
        // the character at x = 4.
        rig.StepSeconds(0.5f);
        rig.State.isPlayerLock = true;
        rig.Stick(1f, 0f);
        rig.StepSeconds(0.5f);
        Assert.Equal(4f, rig.X, 3);
        Assert.Equal(0, moves);
        rig.State.isPlayerLock = false;
        rig.StepSeconds(0.5f);
        Assert.True(rig.X > 4.5f);
        Assert.True(moves > 0);
    }
}
