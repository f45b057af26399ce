/*
 * Tests the PauseMenu prefab by itself, with only the managers and a player beside it and no stage
 * loaded. Rig builds that world and turns key or gamepad presses into held and released frames.
 * The tests then compare three things that have to change together: which panel is active, the
 * time scale and the selected control. Each test makes its own Rig, so no pause state passes from
 * one to the next.
 */
using System.Numerics;
using Varkel.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Menus;
using Varkel.Player;

namespace Varkel.Game.Tests.Menus;

public class PauseMenuTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(PlatformKind platform = PlatformKind.Desktop)
        {
            var library = GameContent.Open(ContentLibrary.FindRoot()!);
            Host = new HeadlessHost(new HeadlessOptions { Content = library, Platform = platform });
            var world = Host.World;
            // The managers and the player are placed before the menu, so both are in the world
            // when it is created.
            world.Instantiate(library.LoadPrefab(world, "Managers"), Vector3.Zero, Vector3.Zero);
            Player = world.Instantiate(library.LoadPrefab(world, "Player"), Vector3.Zero, Vector3.Zero).GetComponent<PlayerBaseState>()!;
            Root = world.Instantiate(library.LoadPrefab(world, "PauseMenu"), Vector3.Zero, Vector3.Zero);
            // Gives the new components a few frames to start before a test reads or presses
            // anything.
            Host.Step(3);
        }

        public HeadlessHost Host { get; }

        public GameObject Root { get; }

        public PlayerBaseState Player { get; }

        public PauseMenu Menu => Root.GetComponent<PauseMenu>()!;

        /// <summary>
        /// Searched from the menu's own transform, which also reaches inactive children, so the
        /// panel can be read while it is closed.
        /// </summary>
        public GameObject Panel => Root.Transform.Find("Menu Canvas/Panel")!.GameObject;

        public GameObject SettingsPanel => Root.Transform.Find("Settings/Panel")!.GameObject;

        public GameObject PauseButton => Root.Transform.Find("Menu Canvas/Touch Buttons/Pause Button")!.GameObject;

        public Button Button(string name) => Root.Transform.Find("Menu Canvas/Panel/Frame/" + name)!.GameObject.GetComponent<Button>()!;

        public Selectable? Selected => EventSystem.For(Host.World).CurrentSelected;

        public float TimeScale => Host.World.Time.TimeScale;

        /// <summary>
        /// Holds the control for two frames and lets it go for two. Without the release, a second
        /// call would be one long hold and not a new press.
        /// </summary>
        public void PressPause(bool gamepad = false)
        {
            var devices = InputSystem.For(Host.World).Devices;
            Set(devices, gamepad, true);
            Host.Step(2);
            Set(devices, gamepad, false);
            Host.Step(2);
        }

        /// <summary>Escape on the keyboard, or the east button on the gamepad.</summary>
        public void PressCancel(bool gamepad)
        {
            var devices = InputSystem.For(Host.World).Devices;
            SetCancel(devices, gamepad, true);
            Host.Step(2);
            SetCancel(devices, gamepad, false);
            Host.Step(2);
        }

        /// <summary>
        /// On the keyboard this is the same key as Set uses, so PressPause and PressCancel differ
        /// only on the gamepad: Start against the east button.
        /// </summary>
        private static void SetCancel(InputDevices devices, bool gamepad, bool down)
        {
            if (gamepad)
                devices.SetGamepadButton(0, GamepadButton.ButtonEast, down);
            else
                devices.SetKey("escape", down);
        }

        private static void Set(InputDevices devices, bool gamepad, bool down)
        {
            if (gamepad)
                devices.SetGamepadButton(0, GamepadButton.Start, down);
            else
                devices.SetKey("escape", down);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_pause_presses_open_then_close_the_menu_with_time_stopped_between(bool gamepad)
    {
        using var rig = new Rig();
        Assert.False(rig.Panel.ActiveSelf);

        rig.PressPause(gamepad);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
        // Opening has to select a button, or a player without a pointer would have nothing to act
        // on.
        Assert.Same(rig.Button("Resume"), rig.Selected);

        rig.PressPause(gamepad);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
    }

    /// <summary>
    /// Resume closes the menu without a pause press. If the pause control kept an open or closed
    /// state of its own, the next press would be spent on closing a menu already closed.
    /// </summary>
    [Fact]
    public void After_resuming_with_the_button_one_pause_press_opens_the_menu_again()
    {
        using var rig = new Rig();
        rig.PressPause();
        rig.Button("Resume").Click();
        rig.Host.Step();
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);

        rig.PressPause();
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
    }

    /// <summary>
    /// The opposite order: the menu is opened without a pause press, and the first press has to
    /// close it, not open it again.
    /// </summary>
    [Fact]
    public void After_opening_with_the_on_screen_button_one_pause_press_closes_the_menu()
    {
        using var rig = new Rig(PlatformKind.Android);
        // Called directly in place of a tap on the on-screen button.
        rig.Menu.OpenPauseMenu();
        rig.Host.Step();
        rig.PressPause();
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void With_settings_open_pause_closes_only_the_settings_then_the_menu()
    {
        using var rig = new Rig();
        rig.PressPause();
        rig.Button("Settings").Click();
        rig.Host.Step();
        Assert.True(rig.SettingsPanel.ActiveInHierarchy);
        // The menu keeps track of the open sub-panel, and this is what the next pause press has to
        // close first.
        Assert.Same(rig.SettingsPanel, rig.Menu.currentSubPanelOpen);
        Assert.IsType<Slider>(rig.Selected);

        rig.PressPause();
        Assert.False(rig.SettingsPanel.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
        // Cleared again, so the press after this one reaches the menu itself.
        Assert.Null(rig.Menu.currentSubPanelOpen);
        // Focus goes back to the button that opened the settings, not to Resume.
        Assert.Same(rig.Button("Settings"), rig.Selected);

        rig.PressPause();
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_closes_the_settings_alone_then_resumes_one_level_a_press(bool gamepad)
    {
        using var rig = new Rig();
        rig.PressPause();
        rig.Button("Settings").Click();
        // The frame lets the settings take the focus, because the cast below needs the selected
        // control to be a slider.
        rig.Host.Step();
        ((Slider)rig.Selected!).Value = 42f;
        rig.Host.Step();

        rig.PressCancel(gamepad);
        Assert.False(rig.SettingsPanel.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Same(rig.Button("Settings"), rig.Selected);
        // The slider selected on opening is the master volume, and closing with Cancel has to
        // store its new value.
        Assert.Equal(42f, rig.Host.World.Prefs!.GetFloat("MasterVolume"));

        rig.PressCancel(gamepad);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);

        // Escape opens the menu again, being Pause too; the east button holds the breath in play and does not.
        rig.PressCancel(gamepad);
        // For the keyboard row this expects an open panel and a scale of 0, for the gamepad row a
        // closed panel and a scale of 1.
        Assert.Equal(!gamepad, rig.Panel.ActiveSelf);
        Assert.Equal(gamepad ? 1f : 0f, rig.TimeScale);
    }

    [Fact]
    public void Leaving_the_settings_saves_the_volumes()
    {
        using var rig = new Rig();
        rig.PressPause();
        rig.Button("Settings").Click();
        rig.Host.Step();
        ((Slider)rig.Selected!).Value = 42f;
        rig.Host.Step(2);
        // Closes the settings only; the menu behind them is still open when the stored volume is
        // read.
        rig.PressPause();
        Assert.Equal(42f, rig.Host.World.Prefs!.GetFloat("MasterVolume"));
    }

    [Fact]
    public void The_on_screen_pause_button_hides_within_a_frame_of_a_death_and_returns_with_life()
    {
        using var rig = new Rig(PlatformKind.Android);
        Assert.True(rig.PauseButton.ActiveInHierarchy);

        // Sets the flag alone, without playing a death, so the button is shown to follow the flag
        // in both directions.
        rig.Player.isDead = true;
        rig.Host.Step();
        Assert.False(rig.PauseButton.ActiveSelf);

        rig.Player.isDead = false;
        rig.Host.Step();
        // Checks the hierarchy and not only the button's own flag, since an inactive parent would
        // hide it as well.
        Assert.True(rig.PauseButton.ActiveInHierarchy);
    }

    [Fact]
    public void The_on_screen_pause_button_is_not_shown_on_desktop()
    {
        using var rig = new Rig();
        Assert.False(rig.PauseButton.ActiveInHierarchy);
    }
}
