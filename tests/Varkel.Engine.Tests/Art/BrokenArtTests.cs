/*
 * Checks how unusable drawings and bad sprite references are reported along two paths. ArtBuilder
 * is run directly on an ArtFolder, where it throws on a broken drawing, or collects the problem
 * and goes on when handed a list. ContentFolder.Check is run on a small content tree with a scene,
 * where problems come back as text. The table of broken drawings feeds both paths, so each must
 * give one message that starts with the drawing's path and holds the same word. The later tests
 * cover layer names, missing drawings, sprite sizes and glow variants.
 */
using Varkel.Engine.Art;
using Varkel.Engine.Content;
using Varkel.Engine.Tests.LevelData;

namespace Varkel.Engine.Tests.Art;

/// <summary>Drawings that cannot be used: one clear problem naming the file, from the build and from the check.</summary>
public sealed class BrokenArtTests
{
    // Each row: the drawing's text and a word the problem must carry.
    public static TheoryData<string, string> BrokenDrawings => new()
    {
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g id=\"shape\"><rect", "readable" },
        { "<html><body/></html>", "root element" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\"><g id=\"shape\"/></svg>", "size" },
        { "", "readable" },
        // A drawing never reaches outside itself: no document type, so no entities naming other files.
        { "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g id=\"shape\"><text>&x;</text></g></svg>", "DTD" },
    };

    /// <summary>
    /// The good disc sits beside the broken file, so the error has to pick out the right one of two
    /// drawings.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenDrawings))]
    public void A_broken_drawing_stops_the_atlas_with_one_error_naming_the_file(string text, string word)
    {
        using var folder = new ArtFolder().Write("disc.svg", ArtFolder.Disc).Write("house/broken.svg", text);

        // No problem list is passed here, and that makes the build throw. Assert.Throws accepts
        // this exact exception type only, so a raw XML or I/O exception escaping from the build
        // would fail the test.
        var ex = Assert.Throws<ContentException>(() => new ArtBuilder(new SkiaArtRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 100f));

        Assert.StartsWith("art/house/broken.svg: ", ex.Message);
        Assert.Contains(word, ex.Message);
    }

    [Fact]
    public void Asked_to_go_on_the_build_names_a_broken_drawing_once_and_packs_the_rest()
    {
        using var folder = new ArtFolder().Write("disc.svg", ArtFolder.Disc).Write("house/broken.svg", "<svg").Write("props/bar.svg", ArtFolder.Bar);
        var problems = new List<string>();

        // With a list to write to, the same kind of fault becomes an entry and the build still
        // returns an atlas.
        ArtAtlas atlas = new ArtBuilder(new SkiaArtRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 100f, problems);

        string problem = Assert.Single(problems);
        Assert.StartsWith("art/house/broken.svg: ", problem);
        // Three files minus the broken one leaves two entries; neither good drawing has a glow
        // layer, so no extra variant is counted.
        Assert.Equal(2, atlas.Count);
        Assert.True(atlas.TryGet("art/disc.svg", out _));
        Assert.True(atlas.TryGet("art/props/bar.svg", out _));
        Assert.False(atlas.TryGet("art/house/broken.svg", out _));
    }

    [Theory]
    [MemberData(nameof(BrokenDrawings))]
    public void The_check_reports_a_broken_drawing_in_the_art_folder_once(string text, string word)
    {
        // The scene is empty and names no drawing, so the problem can come only from checking the
        // art folder itself.
        using var content = new ContentFolder("A").Scene("A", "[]");
        content.Write("art/disc.svg", ArtFolder.Disc).Write("art/house/broken.svg", text);

        string problem = Assert.Single(content.Check());

        Assert.StartsWith("art/house/broken.svg: ", problem);
        Assert.Contains(word, problem);
    }

    /// <summary>
    /// The first drawing lacks a 'shape' layer as well, yet only the unknown layer is reported. In
    /// the second the name 'rim' is accepted, and what remains wrong is the missing 'shape'.
    /// </summary>
    [Theory]
    [InlineData("<g id=\"body\"><rect width=\"5\" height=\"5\"/></g>", "layer 'body'")]
    [InlineData("<g id=\"rim\"><rect width=\"5\" height=\"5\"/></g>", "no 'shape' layer")]
    public void The_check_holds_drawings_to_the_layer_names(string layers, string expected)
    {
        using var content = new ContentFolder("A").Scene("A", "[]");
        content.Write("art/odd.svg", $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">{layers}</svg>");

        string problem = Assert.Single(content.Check());

        Assert.StartsWith("art/odd.svg: ", problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_scene_naming_a_missing_drawing_fails_the_check_naming_scene_object_and_drawing()
    {
        using var content = new ContentFolder("A").Scene("A", """
            [{"name": "Ward", "children": [{"name": "Bed", "components": [{"type": "SpriteRenderer", "sprite": "art/hospital/bed.svg"}]}]}]
            """);
        content.Write("art/disc.svg", ArtFolder.Disc);

        string problem = Assert.Single(content.Check());

        Assert.Contains("scenes/A.json", problem);
        // The object is named by its path from the root, parent first, so a nested object can be
        // found in the scene.
        Assert.Contains("Ward/Bed", problem);
        Assert.Contains("art/hospital/bed.svg", problem);
    }

    [Fact]
    public void A_scene_naming_a_good_drawing_checks_clean_and_its_sprite_spans_the_drawing()
    {
        using var content = new ContentFolder("A").Scene("A", """
            [{"name": "Bar", "components": [{"type": "SpriteRenderer", "sprite": "art/props/bar.svg"}]},
             {"name": "Half", "components": [{"type": "SpriteRenderer", "sprite": {"path": "art/props/bar.svg", "pixelsPerUnit": 200}}]}]
            """);
        content.Write("art/props/bar.svg", ArtFolder.Bar);

        Assert.Empty(content.Check());
        var library = content.Library();
        library.BuildScene(new Varkel.Engine.Core.World(new Varkel.Engine.Core.WorldOptions { Content = library }), "A");
        // Sorted by width so that the assertion does not depend on the order in which the library
        // lists its sprites.
        var sizes = library.Sprites.All.Select(s => s.WorldSize).OrderBy(v => v.X).ToArray();
        // One drawing used at two scales gives two sprites. The 200 x 100 bar spans 2 x 1 world
        // units at the default 100 pixels per unit, and 1 x 0.5 at the 200 that the second object
        // asks for.
        Assert.Equal(new[] { new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(2f, 1f) }, sizes);
    }

    // Each row: the sprite a scene names, and what the one problem must say (empty: no problem).
    [Theory]
    [InlineData("art/sign.svg#glow", "")]
    [InlineData("art/disc.svg#glow", "only a drawing with a glow layer")]
    [InlineData("art/sign.svg#rim", "only a drawing with a glow layer")]
    public void A_glow_variant_is_named_only_for_a_drawing_with_a_glow_layer(string sprite, string expected)
    {
        // The two dollar signs make only double braces a placeholder, so the single braces of the
        // JSON stay literal. The sign's layer is labelled 'glow-word', so a longer label starting
        // with 'glow' has to count as a glow layer for the first row to pass.
        using var content = new ContentFolder("A").Scene("A", $$"""
            [{"name": "Sign", "components": [{"type": "SpriteRenderer", "sprite": "{{sprite}}", "lit": false}]}]
            """);
        content.Write("art/disc.svg", ArtFolder.Disc).Write("art/sign.svg", ArtFolder.Sign);

        var problems = content.Check();

        if (expected.Length == 0)
        {
            Assert.Empty(problems);
        }
        else
        {
            string problem = Assert.Single(problems);
            Assert.Contains("Sign", problem);
            Assert.Contains(sprite, problem);
            Assert.Contains(expected, problem);
        }
    }
}
