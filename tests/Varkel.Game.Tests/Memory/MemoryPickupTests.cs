/*
 * Plays a memory pick-up on a MemoryRig and checks its timing, what it saves and what it leaves
 * behind. Enter puts the player in the volume, and StepUntil then returns the time at which each
 * stage begins. An unskipped run is 1 s of standing, the walk, 0.5 s, 2.5 s up to the flare,
 * delayCutscene, the clip, and delayCutscene again before the dialogue. The other tests skip that
 * run, reload the stage, reuse its video player or start from a damaged file.
 */
using Varkel.Engine.Storage;
using Varkel.Utility.Memory;

namespace Varkel.Game.Tests.Memory;

public class MemoryPickupTests
{
    /// <summary>
    /// AssertAt allows two of these frames after the expected time, and 1e-4 s on either side for
    /// rounding.
    /// </summary>
    private const double Frame = MemoryRig.Step;

    // A wait ends in the first frame at or after it.
    private static void AssertAt(double expected, double actual) =>
        Assert.InRange(actual, expected - 1e-4, expected + 2 * Frame + 1e-4);

    [Fact]
    public void The_first_pick_up_writes_one_entry_with_both_flags_the_moment_the_player_walks_in()
    {
        using var rig = new MemoryRig();
        Assert.False(File.Exists(rig.FilePath));

        rig.Enter();

        // Only the frame of entry has run, so the entry is saved before the walk and the clip, and
        // does not depend on the player seeing them through.
        Assert.Equal("{\"memoryCollections\":[{\"id\":\"memory_test\",\"isInteracted\":true,\"isUnlocked\":true}]}",
            File.ReadAllText(rig.FilePath));
        Assert.True(rig.State.isPlayerLock);
        Assert.False(rig.State.canMovement);
    }

    [Fact]
    public void The_stage_entered_again_starts_with_a_collected_memory_hidden_and_an_uncollected_one_shown()
    {
        using var rig = new MemoryRig();
        Assert.True(rig.Trigger.GameObject.ActiveSelf);
        rig.Enter();
        // The clip has not even started here: the entry written on walking in is enough to hide
        // the memory next time.
        rig.Reload();

        Assert.False(rig.Trigger.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Store.MemoryCount);

        // Reset in between (as the menu's button does): the memory shows again.
        rig.Store.targetMemory = null;
        // The reset clears isInteracted but keeps isUnlocked, so it is isInteracted that hides a
        // memory in the stage.
        rig.Store.ResetIsInteractedState();
        rig.Reload();
        Assert.True(rig.Trigger.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unskipped_pick_up_walks_picks_up_flares_plays_the_clip_and_opens_the_dialogue_on_time()
    {
        using var rig = new MemoryRig(delayCutscene: 1f, clipSeconds: 2.0);
        float d = rig.DelayCutscene;
        // Read from the clip and not taken as 2.0, because the rig rounds the length to whole
        // video frames.
        double clip = rig.Clip.Length;
        double entered = rig.Enter();
        Assert.Equal("idle1", rig.Figure.AnimationName);

        AssertAt(entered + 1.0, rig.StepUntil(() => rig.Trigger.isWalk, 2.0));
        Assert.Equal("walk", rig.Figure.AnimationName);
        double arrived = rig.StepUntil(() => !rig.Trigger.isWalk, 3.0);
        // The walk is measured, and later stages are timed from the arrival, so its exact length
        // does not blur their checks.
        double walk = arrived - entered - 1.0;
        // From x = 0.6 to within 0.5 of the point at x = -1: about 1.1 units at 2 units a second.
        Assert.InRange(walk, 0.5, 0.6);
        Assert.InRange(rig.Player.Transform.Position.X, -0.5f - 0.05f, -0.5f);

        AssertAt(arrived + 0.5, rig.StepUntil(() => rig.Figure.AnimationName == "pick memory", 1.0));
        Assert.False(rig.Figure.Loop);
        // The 3.0 s are the 0.5 s before the pick-up animation and the 2.5 s after it starts.
        AssertAt(arrived + 3.0, rig.StepUntil(() => rig.Flare.ActiveSelf, 3.0));
        AssertAt(arrived + 3.0 + d, rig.StepUntil(() => rig.Video.isPlaying, 2.0));
        Assert.True(rig.Panel.ActiveSelf);
        Assert.False(rig.Flare.ActiveSelf);
        Assert.True(rig.Glow.ActiveSelf);

        double videoGone = rig.StepUntil(() => !rig.Panel.ActiveSelf, clip + 1.0);
        AssertAt(arrived + 3.0 + d + clip, videoGone);
        Assert.False(rig.Glow.ActiveSelf);
        Assert.Equal("dizzy loop", rig.Figure.AnimationName);
        Assert.True(rig.Figure.Loop);
        Assert.True(rig.State.isPlayerLock);

        double opened = rig.StepUntil(() => rig.DialogueOpen, d + 1.0);
        // The same moment is checked once more from the entry, so small delays in each stage
        // cannot add up unseen. With a walk of 0.55 s the sum is 1 + 0.55 + 0.5 + 2.5 + 1 + 2 + 1
        // = 8.55 s.
        AssertAt(entered + 1.0 + walk + 0.5 + 2.5 + d + clip + d, opened);
        // The held player has passed from the trigger to the dialogue box, and the trigger must no
        // longer keep it.
        Assert.Same(rig.State, rig.Box.tempState);
        Assert.Null(rig.Trigger.tempState);
        Assert.False(rig.Transition.ActiveSelf);
    }

    [Fact]
    public void A_skip_takes_the_memory_and_the_clip_away_at_once_and_opens_the_dialogue_delayCutscene_seconds_later()
    {
        // A delay of 1.5 s keeps the opening of the dialogue apart from the hiding of the panel,
        // which comes 1 s after the skip. The 6 s clip is still running when the skip fires.
        using var rig = new MemoryRig(delayCutscene: 1.5f, clipSeconds: 6.0);
        double skippedAt = -1;
        rig.SkipControl.OnSkipScene.AddListener(() => skippedAt = rig.Now);
        rig.Enter();
        rig.StepUntil(() => rig.Video.isPlaying, 8.0);
        rig.Host.Step();

        // The key stays down until the skip event comes, since the control may need it held and
        // not just pressed.
        rig.Devices.SetKey("e", true);
        rig.StepUntil(() => skippedAt >= 0, 3.5);
        rig.Devices.SetKey("e", false);

        Assert.False(rig.Glow.ActiveSelf);
        Assert.False(rig.Video.isPlaying);
        Assert.False(rig.Video.targetTexture.HasPicture);
        Assert.True(rig.Transition.ActiveSelf);
        // The panel outlives the stopped video by 1 s, while the transition is showing.
        Assert.True(rig.Panel.ActiveSelf);

        AssertAt(skippedAt + 1.0, rig.StepUntil(() => !rig.Panel.ActiveSelf, 2.0));
        Assert.Equal("dizzy loop", rig.Figure.AnimationName);
        AssertAt(skippedAt + rig.DelayCutscene, rig.StepUntil(() => rig.DialogueOpen, 2.0));
        // Exact equality holds because the hook and this line read the clock in the same frame:
        // the hook runs as the dialogue opens.
        Assert.Equal(new[] { rig.Now }, rig.Finished);
        // The clip's own end never comes: it was stopped.
        rig.StepFor(7.0);
        // The 7 s outlast the 6 s clip, so a late ending would show up as a second time in the
        // list.
        Assert.Single(rig.Finished);
    }

    [Fact]
    public void A_skip_of_a_later_cutscene_on_the_same_panel_does_not_replay_an_unskipped_memorys_ending()
    {
        using var rig = new MemoryRig(delayCutscene: 0.5f, clipSeconds: 1.0);
        rig.Enter();
        rig.StepUntil(() => rig.DialogueOpen, 10.0);
        // Closed so that a replayed ending would be seen to open it again.
        rig.Box.CloseDialogue();
        int finished = rig.Finished.Count;

        // Another cutscene on the panel adds its own skip and is skipped.
        int otherSkips = 0;
        rig.SkipControl.OnSkipScene.AddListener(() => otherSkips++);
        // Raised directly, which reaches the same listeners as a skip by key would.
        rig.SkipControl.OnSkipScene.Invoke();
        rig.StepFor(2.0);
        // Nor does a skip with no pick-up running.
        rig.Trigger.StartSkip();
        // Two seconds cover the 1 s panel wait and the 0.5 s delay, so a replayed ending would
        // have finished by now.
        rig.StepFor(2.0);

        Assert.Equal(1, otherSkips);
        Assert.False(rig.Transition.ActiveSelf);
        Assert.Equal(finished, rig.Finished.Count);
        Assert.False(rig.DialogueOpen);
    }

    [Fact]
    public void The_finish_hook_runs_once_per_pick_up_and_never_for_another_clip_ending_on_the_same_player()
    {
        using var rig = new MemoryRig(delayCutscene: 1f, clipSeconds: 1.0);
        // A clip of somebody else's ends on the player before any pick-up.
        rig.Panel.SetActive(true);
        // This is the very clip the memory uses, so the hook cannot rely on which clip ended, only
        // on a pick-up being under way.
        rig.Video.clip = rig.Clip;
        rig.Video.Play();
        rig.StepFor(1.5);
        Assert.False(rig.Video.isPlaying);
        Assert.Empty(rig.Finished);
        // Back to the inactive state the rig builds, so that the pick-up starts from its usual
        // stage.
        rig.Panel.SetActive(false);

        rig.Enter();
        rig.StepUntil(() => rig.DialogueOpen, 12.0);
        rig.StepFor(1.0);

        Assert.Single(rig.Finished);
    }

    [Fact]
    public void A_memory_file_that_does_not_parse_is_set_aside_logged_and_read_as_none()
    {
        // A folder of its own lets the damaged file exist before the rig loads, and keeps parallel
        // runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "varkel-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "MemorySaveData.txt");
            const string damaged = "{\"memoryCollections\":[{\"id\":\"memory_te";
            File.WriteAllText(file, damaged);

            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its data folder.
            using var rig = new MemoryRig(dataFolder: folder);

            Assert.Equal(damaged, File.ReadAllText(file + CorruptSave.Suffix));
            Assert.False(File.Exists(file));
            Assert.Single(rig.Host.LogLines.Entries, e => e.Message.Contains(file + CorruptSave.Suffix));
            Assert.Equal(0, rig.Store.MemoryCount);
            Assert.True(rig.Trigger.GameObject.ActiveSelf);

            // The next pick-up starts a fresh file and leaves the damaged one where it was put.
            rig.Enter();
            Assert.Contains("\"id\":\"memory_test\"", File.ReadAllText(file));
            Assert.Equal(damaged, File.ReadAllText(file + CorruptSave.Suffix));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
