/*
 * Runs the player's slide in a small stepped scene: a trigger area on a flat floor starts the
 * slide, an end point stops it, and a jump is allowed part of the way through. The tests share one
 * shape: build the rig, step until isSlide turns true, then let time pass or press keys and read
 * position and permission flags. SlidePrefabTests then checks the slide and crouch areas that come
 * with the game's content, loading them through a headless host instead of the rig.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class SlideTests
{
    // A slide area over the flat floor from x = 1 to x = 5 with its end point at its right edge, x = 5; the
    // character stands in it at x = 2.
    private static (PlayerRig Rig, GameObject Area) OnSlide(bool right = true, float endX = 5f, float start = 2f)
    {
        // Feet and area are both placed before the first step, so the character already stands in
        // the trigger when stepping begins. The box is 4 wide around x = 3, which gives the edges
        // 1 and 5. The caller owns the rig; as it comes back in a tuple, each test binds it again
        // with a using variable to have it disposed.
        var rig = MoveAreaRig.Create(feet: new Vector3(start, 0f, 0f));
        GameObject area = rig.SlideArea(new Vector3(3f, 1f, 0f), new Vector3(4f, 2f, 2f), new Vector3(endX, 0f, 0f), right);
        return (rig, area);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(4f)]
    public void A_slide_carries_the_character_at_its_fixed_speed_to_the_end_point(float speed)
    {
        // With the end at 9.5 the slide has 7.5 units to go. Half a second at speed 8 uses 4 of
        // them, so the end point cannot cut the measurement short, though the character passes the
        // area's edge at x = 5.
        var (rig, _) = OnSlide(endX: 9.5f);
        using var r = rig;
        rig.Slide().speedSlide = speed;
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        Assert.True(rig.State.isSliding);
        Assert.False(rig.State.canMovement);
        Assert.False(rig.State.canUseGravity);
        Assert.False(rig.State.canClimbTheCliff);
        // The distance is measured from here, not from x = 2, because the wait above may already
        // have moved the character.
        float x = rig.X;
        rig.StepSeconds(0.5f);
        Assert.Equal(speed * 0.5f, rig.X - x, 2);
    }

    [Fact]
    public void At_the_end_point_the_slide_stops_and_gives_everything_back()
    {
        var (rig, _) = OnSlide();
        using var r = rig;
        int slideAnimations = 0;
        // The listener goes on before the first step, so the count covers the whole slide, and a
        // second call at the end would show as 2.
        rig.Slide().OnSlideAnimation.AddListener(() => slideAnimations++);
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        // From x = 2 to x = 5 is 3 units, about 0.375 s at 8 units a second, so 100 steps leave
        // ample room.
        Assert.True(rig.StepUntil(() => !rig.Slide().isSlide, 100));

        Assert.Equal(5f, rig.X, 4);
        Assert.False(rig.State.isSliding);
        Assert.True(rig.State.canMovement);
        Assert.True(rig.State.canFlip);
        Assert.True(rig.State.canUseGravity);
        Assert.True(rig.State.canJump);
        Assert.True(rig.State.canClimbTheCliff);
        Assert.True(rig.State.canLanding);
        Assert.Equal(1, slideAnimations);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 180f)]
    public void The_slide_turns_the_character_the_way_it_goes(bool right, float yaw)
    {
        // Starting in the middle at x = 3 leaves 2 units to either end. The 0.1 s measured below
        // covers 0.8 of them, so neither direction reaches its end point.
        var (rig, _) = OnSlide(right, endX: right ? 5f : 1f, start: 3f);
        using var r = rig;
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        Assert.Equal(yaw, rig.Player.Transform.LocalEulerAngles.Y, 2);
        float x = rig.X;
        rig.StepSeconds(0.1f);
        // 0.8 units in 0.1 s is the untouched speed of 8 units a second, with the sign giving the
        // direction.
        Assert.Equal(right ? 0.8f : -0.8f, rig.X - x, 3);
    }

    // An end point under a scaled area and off the slide's plane: its world position goes through the parent's
    // transform and never equals the character's, which is kept at z = 0.
    [Fact]
    public void A_slide_ends_at_an_end_point_under_a_scaled_parent_and_off_the_plane()
    {
        var (rig, area) = OnSlide();
        using var r = rig;
        area.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
        // Dividing the size by the scale keeps the box 4 by 2 in the world, so the slide starts
        // just as it does in the unscaled area.
        area.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.size = new Vector3(4f / 1.3f, 2f / 0.7f, 2f);
        Transform end = area.Transform.GetChild(0);
        // The world position is set after the scale; in the other order the new scale would carry
        // the end away from x = 5.
        end.Position = new Vector3(5f, 0f, 0.4f);

        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        Assert.True(rig.StepUntil(() => !rig.Slide().isSlide, 100));
        Assert.Equal(5f, rig.X, 3);
        Assert.Equal(0f, rig.Player.Transform.Position.Z);
        Assert.True(rig.State.canMovement);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, true)]
    public void The_slide_jump_is_allowed_a_fifth_of_a_second_into_the_slide(float pressAt, bool jumps)
    {
        // Starting at 1.5 keeps the later press inside the area: 0.25 s at 8 units a second is 2
        // units, so it comes near x = 3.5, short of the edge at 5.
        var (rig, _) = OnSlide(endX: 9.5f, start: 1.5f);
        using var r = rig;
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        rig.StepSeconds(pressAt);
        rig.Key("space", true);
        rig.Step(2);
        rig.Key("space", false);
        rig.Step(2);
        Assert.Equal(jumps, rig.Slide().isJump);
    }

    [Fact]
    public void The_slide_jump_flies_at_six_units_a_second_and_rises_one_unit()
    {
        var (rig, _) = OnSlide(endX: 9.5f, start: 1.5f);
        using var r = rig;
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        // A little more than the fifth of a second the jump has to wait for.
        rig.StepSeconds(0.25f);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.Slide().isJump, 5));
        // Off at sqrt(2 × 1 × 30) a second, less the first step's pull.
        Assert.Equal(MathF.Sqrt(60f) - 30f * MoveAreaRig.Step, rig.Slide().verticalJumpMovement.Y, 3);
        float x0 = rig.X, peak = rig.Y;
        int frames = 0;
        // The cap of 300 frames makes a slide that never ends fail at the assertion below instead
        // of looping for ever.
        while (frames < 300 && rig.Slide().isSlide)
        {
            rig.Step();
            frames++;
            peak = MathF.Max(peak, rig.Y);
            if (frames == 20)
                Assert.Equal(6f * 0.2f, rig.X - x0, 1);
        }
        Assert.False(rig.Slide().isSlide);
        // The rise is v² / 2g = 60 / (2 × 30) = 1, give or take the stepping.
        Assert.InRange(peak, 0.95f, 1.05f);
        Assert.False(rig.State.isSliding);
        Assert.True(rig.State.canMovement);
        Assert.True(rig.State.canUseGravity);
        Assert.False(rig.Slide().canJump);
        // Up and down again in about 2 × 7.75 / 30 s.
        Assert.InRange(frames * MoveAreaRig.Step, 0.45f, 0.6f);
    }

    [Fact]
    public void A_slide_area_entered_in_a_jump_does_not_start_a_slide()
    {
        using var rig = MoveAreaRig.Create(feet: new Vector3(2f, 0f, 0f));
        rig.Step(2);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.State.IsJump && !rig.State.IsGrounded, 20));
        // The area is added only once the character is in the air, so its first contact with the
        // trigger comes during the jump. It reaches from the floor to y = 3 around the take-off
        // point x = 2, which puts the character inside without any walking.
        rig.SlideArea(new Vector3(3f, 1.5f, 0f), new Vector3(4f, 3f, 2f), new Vector3(5f, 0f, 0f));
        rig.Step(5);
        Assert.True(rig.State.IsJump);
        Assert.False(rig.Slide().isSlide);
        // Back on the ground in the area, the slide starts.
        rig.Key("space", false);
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 200));
    }

    // Every physics step in the area asked for the jump again: the last of those calls came after the slide's end
    // and gave the next slide its jump at once.
    [Fact]
    public void Every_slide_waits_its_own_fifth_of_a_second_for_its_jump()
    {
        var (rig, area) = OnSlide();
        using var r = rig;
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        Assert.True(rig.StepUntil(() => !rig.Slide().isSlide, 100));
        Assert.False(rig.Slide().canJump);
        // Longer than the fifth of a second, so a permission still on its way from the first slide
        // would have arrived by now.
        rig.StepSeconds(0.3f);
        Assert.False(rig.Slide().canJump);

        // The next slide, at once.
        rig.Player.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.True(rig.StepUntil(() => rig.Slide().isSlide, 10));
        rig.StepSeconds(0.1f);
        Assert.False(rig.Slide().canJump);
        // 0.25 s into the second slide in total. The character has gone about 2 of its 3 units, so
        // the slide is still running when the jump becomes available.
        rig.StepSeconds(0.15f);
        Assert.True(rig.Slide().canJump);
    }
}

public class SlidePrefabTests
{
    // A map sizes the area alone; the end goes to the foot of the far side, just clear of the area.
    [Theory]
    [InlineData(true, 6f + 0.6f)]
    [InlineData(false, -6f - 0.6f)]
    public void The_slide_area_prefab_ends_just_past_the_foot_of_its_far_side(bool right, float endX)
    {
        var library = Varkel.GameContent.Open(Varkel.Engine.Content.ContentLibrary.FindRoot()!);
        using var host = new Varkel.Engine.Hosting.HeadlessHost(new Varkel.Engine.Hosting.HeadlessOptions { Content = library, FrameStep = 0.01f });
        World world = host.World;
        GameObject template = library.LoadPrefab(world, "SlideArea");
        // Direction and size are set on the template before it is instantiated, because the end
        // point is read right after Instantiate, with no step between.
        template.GetComponent<Varkel.Trigger.TriggerPlayerSlide>()!.isFacingRight = right;
        template.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.size = new Vector3(12f, 4f, 4f);
        GameObject area = world.Instantiate(template, new Vector3(0f, 2f, 0f), Vector3.Zero);
        Assert.Equal(PlayerSlide.SlideAreaTag, area.Tag);
        Vector3 end = area.Transform.GetChild(0).Position;
        // Half the width of 12 is 6, and the end lies 0.6 beyond it. The box is 4 high around y =
        // 2, so its foot is at y = 0.
        Assert.Equal(endX, end.X, 4);
        Assert.Equal(0f, end.Y, 4);
    }

    [Fact]
    public void The_crouch_area_prefab_is_a_tagged_trigger()
    {
        var library = Varkel.GameContent.Open(Varkel.Engine.Content.ContentLibrary.FindRoot()!);
        using var host = new Varkel.Engine.Hosting.HeadlessHost(new Varkel.Engine.Hosting.HeadlessOptions { Content = library, FrameStep = 0.01f });
        GameObject area = host.World.Instantiate(library.LoadPrefab(host.World, "CrouchArea"), Vector3.Zero, Vector3.Zero);
        Assert.Equal(PlayerCrawl.CrouchAreaTag, area.Tag);
        // The area has to be a trigger: a solid box would keep the player out of it.
        Assert.True(area.GetComponent<Varkel.Engine.Physics.BoxCollider>()!.isTrigger);
    }
}
