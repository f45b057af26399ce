/*
 * Opens the Managers and FadeCover prefabs from the built content in a headless scene. It checks
 * that their components refer to one another and to one shared CheckLastScene asset, then steps
 * the clock until the fade is over.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;
using Varkel.UI;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class ManagerPrefabTests
{
    /// <summary>
    /// Needs the built content on disk, and stops with a clear message when no content root is
    /// found.
    /// </summary>
    private static ContentLibrary Library() =>
        GameContent.Open(ContentLibrary.FindRoot() ?? throw new InvalidOperationException("content/build.json not found"));

    [Fact]
    public void The_managers_and_fade_cover_prefabs_open_a_scene_and_share_the_last_scene_asset()
    {
        var library = Library();
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = StageRig.FrameStep });
        host.World.Scenes.RegisterCodeScene("Prefab Stage", w => new List<GameObject>
        {
            library.LoadPrefab(w, "Managers"),
            library.LoadPrefab(w, "FadeCover"),
        });
        Assert.True(host.World.Scenes.LoadScene("Prefab Stage"), string.Join("; ", host.LogLines.Entries));

        var gm = host.World.FindObjectOfType<GameManager>()!;
        var sm = host.World.FindObjectOfType<SaveManager>()!;
        var transition = host.World.FindObjectOfType<ScreenTransition>()!;
        Assert.Same(sm, gm.saveManager);
        Assert.Same(gm, sm.gameManager);
        Assert.Same(sm, transition.saveManager);
        // Exclusive or: exactly one of the two loading modes may be set in the prefab.
        Assert.True(gm.isLoadNormal ^ gm.isLoadAsyncronus);
        Assert.Same(library.LoadAsset<CheckLastScene>(host.World, "assets/CheckLastScene"), sm.checkLastScene);
        Assert.NotNull(transition.canvasGroup);
        // The cover starts opaque, before any frame has run.
        Assert.Equal(1f, transition.canvasGroup.alpha);

        host.Step();
        double start = host.Clock.Seconds;
        // Steps by clock time rather than by a frame count, so the one-second limit for the fade
        // holds at any frame step.
        while (host.Clock.Seconds < start + 1.0)
            host.Step();
        Assert.Equal(0f, transition.canvasGroup.alpha);
        Assert.Equal(gm.stageName, sm.checkLastScene!.lastStageName);
    }
}
