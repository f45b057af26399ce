/*
 * Tests the main menu's choices against the saved progress: which button group shows, what Play,
 * Continue and a new game do, and which files remain. A MenuRig supplies the menu, the data folder
 * and the stage scenes; progress is written before Load, so the menu finds it as it starts. Play,
 * StartNewGame and Continue are called directly, and the scene reached is read after stepping.
 */
using Varkel.Engine.Diagnostics;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Menus;

public class MainMenuTests
{
    [Theory]
    [InlineData(false, true, false, "Stage1")]
    [InlineData(true, false, true, "MainMenu")]
    public void Progress_decides_the_button_group_and_whether_play_asks_first(bool withRecord, bool normalShown, bool questionAsked, string sceneAfterPlay)
    {
        using var rig = new MenuRig();
        if (withRecord)
            rig.WriteProgress(2, 2);
        rig.Load();
        rig.Step();
        Assert.Equal(normalShown, rig.MenuNormal.ActiveSelf);
        Assert.Equal(!normalShown, rig.MenuWithContinue.ActiveSelf);

        // Without a record Play goes straight to Stage1. With one it only opens the question, and
        // the scene is still the menu a frame later.
        rig.Menu.Play();
        Assert.Equal(questionAsked, rig.NewGamePanel.ActiveSelf);
        rig.Step();
        Assert.Equal(sceneAfterPlay, rig.Scene);
    }

    [Fact]
    public void The_menu_never_writes_progress_and_marks_itself_as_the_last_scene()
    {
        using var rig = new MenuRig();
        rig.Load();
        rig.Step(3);
        Assert.False(File.Exists(rig.DataFile(SaveManager.saveCurrentStageNumber)));
        Assert.Equal("MainMenu", rig.LastScene.lastStageName);
    }

    [Fact]
    public void Yes_to_a_new_game_forgets_the_progress_and_the_checkpoint_with_their_last_good_copies_and_enters_the_first_stage()
    {
        using var rig = new MenuRig();
        rig.WriteProgress(5, 3);
        rig.WriteData(SaveManager.saveCurrentStageNumber + ".bak", "{\"farthestStageNumber\":4,\"currentStageNumber\":4}");
        rig.WriteData(SaveManager.saveDataName, "{\"stageSaveData\":[]}");
        rig.WriteData(SaveManager.saveDataName + ".bak", "{\"stageSaveData\":[]}");
        rig.WriteData("/MemorySaveData.txt", "{}");
        rig.Load();
        rig.Step();
        // Set to true first, so that the false at the end proves the new game cleared it.
        rig.LastScene.isContinue = true;

        rig.Progress.StartNewGame();
        // Checked before any frame passes: the progress is already gone when the change of scene
        // begins.
        Assert.Null(rig.World.FindObjectOfType<SaveManager>()!.LoadCurrentStageName());
        Assert.True(rig.Host.StepUntil(() => rig.Scene == "Stage1", 120));

        foreach (string gone in new[] { SaveManager.saveCurrentStageNumber, SaveManager.saveDataName })
        {
            Assert.False(File.Exists(rig.DataFile(gone)), gone);
            Assert.False(File.Exists(rig.DataFile(gone + ".bak")), gone + ".bak");
        }
        // Collected memories are kept apart from progress and survive a new game.
        Assert.True(File.Exists(rig.DataFile("/MemorySaveData.txt")));
        Assert.False(rig.LastScene.isContinue);
    }

    /// <summary>
    /// With farthest 5 and current 3 the result is Stage3: the stage played last decides, not the
    /// farthest one reached.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "Stage3")]
    [InlineData(2, 1, "Stage1")]
    public void Continue_enters_the_stage_played_last_asking_for_its_checkpoint(int farthest, int current, string expected)
    {
        using var rig = new MenuRig();
        rig.WriteProgress(farthest, current);
        rig.Load();
        rig.Step();

        rig.Progress.Continue();
        Assert.True(rig.Host.StepUntil(() => rig.Scene == expected, 120));
        Assert.True(rig.LastScene.isContinue);
        Assert.Equal("MainMenu", rig.LastScene.lastStageName);
    }

    [Theory]
    [InlineData(9, 8)]
    [InlineData(0, 0)]
    public void Continue_with_a_stage_the_list_does_not_hold_stays_in_the_menu(int farthest, int current)
    {
        // Nine scenes follow the menu but the list holds six, so stage 8 has a scene and still no
        // entry. Stage 0 lies below the first entry.
        using var rig = new MenuRig(entries: 6, scenesAfterMenu: 9);
        rig.WriteProgress(farthest, current);
        rig.Load();
        rig.Step();

        rig.Progress.Continue();
        // The same 120 frames in which a valid Continue must reach its stage, so a late change of
        // scene would be caught.
        rig.Step(120);

        Assert.Equal("MainMenu", rig.Scene);
        Assert.False(rig.LastScene.isContinue);
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Error));
    }
}
