/*
 * Checks that ChosenStageTitle shows the title standing at the same index as the asset's scene
 * name, and the bare name when the table has no match. A one-object scene is built in code and
 * stepped until the first title appears; the asset is then changed and Refresh called by hand.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;
using Varkel.Orvane;

namespace Varkel.Game.Tests.Orvane;

public class ChosenStageTitleTests
{
    [Theory]
    [InlineData("Demo_B", "Stage 2: The Ward")]
    [InlineData("Demo_A", "Stage 1: The Corridor")]
    // A stage the table does not know, and no choice yet, show what the asset holds.
    [InlineData("Elsewhere", "Elsewhere")]
    [InlineData("", "")]
    public void The_chosen_stage_is_shown_by_its_title_and_an_unknown_one_by_its_name(string chosen, string shown)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var asset = new LifeSO { stage = "Demo_A" };
        host.World.Scenes.RegisterCodeScene("Menu", w =>
        {
            var root = w.CreateDetached("Chosen");
            var title = root.AddComponent<ChosenStageTitle>();
            title.lifeData = asset;
            title.label = root.AddComponent<Text>();
            title.scenes = new[] { "Demo_A", "Demo_B" };
            title.titles = new[] { "Stage 1: The Corridor", "Stage 2: The Ward" };
            return new List<GameObject> { root };
        });
        Assert.True(host.World.Scenes.LoadScene("Menu"));
        host.Step(2);
        var label = host.World.Find("Chosen")!.GetComponent<Text>()!;
        Assert.Equal("Stage 1: The Corridor", label.text);

        // The label already reads "Stage 1: The Corridor", so the other rows pass only if Refresh
        // reads the asset again and replaces the old text.
        asset.stage = chosen;
        host.World.Find("Chosen")!.GetComponent<ChosenStageTitle>()!.Refresh();
        Assert.Equal(shown, label.text);
    }
}
