using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Each stage played by its full replay allocates nothing in its ordinary frames: every frame but those
/// that enter a scene (the load, a reload after a death) and the one after each, where the new objects
/// start. The first play warms what a process does once (code, per-thread stores); the later ones are weighed.
/// </summary>
[Collection(FrameAllocationCollection.Name)]
public class StageFrameAllocationTests
{
    private const float Step = 1f / 60f;
    private const int FrameCap = 6000;
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // The stages whose ordinary frames are clear. The others still make things in play (a grabbed crate's
    // joint, among others); each joins this list once those are made ahead.
    [Theory]
    [InlineData("Stage02")]
    [InlineData("Stage04")]
    [InlineData("Stage05")]
    [InlineData("Stage06")]
    public void Every_ordinary_frame_of_the_full_replay_allocates_nothing(string stage)
    {
        var library = GameContent.Open(Root);
        Play(library, stage, null);
        // Weighed up to three times: what the stage allocates shows in every play, while a one-off of the
        // runtime on this thread under a loaded machine (seen once, 2.4 KB on an early frame) does not.
        var allocating = new List<(int Frame, long Bytes)>(64);
        int ordinary = 0;
        for (int round = 0; round < 3; round++)
        {
            allocating.Clear();
            ordinary = Play(library, stage, allocating);
            if (allocating.Count == 0)
                break;
        }

        Assert.True(ordinary > 1000, $"{stage}: only {ordinary} ordinary frames were played");
        Assert.True(allocating.Count == 0,
            $"{stage}: {allocating.Count} ordinary frames allocated: " + string.Join(", ", allocating.Select(a => $"frame {a.Frame} {a.Bytes} B")));
    }

    /// <summary>Plays the stage until it is left; returns the number of ordinary frames.</summary>
    private static int Play(ContentLibrary library, string stage, List<(int, long)>? allocating)
    {
        string data = Path.Combine(Path.GetTempPath(), "varkel-frames-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = Step, DataFolder = data });
            int entered = 0;
            host.World.Scenes.SceneLoaded += _ => entered++;
            Assert.True(host.LoadScene(stage), string.Join("\n", host.LogLines.Entries));
            host.Input = InputScript.Load(Path.Combine(Root, "replays", stage + "_full.json"));
            bool afterEntry = true;
            int ordinary = 0;
            for (int frame = 0; frame < FrameCap && host.World.Scenes.ActiveSceneName == stage; frame++)
            {
                int enteredBefore = entered;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool sceneFrame = afterEntry || entered != enteredBefore;
                afterEntry = entered != enteredBefore;
                if (sceneFrame || host.World.Scenes.ActiveSceneName != stage)
                    continue;
                ordinary++;
                if (bytes > 0)
                    allocating?.Add((frame, bytes));
            }
            Assert.NotEqual(stage, host.World.Scenes.ActiveSceneName);
            return ordinary;
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
