/*
 * Follows Escape back out of nested settings pages, one level a press, and checks that the pause
 * menu's controls table keeps up with the bindings. The first test runs the same steps on the
 * title screen and in a paused stage, where only the object paths and the extra pause press
 * differ. It works in a temporary data folder with a prepared preferences file, which
 * DeleteOnDispose removes at the end. The second test changes a binding and then the device, and
 * reads the same text object after each change.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;
using Varkel.Menus;
using Varkel.Utility;

namespace Varkel.Game.Tests.Menus;

/// <summary>Escape through the settings pages, as the title screen and a stage's pause menu place them.</summary>
public class SettingsPageStepBackTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    /// <summary>
    /// One complete press. The released frames matter, as the next call would otherwise not be seen
    /// as a new press.
    /// </summary>
    private static void Escape(HeadlessHost host)
    {
        var devices = InputSystem.For(host.World).Devices;
        devices.SetKey(Key.Escape, true);
        host.Step(2);
        devices.SetKey(Key.Escape, false);
        host.Step(2);
    }

    [Theory]
    [InlineData("MainMenu", "Settings", "Main Menu/Buttons/Settings")]
    [InlineData("Stage02", "Pause Menu/Settings", "Pause Menu/Menu Canvas/Panel/Frame/Settings")]
    public void Escape_cancels_a_wait_for_a_key_then_leaves_the_page_then_the_settings(string scene, string settings, string settingsButton)
    {
        var library = GameContent.Open(Root);
        // The first-start question about flashing would hold the menu's focus; this run has answered it.
        string data = Path.Combine(Path.GetTempPath(), "varkel-stepback-" + Guid.NewGuid().ToString("N"));
        // Has to exist before the preferences file is written, and the file before the host is
        // created with this folder.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Varkel.Engine.Storage.PrefsStore.FileName), "{\"PhotosensitiveAsked\":{\"int\":1}}");
        // Declared before the host because using variables are disposed in reverse order: the host
        // goes first, then its folder.
        using var cleanup = new DeleteOnDispose(data);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f, DataFolder = data });
        var last = library.LoadAsset<CheckLastScene>(host.World, "assets/CheckLastScene");
        // Cleared so that values left in the asset by an earlier test cannot make the scene start
        // as a continued one.
        last.isContinue = false;
        last.lastStageName = "";
        Assert.True(host.LoadScene(scene), string.Join("\n", host.LogLines.Entries));
        host.Step(30);
        var world = host.World;
        // In a stage the settings button is inside the pause panel and cannot be found until the
        // menu is open; on the title screen it is already showing.
        if (scene != "MainMenu")
            Escape(host);
        world.Find(settingsButton)!.GetComponent<Button>()!.Click();
        host.Step(2);
        // Looked up while shown: finding by path sees active objects only.
        GameObject volumes = world.Find(settings + "/Panel/Frame")!;
        GameObject panel = world.Find(settings + "/Panel")!;
        world.Find(settings + "/Panel/Frame/Controls")!.GetComponent<Button>()!.Click();
        host.Step(2);
        GameObject page = world.Find(settings + "/Panel/Controls")!;
        Assert.True(page.ActiveInHierarchy);
        Assert.False(volumes.ActiveInHierarchy);
        // Clicking a control's row starts the wait for a new key, here the one for pause, whose
        // present key is Escape.
        world.Find(settings + "/Panel/Controls/Frame/Keyboard/pause")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.True(ControlBindings.For(world).Listening);

        // The first press ends only the wait: the page stays open and pause keeps its path.
        Escape(host);
        Assert.False(ControlBindings.For(world).Listening);
        Assert.True(page.ActiveInHierarchy);
        Assert.Equal("<Keyboard>/escape", ControlBindings.For(world).PathOf(ControlSlot.Find(InputDeviceKind.Keyboard, "pause")!));

        // The second press swaps the controls page for the volumes and selects the button that had
        // opened the page.
        Escape(host);
        Assert.False(page.ActiveInHierarchy);
        Assert.True(volumes.ActiveInHierarchy);
        Assert.Equal(settings + "/Panel/Frame/Controls", EventSystem.For(world).CurrentSelectedGameObject?.Path);

        // The third press closes the settings. In a stage the time scale has to stay 0, since the
        // same press must not also resume the game.
        Escape(host);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal(settingsButton, EventSystem.For(world).CurrentSelectedGameObject?.Path);
        Assert.Equal(scene, world.Scenes.ActiveSceneName);
        if (scene != "MainMenu")
            Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(0, host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void The_pause_menu_table_names_the_bound_keys_and_follows_a_remap_and_the_device()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage02"), string.Join("\n", host.LogLines.Entries));
        host.Step(30);
        Escape(host);
        Text keys = host.World.Find("Pause Menu/Menu Canvas/Panel/Controls Table/Keys")!.GetComponent<Text>()!;
        Text actions = host.World.Find("Pause Menu/Menu Canvas/Panel/Controls Table/Actions")!.GetComponent<Text>()!;
        // Both texts hold one row per line and are read side by side, so the third line pairs
        // Interact with E.
        Assert.Equal("Move\nJump\nInteract\nHold breath\nPause", actions.text);
        Assert.Equal("A / D   W / S\nSpace\nE\nQ\nEsc", keys.text);

        // Only the second row may change, from Space to J, and it does so with the menu still
        // open.
        ControlBindings.For(host.World).Assign(ControlSlot.Find(InputDeviceKind.Keyboard, "jump")!, "<Keyboard>/j");
        host.Step();
        Assert.Equal("A / D   W / S\nJ\nE\nQ\nEsc", keys.text);

        // One gamepad press turns the whole column over to gamepad names, the remapped row
        // included: J becomes A.
        InputSystem.For(host.World).Devices.SetGamepadButton(0, GamepadButton.ButtonNorth, true);
        host.Step(2);
        Assert.Equal("Left Stick\nA\nX\nB\nStart", keys.text);
    }
}

internal sealed class DeleteOnDispose(string folder) : IDisposable
{
    public void Dispose()
    {
        // A missing folder or a file still in use raises an IOException, which is dropped so that
        // cleaning up cannot fail a test that passed. Other exceptions still get out.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
