/*
 * Checks that Restart, clicked while time is stopped, gives a new and running copy of the same
 * stage. The scene name is the same before and after, so it cannot show a reload by itself; the
 * test also needs a different PauseMenu object, a hidden panel, a time scale of 1 and a clock that
 * moves.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Menus;
using Varkel.Player;

namespace Varkel.Game.Tests.Menus;

/// <summary>The pause menu as the shipped stages place it.</summary>
public class PauseMenuStageTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    [Theory]
    [InlineData("Stage01")]
    [InlineData("Stage02")]
    [InlineData("Stage03")]
    public void Restart_while_paused_reloads_the_stage_running_at_full_speed(string stage)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f });
        Assert.True(host.LoadScene(stage), string.Join("\n", host.LogLines.Entries));
        host.Step(30);
        var first = host.World.FindObjectOfType<PauseMenu>()!;
        Assert.Same(host.World.FindObjectOfType<PlayerBaseState>(), first.player);

        var devices = InputSystem.For(host.World).Devices;
        devices.SetKey("escape", true);
        host.Step(2);
        devices.SetKey("escape", false);
        host.Step(2);
        Assert.Equal(0f, host.World.Time.TimeScale);
        // This path can be found only while the panel is shown, so the menu has to be paused
        // first.
        var restart = host.World.Find("Pause Menu/Menu Canvas/Panel/Frame/Restart")!.GetComponent<Button>()!;
        restart.Click();
        host.Step(3);

        var second = host.World.FindObjectOfType<PauseMenu>()!;
        Assert.NotSame(first, second);
        Assert.Equal(stage, host.World.Scenes.ActiveSceneName);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.False(second.pauseMenu!.ActiveSelf);
        // A scale of 1 is only a setting; ten more frames show that time really passes.
        float before = host.World.Time.Time;
        host.Step(10);
        Assert.True(host.World.Time.Time > before);
    }
}
