/*
 * Puts a player inside and outside an interaction volume and watches its prompt appear, click its
 * button and name the right control. The first test checks visibility and clicks, the second the
 * text chosen for an action on each device, and the third how a shown label follows a change of
 * device. Input is set directly on the world's devices and takes effect when the host steps.
 */
using System.Numerics;
using Varkel.Behaviours;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Input;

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
        // The trigger covers x from 9 to 11 and y from 0 to 2, while the player starts at the
        // origin, well outside it.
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
        // The tag is set before the player first meets the volume, as is the controller that gives
        // it a body.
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
        // Each press is held for 10 frames and must still click only once. The two frames with the
        // key up let the next press count as a new one, so three presses make three clicks.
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
        // Pressed again after leaving: the count stays at 3, so the volume no longer listens.
        host.Step(2);
        Assert.Equal(3, clicks);
    }

    // What a prompt names for each device: the bound key, the pad's printed button, or the touch gesture.
    [Theory]
    [InlineData("Interact", "", InputDeviceKind.Keyboard, GamepadLayout.Standard, "E")]
    [InlineData("Interact", "", InputDeviceKind.Gamepad, GamepadLayout.Standard, "X")]
    [InlineData("Interact", "", InputDeviceKind.Gamepad, GamepadLayout.PlayStation, "Square")]
    [InlineData("Interact", "", InputDeviceKind.Touch, GamepadLayout.Standard, "Tap")]
    [InlineData("InteractHold", "", InputDeviceKind.Touch, GamepadLayout.Standard, "Hold")]
    [InlineData("Jump", "", InputDeviceKind.Touch, GamepadLayout.Standard, "Swipe up")]
    [InlineData("Movement", "up", InputDeviceKind.Keyboard, GamepadLayout.Standard, "W")]
    [InlineData("Movement", "up", InputDeviceKind.Gamepad, GamepadLayout.Standard, "Left Stick Up")]
    [InlineData("Movement", "up", InputDeviceKind.Touch, GamepadLayout.Standard, "Joystick up")]
    [InlineData("Pause", "", InputDeviceKind.Gamepad, GamepadLayout.Standard, "Start")]
    [InlineData("Pause", "", InputDeviceKind.Gamepad, GamepadLayout.PlayStation, "Options")]
    public void A_prompt_names_the_control_of_the_device(string action, string part, InputDeviceKind device, GamepadLayout layout, string expected)
    {
        using var host = new HeadlessHost();
        var input = new PlayerInput(host.World);

        // The part is empty for a plain button; for Movement it picks one direction, so "up" gives
        // W on the keyboard. A misspelt action name throws here instead of giving a wrong text.
        Assert.Equal(expected, ActionKeyText.For(input.FindAction(action, throwIfNotFound: true)!, device, layout, part));
    }

    [Fact]
    public void The_prompt_s_label_follows_the_device_the_player_picks_up()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var world = host.World;
        var devices = InputSystem.For(world).Devices;
        // Built detached so that the prompt's fields are filled in before EnterScene starts it;
        // this is why the canvas needs no hiding by hand here.
        var volume = world.CreateDetached("Lever Volume");
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        var canvas = world.CreateDetached("Prompt");
        // As a child of the volume, the canvas enters the scene together with it.
        canvas.Transform.SetParent(volume.Transform, false);
        var label = canvas.AddComponent<Text>();
        var prompt = volume.AddComponent<InteractPrompt>();
        prompt.prompt = canvas;
        prompt.label = label;
        // The part in braces is replaced by the control's name; the rest of the text stays as
        // written.
        prompt.labelFormat = "Pull the lever  [{key}]";
        world.EnterScene(volume);
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        player.AddComponent<CharacterController>();
        host.Step(3);
        Assert.False(canvas.ActiveSelf);
        Assert.Equal("Pull the lever  [E]", label.text);

        // ButtonEast is not the button the prompt will name, so it only marks the gamepad as the
        // device in use.
        devices.SetGamepadButton(0, GamepadButton.ButtonEast, true);
        host.Step();
        devices.SetGamepadButton(0, GamepadButton.ButtonEast, false);
        host.Step();
        // Hidden, it waits; shown, it names the pad's button at once.
        Assert.Equal("Pull the lever  [E]", label.text);
        player.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.True(canvas.ActiveSelf);
        Assert.Equal("Pull the lever  [X]", label.text);

        // The layout changes without a new press, and the label has to follow in the next frame
        // all the same.
        devices.GetGamepad(0).Layout = GamepadLayout.PlayStation;
        host.Step();
        Assert.Equal("Pull the lever  [Square]", label.text);
        devices.SetTouch(1, new Vector2(1500f, 400f));
        host.Step();
        Assert.Equal("Pull the lever  [Tap]", label.text);
        // The touch is lifted before the key goes down, so the keyboard is the only device in use
        // in that frame.
        devices.EndTouch(1);
        // Q is not the key the label names: a press elsewhere on the keyboard is enough to bring E
        // back.
        devices.SetKey(Key.Q, true);
        host.Step();
        Assert.Equal("Pull the lever  [E]", label.text);
    }
}
