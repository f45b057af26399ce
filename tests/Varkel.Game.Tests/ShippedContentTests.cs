/*
 * Loads the content that comes with the game: one test validates the files, the other enters each
 * scene of the build list in turn.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;

namespace Varkel.Game.Tests;

public class ShippedContentTests
{
    private static string ContentRoot =>
        ContentLibrary.FindRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");

    [Fact]
    public void Every_shipped_content_file_loads_without_problems()
    {
        var library = GameContent.Open(ContentRoot);
        // The validator is handed a way to make worlds on the same library, and its problems
        // become the failure message.
        var problems = ContentValidator.Validate(library, () => new World(new WorldOptions { Content = library }));
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_build_starts_with_the_main_menu_and_every_scene_enters()
    {
        var library = GameContent.Open(ContentRoot);
        Assert.Equal("MainMenu", library.BuildList[0]);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });
        // One host goes through all the scenes, so each is entered from the one before it, and the
        // error count at the end covers them all.
        for (int i = 0; i < library.BuildList.Count; i++)
        {
            Assert.True(host.World.Scenes.LoadScene(i), $"scene {library.BuildList[i]} did not load: {string.Join("; ", host.LogLines.Entries)}");
            host.Step(3);
            Assert.Equal(library.BuildList[i], host.World.Scenes.ActiveSceneName);
            Assert.Equal(i, host.World.Scenes.ActiveBuildIndex);
        }
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
    }
}
