/*
 * Loads broken scenes and unknown scene names while a good scene is running, and checks that the
 * failure is reported and the running scene is left as it was. Each test writes its files into a
 * content folder, makes a host from it and loads "Good" first, so there is a live Keeper object
 * that a failed load could damage. The rows of BrokenScenes share one test body for the direct
 * load. A second test takes one such fault through the asynchronous load, and a third asks for
 * names the folder was not given.
 */
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Tests.LevelData;

public class LoadErrorTests
{
    /// <summary>
    /// A bare object list, because Scene() takes just the list, while the broken rows below are
    /// whole files with their own "objects" key. Keeper carries LevelSettings so that its update
    /// counter can show whether the scene kept running.
    /// </summary>
    private const string GoodScene = """
        [{"name": "Keeper", "components": [{"type": "LevelSettings", "speed": 1}]}]
        """;

    // Each row: the broken scene file, then the texts its one error must name.
    public static TheoryData<string, string, string[]> BrokenScenes => new()
    {
        {
            "unknown component type",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "NoSuchThing"}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "NoSuchThing" }
        },
        {
            "unknown field",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "sped": 2}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "sped" }
        },
        {
            "wrong value type",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "speed": "fast"}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "speed", "\"fast\"" }
        },
        {
            "missing reference",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "target": {"ref": "Root/Nobody"}}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "target", "Root/Nobody" }
        },
        {
            "hook with a missing method",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "onUse": [{"target": "Root/Child", "component": "LevelSettings", "method": "Explode"}]}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "onUse", "Explode" }
        },
        {
            "unknown layer",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "layer": "NoSuchLayer"}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "NoSuchLayer" }
        },
        {
            "unknown layer in a mask",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "mask": ["Water", "NoSuchLayer"]}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "mask", "NoSuchLayer" }
        },
        {
            "number past the float range",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "offset": [1e40, 0, 0]}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "offset", "1e40" }
        },
        {
            "rotation of zero length",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "turn": [0, 0, 0, 0]}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "turn" }
        },
        {
            "number past the double range",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelSettings", "precise": 1e400}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelSettings", "precise" }
        },
        {
            "component whose constructor throws",
            """{"objects": [{"name": "Root", "children": [{"name": "Child", "components": [{"type": "LevelBrokenPart"}]}]}]}""",
            new[] { "scenes/Bad.json", "Root/Child", "LevelBrokenPart", "part could not start" }
        },
        {
            "bytes that are not UTF-8 in a name",
            "{\"objects\": [{\"name\": \"Root\", \"children\": [{\"name\": \"Ch<FF>ild\"}]}]}",
            new[] { "scenes/Bad.json", "UTF-8" }
        },
        {
            "bad JSON",
            """{"objects": [{"name": "Root", "children": [}]}""",
            new[] { "scenes/Bad.json", "JSON" }
        },
    };

    /// <summary>
    /// Takes each row through the same steps: load Good, step once, try to load Bad, step again.
    /// The broken part sits on a nested object in nearly all rows, so the error has to give the
    /// path "Root/Child" and not just a name. The kind text plays no part in the load; it only
    /// labels a failed assertion.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_is_reported_once_and_the_running_scene_stays(string kind, string badScene, string[] named)
    {
        // The folder is declared before the host, so at the end of the test the host is disposed
        // first, while its files still exist.
        using var folder = new ContentFolder("Good", "Bad").Scene("Good", GoodScene).WriteWithBadByte("scenes/Bad.json", badScene);
        using var host = folder.Host();
        var world = host.World;
        Assert.True(world.Scenes.LoadScene("Good"));
        var keeper = world.Find("Keeper")!;
        host.Step();
        // Counted before the broken load, so that objects left behind by a half-built Bad scene
        // would show up as a higher number afterwards.
        int objects = world.ObjectCount;
        // Clears what loading Good may have logged; the single error demanded below must come from
        // Bad.
        host.LogLines.Clear();

        bool loaded = world.Scenes.LoadScene("Bad");

        Assert.False(loaded, kind);
        var errors = host.LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // One fault must give exactly one error: none would hide it, and a second would mean that
        // it was reported again further up.
        string error = Assert.Single(errors);
        foreach (string text in named)
            Assert.Contains(text, error);
        // Steps the world before looking at it, so the checks also cover the frame that follows
        // the failed load.
        host.Step();
        Assert.Equal("Good", world.Scenes.ActiveSceneName);
        Assert.False(keeper.IsDestroyed);
        // Same object, not merely same name: a Good scene that was torn down and loaded again
        // would also have a Keeper, but a new one.
        Assert.Same(keeper, world.Find("Keeper"));
        Assert.Equal(objects, world.ObjectCount);
        // One update from the step before the broken load and one from the step after it. A
        // reloaded Keeper would have counted 1, a stopped one would still be at 1.
        Assert.Equal(2, keeper.GetComponent<LevelSettings>()!.updates);
    }

    /// <summary>
    /// The asynchronous load returns an operation at once, so there is no false result to check;
    /// the failure has to be read from op.Error after the world has been stepped.
    /// </summary>
    [Fact]
    public void A_broken_async_load_reports_its_error_and_the_running_scene_stays()
    {
        using var folder = new ContentFolder("Good", "Bad").Scene("Good", GoodScene)
            .Scene("Bad", """[{"name": "Root", "components": [{"type": "NoSuchThing"}]}]""");
        using var host = folder.Host();
        Assert.True(host.World.Scenes.LoadScene("Good"));

        var op = host.World.Scenes.LoadSceneAsync("Bad");
        // The operation must have finished within three steps, even though it fails; a broken load
        // may not stay pending.
        host.Step(3);

        Assert.True(op.IsDone);
        Assert.Contains("NoSuchThing", op.Error);
        Assert.Equal("Good", host.World.Scenes.ActiveSceneName);
        Assert.NotNull(host.World.Find("Keeper"));
    }

    /// <summary>
    /// A name that is not among the folder's scenes is refused, and so is "../Good", although a
    /// scene called Good exists: the argument is a scene name, not a path.
    /// </summary>
    [Fact]
    public void An_unknown_scene_name_fails_without_changing_anything()
    {
        using var folder = new ContentFolder("Good").Scene("Good", GoodScene);
        using var host = folder.Host();
        Assert.True(host.World.Scenes.LoadScene("Good"));

        Assert.False(host.World.Scenes.LoadScene("Missing"));
        Assert.False(host.World.Scenes.LoadScene("../Good"));

        Assert.Equal("Good", host.World.Scenes.ActiveSceneName);
        // One error for each of the two refused names.
        Assert.Equal(2, host.LogLines.Count(LogLevel.Error));
    }
}
