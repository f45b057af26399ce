/*
 * Moves the player over the ground of Stage01 in the real scene, at 60 frames a second. The first
 * test plays a recorded walk and compares positions taken between its phases; the others dismiss
 * the opening, put the player just before a feature and hold the left stick until a position or
 * speed is reached. Waits are capped in frames, so a player who gets stuck fails with a message
 * instead of hanging.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class Stage01ReplayTests
{
    [Fact]
    public void The_walk_replay_walks_right_runs_stops_and_walks_back_left_facing_left()
    {
        string root = ContentLibrary.FindRoot()!;
        var library = GameContent.Open(root);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"), string.Join("\n", host.LogLines.Entries));
        host.Input = InputScript.Load(Path.Combine(root, "replays", "Stage01_walk.json"));
        var player = host.World.Find("Player")!;
        var state = player.GetComponent<PlayerBaseState>()!;
        float start = player.Transform.Position.X;

        // Two seconds, of which the stick is held for 1.5. The phases must be stepped in this
        // order, because each distance is the difference between two neighbouring readings.
        host.Step(120);
        float afterWalk = player.Transform.Position.X;
        Assert.True(state.IsWalk);
        Assert.True(state.IsFacingRight);
        host.Step(60);
        float afterRun = player.Transform.Position.X;
        Assert.True(state.IsRun);
        host.Step(40);
        Assert.True(state.IsIdle);
        // The position matches the one at the end of the run to three decimals, so the character
        // stops dead when the stick is let go.
        Assert.Equal(afterRun, player.Transform.Position.X, 3);
        host.Step(80);

        // Walking at a stick of 0.53 for 1.5 s, then running at 4.29 units/s for 1 s, then walking back for 1 s.
        Assert.InRange(afterWalk - start, 2.8f, 3.2f);
        Assert.InRange(afterRun - afterWalk, 4.1f, 4.4f);
        float end = player.Transform.Position.X;
        Assert.InRange(end - afterRun, -2.2f, -1.8f);
        // From a start at x = -4, about 3 walked, 4.3 run and 2 walked back leave it some 5.3
        // further right, near x = 1.3.
        Assert.InRange(end, -4f + 4.9f, -4f + 5.8f);
        Assert.False(state.IsFacingRight);
        Assert.Equal(180f, player.Transform.LocalEulerAngles.Y, 2);
        Assert.True(state.IsGrounded);
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_mud_patch_slows_the_walk_and_leaving_it_restores_the_speed()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"));
        Stages.Stage01Opening.Dismiss(host);
        var player = host.World.Find("Player")!;
        var movement = player.GetComponent<PlayerMovement>()!;
        host.Step(2);
        player.Transform.Position = new System.Numerics.Vector3(27.5f, 0f, 0f);
        host.Step(2);
        InputSystem.For(host.World).Devices.SetStick(0, GamepadStick.LeftStick, new System.Numerics.Vector2(0.55f, 0f));

        // The patch halves the speed from 3 to 1.5. This wait has to come first: 3 is also the
        // speed before the patch, so waiting for it alone would succeed at once.
        Assert.True(host.StepUntil(() => movement.walkSpeed == 1.5f, 300), $"never slowed; x = {player.Transform.Position.X}");
        Assert.InRange(player.Transform.Position.X, 28.5f, 30f);
        Assert.True(host.StepUntil(() => movement.walkSpeed == 3f, 600), $"never restored; x = {player.Transform.Position.X}");
        // The speed comes back only at the far side, some 3 to 4 units after it dropped.
        Assert.InRange(player.Transform.Position.X, 32f, 33.5f);
    }

    [Theory]
    [InlineData(0.55f)]
    [InlineData(1f)]
    public void The_ramp_leads_up_onto_the_raised_platform(float stick)
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"));
        Stages.Stage01Opening.Dismiss(host);
        var player = host.World.Find("Player")!;
        var state = player.GetComponent<PlayerBaseState>()!;
        host.Step(2);
        // Set down on the floor short of the ramp, so the climb itself is part of the test, once
        // with the stick about half pressed and once fully.
        player.Transform.Position = new System.Numerics.Vector3(12f, 0f, 0f);
        host.Step(2);
        InputSystem.For(host.World).Devices.SetStick(0, GamepadStick.LeftStick, new System.Numerics.Vector2(stick, 0f));

        Assert.True(host.StepUntil(() => player.Transform.Position.X > 19.5f, 600), $"stuck at {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, 1.15f, 1.3f);
        // Height alone could also be met in mid-air; being grounded shows the character stands on
        // the platform.
        Assert.True(state.IsGrounded);
    }
}
