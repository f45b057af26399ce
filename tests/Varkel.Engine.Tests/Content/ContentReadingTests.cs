/*
 * Checks the settings files at the content root, which fail in two ways. A broken build.json or
 * layers.json makes the ContentLibrary constructor throw, while a broken physics.json leaves one
 * error in the host's log and the world goes on.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.LevelData;

public class ContentReadingTests
{
    [Theory]
    [InlineData("build.json", "{\"scenes\": [\"St<FF>age\"]}", "UTF-8")]
    [InlineData("build.json", "{\"scenes\": [\"St\\uDC00age\"]}", "UTF-8")]
    [InlineData("layers.json", "{\"layers\": [\"Default\",\n \"Wa<FF>ter\"]}", "UTF-8")]
    [InlineData("layers.json", "{\"layers\": [\"Default\", 7]}", "layer 1 is 7")]
    public void A_broken_build_list_or_layer_table_stops_the_library_with_one_clear_error(string file, string text, string named)
    {
        // For build.json this replaces the valid list that the folder's constructor has just
        // written.
        using var folder = new ContentFolder().WriteWithBadByte(file, text);

        var ex = Assert.Throws<ContentException>(() => new ContentLibrary(folder.Root));

        Assert.StartsWith(file + ": ", ex.Message);
        Assert.Contains(named, ex.Message);
    }

    // Each row: a broken physics.json and what its one logged error must name.
    [Theory]
    [InlineData("{\"ignore\": [[\"Default\", \"Wa<FF>ter\"]]}", "UTF-8")]
    [InlineData("{\"ignore\": [[\"Default\", 4]]}", "layer name")]
    public void A_broken_physics_settings_file_is_one_logged_error(string text, string named)
    {
        using var folder = new ContentFolder().WriteWithBadByte("physics.json", text);
        using var host = folder.Host();

        // This call must return normally, since the fault is expected in the log and not as an
        // exception.
        PhysicsWorld.For(host.World);

        var errors = host.LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        string error = Assert.Single(errors);
        Assert.StartsWith("physics.json: ", error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void Physics_settings_allow_comments_and_trailing_commas_like_other_content()
    {
        // The newline ends the comment; without it the closing brace would be part of the comment.
        using var folder = new ContentFolder().Write("physics.json", "{\"ignore\": [[\"Default\", \"Water\"],], // the player swims\n}");
        using var host = folder.Host();

        var physics = PhysicsWorld.For(host.World);

        Assert.Equal(0, host.LogLines.Count(LogLevel.Error));
        // With no layers.json, Default is layer 0, Water 4 and UI 5. Layer 5 shows that ignoring
        // one pair leaves the others colliding.
        Assert.False(physics.GetCollisionMask(0).Contains(4));
        Assert.True(physics.GetCollisionMask(0).Contains(5));
    }
}
