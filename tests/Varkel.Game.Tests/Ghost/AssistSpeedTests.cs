/*
 * Checks that the slower-ghosts option scales how fast the pocong, the patrolling ghost, Granny,
 * the dog and the vampire move. Each test builds its scene in code, sets the option on that
 * scene's world once the scene exists, then steps the frames it measures. The share is 1 with the
 * option off and 0.8 with it on, so one formula serves both rows. Since 64 frames make a second, a
 * distance over 64 steps reads directly as units per second.
 */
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
        // Two seconds lie well inside the walking part of the first leg, 8 − 1 = 7 s, so the ghost
        // is still heading left: to −4 without the assist, to −3.2 with it.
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
        // The roll ends at the same target either way, so the share shows up as time: 3 / 0.8 =
        // 3.75 s. Six seconds of watching leaves room for the longer one.
        var seen = rig.Watch(6.0, ("rolled", () => MathF.Abs(rig.X - GrannyRig.RollTarget) < 1e-4f));
        Assert.InRange(seen["rolled"], rolled - 1e-6, rolled + 2 * GrannyRig.FrameStep + 1e-6);
    }

    // A second of each: the dog's chase and walk home, the vampire's walk, its run at the player and its run home.
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.8f)]
    public void The_dog_runs_its_chasing_speed_times_the_assist_share_there_and_home(bool assist, float share)
    {
        using var yard = new DogRig(speed: 3f);
        AccessibilityOptions.For(yard.Rig.World).Set(AccessibilityOptions.SlowerGhostsKey, assist);
        // Far enough off that the 196 frames of running below end at 9.19 at most, clear of the
        // player and with the dog's half-unit front short of the corner volume, which begins at
        // 9.8.
        yard.PlacePlayer(25f);
        yard.Step(4);
        float start = yard.DogX;
        yard.Step(64);
        Assert.Equal(3f * share, yard.DogX - start, 1e-3f);
        // Further out first, so the walk home does not end inside the measured second.
        yard.Step(128);
        yard.PlacePlayer(DogRig.Outside);
        yard.Step(8);
        Assert.False(yard.Dog.isChasing);
        start = yard.DogX;
        yard.Step(64);
        Assert.Equal(-3f * share, yard.DogX - start, 1e-3f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.8f)]
    public void The_vampire_walks_and_runs_its_speeds_times_the_assist_share(bool assist, float share)
    {
        using var cellar = new VampireRig(walkSpeed: 1.5f, runSpeed: 4f);
        AccessibilityOptions.For(cellar.Rig.World).Set(AccessibilityOptions.SlowerGhostsKey, assist);
        cellar.Step();
        float start = cellar.X;
        cellar.Step(64);
        Assert.Equal(1.5f * share, cellar.X - start, 1e-3f);

        cellar.PlacePlayer(cellar.X + 2.5f);
        cellar.Step(4);
        Assert.True(cellar.Vampire.isRun);
        start = cellar.X;
        for (int i = 0; i < 64; i++)
        {
            // Moved ahead before each frame, the player keeps the same lead, so the run is neither
            // ended by a catch nor cut short by losing them.
            cellar.PlacePlayer(cellar.X + 2.5f);
            cellar.Step();
        }
        Assert.Equal(4f * share, cellar.X - start, 1e-3f);
    }
}
