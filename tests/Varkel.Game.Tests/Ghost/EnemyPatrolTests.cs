/*
 * Checks the patrolling ghost: walking legs that end in a second of rest and a turn, limits on how
 * far it strays, and the pursuit of a player it senses. Each test gets a rig and a ghost at the
 * origin from the Patrol helper, which applies the test's settings while the scene is being built.
 * The first leg goes left and lasts the longest leg time, which makes its course predictable,
 * while later legs vary in length. The leg's clock runs on during a pursuit, so the expected times
 * count from the start of the scene.
 */
using System.Numerics;

namespace Varkel.Game.Tests.Ghost;

public class EnemyPatrolTests
{
    private const float Dt = GhostRig.FrameStep;
    // Far beyond every sensing volume.
    private const float AwayX = -150f;

    /// <summary>
    /// The caller owns the returned rig and must dispose it, which each test does with a using on
    /// the discarded name. Unless a position is given, the player starts too far off to be sensed.
    /// </summary>
    private static (GhostRig Rig, EnemyPatrolBehaviour Ghost) Patrol(Action<EnemyPatrolBehaviour> configure, float playerX = AwayX)
    {
        EnemyPatrolBehaviour ghost = null!;
        var rig = GhostRig.With(new Vector3(playerX, 0f, 0f),
            (w, roots) => ghost = GhostRig.PatrolGhost(w, roots, Vector3.Zero, configure));
        return (rig, ghost);
    }

    private static float X(EnemyPatrolBehaviour ghost) => ghost.Transform.Position.X;

    [Theory]
    [InlineData(8f, 5f, 1.2f)]
    [InlineData(3f, 2f, 2f)]
    [InlineData(2.5f, 2.5f, 0.8f)]
    public void The_first_leg_walks_left_until_its_last_second_rests_through_it_and_turns_as_it_runs_out(
        float maxTime, float minTime, float speed)
    {
        var (rig, ghost) = Patrol(g => { g.maxPatrolTime = maxTime; g.minPatrolTime = minTime; g.walkSpeed = speed; });
        using var _ = rig;
        float walkEnd = maxTime - 1f;
        // A kinematic move shows at the next physics step: allow that and one frame.
        float slack = speed * (0.02f + Dt) + 1e-3f;

        rig.StepSeconds(walkEnd * 0.5f);
        Assert.Equal(-speed * walkEnd * 0.5f, X(ghost), slack);
        Assert.Equal("walk", ghost.mySkeleton!.AnimationName);
        Assert.Equal(-1f, ghost.Transform.LocalScale.X);

        // Lands 0.1 s into the rest. The next two waits reach 0.9 s and 1.1 s, on either side of
        // the turn: with a longest time of 8 those are 7.1, 7.9 and 8.1 s.
        rig.StepSeconds(walkEnd * 0.5f + 0.1f);
        float rested = X(ghost);
        Assert.Equal(-speed * walkEnd, rested, slack);
        Assert.False(ghost.isMoving);
        Assert.Equal("idle", ghost.mySkeleton.AnimationName);
        Assert.False(ghost.isPatrolRight);

        rig.StepSeconds(0.8f);
        // Compared tightly because a resting ghost must not creep. The looser slack above is for
        // timing a moving one.
        Assert.Equal(rested, X(ghost), 1e-4f);
        Assert.False(ghost.isPatrolRight);

        rig.StepSeconds(0.2f);
        Assert.True(ghost.isPatrolRight);
        rig.StepSeconds(0.5f);
        // About 0.6 s have passed since the turn. Asking for 0.3 s of walking leaves room for
        // drawing the new leg and for the physics step.
        Assert.True(X(ghost) > rested + speed * 0.3f, $"ghost at {X(ghost)} did not walk back right from {rested}");
        Assert.Equal(1f, ghost.Transform.LocalScale.X);
        Assert.Equal("walk", ghost.mySkeleton.AnimationName);
    }

    [Theory]
    [InlineData(5f, 8f)]
    [InlineData(2f, 3f)]
    [InlineData(1.5f, 4f)]
    [InlineData(2f, 2f)]
    public void The_first_leg_lasts_the_longest_leg_time_and_later_legs_between_the_shortest_and_the_longest(float minTime, float maxTime)
    {
        var (rig, ghost) = Patrol(g => { g.minPatrolTime = minTime; g.maxPatrolTime = maxTime; });
        using var _ = rig;
        var turns = new List<int>();
        bool right = ghost.isPatrolRight;
        // Twelve turns give the fixed first leg and eleven drawn ones. Frames are counted from 1,
        // so a turn's number times the frame step is the time it was seen.
        for (int frame = 1; turns.Count < 12; frame++)
        {
            rig.Step();
            if (ghost.isPatrolRight != right)
            {
                right = ghost.isPatrolRight;
                turns.Add(frame);
            }
        }

        Assert.Equal(maxTime, turns[0] * Dt, Dt);
        var legs = new List<float>();
        for (int i = 1; i < turns.Count; i++)
            legs.Add((turns[i] - turns[i - 1]) * Dt);
        // A new leg is drawn the frame after a turn and counts down from the next: two frames at most.
        foreach (float leg in legs)
            Assert.InRange(leg, minTime, maxTime + 2 * Dt + 1e-4f);
        // The row with equal shortest and longest times is left out, since its legs have no room
        // to differ.
        if (maxTime - minTime > 0.5f)
            Assert.True(legs.Max() - legs.Min() > 0.1f, "every leg was drawn the same: " + string.Join(", ", legs));
    }

    [Fact]
    public void A_route_drawn_in_the_map_sets_the_limits_to_its_leftmost_and_rightmost_points()
    {
        var (rig, ghost) = Patrol(g =>
        {
            g.leftMaxDistance = 8f;
            g.rightMaxDistance = 8f;
            // The points are out of order on purpose of the check: the limits must come from the
            // smallest and largest x, −1.5 and 2, and not from the first and last points. They
            // also replace the 8-unit distances set above.
            g.patrolRoute = new List<Vector3> { new(-1.5f, 0f, 0f), new(2f, 0.5f, 0f), new(0.5f, 0f, 0f) };
            g.minPatrolTime = 4f;
            g.maxPatrolTime = 4f;
        });
        using var _ = rig;

        Assert.Equal((-1.5f, 2f), (ghost.leftLimitDistance, ghost.rightLimitDistance));
        // The first leg walks left for 3 s, far past the route's end, and stops at it.
        rig.StepSeconds(2.9f);
        Assert.Equal(-1.5f, X(ghost), ghost.walkSpeed * Dt + 1e-4f);
    }

    [Theory]
    [InlineData(1f, 3f, 1.5f)]
    [InlineData(0f, 2f, 2f)]
    [InlineData(2.5f, 0.5f, 1.2f)]
    [InlineData(0.5f, 0f, 3f)]
    public void The_patrol_stays_between_its_limits_and_stands_in_its_walk_at_a_limit_until_the_leg_ends(
        float leftMax, float rightMax, float speed)
    {
        var (rig, ghost) = Patrol(g =>
        {
            g.leftMaxDistance = leftMax;
            g.rightMaxDistance = rightMax;
            g.walkSpeed = speed;
            g.minPatrolTime = 4f;
            g.maxPatrolTime = 4f;
        });
        using var _ = rig;
        // The ghost starts at x 0, so each limit is simply its distance to that side.
        Assert.Equal(-leftMax, ghost.leftLimitDistance);
        Assert.Equal(rightMax, ghost.rightLimitDistance);
        float step = speed * Dt + 1e-4f;

        // The first leg walks left for 3 s, further than the left limit.
        rig.StepSeconds(2.5f);
        Assert.Equal(-leftMax, X(ghost), step);
        float atLimit = X(ghost);
        rig.StepSeconds(0.4f);
        // Now 2.9 s in, just before the rest begins at 3 s, so standing still here is the limit's
        // doing. That is why the ghost still counts as moving and keeps its walk clip.
        Assert.Equal(atLimit, X(ghost), 1e-4f);
        Assert.True(ghost.isMoving);
        Assert.Equal("walk", ghost.mySkeleton!.AnimationName);

        float least = float.MaxValue, most = float.MinValue;
        // The 24 s hold about six legs of 4 s, each with 3 s of walking. That is enough to cross
        // from limit to limit even in the tightest row, where 3 units at 1.2 take 2.5 s.
        for (int i = 0; i < (int)(24f / Dt); i++)
        {
            rig.Step();
            least = MathF.Min(least, X(ghost));
            most = MathF.Max(most, X(ghost));
        }
        // Checked from both sides: the ghost must not overshoot a limit by more than a frame's
        // move, and it must also have reached it.
        Assert.InRange(least, -leftMax - step, -leftMax + step);
        Assert.InRange(most, rightMax - step, rightMax + step);
    }

    [Theory]
    // player offset, left and right limits, where the ghost comes to stand
    [InlineData(2.5f, 100f, 100f, 1.5f)]
    [InlineData(-2.5f, 100f, 100f, -1.5f)]
    [InlineData(0.6f, 100f, 100f, 0f)]
    [InlineData(2.5f, 100f, 0.8f, 0.8f)]
    [InlineData(-2.5f, 0.4f, 100f, -0.4f)]
    public void A_sensed_player_is_followed_along_x_to_within_one_unit_inside_the_limits(
        float playerOffset, float leftMax, float rightMax, float expected)
    {
        const float speed = 1.2f;
        var (rig, ghost) = Patrol(g => { g.leftMaxDistance = leftMax; g.rightMaxDistance = rightMax; g.walkSpeed = speed; }, playerOffset);
        using var _ = rig;
        // Gives the sensing volume time to report the player. The start is read afterwards, as the
        // ghost may have moved already.
        rig.Step(3);
        Assert.Same(rig.Player.Transform, ghost.player);
        float start = X(ghost);
        string animation = ghost.mySkeleton!.AnimationName;
        float timeLeft = ghost.currentTime;

        rig.StepSeconds(0.5f);
        // The ghost covers 1.2 × 0.5 = 0.6 unless it has less left to go. With the player at 0.6
        // it is already within one unit and stays put, so the expected move is about 0.
        float moved = MathF.Min(speed * 0.5f, MathF.Abs(expected - start));
        Assert.Equal(moved, MathF.Abs(X(ghost) - start), speed * (0.02f + Dt) + 1e-3f);

        rig.StepSeconds(2.5f);
        // Three seconds of pursuit reach 3.6 units, more than the 1.5 at most needed, so the ghost
        // has settled.
        Assert.Equal(expected, X(ghost), speed * Dt + 0.02f);
        // The facing is left unchecked for the row that ends at 0, where the ghost has no reason
        // to turn.
        if (expected > 0.1f)
            Assert.Equal(1f, ghost.Transform.LocalScale.X);
        if (expected < -0.1f)
            Assert.Equal(-1f, ghost.Transform.LocalScale.X);
        // The pursuit sets no animation, and the leg's clock ran on meanwhile.
        Assert.Equal(animation, ghost.mySkeleton.AnimationName);
        Assert.Equal(timeLeft - 3f, ghost.currentTime, 2 * Dt);
    }

    [Fact]
    public void A_player_who_leaves_the_volume_is_forgotten_and_the_patrol_goes_on_mid_leg()
    {
        // A player half a unit away is already within the one-unit stopping distance, so the ghost
        // stands still while its clock runs. The 2 s stood and the 1 s walked afterwards bring the
        // clock from 8 to 5.
        var (rig, ghost) = Patrol(g => { g.minPatrolTime = 8f; g.maxPatrolTime = 8f; }, playerX: 0.5f);
        using var _ = rig;
        rig.StepSeconds(2f);
        float stood = X(ghost);
        Assert.NotNull(ghost.player);

        rig.PlacePlayer(AwayX);
        rig.Step(3);
        Assert.Null(ghost.player);
        rig.StepSeconds(1f);
        // The ghost resumes leftwards, the direction of the unfinished first leg, and covers one
        // second of walking.
        Assert.Equal(stood - ghost.walkSpeed, X(ghost), ghost.walkSpeed * (0.02f + 4 * Dt) + 1e-3f);
        // Walking time left in the first leg: 8 − 1 − 3 s elapsed.
        Assert.Equal(5f, ghost.currentTime, 4 * Dt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_sensed_as_the_leg_runs_out_skips_the_turn(bool sensedAtTurn)
    {
        var (rig, ghost) = Patrol(g => { g.minPatrolTime = 2f; g.maxPatrolTime = 2f; });
        using var _ = rig;
        rig.StepSeconds(1.5f);
        Assert.False(ghost.isPatrolRight);
        if (sensedAtTurn)
            rig.PlacePlayer(X(ghost) + 0.5f);
        // Carries the time to 2.5 s, past the end of the leg, with the player still beside the
        // ghost in the sensed row.
        rig.StepSeconds(1f);
        rig.PlacePlayer(AwayX);
        rig.Step(3);
        Assert.Null(ghost.player);

        Assert.Equal(!sensedAtTurn, ghost.isPatrolRight);
        float before = X(ghost);
        // Ends at about 2.95 s. A leg begun at the turn rests from 3 s at the earliest, so the
        // unsensed ghost is still walking throughout the measurement.
        rig.StepSeconds(0.4f);
        float walked = X(ghost) - before;
        Assert.True(sensedAtTurn ? walked < -0.2f : walked > 0.2f, $"walked {walked}");
    }
}
