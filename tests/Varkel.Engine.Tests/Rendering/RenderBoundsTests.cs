/*
 * Checks the box that RenderBounds reports around an object, once for shape renderers with
 * children and once for a posed skeleton. Each test builds its scene in a headless host, runs one
 * frame and compares the corners from TryGet with values worked out by hand.
 */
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
        // The slab at (10, 4) covers x from 9 to 11 and y from 3.8 to 4.2. The rebar, centred at
        // (10.5, 3.5) and 0.6 high, reaches down to 3.2, so only the lower edge, 4 - 0.8, comes
        // from the child.
        slab.size = new Vector2(2f, 0.4f);
        GameObject rebar = world.CreateObject("Rebar");
        rebar.Transform.SetParent(panel.Transform, false);
        rebar.Transform.LocalPosition = new Vector3(0.5f, -0.5f, 0f);
        rebar.AddComponent<ShapeRenderer>().size = new Vector2(0.2f, 0.6f);
        GameObject hidden = world.CreateObject("Hidden");
        hidden.Transform.SetParent(panel.Transform, false);
        // Placed at x = -20 in the world, so if the inactive child were counted the left edge
        // would fall far below the expected 9.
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

        // No frame is run after this, so TryGet has to look at the active state when it is called.
        // It then returns false in place of an empty box.
        panel.SetActive(false);
        Assert.False(bounds.TryGet(panel, out _, out _));
    }

    [Fact]
    public void A_skeleton_is_bounded_by_its_posed_joints_with_a_margin_for_limbs()
    {
        using var host = Animation.AnimationKit.Host();
        var figure = Animation.AnimationKit.Figure(host, Animation.AnimationKit.Arm());
        figure.Transform.Position = new Vector3(5f, 1f, 0f);
        host.Step(1);

        Assert.True(new RenderBounds().TryGet(figure.GameObject, out var min, out var max));
        // Root at the object, the arm one along, the hand two further at the arm's 10 degrees.
        float m = RenderBounds.SkeletonMargin;
        // The hand is at about (2.97, 0.35) from the root, so with the object at (5, 1) the upper
        // corner is about (7.97, 1.35) plus the margin. The root is the lowest and leftmost joint,
        // which is why the lower corner is simply the object's position less the margin.
        float handX = 1f + 2f * MathF.Cos(10f * MathF.PI / 180f), handY = 2f * MathF.Sin(10f * MathF.PI / 180f);
        Assert.Equal(5f - m, min.X, 3);
        Assert.Equal(1f - m, min.Y, 3);
        Assert.Equal(5f + handX + m, max.X, 3);
        Assert.Equal(1f + handY + m, max.Y, 3);
    }
}
