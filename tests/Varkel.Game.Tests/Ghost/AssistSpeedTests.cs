using System.Numerics;
using Varkel.Accessibility;

namespace Varkel.Game.Tests.Ghost;

/// <summary>The slower-ghosts assist reaching each ghost's movement, and nothing when it is off.</summary>
public class AssistSpeedTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.8f)]
    public void A_chasing_pocong_covers_its_speed_times_the_assist_share(bool assist, float share)
    {
        PocongBehaviour pocong = null!;
        using var rig = GhostRig.With(Vector3.Zero, (w, roots) => pocong = GhostRig.Pocong(w, roots, new Vector3(-20f, 5f, 1.5f), waits: false, speed: 4f));
        AccessibilityOptions.For(rig.World).Set(AccessibilityOptions.SlowerGhostsKey, assist);
        float start = pocong.Transform.Position.X;
        rig.Step(64);
        Assert.Equal(4f * share, pocong.Transform.Position.X - start, 1e-3f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.8f)]
    public void A_patrolling_ghost_walks_its_speed_times_the_assist_share(bool assist, float share)
    {
        EnemyPatrolBehaviour ghost = null!;
        using var rig = GhostRig.With(new Vector3(-150f, 0f, 0f),
            (w, roots) => ghost = GhostRig.PatrolGhost(w, roots, Vector3.Zero, g => { g.maxPatrolTime = 8f; g.minPatrolTime = 5f; g.walkSpeed = 2f; }));
        AccessibilityOptions.For(rig.World).Set(AccessibilityOptions.SlowerGhostsKey, assist);
        rig.StepSeconds(2f);
        // A kinematic move shows at the next physics step: allow that and one frame.
        Assert.Equal(-2f * share * 2f, ghost.Transform.Position.X, 2f * (0.02f + GhostRig.FrameStep) + 1e-3f);
    }

    [Theory]
    [InlineData(false, 3.0)]
    [InlineData(true, 3.75)]
    public void Granny_rolls_the_same_way_over_a_longer_time_with_the_assist(bool assist, double rolled)
    {
        using var rig = new GrannyRig(rollTime: 3f);
        AccessibilityOptions.For(rig.Host.World).Set(AccessibilityOptions.SlowerGhostsKey, assist);
        rig.Granny.Sequence2();
        var seen = rig.Watch(6.0, ("rolled", () => MathF.Abs(rig.X - GrannyRig.RollTarget) < 1e-4f));
        Assert.InRange(seen["rolled"], rolled - 1e-6, rolled + 2 * GrannyRig.FrameStep + 1e-6);
    }
}
