using System.Numerics;
using Varkel.Behaviours;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;

namespace Varkel.Game.Tests.Stages;

public class InteractPromptTests
{
    [Fact]
    public void The_prompt_shows_only_while_the_player_is_inside_and_each_press_clicks_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var world = host.World;
        var devices = InputSystem.For(world).Devices;

        var volume = world.CreateObject("Door Volume");
        volume.Transform.Position = new Vector3(10f, 1f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        var canvas = world.CreateObject("Prompt");
        canvas.AddComponent<Canvas>();
        var buttonObject = world.CreateObject("Button", canvas.Transform);
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var prompt = volume.AddComponent<InteractPrompt>();
        prompt.prompt = canvas;
        prompt.button = button;
        // Awake ran before the fields were set; start hidden as a loaded scene would.
        canvas.SetActive(false);

        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<CharacterController>();
        host.Step(3);

        // Outside: a press does nothing and no prompt shows.
        devices.SetKey(Key.E, true);
        host.Step(2);
        devices.SetKey(Key.E, false);
        host.Step(2);
        Assert.False(canvas.ActiveSelf);
        Assert.Equal(0, clicks);

        player.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step(3);
        Assert.True(canvas.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            devices.SetKey(Key.E, true);
            host.Step(10);
            devices.SetKey(Key.E, false);
            host.Step(2);
        }
        Assert.Equal(3, clicks);

        player.Transform.Position = new Vector3(0f, 0f, 0f);
        host.Step(3);
        Assert.False(canvas.ActiveSelf);
        devices.SetKey(Key.E, true);
        host.Step(2);
        Assert.Equal(3, clicks);
    }
}
