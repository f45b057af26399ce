/*
 * Plays the shipped title screen with save files prepared for each case. The nested Menu class
 * writes those files into a temporary folder of its own, starts a host on that folder and loads
 * the scene, in that order. Tests then click buttons by path, send key or gamepad presses, or
 * attach a recorded replay, and check the scene, the focused object's path and the files on disk.
 * Most of the cases turn on two saved numbers: the farthest stage decides what is unlocked, the
 * current stage what Continue enters.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Menus;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Menus;

/// <summary>The shipped title screen, played headless as a player would reach it.</summary>
public class ShippedMainMenuTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // A jumpscare checkpoint of Stage 1: the player stood at the far end, the scare door already open.
    private const string Marker = "{\"x\":-3.4028235E+38,\"y\":-3.4028235E+38,\"z\":-3.4028235E+38}";
    /// <summary>
    /// Holds an entry for Stage01 alone, so it serves two tests: one continues into Stage01 and
    /// finds its checkpoint, the other continues into Stage02 and finds none.
    /// </summary>
    private const string Stage01Checkpoint =
        "{\"stageSaveData\":[{\"chapterNumber\":1,\"stageNumber\":1,\"stageName\":\"Stage01\",\"jumpscareData\":{" +
        "\"playerStatus\":{\"playerPosition\":{\"x\":80.616585,\"y\":0.05000615,\"z\":0},\"playerRotation\":{\"x\":0,\"y\":0,\"z\":0}}," +
        "\"objectStatuses\":[" +
        "{\"id\":\"ceiling_panel\",\"isActive\":true,\"isAfterInteracted\":false,\"position\":" + Marker + ",\"rotation\":" + Marker + "}," +
        "{\"id\":\"door_105\",\"isActive\":true,\"isAfterInteracted\":true,\"position\":{\"x\":78.35,\"y\":0,\"z\":-0.01},\"rotation\":{\"x\":0,\"y\":78,\"z\":0}}" +
        "]}}]}";

    /// <summary>
    /// Owns both the host and its data folder. The files have to be written before the scene loads,
    /// so a test passes its saves to the constructor.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// A null argument leaves that file out altogether, which is how a first launch looks.
        /// </summary>
        public Menu(string? progress = null, string? jumpscare = null)
        {
            Library = GameContent.Open(Root);
            // The fresh identifier gives each instance a folder of its own, so tests cannot read
            // each other's saves.
            Data = Path.Combine(Path.GetTempPath(), "varkel-menu-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Data);
            // The save names are trimmed of a leading slash, as Path.Combine would otherwise
            // ignore the data folder.
            if (progress is not null)
                File.WriteAllText(Path.Combine(Data, SaveManager.saveCurrentStageNumber.TrimStart('/')), progress);
            if (jumpscare is not null)
                File.WriteAllText(Path.Combine(Data, SaveManager.saveDataName.TrimStart('/')), jumpscare);
            // Past the question a fresh install asks once about flashing: these tests are about the menu behind it.
            File.WriteAllText(Path.Combine(Data, Varkel.Engine.Storage.PrefsStore.FileName), "{\"PhotosensitiveAsked\":{\"int\":1}}");
            Host = new HeadlessHost(new HeadlessOptions { Content = Library, FrameStep = 1f / 60f, DataFolder = Data });
            // The data asset lives as long as the process: start it as a fresh launch would.
            var last = Library.LoadAsset<CheckLastScene>(Host.World, "assets/CheckLastScene");
            last.isContinue = false;
            last.lastStageName = "";
            Assert.True(Host.LoadScene("MainMenu"), string.Join("\n", Host.LogLines.Entries));
        }

        public ContentLibrary Library { get; }

        public string Data { get; }

        public HeadlessHost Host { get; }

        public string Scene => Host.World.Scenes.ActiveSceneName;

        /// <summary>
        /// The full path tells apart buttons with the same name, such as the one called Button in
        /// each stage entry.
        /// </summary>
        public string? Selected => EventSystem.For(Host.World).CurrentSelectedGameObject?.Path;

        /// <summary>
        /// Finds active objects only, so a click on a button whose panel is closed fails at the
        /// lookup and cannot pass unnoticed.
        /// </summary>
        public Button Button(string path) => Host.World.Find(path)!.GetComponent<Button>()!;

        /// <summary>
        /// Returns null for a missing file, so a test can tell "not written" from "written but
        /// empty".
        /// </summary>
        public string? Read(string name)
        {
            string path = Path.Combine(Data, name.TrimStart('/'));
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }

        public void Dispose()
        {
            // The host goes first, so that nothing of it is still using the folder when that is
            // deleted.
            Host.Dispose();
            if (Directory.Exists(Data))
                Directory.Delete(Data, recursive: true);
        }
    }

    /// <summary>
    /// Without progress the normal group shows and New Game has the focus; with farthest 2 and
    /// current 1 the other group shows and Continue has it.
    /// </summary>
    [Theory]
    [InlineData(null, false, "Main Menu/Buttons/New Game")]
    [InlineData("{\"farthestStageNumber\":2,\"currentStageNumber\":1}", true, "Main Menu/Menu With Continue/Continue")]
    public void The_menu_shows_continue_only_with_progress_and_focuses_the_first_button(string? progress, bool withContinue, string focused)
    {
        using var menu = new Menu(progress);
        menu.Host.Step(3);
        var main = menu.Host.World.FindObjectOfType<MainMenu>()!;
        Assert.Equal(withContinue, main.menuWithContinue!.ActiveSelf);
        // Exactly one of the two groups may be active, hence the opposite of the line above.
        Assert.Equal(!withContinue, main.menuNormal!.ActiveSelf);
        Assert.Equal(focused, menu.Selected);
        Assert.Equal("MainMenu", menu.Host.World.FindObjectOfType<GameManager>()!.stageName);
        // Only showing the menu must leave no .bak file beside the progress.
        Assert.Null(menu.Read(SaveManager.saveCurrentStageNumber + ".bak"));
        Assert.Equal(0, menu.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void The_stage_list_has_one_entry_per_stage_of_the_build_and_locks_the_ones_not_reached()
    {
        using var menu = new Menu("{\"farthestStageNumber\":3,\"currentStageNumber\":2}");
        // The recorded input opens the list here, and 60 frames, one second at this frame step,
        // have to be enough for it.
        menu.Host.Input = InputScript.Load(Path.Combine(Root, "replays", "Menu_StageSelect.json"));
        menu.Host.Step(60);

        var list = menu.Host.World.FindObjectOfType<StageSelection>()!;
        string[] stages = { "Stage01", "Stage02", "Stage03", "Stage04", "Stage05" };
        // Compares names, order and length at once, so a missing, extra or misplaced entry fails.
        Assert.Equal(stages, Array.ConvertAll(list.contents, c => c.stageName));
        for (int i = 0; i < stages.Length; i++)
        {
            // The index is zero-based and the farthest stage is 3, so 0, 1 and 2 are open while 3
            // and 4 keep their lock.
            bool reached = i < 3;
            Assert.Equal(reached, list.stages[i].GetComponent<Button>()!.interactable);
            Assert.Equal(!reached, list.stages[i].Transform.GetChild(0).GameObject.ActiveSelf);
        }
        // Focus lands on the current stage, 2, and not on the farthest, 3.
        Assert.Equal("Stage Select/Viewport/Content/Stage 02/Button", menu.Selected);

        // Choose it, and the question asks first; Enter on its Yes loads the stage.
        menu.Button("Stage Select/Viewport/Content/Stage 02/Button").Click();
        // Read without a frame in between: the click itself has to open the question and move the
        // focus.
        Assert.Equal("Stage Select/Stage Confirmation/Panel/Box/Yes", menu.Selected);
        menu.Button("Stage Select/Stage Confirmation/Panel/Box/Yes").Click();
        menu.Host.Step(2);
        Assert.Equal("Stage02", menu.Scene);
    }

    [Fact]
    public void Back_and_no_hand_the_focus_back_to_the_button_that_opened_them()
    {
        using var menu = new Menu("{\"farthestStageNumber\":3,\"currentStageNumber\":2}");
        menu.Host.Step(2);
        menu.Button("Main Menu/Buttons/Select Stage").Click();
        menu.Button("Stage Select/Viewport/Content/Stage 03/Button").Click();
        menu.Button("Stage Select/Stage Confirmation/Panel/Box/No").Click();
        Assert.Equal("Stage Select/Viewport/Content/Stage 03/Button", menu.Selected);
        menu.Button("Stage Select/Back").Click();
        // Null means the list is hidden, since the search skips inactive objects.
        Assert.Null(menu.Host.World.FindObjectOfType<StageSelection>());
        Assert.Equal("Main Menu/Buttons/Select Stage", menu.Selected);

        menu.Button("Main Menu/Buttons/New Game").Click();
        // The question starts on No, so pressing Enter at once keeps the progress.
        Assert.Equal("Main Menu/New Game Confirmation/Box/No", menu.Selected);
        menu.Button("Main Menu/New Game Confirmation/Box/No").Click();
        Assert.Equal("Main Menu/Buttons/New Game", menu.Selected);
        // Gives a load that No might have requested by mistake the time to happen before the scene
        // is checked.
        menu.Host.Step(2);
        Assert.Equal("MainMenu", menu.Scene);
    }

    // The panels Cancel can close, innermost last; a case opens some of them and expects one fewer after.
    private static readonly string[] Panels =
    {
        "Settings/Panel", "Main Menu/New Game Confirmation", "Stage Select", "Stage Select/Stage Confirmation/Panel",
    };

    /// <summary>
    /// Each situation runs once with Escape and once with the gamepad. The stage question is the
    /// one that leaves a panel open: closing it uncovers the stage list, with Stage 03 focused
    /// again.
    /// </summary>
    [Theory]
    [InlineData("settings", false, "Main Menu/Buttons/Settings", "")]
    [InlineData("settings", true, "Main Menu/Buttons/Settings", "")]
    [InlineData("stage select", false, "Main Menu/Buttons/Select Stage", "")]
    [InlineData("stage select", true, "Main Menu/Buttons/Select Stage", "")]
    [InlineData("stage question", false, "Stage Select/Viewport/Content/Stage 03/Button", "Stage Select")]
    [InlineData("stage question", true, "Stage Select/Viewport/Content/Stage 03/Button", "Stage Select")]
    [InlineData("new game question", false, "Main Menu/Buttons/New Game", "")]
    [InlineData("new game question", true, "Main Menu/Buttons/New Game", "")]
    [InlineData("none", false, "Main Menu/Buttons/Quit", "")]
    [InlineData("none", true, "Main Menu/Buttons/Quit", "")]
    public void Escape_or_the_east_button_closes_the_innermost_panel_as_its_back_button_does(
        string open, bool gamepad, string focusAfter, string stillOpen)
    {
        using var menu = new Menu("{\"farthestStageNumber\":3,\"currentStageNumber\":2}");
        menu.Host.Step(2);
        var world = menu.Host.World;
        switch (open)
        {
            case "settings":
                menu.Button("Main Menu/Buttons/Settings").Click();
                menu.Host.Step();
                // Only saving writes a volume to the preferences; the close must save it.
                world.Find("Settings/Panel/Frame/Master/Slider")!.GetComponent<Slider>()!.Value = 42f;
                break;
            case "stage select":
                menu.Button("Main Menu/Buttons/Select Stage").Click();
                break;
            case "stage question":
                menu.Button("Main Menu/Buttons/Select Stage").Click();
                menu.Button("Stage Select/Viewport/Content/Stage 03/Button").Click();
                break;
            case "new game question":
                menu.Button("Main Menu/Buttons/New Game").Click();
                break;
            default:
                // With no panel open, Cancel has nothing to close. Putting the focus on Quit also
                // shows that Cancel does not press the selected button.
                EventSystem.For(world).SetSelectedGameObject(world.Find("Main Menu/Buttons/Quit"));
                break;
        }
        menu.Host.Step(2);
        // Makes sure that opening moved the focus away; otherwise the focus check at the end could
        // hold without anything having been closed. With no panel open the focus is already where
        // it should end.
        if (open != "none")
            Assert.NotEqual(focusAfter, menu.Selected);

        var devices = InputSystem.For(world).Devices;
        // One press held for three frames: a hold that counted again on later frames would close a
        // second panel, which the stage question case would show.
        SetCancel(devices, gamepad, true);
        menu.Host.Step(3);
        SetCancel(devices, gamepad, false);
        menu.Host.Step(3);

        // The pattern is also false for null, which is what Find gives for a panel that is not
        // active.
        string[] openAfter = Array.FindAll(Panels, p => world.Find(p) is { ActiveInHierarchy: true });
        // For the stage question the result has to be "Stage Select" alone; had the question
        // stayed open, its path would follow after a comma.
        Assert.Equal(stillOpen, string.Join(", ", openAfter));
        Assert.Equal(focusAfter, menu.Selected);
        if (open == "settings")
            Assert.Equal(42f, world.Prefs!.GetFloat("MasterVolume"));
        // Cancel on the title screen must never ask to leave the game, not even with Quit
        // selected.
        Assert.False(world.QuitRequested);
        Assert.Equal("MainMenu", menu.Scene);
        Assert.Equal(0, menu.Host.LogLines.Count(LogLevel.Error));
    }

    private static void SetCancel(InputDevices devices, bool gamepad, bool down)
    {
        if (gamepad)
            devices.SetGamepadButton(0, GamepadButton.ButtonEast, down);
        else
            devices.SetKey("escape", down);
    }

    [Fact]
    public void Continue_enters_the_stage_played_last_at_its_jumpscare_checkpoint()
    {
        // The two numbers differ on purpose: Continue has to enter stage 1, the current one, and
        // not stage 2, the farthest.
        using var menu = new Menu("{\"farthestStageNumber\":2,\"currentStageNumber\":1}", Stage01Checkpoint);
        menu.Host.Step(3);
        menu.Button("Main Menu/Menu With Continue/Continue").Click();

        // Stops as soon as the stage is active and allows up to 120 frames, two seconds at this
        // frame step.
        Assert.True(menu.Host.StepUntil(() => menu.Scene == "Stage01", 120));
        menu.Host.Step(2);
        var player = menu.Host.World.Find("Player")!;
        // An exact comparison: the player has to stand at the saved x, without having drifted in
        // the frames since the load.
        Assert.Equal(80.616585f, player.Transform.Position.X);
        // The checkpoint marks the door as already used, so it has to be open without the scare
        // playing again.
        Assert.True(menu.Host.World.Find("Scare Leaf")!.GetComponent<Varkel.Behaviours.DoorSlam>()!.isOpen);
        // Going back to stage 1 must not lower the farthest stage or change the file in any other
        // way.
        Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":1}", menu.Read(SaveManager.saveCurrentStageNumber));
        Assert.Equal(0, menu.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void Continue_into_a_stage_whose_checkpoint_the_file_does_not_hold_starts_it_as_built()
    {
        // Current is 2 while the checkpoint file knows only Stage01, so there is nothing to
        // restore.
        using var menu = new Menu("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", Stage01Checkpoint);
        menu.Host.Step(3);
        menu.Button("Main Menu/Menu With Continue/Continue").Click();

        Assert.True(menu.Host.StepUntil(() => menu.Scene == "Stage02", 120));
        menu.Host.Step(2);
        // The asset lives as long as the process, so opening the content again still reaches the
        // object the game has used. Its continue flag must not be left set, or a later load could
        // take itself for a continued one.
        var built = GameContent.Open(Root);
        Assert.False(built.LoadAsset<CheckLastScene>(menu.Host.World, "assets/CheckLastScene").isContinue);
        Assert.Equal(0, menu.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void The_new_game_replay_goes_from_the_menu_through_stage_1_into_stage_2_writing_the_progress()
    {
        // No save files at all, so New Game starts without asking about existing progress.
        using var menu = new Menu();
        menu.Host.Input = InputScript.Load(Path.Combine(Root, "replays", "Menu_NewGame.json"));
        Assert.True(menu.Host.StepUntil(() => menu.Scene == "Stage01", 40), "New Game did not start stage 1");
        // The exact count matters because the replay goes on into the stage: if the stage began a
        // frame earlier or later, the recorded input would meet it at a different moment.
        Assert.Equal(21, menu.Host.FramesRun);

        // 3200 frames are about 53 seconds of play. If the player gets stuck, the message gives
        // the x position where it happened.
        Assert.True(menu.Host.StepUntil(() => menu.Scene == "Stage02", 3200),
            $"never left stage 1; x = {menu.Host.World.Find("Player")?.Transform.Position.X}");
        menu.Host.Step(2);
        // Reaching stage 2 has to raise both numbers to 2, from no file at all.
        Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", menu.Read(SaveManager.saveCurrentStageNumber));
        // The stage save has to hold a record for Stage01, the stage just left; a file that was
        // never written fails here too.
        Assert.Contains("\"stageName\":\"Stage01\"", menu.Read(SaveManager.saveDataName));
        Assert.Equal(0, menu.Host.LogLines.Count(LogLevel.Error));
    }
}
