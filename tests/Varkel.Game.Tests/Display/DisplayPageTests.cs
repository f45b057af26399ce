/*
 * Plays through the display settings as a user would, with keys, pad or mouse, in the shipped
 * title screen and pause menu. Game wraps a headless host over a data folder: its input methods
 * press and release simulated devices and step the host, and its properties read the focus, the
 * active objects and the settings. Each test makes its own folder with FolderWith, and some open a
 * second Game on it to see what was kept. The folder is deleted after the games using it are
 * disposed. Key paths depend on the order of the menu entries, so moving an entry breaks the tests
 * that count steps.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Rendering;
using Varkel.Engine.Storage;
using Varkel.Engine.UI;

namespace Varkel.Game.Tests.Display;

public class DisplayPageTests
{
    private const string Page = "Settings/Panel/Display";
    /// <summary>
    /// Preferences in which the flashing question is already answered. Without them the question
    /// would open over the title screen and hold the focus, and the menu steps would go nowhere.
    /// </summary>
    private const string Answered = "{\"PhotosensitiveAsked\":{\"int\":1}}";

    /// <summary>The shipped title screen over a data folder that a second run can open again.</summary>
    private sealed class Game : IDisposable
    {
        private readonly bool gamepad;

        public Game(string folder, bool gamepad = false, string? scene = "MainMenu")
        {
            this.gamepad = gamepad;
            var library = GameContent.Open(ContentLibrary.FindRoot()!);
            Host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f, DataFolder = folder });
            // The pad's state is set before the scene loads, so the menus start up with the device
            // the test is going to use.
            Devices.SetGamepadConnected(0, gamepad);
            Assert.True(Host.LoadScene(scene!));
            // Gives the scene a few frames to start and select its first entry before input
            // arrives.
            Host.Step(5);
        }

        public HeadlessHost Host { get; }

        public InputDevices Devices => InputSystem.For(Host.World).Devices;

        public DisplaySettings Settings => DisplaySettings.For(Host.World);

        public string? Selected => EventSystem.For(Host.World).CurrentSelectedGameObject?.Path;

        /// <summary>
        /// A path that finds nothing counts as not active, so a false result does not prove that
        /// the object exists.
        /// </summary>
        public bool IsActive(string path) => Host.World.Find(path) is { ActiveInHierarchy: true };

        public void Up() => Tap(Key.UpArrow, GamepadButton.DpadUp);

        public void Down() => Tap(Key.DownArrow, GamepadButton.DpadDown);

        public void Right() => Tap(Key.RightArrow, GamepadButton.DpadRight);

        public void Left() => Tap(Key.LeftArrow, GamepadButton.DpadLeft);

        public void Submit() => Tap(Key.Enter, GamepadButton.ButtonSouth);

        public void Cancel() => Tap(Key.Escape, GamepadButton.ButtonEast);

        /// <summary>
        /// Clicks the middle of a control by its screen rectangle. The path must lead to an object
        /// with a Selectable, or the call throws. Moving, pressing and releasing each get steps of
        /// their own, so that the interface sees the pointer arrive before the button goes down,
        /// and the button go down before it comes up.
        /// </summary>
        public void Click(string path)
        {
            Host.Step();
            UIRect r = Host.World.Find(path)!.GetComponent<Selectable>()!.ScreenRect;
            Devices.SetMousePosition(r.Center);
            Host.Step(2);
            Devices.SetMouseButton(MouseButton.Left, true);
            Host.Step(2);
            Devices.SetMouseButton(MouseButton.Left, false);
            Host.Step(3);
        }

        /// <summary>
        /// Holds the key or button for three steps and leaves it up for three, so that two taps in
        /// a row are seen as two presses and not as one long one. Only the device chosen in the
        /// constructor is used.
        /// </summary>
        private void Tap(Key key, GamepadButton button)
        {
            if (gamepad)
                Devices.SetGamepadButton(0, button, true);
            else
                Devices.SetKey(key, true);
            Host.Step(3);
            if (gamepad)
                Devices.SetGamepadButton(0, button, false);
            else
                Devices.SetKey(key, false);
            Host.Step(3);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Makes a new folder with a unique name, so runs do not share preferences. Null writes no
    /// preferences file, which is how a fresh install looks.
    /// </summary>
    private static string FolderWith(string? prefs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "varkel-display-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (prefs is not null)
            File.WriteAllText(Path.Combine(folder, PrefsStore.FileName), prefs);
        return folder;
    }

    /// <summary>
    /// Needs the title screen with New Game selected and no question open. The assertions on the
    /// way stop a changed menu order at the step where it goes wrong. It ends with the page open
    /// and its first row, Fullscreen, selected.
    /// </summary>
    private static void OpenDisplayPage(Game g)
    {
        // Title screen: New Game, Select Stage, Settings.
        g.Down();
        g.Down();
        g.Submit();
        Assert.Equal("Settings/Panel/Frame/Master/Slider", g.Selected);
        // Up from the first slider reaches Back, at the end of the row of pages; Display is two to its left.
        g.Up();
        g.Left();
        g.Left();
        Assert.Equal("Settings/Panel/Frame/Display", g.Selected);
        g.Submit();
        Assert.True(g.IsActive(Page));
        Assert.Equal(Page + "/Frame/Fullscreen", g.Selected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_display_setting_is_chosen_by_keyboard_or_pad_applies_at_once_and_survives_a_restart(bool gamepad)
    {
        string folder = FolderWith(Answered);
        try
        {
            using (var g = new Game(folder, gamepad))
            {
                OpenDisplayPage(g);
                // The rows are walked from top to bottom: Fullscreen, VSync, Brightness, Readable
                // Ledges, Photosensitive. Submit flips a toggle at once, and each result is read
                // before moving on, so no setting waits for the page to close.
                g.Submit();
                Assert.True(g.Settings.Fullscreen);
                g.Down();
                g.Submit();
                Assert.False(g.Settings.VSync);
                g.Down();
                g.Submit();
                Assert.True(g.IsActive(Page + "/Calibration"));
                Assert.Equal(Page + "/Calibration/Slider", g.Selected);
                // Brightness is a factor in the settings and a percentage on screen, so 1.2 must
                // read "120" here and in the page's row.
                for (int i = 0; i < 4; i++)
                    g.Right();
                Assert.Equal(1.2f, g.Settings.Brightness, 4);
                Assert.Equal("120", g.Host.World.Find(Page + "/Calibration/Value")!.GetComponent<Text>()!.text);
                // Back out of the calibration screen only: the page stays, its row shows the new value.
                g.Cancel();
                Assert.False(g.IsActive(Page + "/Calibration"));
                Assert.True(g.IsActive(Page));
                Assert.Equal(Page + "/Frame/Brightness", g.Selected);
                Assert.Equal("120", g.Host.World.Find(Page + "/Frame/Brightness/Value")!.GetComponent<Text>()!.text);
                g.Down();
                g.Submit();
                Assert.False(g.Settings.ReadableLedges);
                g.Down();
                g.Submit();
                Assert.True(g.Settings.Photosensitive);
                // This second Cancel closes the page alone. The settings panel stays open, with
                // the focus back on the entry that opened the page.
                g.Cancel();
                Assert.False(g.IsActive(Page));
                Assert.True(g.IsActive("Settings/Panel"));
                Assert.Equal("Settings/Panel/Frame/Display", g.Selected);
            }
            // The first game is disposed by now. The settings are checked before the page is
            // opened, so the values must come from the folder and not from the page.
            using var again = new Game(folder, gamepad);
            var s = again.Settings;
            Assert.True(s.Fullscreen);
            Assert.False(s.VSync);
            Assert.Equal(1.2f, s.Brightness, 4);
            Assert.False(s.ReadableLedges);
            Assert.True(s.Photosensitive);
            // The page shows what was kept.
            OpenDisplayPage(again);
            Assert.True(again.Host.World.Find(Page + "/Frame/Photosensitive")!.GetComponent<Toggle>()!.IsOn);
            Assert.False(again.Host.World.Find(Page + "/Frame/Readable Ledges")!.GetComponent<Toggle>()!.IsOn);
        }
        finally
        {
            // Both games are disposed when the try block is left, so nothing of theirs is still
            // running when the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_display_page_works_with_the_mouse()
    {
        string folder = FolderWith(Answered);
        try
        {
            // Brightness is a row that opens the calibration screen, and Done and Back are clicked
            // to close the two levels, so no key is needed on the way.
            using var g = new Game(folder);
            g.Click("Main Menu/Buttons/Settings");
            Assert.True(g.IsActive("Settings/Panel"));
            g.Click("Settings/Panel/Frame/Display");
            Assert.True(g.IsActive(Page));
            g.Click(Page + "/Frame/Readable Ledges");
            Assert.False(g.Settings.ReadableLedges);
            g.Click(Page + "/Frame/Brightness");
            Assert.True(g.IsActive(Page + "/Calibration"));
            g.Click(Page + "/Calibration/Done");
            Assert.False(g.IsActive(Page + "/Calibration"));
            g.Click(Page + "/Frame/Back");
            Assert.False(g.IsActive(Page));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_install_asks_about_flashing_once_before_the_menu_can_be_used(bool turnOn)
    {
        string folder = FolderWith(null);
        try
        {
            using (var g = new Game(folder))
            {
                Assert.True(g.IsActive("Photosensitive Question/Panel"));
                Assert.Equal("Photosensitive Question/Panel/Box/Off", g.Selected);
                // The menu behind cannot take the focus: Down stays on the question.
                g.Down();
                Assert.Equal("Photosensitive Question/Panel/Box/Off", g.Selected);
                // Off is selected at the start and the other answer lies to its left, so one Left
                // before Submit turns the mode on.
                if (turnOn)
                    g.Left();
                g.Submit();
                // The Submit that answers must not also press New Game behind the question, which
                // would leave this scene.
                Assert.Equal("MainMenu", g.Host.World.Scenes.ActiveSceneName);
                Assert.False(g.IsActive("Photosensitive Question/Panel"));
                Assert.Equal(turnOn, g.Settings.Photosensitive);
                Assert.Equal("Main Menu/Buttons/New Game", g.Selected);
            }
            // The answer is remembered whichever it was: choosing Off must also stop the question
            // from coming back.
            using var again = new Game(folder);
            Assert.False(again.IsActive("Photosensitive Question/Panel"));
            Assert.Equal(turnOn, again.Settings.Photosensitive);
            Assert.Equal("Main Menu/Buttons/New Game", again.Selected);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void In_the_pause_menu_pause_steps_back_from_the_display_page_to_the_settings_then_to_the_menu()
    {
        string folder = FolderWith(Answered);
        try
        {
            using var g = new Game(folder, scene: "Stage02");
            // The same tap that steps back in menus opens the pause menu during play. A time scale
            // of 0 shows that the game is paused; the menus must go on answering input meanwhile.
            g.Cancel();
            Assert.Equal(0f, g.Host.World.Time.TimeScale);
            g.Down();
            g.Down();
            g.Submit();
            Assert.Equal("Pause Menu/Settings/Panel/Frame/Master/Slider", g.Selected);
            g.Up();
            g.Left();
            g.Left();
            g.Submit();
            Assert.True(g.IsActive("Pause Menu/Settings/Panel/Display"));
            // Two rows below Fullscreen is Brightness, which opens the calibration screen and so
            // makes four levels to close.
            g.Down();
            g.Down();
            g.Submit();
            Assert.True(g.IsActive("Pause Menu/Settings/Panel/Display/Calibration"));

            // Each Cancel may close one level only: calibration, page, settings, then the pause
            // menu. Time stays at 0 until the fourth, so a tap handled by two levels at once would
            // show up here.
            g.Cancel();
            Assert.False(g.IsActive("Pause Menu/Settings/Panel/Display/Calibration"));
            Assert.True(g.IsActive("Pause Menu/Settings/Panel/Display"));
            g.Cancel();
            Assert.False(g.IsActive("Pause Menu/Settings/Panel/Display"));
            Assert.True(g.IsActive("Pause Menu/Settings/Panel"));
            g.Cancel();
            Assert.False(g.IsActive("Pause Menu/Settings/Panel"));
            Assert.Equal(0f, g.Host.World.Time.TimeScale);
            g.Cancel();
            Assert.Equal(1f, g.Host.World.Time.TimeScale);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
