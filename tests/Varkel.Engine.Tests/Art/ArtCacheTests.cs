/*
 * Exercises ArtBuilder together with ArtCache by building the same throw-away art folder several
 * times and comparing what was rasterised. Each build gets a fresh CountingRasteriser, so its
 * Calls list shows only the work of that build, while the cache on disk is the state the builds
 * share. The order of builds therefore matters: the first fills the cache, and the later ones show
 * what is reused, replaced or deleted. The last test needs no folder and checks only how the Linux
 * cache path is worked out.
 */
using Varkel.Engine.Art;

namespace Varkel.Engine.Tests.Art;

/// <summary>The per-user cache: a warm start rasterises nothing; a changed drawing or density does.</summary>
public sealed class ArtCacheTests
{
    [Fact]
    public void A_second_build_reads_every_drawing_from_the_cache_and_gives_the_same_pixels()
    {
        using var folder = new ArtFolder().Write("disc.svg", ArtFolder.Disc).Write("props/bar.svg", ArtFolder.Bar);
        var cold = new CountingRasteriser();
        ArtAtlas first = new ArtBuilder(cold, folder.Cache).BuildFolder(folder.ArtRoot, 108f);

        var warm = new CountingRasteriser();
        ArtAtlas second = new ArtBuilder(warm, folder.Cache).BuildFolder(folder.ArtRoot, 108f);

        Assert.Equal(2, cold.Calls.Count);
        Assert.Empty(warm.Calls);
        // The tuple compares rasterised and cached counts together: both drawings must come from
        // the cache and none from the rasteriser.
        Assert.Equal((0, 2), (second.Rasterised, second.FromCache));
        Assert.Equal(first.Pages.Count, second.Pages.Count);
        for (int i = 0; i < first.Pages.Count; i++)
            Assert.Equal(first.Pages[i].Rgba, second.Pages[i].Rgba);
    }

    [Fact]
    public void An_edited_drawing_or_a_new_density_is_rasterised_again_and_nothing_else()
    {
        using var folder = new ArtFolder().Write("disc.svg", ArtFolder.Disc).Write("props/bar.svg", ArtFolder.Bar);
        new ArtBuilder(new CountingRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 108f);

        // Only the radius changes, so the canvas and the pixel size stay the same; the new content
        // alone must cause the miss.
        folder.Write("disc.svg", ArtFolder.Disc.Replace("r=\"40\"", "r=\"30\""));
        var edited = new CountingRasteriser();
        new ArtBuilder(edited, folder.Cache).BuildFolder(folder.ArtRoot, 108f);
        var denser = new CountingRasteriser();
        new ArtBuilder(denser, folder.Cache).BuildFolder(folder.ArtRoot, 216f);

        Assert.Equal(new[] { "art/disc.svg 108x108" }, edited.Calls);
        // A hundred drawing units make one world unit, so at density 216 the 200 x 100 bar becomes
        // 432 x 216. Neither drawing has been built at this density, so both are rasterised.
        Assert.Equal(new[] { "art/disc.svg 216x216", "art/props/bar.svg 432x216" }, denser.Calls);
    }

    [Fact]
    public void An_edited_drawing_leaves_no_old_pixels_behind_while_the_others_keep_every_size()
    {
        using var folder = new ArtFolder().Write("disc.svg", ArtFolder.Disc).Write("props/bar.svg", ArtFolder.Bar);
        new ArtBuilder(new CountingRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 100f);
        new ArtBuilder(new CountingRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 200f);
        // Two drawings at two densities give four files.
        Assert.Equal(4, Directory.GetFiles(folder.Cache.Folder, "*.rgba").Length);

        folder.Write("disc.svg", ArtFolder.Disc.Replace("r=\"40\"", "r=\"30\""));
        new ArtBuilder(new CountingRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 100f);

        var left = Directory.GetFiles(folder.Cache.Folder, "*.rgba").Select(Path.GetFileName).ToArray();
        // The bar at both sizes, the edited disc at the size just built; the old disc at neither.
        Assert.Equal(3, left.Length);
        // File names end in the pixel size, which tells the survivors apart: the 200 x 100 bar is
        // 200x100 at density 100 and 400x200 at density 200.
        Assert.Contains(left, f => f!.EndsWith("-200x100.rgba"));
        Assert.Contains(left, f => f!.EndsWith("-400x200.rgba"));
        Assert.Contains(left, f => f!.EndsWith("-100x100.rgba"));
    }

    [Fact]
    public void A_damaged_cache_file_is_ignored_and_replaced()
    {
        using var folder = new ArtFolder().Write("disc.svg", ArtFolder.Disc);
        new ArtBuilder(new CountingRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 100f);
        string cached = Assert.Single(Directory.GetFiles(folder.Cache.Folder));
        File.WriteAllBytes(cached, new byte[] { 1, 2, 3 });

        var again = new CountingRasteriser();
        ArtAtlas atlas = new ArtBuilder(again, folder.Cache).BuildFolder(folder.ArtRoot, 100f);
        var afterRepair = new CountingRasteriser();
        new ArtBuilder(afterRepair, folder.Cache).BuildFolder(folder.ArtRoot, 100f);

        Assert.Single(again.Calls);
        Assert.Empty(afterRepair.Calls);
        Assert.True(atlas.TryGet("art/disc.svg", out var disc));
        // Reads the alpha byte, the fourth of the pixel, at the centre of the 100-pixel disc. It
        // is opaque only if real pixels took the place of the three damaged bytes.
        Assert.Equal(255, atlas.Pages[0].Rgba[((disc.Y + 50) * atlas.Pages[0].Width + disc.X + 50) * 4 + 3]);
    }

    // Each row: XDG_CACHE_HOME, the home folder and the cache folder that follows.
    [Theory]
    [InlineData("/var/cache/me", "/home/me", "/var/cache/me/Varkel/art")]
    [InlineData("", "/home/me", "/home/me/.cache/Varkel/art")]
    [InlineData(null, "/home/me", "/home/me/.cache/Varkel/art")]
    [InlineData("relative/cache", "/home/me", "/home/me/.cache/Varkel/art")]
    public void The_cache_lives_in_the_users_cache_folder_by_the_XDG_rules(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, ArtCache.LinuxFolder(xdg, home));
    }
}
