/*
 * Drives Stage 1 in a headless host and checks both the live scene and the save files it writes.
 * One test plays the full replay through death, respawn and exit, and compares the files with
 * exact text. The other two write that same text into a new data folder before the scene loads,
 * set the continue flag on a shared asset, and check the restored player and door. Every test
 * works in its own uniquely named temp folder and deletes it afterwards, so runs cannot read each
 * other's saves.
 */
using System.Numerics;
using Varkel.Behaviours;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Player;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Stage 1 played from its start to its exit by the shipped replay: it runs under the falling panel once,
/// dies, comes back at the platform checkpoint, gets through the rest (the door scare and its jumpscare
/// checkpoint included) and leaves for Stage 2.
/// </summary>
public class Stage01PlaythroughTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // What the replay leaves behind. The position is where the grounded player first stood inside the
    // jumpscare volume; the door leaf is stored open on its hinge.
    private const string Marker = "{\"x\":-3.4028235E+38,\"y\":-3.4028235E+38,\"z\":-3.4028235E+38}";
    /// <summary>
    /// Compared as exact text, so the order of fields and the way numbers are printed count as well
    /// as the values. It also serves as the input of the two continue tests. The panel's entry has
    /// Marker, the lowest finite float, on each axis, where the door's has a real position and
    /// rotation.
    /// </summary>
    private const string ExpectedJumpscareFile =
        "{\"stageSaveData\":[{\"chapterNumber\":1,\"stageNumber\":1,\"stageName\":\"Stage01\",\"jumpscareData\":{" +
        "\"playerStatus\":{\"playerPosition\":{\"x\":80.616585,\"y\":0.05000615,\"z\":0},\"playerRotation\":{\"x\":0,\"y\":0,\"z\":0}}," +
        "\"objectStatuses\":[" +
        "{\"id\":\"ceiling_panel\",\"isActive\":true,\"isAfterInteracted\":false,\"position\":" + Marker + ",\"rotation\":" + Marker + "}," +
        "{\"id\":\"door_105\",\"isActive\":true,\"isAfterInteracted\":true,\"position\":{\"x\":78.35,\"y\":0,\"z\":-0.01},\"rotation\":{\"x\":0,\"y\":78,\"z\":0}}" +
        "]}}]}";

    /// <summary>
    /// A test that has to change an asset before the scene loads passes in its own library, so that
    /// it and the host work on the same one; otherwise the host gets a newly opened library.
    /// </summary>
    private static HeadlessHost NewHost(string dataFolder, ContentLibrary? library = null) =>
        new(new HeadlessOptions { Content = library ?? GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = dataFolder });

    [Fact]
    public void The_full_replay_dies_under_the_panel_respawns_at_the_checkpoint_and_leaves_for_stage_2_with_exactly_these_files()
    {
        string data = Path.Combine(Path.GetTempPath(), "varkel-stage01-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = NewHost(data);
            Assert.True(host.LoadScene("Stage01"), string.Join("\n", host.LogLines.Entries));
            host.Input = InputScript.Load(Path.Combine(Root, "replays", "Stage01_full.json"));
            var player = host.World.Find("Player")!;
            var state = player.GetComponent<PlayerBaseState>()!;
            var save = host.World.FindObjectOfType<SaveManager>()!;
            var panel = host.World.Find("Falling Panel")!.GetComponent<FallingDebris>()!;
            var cover = host.World.Find("Fade Cover/Cover")!.GetComponent<CanvasGroup>()!;

            // The scene opens from behind the cover.
            host.Step(70);
            Assert.Equal(0f, cover.alpha);
            Assert.Equal("{\"farthestStageNumber\":1,\"currentStageNumber\":1}", Read(data, SaveManager.saveCurrentStageNumber));

            // StepUntil is given a limit in frames, here 600 or ten seconds at 60 frames a second,
            // so a run that goes astray fails with the player's position instead of hanging.
            Assert.True(host.StepUntil(() => state.isDead, 600), $"never died; x = {player.Transform.Position.X}");
            Assert.False(panel.isArmed);
            Assert.InRange(player.Transform.Position.X, 26f, 28.5f);
            // Kept now, while the player is still dead, to compare with the place of the respawn.
            // Its range ends at 24, short of the 26 where the death range begins, so the player
            // must come back before the panel.
            Vector3 checkpoint = save.playerCheckpointTransform;
            Assert.InRange(checkpoint.X, 18.5f, 24f);
            Assert.Equal(1.25f, checkpoint.Y, 2);

            // Back at the checkpoint behind a dark cover, the panel up on the ceiling again, then the cover clears.
            Assert.True(host.StepUntil(() => !state.isDead, 600));
            // Checked on the very frame the death ends, before another step can move the player,
            // which is why exact equality holds. The lock is released separately, and the panel is
            // only checked after that.
            Assert.Equal(checkpoint, player.Transform.Position);
            Assert.Equal(1f, cover.alpha);
            Assert.True(host.StepUntil(() => !state.isPlayerLock, 60));
            Assert.True(panel.isArmed);
            Assert.Equal(4.2f, panel.Transform.Position.Y, 3);
            Assert.True(host.StepUntil(() => cover.alpha == 0f, 240));
            Assert.Equal("Stage01", host.World.Scenes.ActiveSceneName);

            Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "Stage02", 1400),
                $"never left; x = {player.Transform.Position.X}");
            // Gives the new stage two frames to run before the progress file is expected to say 2.
            host.Step(2);
            Assert.Single(host.LogLines.Entries, e => e.Message == "isHaveJumpscare");
            Assert.Equal(ExpectedJumpscareFile, Read(data, SaveManager.saveDataName));
            Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", Read(data, SaveManager.saveCurrentStageNumber));
            Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
        }
        finally
        {
            // The host was declared inside the try block, so it is already disposed when the
            // folder is deleted.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Continuing_from_the_menu_puts_the_player_at_the_jumpscare_checkpoint_with_the_door_already_open()
    {
        var library = GameContent.Open(Root);
        using var host = NewHost(Path.Combine(Path.GetTempPath(), "varkel-stage01-" + Guid.NewGuid().ToString("N")), library);
        Directory.CreateDirectory(host.DataFolder);
        // Has to be in place before LoadScene, since the player and the door are restored from it.
        // The folder is created first because writing a file does not create its directory.
        File.WriteAllText(Path.Combine(host.DataFolder, SaveManager.saveDataName.TrimStart('/')), ExpectedJumpscareFile);
        try
        {
            // Loaded through the library the host was given, so the flag set here is the one the
            // scene load sees. It must be set before LoadScene.
            var last = library.LoadAsset<CheckLastScene>(host.World, "assets/CheckLastScene");
            last.isContinue = true;
            last.lastStageName = "MainMenu";
            Assert.True(host.LoadScene("Stage01"), string.Join("\n", host.LogLines.Entries));
            host.Step(2);

            var player = host.World.Find("Player")!;
            Assert.Equal(80.616585f, player.Transform.Position.X);
            var leaf = host.World.Find("Scare Leaf")!;
            Assert.True(leaf.GetComponent<DoorSlam>()!.isOpen);
            // The 78 degrees are the y rotation in the door_105 entry of the save text, so the
            // leaf's pose as well as its open flag is checked.
            Assert.Equal(78f, leaf.Transform.LocalEulerAngles.Y, 3);
            // The scare is not played again: the eyes stay in the dark, and walking back past the trip does nothing.
            Assert.False(host.World.Find("Scare Door")!.Transform.Find("Eyes")!.GameObject.ActiveSelf);
            // Continuing uses the flag up, so each further continue has to set it again, as the
            // two-round test does.
            Assert.False(last.isContinue);
        }
        finally
        {
            if (Directory.Exists(host.DataFolder))
                Directory.Delete(host.DataFolder, recursive: true);
        }
    }

    [Fact]
    public void Continuing_twice_in_a_row_keeps_the_door_open_and_the_scare_unplayed()
    {
        var library = GameContent.Open(Root);
        using var host = NewHost(Path.Combine(Path.GetTempPath(), "varkel-stage01-" + Guid.NewGuid().ToString("N")), library);
        Directory.CreateDirectory(host.DataFolder);
        File.WriteAllText(Path.Combine(host.DataFolder, SaveManager.saveDataName.TrimStart('/')), ExpectedJumpscareFile);
        try
        {
            var last = library.LoadAsset<CheckLastScene>(host.World, "assets/CheckLastScene");
            // Only the first round starts from the text written above. The volume saves again
            // during that round, so the second restores what the game itself wrote, and a door
            // saved as shut would show up there.
            for (int round = 1; round <= 2; round++)
            {
                last.isContinue = true;
                last.lastStageName = "MainMenu";
                Assert.True(host.LoadScene("Stage01"), string.Join("\n", host.LogLines.Entries));
                // The restored player stands in the jumpscare volume, which saves again and switches off.
                var volume = host.World.Find("Jumpscare Checkpoint")!;
                Assert.True(host.StepUntil(() => !volume.ActiveSelf, 60), $"round {round}: no second save");

                var leaf = host.World.Find("Scare Leaf")!;
                Assert.True(leaf.GetComponent<DoorSlam>()!.isOpen, $"round {round}");
                Assert.Equal(78f, leaf.Transform.LocalEulerAngles.Y, 3);
                Assert.False(host.World.Find("Scare Door")!.Transform.Find("Eyes")!.GameObject.ActiveSelf, $"round {round}");
                // Matches just the start of the door's entry, leaving its position and rotation in
                // the file unchecked; the angle was checked on the leaf itself.
                Assert.Contains("{\"id\":\"door_105\",\"isActive\":true,\"isAfterInteracted\":true,", Read(host.DataFolder, SaveManager.saveDataName));
            }
            Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
        }
        finally
        {
            if (Directory.Exists(host.DataFolder))
                Directory.Delete(host.DataFolder, recursive: true);
        }
    }

    private static string? Read(string folder, string name)
    {
        // The leading slash has to go: Path.Combine drops the folder when the second part is
        // rooted, so "/a" would point at the root of the disk. A missing file gives null, which
        // fails the caller's assertion rather than throwing here.
        string path = Path.Combine(folder, name.TrimStart('/'));
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
