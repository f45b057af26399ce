/*
 * Checks how anchors, pivot, position and size delta resolve to rectangles, and how a canvas
 * scales to the screen. Each test builds a canvas in a fresh headless host, sets RectTransform
 * properties and reads the resulting rectangle directly. Origins are at the bottom left with y
 * pointing up, and unless a test changes the screen size the canvas measures 1920 x 1080.
 */
using System.Numerics;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at the anchor plus
    /// anchoredPosition. In the fourth row the anchor is the top right corner, so the pivot lands
    /// at (1910, 1070) and the origin at (1910 - 300, 1070 - 60) = (1610, 1010). In the last row
    /// the anchors span 480 to 1440, giving width 960 and x 480 + 30 = 510.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> x, y, width, height in a 1920 x 1080 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 910f, 515f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1880f, 1040f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 300f, 60f, 1610f, 1010f, 300f, 60f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -50f, 0f, 80f, 0f, 950f, 1920f, 80f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0.5f, 30f, 0f, 0f, 0f, 510f, 0f, 960f, 1080f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var rt = host.World.CreateObject("E", canvas.Transform).AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new UIRect(x, y, width, height), rt.Rect);
    }

    [Fact]
    public void A_child_is_placed_inside_its_parents_rectangle_and_objects_without_a_rectangle_fill_their_parent()
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var panel = UIFixture.Rect(host.World.CreateObject("Panel", canvas.Transform), new Vector2(100, 0), new Vector2(600, 400));
        // Group has no RectTransform, so the label below resolves against the panel's rectangle.
        var plain = host.World.CreateObject("Group", panel.Transform);
        var child = host.World.CreateObject("Label", plain.Transform).AddComponent<RectTransform>();
        // Anchors and pivot are all the top left corner. The panel's corner is (760, 740), so the
        // label's top is 740 - 10 = 730 and its y is 730 - 50 = 680.
        child.anchorMin = child.anchorMax = child.pivot = new Vector2(0f, 1f);
        child.anchoredPosition = new Vector2(10, -10);
        child.sizeDelta = new Vector2(200, 50);

        Assert.Equal(new UIRect(760, 340, 600, 400), panel.Rect);
        Assert.Equal(new UIRect(770, 680, 200, 50), child.Rect);
    }

    /// <summary>
    /// At 2560 x 1080 the width ratio is 1.3333 and the height ratio 1. Match 0 takes the first, 1
    /// the second, and 0.5 their geometric mean, the square root of 1.3333 or 1.1547.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1280, 720, 0.5f, 0.666667f)]
    [InlineData(2560, 1080, 0f, 1.333333f)]
    [InlineData(2560, 1080, 1f, 1f)]
    [InlineData(2560, 1080, 0.5f, 1.154701f)]
    public void A_canvas_scales_its_reference_resolution_to_the_screen(int width, int height, float match, float scale)
    {
        using var host = UIFixture.NewHost();
        host.Devices().SetScreenSize(width, height);
        host.Step();
        var canvas = host.Canvas();
        canvas.matchWidthOrHeight = match;
        var rt = UIFixture.Rect(host.World.CreateObject("E", canvas.Transform), Vector2.Zero, new Vector2(100, 100));

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // Rect is in canvas units, so the screen width is divided by the scale, while ScreenRect
        // below is in pixels.
        Assert.Equal(width / scale, canvas.Rect.Width, 0.05);
        UIRect screen = rt.ScreenRect;
        Assert.Equal(100f * scale, screen.Width, 3);
        Assert.Equal(width / 2f, screen.Center.X, 2);
        Assert.Equal(height / 2f, screen.Center.Y, 2);
    }

    [Fact]
    public void Setting_the_size_keeps_the_anchors_and_changes_the_size_delta()
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var content = host.World.CreateObject("Content", canvas.Transform).AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        content.sizeDelta = new Vector2(100, 0);

        // The horizontal anchors coincide, so the whole width of 1300 goes into sizeDelta.
        // Vertically the anchors span the canvas, which gives the height of 1080 with a delta of
        // 0.
        content.SetSizeWithCurrentAnchors(horizontal: true, 260f * 5);

        Assert.Equal(new Vector2(1300, 1080), content.Size);
        Assert.Equal(new Vector2(1300, 0), content.sizeDelta);
        Assert.Equal(new Vector2(0f, 1f), content.anchorMax);
    }
}
