using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;
using Varkel.Input;
using Varkel.UI;

namespace Varkel.Game.Tests.Input;

/// <summary>
/// Panels that read the controls wait switched off for most of a stage (the dialogue box, the cutscene's
/// skip control, a door's key label). Their input is made when the scene loads, so the first time one is
/// switched on, well into the stage, builds nothing.
/// </summary>
[Collection(FrameAllocationCollection.Name)]
public sealed class InputAtLoadAllocationTests
{
    public static TheoryData<string> Panels => new() { "dialogue", "skip", "label" };

    private static void AddPanel(GameObject panel, string kind)
    {
        switch (kind)
        {
            case "dialogue":
                panel.AddComponent<DialogueHandler>();
                break;
            case "skip":
                panel.AddComponent<SkipCutscene>();
                break;
            case "label":
                panel.AddComponent<Text>();
                panel.AddComponent<BoundKeyLabel>();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Switching_on_a_panel_that_reads_the_controls_allocates_nothing_after_load(string kind)
    {
        long SwitchOn()
        {
            using var host = new HeadlessHost(new HeadlessOptions());
            GameObject panel = null!;
            host.World.Scenes.RegisterCodeScene("Room", w =>
            {
                panel = w.CreateDetached("Panel");
                panel.SetActive(false);
                AddPanel(panel, kind);
                // One of its kind already on show, as in a stage: the engine's own lists have their size.
                var shown = w.CreateDetached("Shown");
                AddPanel(shown, kind);
                return new List<GameObject> { panel, shown };
            });
            Assert.True(host.LoadScene("Room"));
            host.Step(3);
            long before = GC.GetAllocatedBytesForCurrentThread();
            panel.SetActive(true);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(panel.ActiveInHierarchy);
            return allocated;
        }

        SwitchOn();
        Assert.Equal(0, SwitchOn());
    }

    [Fact]
    public void Input_made_at_load_for_a_panel_that_never_woke_is_let_go_with_the_scene()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        SkipCutscene skip = null!;
        host.World.Scenes.RegisterCodeScene("Room", w =>
        {
            var panel = w.CreateDetached("Panel");
            panel.SetActive(false);
            skip = panel.AddComponent<SkipCutscene>();
            return new List<GameObject> { panel };
        });
        host.World.Scenes.RegisterCodeScene("Empty", _ => new List<GameObject>());
        Assert.True(host.LoadScene("Room"));
        Assert.NotNull(skip.inputs);
        Assert.False(skip.inputs!.asset.IsDisposed);

        Assert.True(host.LoadScene("Empty"));
        host.Step();

        Assert.True(skip.inputs.asset.IsDisposed);
    }
}
