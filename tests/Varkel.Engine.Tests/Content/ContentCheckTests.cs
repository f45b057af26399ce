/*
 * Runs the content check over throw-away folders and compares the problems it lists with what was
 * written. One test plants unreadable text in each kind of file, one expects a sound folder to
 * give no problems, and one covers mistakes that the loader accepts. The failing rows expect
 * exactly one problem, so the rest of each row's content must be valid. A problem starts with the
 * file's path relative to the content root, then a colon and a space.
 */
namespace Varkel.Engine.Tests.LevelData;

public class ContentCheckTests
{
    /// <summary>
    /// Smallest texts used for the four kinds of file that have no helper of their own in
    /// ContentFolder. The clean-folder test needs all four to pass the check, so a stricter rule
    /// for one of these kinds shows up there first.
    /// </summary>
    private const string GoodSkeleton = """{ "bones": [ { "name": "root" } ], "animations": { "idle": {} } }""";
    private const string GoodAnimator = """{ "states": [ { "name": "Still" } ] }""";
    private const string GoodInputMap = """{ "name": "Controls", "maps": [ { "name": "Player", "actions": [ { "name": "Jump", "type": "Button" } ], "bindings": [ { "path": "<Keyboard>/space", "action": "Jump" } ] } ] }""";
    private const string GoodReplay = """[ { "frame": 0, "key": "e", "down": true } ]""";

    // Each row: the file, its text ("<FF>" is a byte UTF-8 never holds; "\uD800" is half a character) and the line it is on.
    public static TheoryData<string, string, int> FilesWithBadBytes => new()
    {
        { "scenes/Bad.json", "{\"objects\": [\n  {\"name\": \"Pl<FF>ayer\"}]}", 2 },
        { "scenes/Bad.json", "{\"objects\": [{\"na<FF>me\": \"Player\"}]}", 1 },
        { "scenes/Bad.json", "{\"objects\": []\n\n// caf<FF>\n}", 3 },
        { "scenes/Bad.json", "{\"objects\": [\n  {\"name\": \"Pl\\uD800ayer\"}]}", 2 },
        { "prefabs/Bad.json", "{\"name\": \"Cr<FF>ate\"}", 1 },
        { "assets/Bad.json", "{\"type\": \"LevelTuning\",\n \"words\": [\"b<FF>oo\"]}", 2 },
        { "skeletons/Bad.json", "{ \"bones\": [ { \"name\": \"r<FF>oot\" } ] }", 1 },
        { "animators/Bad.json", "{ \"states\": [\n { \"name\": \"St<FF>ill\" } ] }", 2 },
        { "input/Bad.json", "{ \"name\": \"Controls\", \"maps\": [ { \"name\": \"Pl<FF>ayer\" } ] }", 1 },
        { "replays/Bad.json", "[ { \"frame\": 0, \"key\": \"e<FF>\", \"down\": true } ]", 1 },
    };

    [Theory]
    [MemberData(nameof(FilesWithBadBytes))]
    public void Bad_bytes_in_any_content_file_are_one_problem_naming_the_file_and_line(string file, string text, int line)
    {
        // The build list is empty here, so the bad scene has to be found by its place in the
        // folder and not through build.json.
        using var folder = new ContentFolder().WriteWithBadByte(file, text);

        var problems = folder.Check();

        // A single entry also means that the bad text must not lead to follow-on problems, such as
        // a parse error for the same file.
        string problem = Assert.Single(problems);
        Assert.StartsWith(file + ": ", problem);
        Assert.Contains("UTF-8", problem);
        Assert.Contains($"line {line}", problem);
    }

    /// <summary>
    /// An instance without a name takes its prefab's name, so the second crate is called Crate2 to
    /// avoid two roots named Crate. The accented word and the tick take several bytes each in UTF-8
    /// and show that valid text beyond ASCII is not taken for bad bytes.
    /// </summary>
    [Fact]
    public void A_sound_folder_of_every_kind_checks_clean()
    {
        // Same names in different scenes, or under different parents, are fine; so is every sorting layer.
        using var folder = new ContentFolder("A", "B")
            .Scene("A", """
                [{"name": "Player", "children": [{"name": "Body", "components": [{"type": "ShapeRenderer", "sortingLayerName": "Characters"}]}]},
                 {"name": "Lamp", "children": [{"name": "Body", "components": [{"type": "SpriteRenderer", "sortingLayerName": "Sky"}]}]},
                 {"prefab": "Crate"}, {"prefab": "Crate", "name": "Crate2"}]
                """)
            .Scene("B", """[{"name": "Player"}, {"name": "Sign", "components": [{"type": "WorldText", "text": "café ✓"}]}]""")
            .Prefab("Crate", """{"name": "Crate", "components": [{"type": "ShapeRenderer", "sortingLayerName": "Foreground"}]}""")
            .Asset("Tuning", """{"type": "LevelTuning", "words": ["café"]}""")
            .Write("skeletons/Figure.json", GoodSkeleton)
            .Write("animators/Lamp.json", GoodAnimator)
            .Write("input/Controls.json", GoodInputMap)
            .Write("replays/Walk.json", GoodReplay);

        Assert.Empty(folder.Check());
    }

    // Each row: the files (path, text) and what the one problem must name.
    public static TheoryData<string, string[], string[]> LetThroughByTheLoader => new()
    {
        {
            "two roots with one name",
            new[] { "scenes/Bad.json", """[{"name": "Player"}, {"name": "Lamp"}, {"name": "Player", "tag": "Player"}]""" },
            new[] { "scenes/Bad.json", "Player", "2 root objects" }
        },
        {
            "a prefab instance named after its prefab beside a root of that name",
            new[]
            {
                "scenes/Bad.json", """[{"prefab": "Crate"}, {"name": "Crate"}]""",
                "prefabs/Crate.json", """{"name": "Crate"}""",
            },
            new[] { "scenes/Bad.json", "Crate", "2 root objects" }
        },
        {
            "unknown sorting layer in a scene",
            new[] { "scenes/Bad.json", """[{"name": "Room", "children": [{"name": "Lamp", "components": [{"type": "ShapeRenderer", "sortingLayerName": "Backgroud"}]}]}]""" },
            new[] { "scenes/Bad.json", "Room/Lamp", "ShapeRenderer.sortingLayerName", "'Backgroud'", "Background" }
        },
        {
            "unknown sorting layer in a prefab",
            new[] { "prefabs/Crate.json", """{"name": "Crate", "children": [{"name": "Body", "components": [{"type": "WorldText", "sortingLayerName": "front"}]}]}""" },
            new[] { "prefabs/Crate.json", "Crate/Body", "WorldText.sortingLayerName", "'front'" }
        },
        {
            "unknown sorting layer set by a scene's override of a prefab child",
            new[]
            {
                "scenes/Bad.json", """[{"prefab": "Crate", "overrides": [{"path": "Body", "components": [{"type": "ShapeRenderer", "sortingLayerName": "Top"}]}]}]""",
                "prefabs/Crate.json", """{"name": "Crate", "children": [{"name": "Body", "components": [{"type": "ShapeRenderer", "sortingLayerName": "Default"}]}]}""",
            },
            new[] { "scenes/Bad.json", "Crate/Body", "ShapeRenderer.sortingLayerName", "'Top'" }
        },
    };

    /// <summary>
    /// The first entry of named is the file that must be blamed. In the override row that is the
    /// scene, because the prefab's own layer, Default, is valid. The misspelt Backgroud row also
    /// wants Background in the message, which the wrong name does not contain, so the check has to
    /// offer the right spelling itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(LetThroughByTheLoader))]
    public void The_check_reports_what_the_loader_lets_through(string kind, string[] files, string[] named)
    {
        using var folder = new ContentFolder();
        // The array holds path and text in turn, so it needs an even length; a path without a text
        // would run past the end.
        for (int i = 0; i < files.Length; i += 2)
        {
            // Scene rows give just the array of root objects, which is wrapped here into a whole
            // scene file. Prefab texts are complete and go in as they are.
            string text = files[i].StartsWith("scenes/", StringComparison.Ordinal) ? "{\"objects\": " + files[i + 1] + "}" : files[i + 1];
            folder.Write(files[i], text);
        }

        var problems = folder.Check();

        string problem = Assert.Single(problems);
        foreach (string text in named)
            Assert.Contains(text, problem, StringComparison.Ordinal);
        // Contains would accept the path anywhere, so this pins it to the start. Assert.True is
        // used because it takes a message, which lets a failure name the row's kind and print the
        // problem.
        Assert.True(problem.StartsWith(named[0] + ": ", StringComparison.Ordinal), kind + ": " + problem);
    }
}
