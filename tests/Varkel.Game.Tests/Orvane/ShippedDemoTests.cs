/*
 * Plays the demo with the real game content, through the same buttons a player would press, and
 * checks lives, stage choice, checkpoints and files written. Each test makes its own temporary
 * data folder, opens a host on it and deletes it at the end, so saves and preferences cannot leak
 * between tests. Scene changes take a varying number of frames, so the tests wait with
 * StepUntilScene and then step further to let the new scene settle before reading it.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;
using Varkel.Orvane;
using Varkel.Player;
using Varkel.Utility.Memory;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Orvane;

public class ShippedDemoTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    /// <summary>
    /// Opens the content on the given data folder and returns with the demo menu loaded and half a
    /// second old, 30 frames at 60 a second. The caller owns the host and must dispose it; a failed
    /// load reports the host's log.
    /// </summary>
    private static HeadlessHost Demo(string data)
    {
        var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
        Assert.True(host.LoadScene(Life.MenuScene), string.Join("\n", host.LogLines.Entries));
        host.Step(30);
        return host;
    }

    private static void Click(HeadlessHost host, string path) => host.World.Find(path)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// Counts the life icons that are active in the current scene; an icon that is missing counts
    /// the same as one switched off, so a scene without lives gives 0.
    /// </summary>
    private static int Candles(HeadlessHost host)
    {
        int lit = 0;
        for (int i = 1; i <= 3; i++)
            lit += host.World.Find($"Lives/Life {i}") is { ActiveSelf: true } ? 1 : 0;
        return lit;
    }

    /// <summary>
    /// Gives up after 600 frames, ten seconds of game time, and then returns false, so callers must
    /// assert the result.
    /// </summary>
    private static bool StepUntilScene(HeadlessHost host, string scene) =>
        host.StepUntil(() => host.World.Scenes.ActiveSceneName == scene, 600);

    // The demo's stages share the game's maps, checkpoints and all, and leave the checkpoints out.
    [Theory]
    [InlineData("Stage01", new[] { "Checkpoint Platform", "Checkpoint Stairwell", "Jumpscare Checkpoint" })]
    [InlineData("Stage02", new[] { "Checkpoint Entrance", "Checkpoint Upper Ward", "Checkpoint East Wing" })]
    [InlineData("Stage03", new[] { "Checkpoint Start", "Checkpoint Hall", "Checkpoint Chase", "Checkpoint Cut" })]
    public void A_demo_stage_has_none_of_the_checkpoints_its_stage_places_from_the_shared_map(string stage, string[] checkpoints)
    {
        string data = Path.Combine(Path.GetTempPath(), "varkel-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var found = new List<SaveCheckpointTrigger>();
            using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
            Assert.True(host.LoadScene(stage), string.Join("\n", host.LogLines.Entries));
            host.World.FindObjectsOfType(found, includeInactive: true);
            // The game's own stage is checked first to prove that the search finds these
            // checkpoints; otherwise the empty result for the demo stage would prove nothing. Both
            // sides are sorted because the order of finding does not matter.
            Assert.Equal(checkpoints.Order(), found.Select(c => c.GameObject.Name).Order());
            Assert.True(host.LoadScene("Orvane_" + stage), string.Join("\n", host.LogLines.Entries));
            found.Clear();
            host.World.FindObjectsOfType(found, includeInactive: true);
            Assert.Empty(found);
            // The lives object shows that the demo stage was really built, and that the search was
            // not empty merely because the scene was.
            Assert.NotNull(host.World.Find("Lives"));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs and no
            // longer uses the folder being deleted.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_demo_menu_plays_the_stage_chosen_in_its_list_with_three_lives()
    {
        string data = Path.Combine(Path.GetTempPath(), "varkel-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = Demo(data);
            Assert.Equal("Demo Menu/Buttons/Play", EventSystem.For(host.World).CurrentSelectedGameObject?.Path);
            Click(host, "Demo Menu/Buttons/Select Stage");
            Assert.True(StepUntilScene(host, Life.SelectScene));
            host.Step(30);
            // Picking a stage does not start it: the list goes back to the demo menu, and Play
            // then loads the choice.
            Click(host, "Demo Stages/Stages/Stage 2");
            Assert.True(StepUntilScene(host, Life.MenuScene));
            host.Step(30);
            // The chosen stage is shown by its title, not its scene name.
            Assert.Equal("Stage 2: The Ward", host.World.Find("Demo Menu/Chosen/Stage")!.GetComponent<Text>()!.text);

            Click(host, "Demo Menu/Buttons/Play");
            Assert.True(StepUntilScene(host, "Orvane_Stage02"));
            host.Step(60);
            Assert.Equal(3, Candles(host));
            // The demo writes none of the game's own files.
            Assert.Empty(Directory.GetFiles(data, "*.txt"));

            Assert.Equal(0, host.LogLines.Count(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_death_in_a_demo_stage_costs_a_life_and_starts_the_stage_over()
    {
        string data = Path.Combine(Path.GetTempPath(), "varkel-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = Demo(data);
            // Nothing is chosen first, so Play takes the stage the shipped asset holds, which is
            // the first.
            Click(host, "Demo Menu/Buttons/Play");
            Assert.True(StepUntilScene(host, "Orvane_Stage01"));
            host.Step(60);
            Assert.Equal(3, Candles(host));
            Assert.Null(MemorySaveLoad.InstanceIn(host.World));

            // Into the live wires over the second pit.
            var player = host.World.FindObjectOfType<PlayerBaseState>()!;
            player.Transform.Position = new Vector3(36.3f, 3.0f, 0f);
            Assert.True(host.StepUntil(() => player.isDead, 60));
            // The stage reloads under the same name, so the scene name cannot show that it started
            // over. A living player that is a different object from the one that died can.
            Assert.True(host.StepUntil(() => host.World.FindObjectOfType<PlayerBaseState>() is { isDead: false } p && !ReferenceEquals(p, player), 600));
            host.Step(30);

            Assert.Equal("Orvane_Stage01", host.World.Scenes.ActiveSceneName);
            Assert.Equal(2, Candles(host));
            // The icons and the stored count must agree: three at the start, less one death, is 2.
            Assert.Equal(2, host.World.Prefs!.GetInt(Life.LifeKey));
            Assert.Equal(0, host.LogLines.Count(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
