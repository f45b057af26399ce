using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Every shipped stage mashed by a seeded random player: keys held for a frame or for seconds, the stick
/// pushed part way and all the way. Whatever it does, the game must not throw, log an error, leave the
/// character locked with nothing going on, let it fall out of the level alive, or pile up objects over
/// its deaths.
/// </summary>
public class RandomInputSoakTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    public static TheoryData<string, int> Runs()
    {
        var data = new TheoryData<string, int>();
        foreach (string stage in SoakRun.Stages)
            foreach (int seed in new[] { 1, 2, 3 })
                data.Add(stage, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_random_player_cannot_break_the_stage(string stage, int seed)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f });
        Assert.True(host.LoadScene(stage), string.Join("\n", host.LogLines.Entries));
        var run = new SoakRun(host, seed, InputScript.Load(Path.Combine(Root, "replays", stage + "_full.json")));
        run.Play(SoakRun.FramesBefore(seed) + 3000);
        Assert.True(run.Failure is null, $"{stage} seed {seed}: {run.Failure}");
    }

    public static TheoryData<string, string> Sabotage() => new()
    {
        { "lock", "locked and not dead" },
        { "fall", "below the lowest floor" },
        { "leak", "live objects after death" },
        { "error", "error logged" },
    };

    [Theory]
    [MemberData(nameof(Sabotage))]
    public void The_watch_catches_what_it_is_there_for(string fault, string expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"));
        Stage01Opening.Dismiss(host);
        var run = new SoakRun(host, 1, InputScript.Load(Path.Combine(Root, "replays", "Stage01_death.json")));
        var state = host.World.FindObjectOfType<PlayerBaseState>()!;
        bool wasDead = false;
        run.EachFrame = world =>
        {
            switch (fault)
            {
                case "lock" when host.FramesRun == 30:
                    state.SetPlayerLock(true);
                    break;
                case "fall" when host.FramesRun == 30:
                    state.Transform.Position = new Vector3(0f, -60f, 0f);
                    break;
                case "leak":
                    // Something left behind by every death.
                    if (state.isDead && !wasDead)
                        world.CreateObject("Left Behind");
                    wasDead = state.isDead;
                    break;
                case "error" when host.FramesRun == 30:
                    world.Log.Error("something broke");
                    break;
            }
        };
        // The death replay dies under the falling panel; the random player then dies again and again.
        run.Play(6000);
        Assert.NotNull(run.Failure);
        Assert.Contains(expected, run.Failure);
    }
}
