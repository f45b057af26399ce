/*
 * Replays an input script in a content stage and prints the player's and the memory's state, for
 * reading by eye; the only assertion is that the scene loads.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Player;
using Varkel.Utility.Memory;
using Xunit.Abstractions;

namespace Varkel.Game.Tests.Memory;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        string root = ContentLibrary.FindRoot()!;
        using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(root), FrameStep = 1f / 60f });
        // H20_SCENE picks the scene and H20_REPLAY the input script, with the defaults used when
        // they are not set.
        Assert.True(host.LoadScene(Environment.GetEnvironmentVariable("H20_SCENE") ?? "Stage01"));
        host.Input = InputScript.Load(Environment.GetEnvironmentVariable("H20_REPLAY") ?? "/tmp/h20_mem.json");
        var state = host.World.FindObjectOfType<PlayerBaseState>()!;
        var mem = host.World.FindObjectOfType<TriggerMemory>()!;
        // At 60 frames a second, 1400 frames are about 23 s of play, and a line every tenth frame
        // gives 140 of them.
        for (int i = 0; i < 1400; i++)
        {
            host.Step();
            if (i % 10 == 0)
                output.WriteLine($"{i + 1} x={state.Transform.Position.X:0.00} y={state.Transform.Position.Y:0.00} lock={state.isPlayerLock} walk={mem.isWalk} flare={mem.lightEffect!.ActiveSelf} panel={mem.videoPanel!.ActiveSelf} anim={mem.tempSkeleton?.AnimationName} mv={state.canMovement}");
        }
        foreach (var e in host.LogLines.Entries) output.WriteLine(e.ToString());
    }
}
