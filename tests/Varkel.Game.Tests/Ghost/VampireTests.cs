/*
 * Checks a vampire's patrol, hearing, chase and return home in the cellar that VampireRig builds.
 * A test adjusts the vampire through the configure callback before the scene starts, then moves
 * the player or the vampire and steps frames, because the reactions show only once frames have
 * run. Many tests set isWalk to false so that any movement comes from the chase or the return. The
 * timing checks leave a frame or two of slack around the vampire's own constants, such as
 * TurnPause.
 */
using System.Numerics;
using Varkel.Ghost;

namespace Varkel.Game.Tests.Ghost;

public class VampireTests
{
    private const float Dt = GhostRig.FrameStep;

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame, and once
    /// more at the end, so success on the last allowed frame counts. The cast drops any part of a
    /// frame left over in the time limit.
    /// </summary>
    private static void StepUntil(VampireRig cellar, Func<bool> done, float seconds, string what)
    {
        int frames = (int)(seconds / Dt);
        for (int i = 0; i < frames && !done(); i++)
            cellar.Step();
        Assert.True(done(), what);
    }

    // Points in front of or behind its walk (a map's markers on another depth) still turn it.
    [Theory]
    [InlineData(0f, 0f, 1.5f)]
    [InlineData(0f, 2f, 1.5f)]
    [InlineData(1.5f, -3f, 2.5f)]
    public void Walking_to_an_end_point_it_pauses_half_a_second_and_walks_back_the_other_way(float offsetY, float offsetZ, float walkSpeed)
    {
        using var cellar = new VampireRig(pointOffset: new Vector3(0f, offsetY, offsetZ), walkSpeed: walkSpeed);
        // The turn comes 1 unit short of the point, so the walk is 5 units: about 3.3 seconds at
        // 1.5, well within the limit of 8.
        StepUntil(cellar, () => !cellar.Vampire.isWalk, 8f, "it never turned at the right point");
        float turnX = cellar.X;
        // The lower bound is the turning line at 5 and the upper adds two frames of walking, since
        // the crossing is noticed only after a step has carried it over.
        Assert.InRange(turnX, VampireRig.PointRightX - 1f, VampireRig.PointRightX - 1f + walkSpeed * 2 * Dt);
        // For the pause the timer is set to a hold value, which keeps the random change of mind
        // from falling due.
        Assert.Equal(Vampire.PauseTimerHold, cellar.Vampire.currentTimerChange, 1e-3f);
        // Stops two frames before the pause ends: it has not moved and its state still names the
        // old direction. The four frames after that carry it two frames past the end, so frame
        // rounding on either side does not matter.
        cellar.StepSeconds(Vampire.TurnPause - 2 * Dt);
        Assert.Equal(turnX, cellar.X);
        Assert.Equal(Vampire.State.WalkRight, cellar.Vampire.vampireState);
        cellar.StepSeconds(4 * Dt);
        Assert.Equal(Vampire.State.WalkLeft, cellar.Vampire.vampireState);
        Assert.True(cellar.Vampire.isWalk);
        Assert.Equal(180f, cellar.Yaw, 1e-3f);
        cellar.StepSeconds(1f);
        // A second of walking covers walkSpeed units; a tenth is left off for the frames around
        // the start.
        Assert.True(cellar.X < turnX - walkSpeed * 0.9f, $"at {cellar.X}, not walking left from {turnX}");

        StepUntil(cellar, () => !cellar.Vampire.isWalk, 16f, "it never turned at the left point");
        // Mirror of the right side: the line is at -5 and the overshoot runs toward -6, so the
        // slack is on the lower bound.
        Assert.InRange(cellar.X, VampireRig.PointLeftX + 1f - walkSpeed * 2 * Dt, VampireRig.PointLeftX + 1f);
    }

    [Theory]
    [InlineData(0.7f, 1.5f)]
    [InlineData(1.3f, 0.8f)]
    public void Left_to_wander_it_changes_its_mind_at_each_interval_and_never_strays_past_its_points(float timerChange, float walkSpeed)
    {
        // Both values are set because the time left would otherwise begin at the rig's 1000
        // seconds and the first change would never come within the run.
        using var cellar = new VampireRig(v => { v.timerChange = timerChange; v.currentTimerChange = timerChange; }, walkSpeed: walkSpeed);
        var states = new HashSet<Vampire.State>();
        float minX = 0f, maxX = 0f;
        int pauseFrames = 0;
        for (int i = 0; i < (int)(90f / Dt); i++)
        {
            float timerBefore = cellar.Vampire.currentTimerChange;
            // Ordinary countdowns stay at or below the interval, so a timer more than 1 above it
            // marks the turning pause. With an interval of 0.7 the line is 1.7.
            bool paused = timerBefore > timerChange + 1f;
            Vampire.State before = cellar.Vampire.vampireState;
            cellar.Step();
            states.Add(cellar.Vampire.vampireState);
            minX = MathF.Min(minX, cellar.X);
            maxX = MathF.Max(maxX, cellar.X);
            // The pause has to hold on both sides of the step. The frame that ends it also makes
            // the turn, so the state may rightly change there.
            if (paused && cellar.Vampire.currentTimerChange > timerChange + 1f)
            {
                // In the pause: no random change of mind.
                pauseFrames++;
                Assert.Equal(before, cellar.Vampire.vampireState);
            }
        }
        // The choices are random, so the run is long: ninety seconds at 0.7 gives up to about 128
        // intervals, enough to expect all three states. No player is near, so the running states
        // must not appear.
        Assert.Contains(Vampire.State.Idle, states);
        Assert.Contains(Vampire.State.WalkLeft, states);
        Assert.Contains(Vampire.State.WalkRight, states);
        Assert.DoesNotContain(Vampire.State.RunLeft, states);
        Assert.DoesNotContain(Vampire.State.RunRight, states);
        // Both extremes begin at 0, the starting x, so only the outer bounds, -6 and 6, can fail.
        Assert.InRange(minX, VampireRig.PointLeftX, 0f);
        Assert.InRange(maxX, 0f, VampireRig.PointRightX);
        // Guards the check inside the loop, which would pass without testing anything if no pause
        // ever came.
        Assert.True(pauseFrames > 0, "it never reached a point in ninety seconds");
    }

    [Fact]
    public void A_breathing_player_in_its_hearing_is_run_at_with_the_kill_trigger_live()
    {
        // Standing still at first, so the distance measured below is the run's alone.
        using var cellar = new VampireRig(v => v.isWalk = false);
        cellar.PlacePlayer(-2.5f);
        // A few frames give physics time to report the player inside the hearing box.
        cellar.Step(3);
        Assert.True(cellar.Vampire.isRun);
        Assert.False(cellar.Vampire.isWalk);
        Assert.True(cellar.KillTrigger.ActiveSelf);
        Assert.Same(cellar.Rig.Player, cellar.Vampire.playerObject);
        float x = cellar.X;
        cellar.StepSeconds(0.25f);
        // A quarter second at the run speed of 4 is 1 unit to the left; the tolerance absorbs
        // frame rounding.
        Assert.Equal(x - 4f * 0.25f, cellar.X, 0.1f);
        Assert.Equal(180f, cellar.Yaw, 1e-3f);
    }

    // Holding the breath it walks on past the player; letting go (or running out) is heard at the next step.
    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void A_player_holding_the_breath_in_its_hearing_is_passed_by_with_the_kill_trigger_off(float playerX)
    {
        // Sets it walking toward the player's side, so that it has to go past them.
        using var cellar = new VampireRig(v => v.vampireState = playerX > 0 ? Vampire.State.WalkRight : Vampire.State.WalkLeft);
        // Held before the player is moved in; the other way round, a step in between could hear
        // them breathing.
        cellar.Player.isHoldBreath = true;
        cellar.PlacePlayer(playerX);
        cellar.Step(3);
        Assert.False(cellar.Vampire.isRun);
        Assert.True(cellar.Vampire.isWalk);
        Assert.False(cellar.KillTrigger.ActiveSelf);
        float x = cellar.X;
        cellar.StepSeconds(2f);
        // Two seconds at 1.5 is about 3 units, so more than 2 is asked. That puts it near 3 with
        // the player at 2: past them, yet close enough that they are still in its hearing when the
        // breath is let go.
        Assert.True(MathF.Abs(cellar.X) > MathF.Abs(x) + 2f, $"it did not walk on past the player ({x} to {cellar.X})");
        Assert.True(MathF.Abs(cellar.X) > MathF.Abs(playerX), "it did not pass the player");
        Assert.False(cellar.KillTrigger.ActiveSelf);

        cellar.Player.isHoldBreath = false;
        // The next physics step hears it: at most one fixed step and a frame.
        cellar.StepSeconds(0.02f + Dt);
        Assert.True(cellar.Vampire.isRun);
        Assert.True(cellar.KillTrigger.ActiveSelf);
    }

    [Fact]
    public void A_locked_player_is_not_chased_and_the_kill_trigger_stays_off_until_they_leave()
    {
        using var cellar = new VampireRig(v => v.isWalk = false);
        // Locked before being moved into hearing, so no chase can start first.
        cellar.Player.isPlayerLock = true;
        cellar.PlacePlayer(2f);
        cellar.StepSeconds(1f);
        Assert.False(cellar.Vampire.isRun);
        Assert.False(cellar.KillTrigger.ActiveSelf);
        // The locked player is not taken as a target either, though they stand inside the hearing
        // box.
        Assert.Null(cellar.Vampire.playerObject);
        Assert.Equal(0f, cellar.X);

        // Leaving the hearing box turns the kill trigger on again but does not set the vampire
        // walking.
        cellar.PlacePlayer(VampireRig.Far);
        cellar.Step(3);
        Assert.True(cellar.KillTrigger.ActiveSelf);
        Assert.False(cellar.Vampire.isWalk);
    }

    // Exactly the allowance beyond a point is still in bounds.
    [Theory]
    [InlineData(VampireRig.PointRightX + VampireRig.Beyond, false)]
    [InlineData(VampireRig.PointRightX + VampireRig.Beyond + 0.01f, true)]
    [InlineData(VampireRig.PointLeftX - VampireRig.Beyond, false)]
    [InlineData(VampireRig.PointLeftX - VampireRig.Beyond - 0.01f, true)]
    public void Past_a_point_by_more_than_its_allowance_it_is_sent_home_that_frame(float x, bool sent)
    {
        using var cellar = new VampireRig(v => v.isWalk = false);
        // One frame at its start before it is moved, so the next step is the only one that sees it
        // at x.
        cellar.Step();
        cellar.PlaceVampire(x);
        cellar.Step();
        // The limits are 8 and -8, which floats hold exactly, so the two false rows test the
        // boundary itself: 8 stays and 8.01 is sent back.
        Assert.Equal(sent, cellar.Vampire.forceBack);
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(-14f)]
    public void A_chase_carried_out_of_bounds_turns_off_its_hearing_until_it_is_back_home_then_it_walks_away_from_that_side(float playerX)
    {
        using var cellar = new VampireRig(v => v.isWalk = false);
        // Only the sign of playerX is used: 1 for the right, -1 for the left. Multiplying by it
        // lets one body check both sides.
        float side = MathF.Sign(playerX);
        // Just inside its hearing, far out: the chase leads it past the point.
        cellar.PlacePlayer(side * 2.5f);
        cellar.Step(3);
        Assert.True(cellar.Vampire.isRun);
        for (int i = 0; i < 600 && !cellar.Vampire.forceBack; i++)
        {
            // Kept 2.5 ahead on every frame, inside the hearing reach of 3 but beyond the kill
            // trigger, so the chase never loses or catches them.
            cellar.PlacePlayer(cellar.X + side * 2.5f);
            cellar.Step();
        }
        Assert.True(cellar.Vampire.forceBack);
        // Sent back on the frame it crossed, with that frame's step home already taken.
        Assert.True(MathF.Abs(cellar.X) > VampireRig.PointRightX + VampireRig.Beyond - 4f * Dt);
        // Allows a few frames for the hearing box to be off and the run to have ended.
        cellar.StepSeconds(0.05f);
        var senses = cellar.Vampire.GetComponent<Varkel.Engine.Physics.BoxCollider>()!;
        Assert.False(senses.Enabled);
        Assert.False(cellar.Vampire.isRun);

        // The player follows it home, breathing: it does not hear them on the way.
        for (int i = 0; i < 600 && cellar.Vampire.forceBack; i++)
        {
            // At 1.5 units the player would be well within hearing if the box were on, which makes
            // the checks that follow meaningful.
            cellar.PlacePlayer(cellar.X + side * 1.5f);
            Assert.False(senses.Enabled);
            Assert.False(cellar.Vampire.isRun);
            cellar.Step();
        }
        Assert.False(cellar.Vampire.forceBack);
        Assert.True(MathF.Abs(cellar.X) < 1f);
        Assert.True(senses.Enabled);
        // Has to come before the next step: the hearing is on again, and a player 1.5 units away
        // would start a new chase.
        cellar.PlacePlayer(VampireRig.Far);
        cellar.StepSeconds(Vampire.TurnPause + 2 * Dt);
        Assert.True(cellar.Vampire.isWalk);
        // Coming back from the right it walks left, and from the left it walks right, so it does
        // not head straight for the limit it crossed.
        Assert.Equal(side > 0 ? Vampire.State.WalkLeft : Vampire.State.WalkRight, cellar.Vampire.vampireState);
        float x = cellar.X;
        cellar.StepSeconds(1f);
        // The product is negative when it moves away from that side. One second at 1.5 gives about
        // -1.5 for either side, and -1 leaves slack.
        Assert.True((cellar.X - x) * side < -1f, $"it did not walk away from the side it came from ({x} to {cellar.X})");
    }

    // Even arriving exactly on its start, the return ends and the turn is made.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_return_that_lands_exactly_on_the_start_still_ends_with_the_turn(bool fromRight)
    {
        // Starts idle, so the walking direction checked at the end can only come from the return.
        using var cellar = new VampireRig(v => { v.isWalk = false; v.vampireState = Vampire.State.Idle; });
        cellar.Step();
        cellar.PlaceVampire(fromRight ? 8.5f : -8.5f);
        cellar.Step();
        Assert.True(cellar.Vampire.forceBack);
        // Puts it on its start with no distance left, so there is no direction to read from its
        // position. The turn has to rely on which side it was sent back from.
        cellar.PlaceVampire(0f);
        cellar.Step();
        Assert.False(cellar.Vampire.forceBack);
        cellar.StepSeconds(Vampire.TurnPause + 2 * Dt);
        Assert.True(cellar.Vampire.isWalk);
        Assert.Equal(fromRight ? Vampire.State.WalkLeft : Vampire.State.WalkRight, cellar.Vampire.vampireState);
    }

    [Fact]
    public void A_start_on_another_depth_than_its_walk_still_ends_the_return()
    {
        using var cellar = new VampireRig(v => v.isWalk = false);
        cellar.Step();
        // Placed on the walk's depth after it woke: its start stays where it was put.
        cellar.Vampire.initPos += new Vector3(0f, 0f, 2f);
        cellar.PlaceVampire(9f);
        cellar.Step();
        Assert.True(cellar.Vampire.forceBack);
        StepUntil(cellar, () => !cellar.Vampire.forceBack, 6f, "the return never ended");
        Assert.True(MathF.Abs(cellar.X) < 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vampire_destroyed_or_unloaded_in_its_turning_pause_does_nothing_more(bool unload)
    {
        using var cellar = new VampireRig();
        var log = new Varkel.Engine.Diagnostics.MemoryLogSink();
        // Added before the vampire is removed, so errors or warnings logged during or after that
        // are counted.
        cellar.Rig.World.Log.AddSink(log);
        StepUntil(cellar, () => !cellar.Vampire.isWalk, 8f, "it never turned");
        Vampire vampire = cellar.Vampire;
        if (unload)
        {
            // A scene without roots: loading it removes the cellar and brings in nothing that
            // could act in its place.
            cellar.Rig.World.Scenes.RegisterCodeScene("Empty", _ => new List<Varkel.Engine.Core.GameObject>());
            cellar.Rig.Load("Empty");
        }
        else
        {
            cellar.Rig.World.Destroy(vampire.GameObject);
        }
        // Well beyond the half-second pause, so a turn still pending would have fallen due.
        cellar.StepSeconds(2f);
        Assert.False(vampire.isWalk);
        // A turn carried out after all would have left isWalk true and the state at WalkLeft.
        Assert.Equal(Vampire.State.WalkRight, vampire.vampireState);
        Assert.Equal(0, log.Count(Varkel.Engine.Diagnostics.LogLevel.Error) + log.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }

    // The cellar hides it while the player lies dead (locked, so its kill trigger is off): gone, it never
    // hears the player leave, and it must not come back harmless.
    [Fact]
    public void Hidden_while_a_locked_player_is_in_its_hearing_it_comes_back_with_its_kill_trigger_live()
    {
        using var cellar = new VampireRig(v => v.isWalk = false);
        cellar.PlacePlayer(1.5f);
        cellar.Step(3);
        Assert.True(cellar.Vampire.isRun);
        // Locking a player already being chased has to switch the kill trigger off, which sets up
        // the state it is hidden in.
        cellar.Player.isPlayerLock = true;
        cellar.Step(3);
        Assert.False(cellar.KillTrigger.ActiveSelf);
        cellar.Vampire.GameObject.SetActive(false);
        // Unlocked and moved away only while the vampire is inactive, so it cannot notice the
        // departure that would normally turn the trigger on again.
        cellar.Player.isPlayerLock = false;
        cellar.PlacePlayer(VampireRig.Far);
        cellar.Step(3);
        cellar.Vampire.GameObject.SetActive(true);
        cellar.Step(3);
        // With the player gone, being enabled has to restore the trigger by itself, and the old
        // chase and its target must be forgotten.
        Assert.True(cellar.KillTrigger.ActiveSelf);
        Assert.False(cellar.Vampire.isRun);
        Assert.Null(cellar.Vampire.playerObject);
    }
}
