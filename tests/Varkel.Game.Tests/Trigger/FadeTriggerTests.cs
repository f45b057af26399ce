using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Rendering;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class FadeTriggerTests
{
    private static (TriggerRig Rig, TriggerFadeInFadeOut Fade, SpriteRenderer Sprite, GameObject Player) Roof(
        float frameStep, float fadeSpeed = 8f, bool isFlip = false)
    {
        var rig = new TriggerRig(frameStep);
        var roof = rig.World.CreateObject("Roof");
        var sprite = roof.AddComponent<SpriteRenderer>();
        // Shown when nobody is under it; the flipped kind starts hidden.
        sprite.color = isFlip ? Color.Clear : Color.White;
        var fade = rig.Volume().AddComponent<TriggerFadeInFadeOut>();
        fade.spriteObject = sprite;
        fade.fadeSpeed = fadeSpeed;
        fade.isFlip = isFlip;
        var player = rig.Visitor("Player", tag: "Player");
        rig.Host.Step();
        return (rig, fade, sprite, player);
    }

    /// <summary>Moves the visitor and steps until the volume has noticed (the frame step may skip physics).</summary>
    private static void MoveUntil(TriggerRig rig, GameObject visitor, Vector3 to, Func<bool> noticed)
    {
        visitor.Transform.Position = to;
        Assert.True(rig.Host.StepUntil(noticed, 10));
    }

    [Theory]
    [InlineData(8f, 60, 8f / 60f)]       // about 13 % of the way each frame
    [InlineData(8f, 30, 8f / 30f)]       // a slower frame rate covers more per frame, the same per second
    [InlineData(2f, 60, 2f / 60f)]
    [InlineData(120f, 60, 1f)]           // faster than a frame: there at once, not past
    public void Each_frame_covers_the_speed_times_the_step_of_what_is_left(float fadeSpeed, int fps, float share)
    {
        var (rig, fade, sprite, player) = Roof(1f / fps, fadeSpeed);
        using var _ = rig;
        MoveUntil(rig, player, Vector3.Zero, () => fade.fadeOut);

        // From here on each frame blends once; the leftover shrinks by the same share every frame.
        for (int frame = 0; frame < 6; frame++)
        {
            Color before = sprite.color;
            rig.Host.Step();
            Color after = sprite.color;
            if (before.a == 0f)
                break;
            Assert.Equal(1f - share, after.a / before.a, 4);
            // The colour darkens with the alpha: the roof goes dark as it goes.
            Assert.Equal(after.a, after.r, 5);
            Assert.Equal(after.a, after.b, 5);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_mid_fade_turns_it_round_from_the_colour_it_had_reached(bool isFlip)
    {
        var (rig, fade, sprite, player) = Roof(1f / 60f, isFlip: isFlip);
        using var _ = rig;
        Color start = sprite.color;
        MoveUntil(rig, player, Vector3.Zero, () => sprite.color != start);
        rig.Host.Step(8);
        float reached = sprite.color.a;
        Assert.InRange(reached, 0.2f, 0.8f);

        MoveUntil(rig, player, TriggerRig.Away, () => fade.fadeOut == isFlip);
        float turned = sprite.color.a;
        rig.Host.Step();
        // No jump back to where it started: one frame's blend from where it was, the other way.
        float next = sprite.color.a;
        Assert.True(isFlip ? next < turned : next > turned, $"{turned} then {next}");
        Assert.InRange(MathF.Abs(next - turned), 0.02f, 0.15f);

        // It settles where it started (closer than the fade's own "arrived") and then leaves the colour alone.
        rig.Host.Step(240);
        Color settled = sprite.color;
        Assert.InRange(MathF.Abs(settled.a - start.a), 0f, 1e-5f);
        Assert.InRange(MathF.Abs(settled.r - start.r), 0f, 1e-5f);
        rig.Host.Step(30);
        Assert.Equal(settled, sprite.color);
    }

    [Fact]
    public void Two_fades_the_same_way_run_side_by_side_and_approach_faster()
    {
        var (rig, fade, sprite, _) = Roof(1f / 60f);
        using var _r = rig;
        fade.FadeOut();
        fade.FadeOut();
        rig.Host.Step();
        Color before = sprite.color;
        rig.Host.Step();
        float share = 8f / 60f;
        Assert.Equal((1f - share) * (1f - share), sprite.color.a / before.a, 4);
    }

    [Fact]
    public void A_fade_from_a_hook_is_cut_short_by_the_other_one()
    {
        var (rig, fade, sprite, _) = Roof(1f / 60f);
        using var _r = rig;
        fade.FadeOut();
        rig.Host.Step(5);
        fade.FadeIn();
        float from = sprite.color.a;
        rig.Host.Step(3);
        Assert.True(sprite.color.a > from);
        Assert.False(fade.fadeOut);
    }

    [Fact]
    public void Only_the_target_tag_fades_the_sprite()
    {
        var (rig, fade, sprite, _) = Roof(1f / 60f);
        using var _r = rig;
        var crate = rig.Visitor("Crate", tag: "Box");
        crate.Transform.Position = Vector3.Zero;
        rig.Host.Step(30);
        Assert.Equal(Color.White, sprite.color);
        Assert.False(fade.fadeOut);
    }
}
