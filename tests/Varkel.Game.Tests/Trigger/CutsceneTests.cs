/*
 * Follows a cutscene from the player's entry to the unlock, and the skip control on its panel.
 * Fixture builds an ExitRig whose volume carries a TriggerCutscene and logs its finish event;
 * tests enter the volume, hold or release the skip input and step until a state changes, comparing
 * the time with the expected one. Entry locks the player, the panel and video come up after the
 * delay, and the unlock follows 1.5 s after the panel goes. A skip takes a hold of 3 s that began
 * while the panel was up.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Video;
using Varkel.Trigger;
using Varkel.UI;

namespace Varkel.Game.Tests.Trigger;

public class CutsceneTests
{
    private const double Frame = ExitRig.Step;

    // A wait ends in the first frame at or after it.
    private static void AssertAt(double expected, double actual) =>
        Assert.InRange(actual, expected - 1e-4, expected + 2 * Frame + 1e-4);

    /// <summary>A configured skip callback: it stays on the hook when the run-time ones are removed.</summary>
    public sealed class SkipCounter : Component
    {
        public int skips;

        public void CountSkip() => skips++;
    }

    private sealed class Fixture : IDisposable
    {
        public Fixture(float delayCutscene = 0.5f, VideoClip? clip = null)
        {
            Rig = new ExitRig((r, v) =>
            {
                Cutscene = v.AddComponent<TriggerCutscene>();
                Cutscene.delayCutscene = delayCutscene;
                Cutscene.videoPanel = r.Panel;
                Cutscene.videoClip = clip ?? ExitRig.Clip(10);
                Cutscene.TransitionSkipPanel = r.SkipOverlay;
                // Rig is assigned only once the ExitRig constructor returns; the handler reads it
                // when the cutscene ends, not when it is attached. The flag is read during the
                // event, so the log shows whether it was set beforehand.
                Cutscene.cutsceneFinish += () => Finished.Add((Rig!.Now, Cutscene.isCutsceneFinish));
            });
        }

        public ExitRig Rig { get; }

        public TriggerCutscene Cutscene { get; private set; } = null!;

        public List<(double At, bool Flag)> Finished { get; } = new();

        public void Hold(bool down) => Rig.Devices.SetKey("e", down);

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(2.9, false)]
    [InlineData(3.0, true)]
    public void A_skip_hold_of_three_seconds_skips_and_a_shorter_one_refills_the_timer(double hold, bool skips)
    {
        using var f = new Fixture();
        var rig = f.Rig;
        rig.Enter();
        rig.StepUntil(() => rig.Video.isPlaying, 1.0);
        // The key has to go down after the panel is up to count, so one more frame passes first.
        rig.Host.Step();

        f.Hold(true);
        double from = rig.Now;
        // The countdown runs in whole frames: it reaches 0 in the frame at 3 s, give or take float rounding.
        rig.StepTo(from + hold + (skips ? Frame : 0));
        Assert.Equal(!skips, rig.Video.isPlaying);
        Assert.Equal(skips, rig.SkipOverlay.ActiveSelf);
        // About 0.1 s of the 3 s is left, a fill of roughly 0.033.
        if (!skips)
            Assert.InRange(rig.Timer.fillAmount, 0f, 0.05f);
        f.Hold(false);
        rig.Host.Step();

        if (skips)
            return;
        Assert.Equal(1f, rig.Timer.fillAmount);
        Assert.Equal(3f, rig.SkipControl.currentTimer);
        // A second short hold starts the countdown from the top again: still no skip.
        f.Hold(true);
        rig.StepFor(hold);
        f.Hold(false);
        rig.Host.Step();
        // Two holds of 2.9 s add up to 5.8 s, so a countdown that carried on from the first would
        // have skipped by now.
        Assert.True(rig.Video.isPlaying);
        Assert.True(rig.State.isPlayerLock);
    }

    [Fact]
    public void A_skip_stops_the_video_at_once_hides_the_panel_a_second_later_and_unlocks_two_and_a_half_seconds_after()
    {
        using var f = new Fixture();
        var rig = f.Rig;
        // Negative until the skip hook runs, which is what the wait below looks for.
        double skippedAt = -1;
        rig.SkipControl.OnSkipScene.AddListener(() => skippedAt = rig.Now);
        rig.Enter();
        rig.StepUntil(() => rig.Video.isPlaying, 1.0);
        rig.Host.Step();
        f.Hold(true);
        rig.StepUntil(() => skippedAt >= 0, 3.5);

        // All of this holds in the frame of the skip: the video has stopped and its picture is
        // cleared, the overlay is up, and the panel is still showing.
        Assert.False(rig.Video.isPlaying);
        Assert.False(rig.Video.targetTexture.HasPicture);
        Assert.True(rig.SkipOverlay.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        f.Hold(false);

        AssertAt(skippedAt + 1.0, rig.StepUntil(() => !rig.Panel.ActiveSelf, 2.0));
        Assert.True(rig.State.isPlayerLock);
        // 1 s up to the hiding of the panel and 1.5 s more to the unlock, the same closing wait as
        // after an unskipped clip.
        AssertAt(skippedAt + 2.5, rig.StepUntil(() => !rig.State.isPlayerLock, 3.0));
        Assert.True(f.Cutscene.isCutsceneFinish);
        // One entry, logged in the very frame of the unlock and with the flag already true.
        Assert.Equal((rig.Now, true), Assert.Single(f.Finished));
        // The overlay is the level's to take down.
        Assert.True(rig.SkipOverlay.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 2.0)]
    [InlineData(0f, 0.5)]
    [InlineData(1.25f, 4.0)]
    public void An_unskipped_cutscene_unlocks_after_its_delay_the_clip_and_one_and_a_half_seconds(float delay, double clipSeconds)
    {
        using var f = new Fixture(delay, ExitRig.Clip(clipSeconds));
        var rig = f.Rig;
        double entered = rig.Enter();
        // The lock comes with the entry itself, while the panel is not up yet, even with a delay
        // of 0.
        Assert.True(rig.State.isPlayerLock);
        Assert.False(rig.Panel.ActiveSelf);

        // Worked through for a delay of 0.5 s and a clip of 2 s: the video starts at 0.5 s, the
        // panel goes at 2.5 s and the player is unlocked at 4.0 s after entry.
        AssertAt(entered + delay, rig.StepUntil(() => rig.Video.isPlaying, delay + 1.0));
        Assert.True(rig.Panel.ActiveSelf);
        AssertAt(entered + delay + clipSeconds, rig.StepUntil(() => !rig.Panel.ActiveSelf, clipSeconds + 1.0));

        double unlocked = rig.StepUntil(() => !rig.State.isPlayerLock, 3.0);
        AssertAt(entered + delay + clipSeconds + 1.5, unlocked);
        Assert.True(f.Cutscene.isCutsceneFinish);
        Assert.Equal((unlocked, true), Assert.Single(f.Finished));
        Assert.Null(f.Cutscene.tempState);
    }

    [Fact]
    public void An_unreadable_clip_plays_as_nothing_and_the_cutscene_still_ends()
    {
        using var f = new Fixture(0.5f, VideoClip.Unreadable("videos/missing.avi", "no such file"));
        var rig = f.Rig;
        double entered = rig.Enter();
        // The clip adds no time of its own: 0.5 s of delay plus the closing 1.5 s.
        AssertAt(entered + 0.5 + 1.5, rig.StepUntil(() => !rig.State.isPlayerLock, 4.0));
        Assert.True(f.Cutscene.isCutsceneFinish);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Entering_a_cutscene_twice_plays_it_once_unless_EnableCutscene_ran_between(bool enableBetween, int plays)
    {
        using var f = new Fixture(0f, ExitRig.Clip(0.5));
        var rig = f.Rig;
        int starts = 0;
        bool wasPlaying = false;
        // Counts the change from stopped to playing, so a clip seen in many frames is one start.
        // It has to look after each step, or a short stop between two plays could be missed.
        void Watch()
        {
            if (rig.Video.isPlaying && !wasPlaying)
                starts++;
            wasPlaying = rig.Video.isPlaying;
        }

        rig.Enter();
        for (int i = 0; i < 150; i++) { rig.Host.Step(); Watch(); }
        // The first run has to be over before the player leaves, so that the second entry meets a
        // finished cutscene.
        Assert.False(rig.State.isPlayerLock);
        rig.Leave();
        if (enableBetween)
            f.Cutscene.EnableCutscene();
        rig.Enter();
        Watch();
        for (int i = 0; i < 150; i++) { rig.Host.Step(); Watch(); }

        Assert.Equal(plays, starts);
        // The finish events must match the plays: an entry that is ignored does not report an end
        // either.
        Assert.Equal(plays, f.Finished.Count);
    }

    [Fact]
    public void A_skip_hold_kept_down_after_the_countdown_fires_the_skip_hook_once_and_the_next_needs_a_release()
    {
        using var f = new Fixture();
        var rig = f.Rig;
        var counter = rig.Panel.AddComponent<SkipCounter>();
        rig.SkipControl.OnSkipScene.AddConfigured(HookBinding.Create(counter, nameof(SkipCounter.CountSkip), HookArgument.None));
        // The panel stays up on its own here: no cutscene takes it down.
        rig.Panel.SetActive(true);
        rig.Host.Step();

        f.Hold(true);
        rig.StepFor(5.0);
        Assert.Equal(1, counter.skips);
        // The empty timer shows that the countdown rests at 0 instead of starting over while the
        // key stays down.
        Assert.Equal(0f, rig.Timer.fillAmount);

        f.Hold(false);
        rig.Host.Step();
        Assert.Equal(1f, rig.Timer.fillAmount);
        f.Hold(true);
        // The release refilled the timer, so a full 3 s is needed again; the extra frame covers
        // float rounding.
        rig.StepFor(3.0 + Frame);
        Assert.Equal(2, counter.skips);
    }

    public enum Pointer
    {
        Gamepad,
        Mouse,
        Touch,
    }

    [Theory]
    [InlineData(Pointer.Gamepad)]
    [InlineData(Pointer.Mouse)]
    [InlineData(Pointer.Touch)]
    public void The_skip_hold_counts_from_a_gamepad_the_mouse_and_a_finger(Pointer pointer)
    {
        using var f = new Fixture();
        var rig = f.Rig;
        int skips = 0;
        // Shown directly, without entering the cutscene, so the skip control is tested on its own.
        rig.Panel.SetActive(true);
        rig.SkipControl.OnSkipScene.AddListener(() => skips++);
        rig.Host.Step();
        switch (pointer)
        {
            case Pointer.Gamepad: rig.Devices.SetGamepadButton(0, GamepadButton.ButtonWest, true); break;
            case Pointer.Mouse: rig.Devices.SetMouseButton(MouseButton.Left, true); break;
            case Pointer.Touch: rig.Devices.SetTouch(3, new System.Numerics.Vector2(200f, 300f)); break;
        }
        rig.StepFor(1.5);
        // Half of the 3 s hold is gone, so the fill stands near 0.5: the input is being counted as
        // a hold and has not skipped on the press.
        Assert.InRange(rig.Timer.fillAmount, 0.45f, 0.55f);
        rig.StepFor(1.5 + Frame);
        Assert.Equal(1, skips);
    }

    [Fact]
    public void A_key_already_down_when_the_panel_comes_up_does_not_count_toward_a_skip()
    {
        using var f = new Fixture();
        var rig = f.Rig;
        f.Hold(true);
        // This step makes the key count as already down before the entry brings the panel up.
        rig.Host.Step();
        rig.Enter();
        rig.StepUntil(() => rig.Video.isPlaying, 1.0);
        // Longer than the 3 s a skip takes and well short of the 10 s clip, so a video still
        // playing and a full timer mean that the hold was not counted.
        rig.StepFor(4.0);
        Assert.True(rig.Video.isPlaying);
        Assert.Equal(1f, rig.Timer.fillAmount);
    }
}
