/*
 * Checks that the escape key clicks a menu's selected button once per press, however long the key
 * is held.
 */
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Game.Tests.Player;

public class MenuInputTests
{
    [Fact]
    public void Pause_clicks_the_selected_button_once_per_press()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = world.CreateObject("Continue", canvas.Transform);
        buttonObject.AddComponent<RectTransform>();
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var menuObject = world.CreateDetached("Menu");
        var menu = menuObject.AddComponent<MenuInput>();
        menu.firstSelectedObject = buttonObject;
        // Built detached so that firstSelectedObject is already set when the menu enters the
        // scene; the step that follows makes it the selection.
        world.EnterScene(menuObject);
        host.Step();
        Assert.Same(button, EventSystem.For(world).CurrentSelected);

        var devices = InputSystem.For(world).Devices;
        devices.SetKey("escape", true);
        host.Step(30);
        Assert.Equal(1, clicks);

        devices.SetKey("escape", false);
        // The release has to be stepped too, so that the key is seen up before the second press.
        host.Step(2);
        devices.SetKey("escape", true);
        host.Step(5);
        Assert.Equal(2, clicks);
    }
}
