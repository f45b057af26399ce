/*
 * Plays a player's death in a StageRig stage and checks what has happened at set times after it.
 * KillAndWaitForHook returns t0 and StepTo runs to an offset from it, so a change is pinned by one
 * check just before it is due and one just after. With a saved checkpoint the player is moved back
 * in the same scene; without one the stage is built again. The respawn waits count real time,
 * while the cover's fade follows the game's time scale.
 */
using System.Numerics;

namespace Varkel.Game.Tests.Utility;

public class DeathTimelineTests
{
    /// <summary>
    /// Four units from the place of death, so X alone tells a respawned player from one still lying
    /// where it died.
    /// </summary>
    private static readonly Vector3 CheckpointAt = new(2f, 0f, 0f);
    private static readonly Vector3 DeathAt = new(6f, 0f, 0f);

    /// <summary>A stage whose player starts on a normal checkpoint (or with none) and is then taken to the hazard.</summary>
    private static StageRig Stage(bool checkpoint)
    {
        var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup
        {
            playerStart = CheckpointAt,
            normalCheckpoint = checkpoint ? CheckpointAt : null,
        });
        rig.Load("Stage02");
        // Gives the player time to stand grounded in the checkpoint volume, which is what saves
        // the position, before it is taken away.
        rig.Step(60);
        rig.Player.Transform.Position = DeathAt;
        rig.Step(5);
        return rig;
    }

    [Fact]
    public void The_stage_opens_by_clearing_the_cover_over_one_second()
    {
        var rig = new StageRig();
        using var _ = rig;
        rig.AddStage("Stage02", new StageSetup());
        rig.Load("Stage02");
        rig.Step();
        // Timed from after the first frame, when the cover is still at 1; half a second on it
        // should be near 0.5.
        double start = rig.Now;
        Assert.Equal(1f, rig.CoverAlpha);
        rig.StepTo(start, 0.5);
        Assert.InRange(rig.CoverAlpha, 0.4f, 0.6f);
        rig.StepTo(start, 1.0);
        Assert.Equal(0f, rig.CoverAlpha);
    }

    [Fact]
    public void A_grounded_player_in_a_normal_checkpoint_volume_sets_the_checkpoint()
    {
        using var rig = Stage(checkpoint: true);
        Vector3 saved = rig.SaveManager.playerCheckpointTransform;
        Assert.Equal(CheckpointAt.X, saved.X, 3);
        Assert.Equal(CheckpointAt.Y, saved.Y, 3);
    }

    [Fact]
    public void With_a_checkpoint_the_player_respawns_in_place_on_the_timeline()
    {
        using var rig = Stage(checkpoint: true);
        var gmBefore = rig.GameManager;
        double t0 = rig.KillAndWaitForHook();
        Assert.True(rig.Player.isDead);

        // The cover comes in from 1.5 s to 2 s.
        rig.StepTo(t0, 1.45);
        Assert.Equal(0f, rig.CoverAlpha);
        rig.StepTo(t0, 1.75);
        Assert.InRange(rig.CoverAlpha, 0.2f, 0.8f);
        rig.StepTo(t0, 2.05);
        Assert.Equal(1f, rig.CoverAlpha);

        // The decision after 2.5 s; the move 0.8 s later.
        rig.StepTo(t0, 2.5 + 0.78);
        // Dead at 3.28 s and alive at 3.32 s puts the move at 2.5 + 0.8 = 3.3 s, give or take 0.02
        // s.
        Assert.True(rig.Player.isDead);
        Assert.Equal(DeathAt.X, rig.Player.Transform.Position.X, 3);
        rig.StepTo(t0, 2.5 + 0.82);
        Assert.False(rig.Player.isDead);
        // Between the move and the release the player is alive but still locked and without
        // gravity.
        Assert.False(rig.Player.canUseGravity);
        Assert.True(rig.Player.isPlayerLock);
        Assert.Equal(CheckpointAt.X, rig.Player.Transform.Position.X, 3);

        // The hooks and the release 0.5 s after that.
        rig.StepTo(t0, 2.5 + 1.28);
        Assert.DoesNotContain(rig.Journal, j => j.What == "door respawn hook");
        rig.StepTo(t0, 2.5 + 1.32);
        var hook = Assert.Single(rig.Journal, j => j.What == "door respawn hook");
        // The lower bound is 3.8 s less 1e-6 for rounding, so a hook that runs early fails.
        Assert.InRange(hook.At - t0, 2.5 + 1.3 - 1e-6, 2.5 + 1.32);
        Assert.DoesNotContain(rig.Journal, j => j.What == "lamp respawn hook");
        Assert.True(rig.Player.canUseGravity);
        Assert.False(rig.Player.isPlayerLock);

        // Still dark until 5 s, clear from 5 s to 6 s; the scene was never reloaded.
        rig.StepTo(t0, 4.95);
        Assert.Equal(1f, rig.CoverAlpha);
        rig.StepTo(t0, 5.5);
        Assert.InRange(rig.CoverAlpha, 0.3f, 0.7f);
        rig.StepTo(t0, 6.05);
        Assert.Equal(0f, rig.CoverAlpha);
        // One build and the same GameManager object show that the respawn stayed in the scene.
        Assert.Equal(1, rig.BuildsOf("Stage02"));
        Assert.Same(gmBefore, rig.GameManager);
    }

    [Fact]
    public void A_second_death_in_the_last_half_second_of_a_respawn_keeps_the_dead_player_locked()
    {
        using var rig = Stage(checkpoint: true);
        double t0 = rig.KillAndWaitForHook();
        // 3.32 s falls in the half second between the move at 3.3 s and the release at 3.8 s.
        rig.StepTo(t0, 2.5 + 0.82);
        Assert.False(rig.Player.isDead);

        // Killed again at the checkpoint while the first respawn still holds the player.
        var hazard = rig.Kill();
        double t1 = rig.Now;
        Assert.True(rig.Host.StepUntil(() => rig.Player.isDead, 10));
        // A second death within 0.3 s comes by about 3.62 s, before the first respawn's release at
        // 3.8 s.
        Assert.True(rig.Now - t1 < 0.3);
        // Left in place, the hazard could kill the player again when it returns to this
        // checkpoint.
        rig.World.Destroy(hazard);

        // The first respawn's release time passes: the dead player stays locked and floating.
        rig.StepTo(t0, 2.5 + 1.4);
        // At 3.9 s the first release is past due; it must not free a player who has died since.
        Assert.True(rig.Player.isDead);
        Assert.True(rig.Player.isPlayerLock);
        Assert.False(rig.Player.canUseGravity);

        // The second death's own respawn brings the player back and frees it.
        Assert.True(rig.Host.StepUntil(() => !rig.Player.isPlayerLock, 64 * 6));
        Assert.False(rig.Player.isDead);
        Assert.True(rig.Player.canUseGravity);
        Assert.Equal(CheckpointAt.X, rig.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void Without_a_checkpoint_the_cover_stays_and_the_stage_reloads_after_the_wait()
    {
        using var rig = Stage(checkpoint: false);
        double t0 = rig.KillAndWaitForHook();

        rig.StepTo(t0, 2.05);
        Assert.Equal(1f, rig.CoverAlpha);
        rig.StepTo(t0, 2.48);
        Assert.Equal(1, rig.BuildsOf("Stage02"));
        rig.StepTo(t0, 2.52);
        Assert.Equal(2, rig.BuildsOf("Stage02"));
        Assert.False(rig.Player.isDead);
        // This X is the stage's playerStart, as no checkpoint was saved.
        Assert.Equal(CheckpointAt.X, rig.Player.Transform.Position.X, 3);
        Assert.DoesNotContain(rig.Journal, j => j.What == "door respawn hook");
        // The new scene's cover opens it again.
        rig.StepTo(t0, 3.6);
        Assert.Equal(0f, rig.CoverAlpha);
    }

    [Fact]
    public void A_checkpoint_at_the_world_origin_counts_as_none_and_the_stage_reloads()
    {
        var rig = new StageRig();
        using var _ = rig;
        rig.AddStage("Stage02", new StageSetup { playerStart = Vector3.Zero, normalCheckpoint = Vector3.Zero });
        rig.Load("Stage02");
        rig.Step(30);
        rig.Player.Transform.Position = DeathAt;
        rig.Step(5);
        // A saved position this close to zero is taken as no checkpoint, so one set at the origin
        // cannot be told from none.
        Assert.True(rig.SaveManager.playerCheckpointTransform.LengthSquared() < 1e-10f);
        double t0 = rig.KillAndWaitForHook();
        rig.StepTo(t0, 2.52);
        Assert.Equal(2, rig.BuildsOf("Stage02"));
    }

    [Fact]
    public void A_death_while_paused_respawns_in_real_time_while_the_cover_waits_for_the_game()
    {
        using var rig = Stage(checkpoint: true);
        double t0 = rig.KillAndWaitForHook();
        // Paused only once the hook has run, so t0 itself is reached at normal speed.
        rig.World.Time.TimeScale = 0f;

        rig.StepTo(t0, 2.5 + 1.32);
        Assert.False(rig.Player.isDead);
        Assert.False(rig.Player.isPlayerLock);
        Assert.Equal(CheckpointAt.X, rig.Player.Transform.Position.X, 3);
        Assert.Single(rig.Journal, j => j.What == "door respawn hook");
        // The transition runs in scaled time: frozen before its fade in.
        Assert.Equal(0f, rig.CoverAlpha);
        Assert.Equal(1, rig.BuildsOf("Stage02"));
    }

    [Fact]
    public void A_death_while_paused_without_a_checkpoint_reloads_the_stage_running()
    {
        using var rig = Stage(checkpoint: false);
        double t0 = rig.KillAndWaitForHook();
        rig.World.Time.TimeScale = 0f;

        rig.StepTo(t0, 2.52);
        Assert.Equal(2, rig.BuildsOf("Stage02"));
        // The reload leaves the time scale at 1; at 0 the new scene's cover, which fades in scaled
        // time, would not clear.
        Assert.Equal(1f, rig.World.Time.TimeScale);
        double reloaded = rig.Now;
        rig.StepTo(reloaded, 1.1);
        Assert.Equal(0f, rig.CoverAlpha);
    }

    [Fact]
    public void Disabling_the_transition_mid_fade_freezes_the_cover()
    {
        var rig = new StageRig();
        using var _ = rig;
        rig.AddStage("Stage02", new StageSetup());
        rig.Load("Stage02");
        rig.Step();
        double start = rig.Now;
        rig.StepTo(start, 0.5);
        rig.Transition.Enabled = false;
        float frozen = rig.CoverAlpha;
        // A fade already at 0 or 1 could stay there anyway and prove nothing, so the value has to
        // lie between.
        Assert.InRange(frozen, 0.1f, 0.9f);
        rig.StepTo(start, 2.0);
        // Compared a full second after the fade would have ended.
        Assert.Equal(frozen, rig.CoverAlpha);
    }
}
