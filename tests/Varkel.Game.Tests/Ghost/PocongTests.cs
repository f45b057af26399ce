/*
 * Steps a pocong through a GhostRig world and checks how it chases, stops, waits and is released.
 * Stage builds the rig and the pocong together, except in the scene-change test, which registers
 * two scenes itself and loads one after the other. Time moves only through the rig's stepping
 * calls, after which a test reads isChase, the position, the yaw, the animation name or the box.
 * Each test holds its rig in a using declaration, so the world is disposed even when an assertion
 * fails.
 */
using System.Numerics;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Physics;

namespace Varkel.Game.Tests.Ghost;

public class PocongTests
{
    private const float Dt = GhostRig.FrameStep;

    /// <summary>
    /// The pocong can only be made inside the callback, where the world and root list exist, so it
    /// is captured in a local. That callback has to run before With returns, or the tuple would
    /// carry null.
    /// </summary>
    private static (GhostRig Rig, PocongBehaviour Pocong) Stage(Vector3 pocongAt, bool waits, float speed = 4f, float playerX = 0f)
    {
        PocongBehaviour pocong = null!;
        var rig = GhostRig.With(new Vector3(playerX, 0f, 0f), (w, roots) => pocong = GhostRig.Pocong(w, roots, pocongAt, waits, speed));
        return (rig, pocong);
    }

    private static float Yaw(PocongBehaviour p) => p.Transform.EulerAngles.Y;

    /// <summary>
    /// The rows cover an approach from the left, one from the right, a fast one and a start already
    /// at the player's x. The last has no direction to move in and is expected to face 180, as when
    /// the player is to the left.
    /// </summary>
    [Theory]
    // The pocong hangs high above the floor, out of the player's reach, so nothing stops it.
    [InlineData(-6f, 4f, 0f)]
    [InlineData(6f, 3f, 180f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(0f, 4f, 180f)]
    public void A_chasing_pocong_moves_along_x_toward_the_player_at_its_speed_facing_them(float startX, float speed, float yaw)
    {
        var start = new Vector3(startX, 5f, 1.5f);
        var (rig, pocong) = Stage(start, waits: false, speed);
        using var _ = rig;
        Assert.True(pocong.isChase);
        Assert.Equal("jump", pocong.pocongSkeleton!.AnimationName);

        rig.Step(16);
        float distance = MathF.Abs(startX);
        // Sign gives the direction and Min caps the travel at the gap, so no overshoot is
        // expected. From -6 at speed 4 this is -6 + min(64 * Dt, 6); from 0 the sign is 0 and the
        // result stays 0.
        float expected = startX + MathF.Sign(-startX) * MathF.Min(speed * 16 * Dt, distance);
        Assert.Equal(expected, pocong.Transform.Position.X, 1e-4f);
        Assert.Equal(start.Y, pocong.Transform.Position.Y);
        Assert.Equal(start.Z, pocong.Transform.Position.Z);
        Assert.Equal(yaw, Yaw(pocong), 1e-3f);

        // Once there it lands exactly on the player's x, and stays.
        rig.StepSeconds(distance / speed + 0.1f);
        // Compared without a tolerance: the last move has to end on the player's x itself, not
        // swing back and forth around it. The time allowed is the whole trip plus a margin, for
        // example 6 / 4 + 0.1 = 1.6 seconds, on top of the 16 frames already run.
        Assert.Equal(rig.PlayerX, pocong.Transform.Position.X);
        // Yaw is 0 only while the player has the greater x, so a pocong that came from the left
        // flips to 180 on arrival.
        Assert.Equal(180f, Yaw(pocong), 1e-3f);
    }

    [Fact]
    public void A_pocong_turns_when_the_player_passes_it()
    {
        // The low speed keeps the pocong close to x 0 during the first frames, so it is still
        // between the player's two places, 4 and -4, when they switch sides.
        var (rig, pocong) = Stage(new Vector3(0f, 5f, 0f), waits: false, speed: 1f, playerX: 4f);
        using var _ = rig;
        rig.Step(4);
        Assert.Equal(0f, Yaw(pocong), 1e-3f);
        rig.PlacePlayer(-4f);
        rig.Step(2);
        Assert.Equal(180f, Yaw(pocong), 1e-3f);
        // Sampled after the turn, so the comparison below measures only the movement made while
        // facing left.
        float x = pocong.Transform.Position.X;
        rig.Step(8);
        Assert.True(pocong.Transform.Position.X < x, "the pocong did not turn back toward the player");
    }

    [Theory]
    [InlineData(-6f, 4f)]
    [InlineData(5f, 7f)]
    public void A_pocong_stops_and_stands_idle_where_it_touches_the_player(float startX, float speed)
    {
        var (rig, pocong) = Stage(new Vector3(startX, 0f, 0f), waits: false, speed);
        using var _ = rig;
        // A stop is seen as isChase going false. The limit of 600 turns a pocong that never stops
        // into a failure, not an endless loop.
        Assert.True(rig.Host.StepUntil(() => !pocong.isChase, 600), "the pocong never stopped");
        float stoppedX = pocong.Transform.Position.X;
        // Its half-width box meets the player's capsule before it reaches the player's x.
        Assert.InRange(MathF.Abs(stoppedX - rig.PlayerX), 0.6f, 1.1f);
        Assert.Equal("idle", pocong.pocongSkeleton!.AnimationName);

        // A further second with an exact comparison shows that the stop holds, with no creeping
        // toward the player.
        rig.StepSeconds(1f);
        Assert.Equal(stoppedX, pocong.Transform.Position.X);
    }

    [Fact]
    public void A_waiting_pocong_stays_put_in_idle_until_released_and_enabling_it_again_puts_it_back()
    {
        var start = new Vector3(-8f, 0f, 0f);
        var (rig, pocong) = Stage(start, waits: true);
        using var _ = rig;
        rig.StepSeconds(1f);
        Assert.False(pocong.isChase);
        Assert.Equal(start, pocong.Transform.Position);
        Assert.Equal("idle", pocong.pocongSkeleton!.AnimationName);
        var box = pocong.GetComponent<BoxCollider>()!;
        // The box is off while it waits and comes on with the release, so the two have to change
        // together.
        Assert.False(box.Enabled);

        // No delay: released within the call.
        pocong.EnableChase(0f);
        Assert.True(pocong.isChase);
        Assert.True(box.Enabled);
        Assert.Equal("jump", pocong.pocongSkeleton.AnimationName);
        rig.StepSeconds(0.5f);
        // Half a second at the default speed of 4 is about 2 units; asking for more than 1 leaves
        // room for a late first frame.
        Assert.True(pocong.Transform.Position.X > start.X + 1f);

        // No frame runs between these calls and the checks, so the reset has to happen within the
        // switch off and on itself.
        pocong.GameObject.SetActive(false);
        pocong.GameObject.SetActive(true);
        Assert.Equal(start, pocong.Transform.Position);
        Assert.False(pocong.isChase);
        Assert.Equal("idle", pocong.pocongSkeleton.AnimationName);
        // Shows that the earlier release does not carry over: after being enabled again it waits
        // for a new EnableChase.
        rig.StepSeconds(0.5f);
        Assert.Equal(start, pocong.Transform.Position);
    }

    [Fact]
    public void A_delayed_release_comes_in_real_time_through_a_pause_and_while_the_pocong_is_inactive()
    {
        var (rig, pocong) = Stage(new Vector3(-8f, 0f, 0f), waits: true);
        using var _ = rig;
        rig.Step();
        pocong.EnableChase(0.5f);
        // With the time scale at 0 scaled time stands still, so the 0.5 second delay can only run
        // out on real time.
        rig.World.Time.TimeScale = 0f;
        rig.StepSeconds(0.45f);
        Assert.False(pocong.isChase);
        // Switched off at 0.45 seconds, before the release is due; the next 0.1 brings the total
        // to 0.55, so the release has to reach an inactive object.
        pocong.GameObject.SetActive(false);
        rig.StepSeconds(0.1f);
        Assert.True(pocong.isChase);
        Assert.True(pocong.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_release_pending_when_the_pocong_is_destroyed_does_nothing()
    {
        var (rig, pocong) = Stage(new Vector3(-8f, 0f, 0f), waits: true);
        using var _ = rig;
        rig.Step();
        // Fetched before the destruction so that its state can still be read afterwards.
        var box = pocong.GetComponent<BoxCollider>()!;
        pocong.EnableChase(0.5f);
        rig.World.Destroy(pocong.GameObject);
        // Runs well past the 0.5 second delay, so the pending release has had its chance to act.
        rig.StepSeconds(1f);

        Assert.False(pocong.isChase);
        Assert.False(box.Enabled);
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Error));
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_release_pending_when_the_scene_changes_does_nothing_there_or_in_the_next_scene()
    {
        var rig = new GhostRig();
        using var _ = rig;
        // Filled by the scene builders below, so each may be read only once its own scene has been
        // loaded.
        PocongBehaviour first = null!, next = null!;
        rig.AddScene("Forest", Vector3.Zero, (w, roots) => first = GhostRig.Pocong(w, roots, new Vector3(-8f, 0f, 0f), waits: true));
        rig.AddScene("Clearing", Vector3.Zero, (w, roots) => next = GhostRig.Pocong(w, roots, new Vector3(8f, 0f, 0f), waits: true));
        rig.Load("Forest");
        rig.Step();
        first.EnableChase(0.5f);
        // The change comes while the 0.5 second delay is still pending, and the second that
        // follows outlasts it.
        rig.Load("Clearing");
        rig.StepSeconds(1f);

        Assert.True(first.IsDestroyed);
        Assert.False(first.isChase);
        Assert.False(next.isChase);
        // The player is placed at x 0, so a release that leaked into this scene would have drawn
        // the second pocong away from 8.
        Assert.Equal(new Vector3(8f, 0f, 0f), next.Transform.Position);
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Error));
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Warning));
    }
}
