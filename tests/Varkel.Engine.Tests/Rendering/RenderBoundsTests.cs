using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.Tests.Rendering;

public class RenderBoundsTests
{
    [Fact]
    public void The_bounds_cover_an_object_and_its_live_children_and_nothing_when_it_is_inactive()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        World world = host.World;
        GameObject panel = world.CreateObject("Panel");
        panel.Transform.Position = new Vector3(10f, 4f, 0f);
        var slab = panel.AddComponent<ShapeRenderer>();
        slab.size = new Vector2(2f, 0.4f);
        GameObject rebar = world.CreateObject("Rebar");
        rebar.Transform.SetParent(panel.Transform, false);
        rebar.Transform.LocalPosition = new Vector3(0.5f, -0.5f, 0f);
        rebar.AddComponent<ShapeRenderer>().size = new Vector2(0.2f, 0.6f);
        GameObject hidden = world.CreateObject("Hidden");
        hidden.Transform.SetParent(panel.Transform, false);
        hidden.Transform.LocalPosition = new Vector3(-30f, 0f, 0f);
        hidden.AddComponent<ShapeRenderer>();
        hidden.SetActive(false);
        host.Step(1);

        var bounds = new RenderBounds();
        Assert.True(bounds.TryGet(panel, out var min, out var max));
        Assert.Equal(9f, min.X, 3);
        Assert.Equal(11f, max.X, 3);
        Assert.Equal(4f - 0.8f, min.Y, 3);
        Assert.Equal(4.2f, max.Y, 3);

        panel.SetActive(false);
        Assert.False(bounds.TryGet(panel, out _, out _));
    }
}
