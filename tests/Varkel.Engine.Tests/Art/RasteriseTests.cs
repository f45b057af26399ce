using System.Text;
using Varkel.Engine.Art;

namespace Varkel.Engine.Tests.Art;

/// <summary>Drawings turned into pixels: sharp at every size, straight alpha, and packed where the atlas says.</summary>
public sealed class RasteriseTests
{
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    // Each row: the pixel size; the disc's radius is 0.4 of it. The edge pixel sits on the diagonal where
    // the circle crosses it, so the disc covers part of it at any scale.
    [Theory]
    [InlineData(50)]
    [InlineData(200)]
    public void A_disc_is_solid_inside_clear_outside_and_smooth_at_its_edge(int size)
    {
        byte[] rgba = new SkiaArtRasteriser().Rasterise("art/disc.svg", Encoding.UTF8.GetBytes(ArtFolder.Disc), size, size);

        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal((255, 255, 255, 255), At(rgba, size, size / 2, size / 2));
        Assert.Equal(0, At(rgba, size, 1, 1).A);
        Assert.Equal(0, At(rgba, size, size * 9 / 10 + 2, size / 2).A);
        int edge = (int)(size * (0.5f + 0.4f * MathF.Sqrt(0.5f)));
        var e = At(rgba, size, edge, edge);
        Assert.InRange(e.A, 1, 254);
        // Straight alpha: a white edge stays white, only more transparent.
        Assert.True(e.R > 240 && e.G > 240 && e.B > 240, $"edge colour {e}");
    }

    [Fact]
    public void The_atlas_holds_each_drawing_at_its_region_at_the_density_asked()
    {
        using var folder = new ArtFolder().Write("disc.svg", ArtFolder.Disc).Write("props/bar.svg", ArtFolder.Bar);

        // 150 pixels per world unit: the 100-unit disc is 150 pixels, the 200 x 100 bar 300 x 150.
        ArtAtlas atlas = new ArtBuilder(new SkiaArtRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 150f);

        Assert.True(atlas.TryGet("art/disc.svg", out var disc));
        Assert.True(atlas.TryGet("art/props/bar.svg", out var bar));
        Assert.Equal((150, 150, 300, 150), (disc.Width, disc.Height, bar.Width, bar.Height));
        Assert.False(disc.Page == bar.Page && disc.X < bar.X + bar.Width && bar.X < disc.X + disc.Width
                     && disc.Y < bar.Y + bar.Height && bar.Y < disc.Y + disc.Height, "regions overlap");
        var page = atlas.Pages[bar.Page];
        Assert.Equal((255, 0, 0, 255), At(page.Rgba, page.Width, bar.X + 150, bar.Y + 20));
        Assert.Equal(0, At(page.Rgba, page.Width, bar.X + 150, bar.Y + 120).A);
        var discPage = atlas.Pages[disc.Page];
        Assert.Equal((255, 255, 255, 255), At(discPage.Rgba, discPage.Width, disc.X + 75, disc.Y + 75));
        Assert.Equal(0, At(discPage.Rgba, discPage.Width, disc.X + 2, disc.Y + 2).A);
    }

    [Fact]
    public void A_drawing_with_a_glow_layer_also_gets_its_glow_alone_on_the_same_canvas()
    {
        using var folder = new ArtFolder().Write("sign.svg", ArtFolder.Sign).Write("disc.svg", ArtFolder.Disc);

        ArtAtlas atlas = new ArtBuilder(new SkiaArtRasteriser(), folder.Cache).BuildFolder(folder.ArtRoot, 100f);

        Assert.True(atlas.TryGet("art/sign.svg", out var whole));
        Assert.True(atlas.TryGet("art/sign.svg#glow", out var glow));
        Assert.False(atlas.TryGet("art/disc.svg#glow", out _));
        Assert.Equal((whole.Width, whole.Height), (glow.Width, glow.Height));
        var wp = atlas.Pages[whole.Page];
        var gp = atlas.Pages[glow.Page];
        // The box is in the whole drawing only; the glow dot is in both, at the same place.
        Assert.Equal(255, At(wp.Rgba, wp.Width, whole.X + 50, whole.Y + 50).A);
        Assert.Equal(0, At(gp.Rgba, gp.Width, glow.X + 50, glow.Y + 50).A);
        Assert.Equal((255, 255, 255, 255), At(wp.Rgba, wp.Width, whole.X + 150, whole.Y + 50));
        Assert.Equal((255, 255, 255, 255), At(gp.Rgba, gp.Width, glow.X + 150, glow.Y + 50));
    }
}
