/*
 * Checks the list of draw items that the UI produces from a scene. Each test builds a small
 * hierarchy on a headless host, steps it and then reads DrawItems. The items carry final values,
 * with alpha multiplied, fill clamped and sizes in screen pixels, so the expected numbers follow
 * from the component settings.
 */
using System.Numerics;
using Varkel.Engine.Mathematics;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Items_follow_canvas_order_then_the_hierarchy_and_skip_inactive_branches()
    {
        using var host = UIFixture.NewHost();
        var front = host.Canvas("Front");
        // Front is created first yet must be listed last, because its order of 5 places it after
        // Back.
        front.sortingOrder = 5;
        var back = host.Canvas("Back");
        host.World.CreateObject("F1", front.Transform).AddComponent<Image>();
        var b1 = host.World.CreateObject("B1", back.Transform);
        b1.AddComponent<Image>();
        host.World.CreateObject("B1a", b1.Transform).AddComponent<Text>().text = "hello";
        var hidden = host.World.CreateObject("B2", back.Transform);
        hidden.AddComponent<Image>();
        // Deactivated after its image was added, so B2 must be missing from the list.
        hidden.SetActive(false);

        host.Step();

        Assert.Equal(new[] { "B1", "B1a", "F1" }, host.Events().DrawItems.Select(i => i.Graphic.GameObject.Name));
        Assert.Equal("hello", host.Events().DrawItems[1].Text);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void Canvas_groups_multiply_their_alpha_into_the_items(float outer, float inner, float expected)
    {
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var panel = host.World.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<CanvasGroup>().alpha = outer;
        var label = host.World.CreateObject("Label", panel.Transform);
        label.AddComponent<CanvasGroup>().alpha = inner;
        var image = label.AddComponent<Image>();
        // The image's own alpha joins the product: groups of 0.5 and 0.5 give 0.5 * 0.5 * 0.8 =
        // 0.2.
        image.color = new Color(1f, 1f, 1f, 0.8f);

        host.Step();

        Assert.Equal(0.8f * expected, host.Events().DrawItems.Single().Color.a, 4);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_filled_image_reports_its_fill_amount_clamped(float amount, float drawn)
    {
        using var host = UIFixture.NewHost();
        var image = host.World.CreateObject("Timer", host.Canvas().Transform).AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        // Amounts outside 0 to 1 are accepted here and limited in the item: 1.7 is drawn as 1 and
        // -1 as 0.
        image.fillAmount = amount;

        host.Step();

        var item = host.Events().DrawItems.Single();
        Assert.Equal(drawn, item.FillAmount, 5);
        Assert.Equal(FillMethod.Radial360, item.FillMethod);
    }

    [Fact]
    public void Text_size_and_rectangles_are_in_screen_pixels()
    {
        using var host = UIFixture.NewHost();
        host.Devices().SetScreenSize(960, 540);
        host.Step();
        var canvas = host.Canvas();
        var go = host.World.CreateObject("Title", canvas.Transform);
        UIFixture.Rect(go, new Vector2(0, 300), new Vector2(800, 100));
        var text = go.AddComponent<Text>();
        text.fontSize = 64f;
        text.alignment = TextAnchor.UpperLeft;

        host.Step();

        var item = host.Events().DrawItems.Single();
        Assert.Equal(UIDrawKind.Text, item.Kind);
        // At 960 by 540 canvas units come out at half size, so 64 becomes 32.
        Assert.Equal(32f, item.FontSize, 3);
        // 800 by 100 shrinks to 400 by 50, and the offset of 300 to 150. From the screen's middle
        // (480, 270) the centre is (480, 420), which puts the corner at (280, 395).
        Assert.Equal(new UIRect(280, 395, 400, 50), item.Rect);
        Assert.Equal(TextAnchor.UpperLeft, item.Alignment);
    }

    [Fact]
    public void A_disabled_canvas_draws_nothing_and_takes_no_input()
    {
        using var host = UIFixture.NewHost();
        var (top, _, _) = host.Column();
        int clicks = 0;
        top.onClick.AddListener(() => clicks++);
        // Selected so that Enter has a target; without a selection, zero clicks would say little
        // about the disabled canvas.
        top.Select();
        UILayout.CanvasOf(top.Transform)!.Enabled = false;

        host.Tap(Varkel.Engine.Input.Key.Enter);
        host.Step();

        Assert.Empty(host.Events().DrawItems);
        Assert.Equal(0, clicks);
    }
}
