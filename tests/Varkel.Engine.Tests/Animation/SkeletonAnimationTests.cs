/*
 * Checks how a skeleton component plays animations: track time, looping, events, crossovers,
 * layered tracks and the draw list built from the pose. A test builds a headless host, puts a
 * figure in its world, starts an animation, steps frames, then reads the play head, a bone or the
 * draw items. Host() advances 1/8 s a frame, so step counts stand for exact times: 4 frames are
 * 0.5 s and 8 are one lap of a 1 s animation. Changing that step would invalidate nearly all the
 * numbers here. Expected rotations include the arm's setup angle of 10 degrees.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using static Varkel.Engine.Tests.Animation.AnimationKit;

namespace Varkel.Engine.Tests.Animation;

public class SkeletonAnimationTests
{
    /// <summary>
    /// Bone 1 is the arm. The value is its local angle in degrees with the setup angle already
    /// added, so a key of 45 reads as 55. A figure that has no skeleton yet fails here with a null
    /// reference.
    /// </summary>
    private static float ArmRotation(SkeletonAnimation sk) => sk.Skeleton!.GetBone(1).Rotation;

    /// <summary>
    /// The spin animation turns the arm by 90 degrees in 1 s. Half way that is 45, added to the
    /// setup angle of 10 rather than replacing it, which gives 55.
    /// </summary>
    [Fact]
    public void Keys_are_relative_to_the_setup_pose_and_interpolate_linearly()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "spin", loop: true);

        host.Step(4); // 0.5 s

        Near(0.5f, sk.GetTrackTime());
        Near(10f + 45f, ArmRotation(sk));
    }

    /// <summary>
    /// Both ways of starting an animation must ignore a request for the one already playing. After
    /// 4 + 2 frames the head is at 0.75 s and the arm at 10 + 0.75 × 90 = 77.5; a restart in the
    /// loop would leave the head at 0.125 s.
    /// </summary>
    [Fact]
    public void Setting_the_playing_name_again_does_not_restart_it()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.Loop = true;
        sk.AnimationName = "spin";
        host.Step(4);

        // What the game's movement hooks do every frame.
        for (int i = 0; i < 2; i++)
        {
            sk.AnimationName = "spin";
            sk.SetAnimation(0, "spin", true);
            host.Step();
        }

        Near(0.75f, sk.GetTrackTime());
        Near(10f + 67.5f, ArmRotation(sk));
        Assert.Equal("spin", sk.AnimationName);
    }

    /// <summary>
    /// Three figures differ in the value of Loop and when it is set. After 1.5 s the looping one
    /// has wrapped to 0.5 s, while the other two are held at the 1 s end and report completion.
    /// </summary>
    [Fact]
    public void The_loop_flag_is_read_when_the_name_changes()
    {
        using var host = Host();
        var looping = Figure(host, Arm(), "Looping");
        looping.Loop = true;
        looping.AnimationName = "spin";

        var once = Figure(host, Arm(), "Once");
        once.Loop = false;
        once.AnimationName = "spin";

        // Too late: the name has already started with the old flag.
        var late = Figure(host, Arm(), "Late");
        late.AnimationName = "spin";
        late.Loop = true;

        host.Step(12); // 1.5 s

        Near(0.5f, looping.GetTrackTime());
        Assert.False(looping.IsComplete());
        Near(1f, once.GetTrackTime());
        Assert.True(once.IsComplete());
        Near(100f, ArmRotation(once));
        Near(1f, late.GetTrackTime());
        Assert.True(late.IsComplete());
    }

    /// <summary>
    /// Asking for the length of a known animation must stay silent. An unknown name gives 0 and
    /// adds one warning, so a caller gets a usable number instead of an exception.
    /// </summary>
    [Fact]
    public void Durations_come_from_the_last_key_or_the_stated_length()
    {
        using var host = Host();
        var sk = Figure(host, Arm());

        Assert.Equal(1f, sk.GetDuration("spin"));
        Assert.Equal(0.5f, sk.GetDuration("once"));
        Assert.Equal(0, Warnings(host));
        Assert.Equal(0f, sk.GetDuration("missing"));
        Assert.Equal(1, Warnings(host));
    }

    /// <summary>
    /// The name property and SetAnimation each log one warning, hence the count of 2. The play head
    /// reads 2 + 2 frames = 0.5 s, which shows that the failed calls neither stopped nor restarted
    /// spin.
    /// </summary>
    [Fact]
    public void An_unknown_name_is_a_warning_and_keeps_the_current_animation()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.AnimationName = "spin";
        host.Step(2);

        sk.AnimationName = "dance";
        Assert.False(sk.SetAnimation(0, "dance", true));
        host.Step(2);

        Assert.Equal("spin", sk.AnimationName);
        Assert.Equal(2, Warnings(host));
        Near(0.5f, sk.GetTrackTime());
    }

    /// <summary>
    /// The beat animation lasts 1 s, with event a at 0.25 s and b at 0.75 s. Landing exactly on a
    /// key must fire it in that frame and not again in the next, which is why the list is checked
    /// just before, on and just after 0.25 s.
    /// </summary>
    [Fact]
    public void Events_fire_once_each_as_the_play_head_passes_them_across_loops()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        var seen = new List<string>();
        sk.EventFired += (name, text) => seen.Add(name + ":" + text);
        sk.Loop = true;
        sk.AnimationName = "beat";

        host.Step(1); // 0.125
        Assert.Empty(seen);
        host.Step(1); // 0.25 exactly: a key on the play head counts as passed
        Assert.Equal(new[] { "a:first" }, seen);
        host.Step(1); // 0.375
        Assert.Single(seen);

        // 3 + 13 frames make 2 s, or two full laps. The events fall at 0.25, 0.75, 1.25 and 1.75
        // s, so the wrap neither loses nor repeats one.
        host.Step(13); // 2.0 s in all
        Assert.Equal(new[] { "a:first", "b:second", "a:first", "b:second" }, seen);
    }

    /// <summary>
    /// A key at time zero has no earlier moment for the play head to pass from, so the start and
    /// each wrap must count it themselves. The 8th frame lands exactly on 1.0 s and the 16th on 2.0
    /// s, giving the second and third tick in those same frames.
    /// </summary>
    [Fact]
    public void An_event_at_time_zero_fires_at_the_start_and_once_per_loop()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        int ticks = 0;
        sk.EventFired += (name, _) => ticks += name == "tick" ? 1 : 0;
        sk.SetAnimation(0, "tick", loop: true);

        host.Step(1);
        Assert.Equal(1, ticks);
        host.Step(7); // 1.0: the second lap starts
        Assert.Equal(2, ticks);
        host.Step(8); // 2.0
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void A_long_frame_that_crosses_several_events_reports_each_once_in_order()
    {
        // A step of 0.3 s does not divide the 1 s lap, so no frame lands on an event or on the
        // wrap. The head reaches 0.3 (past a), 0.6, 0.9 (past b) and 1.2, which wraps to 0.2 and
        // is still short of a.
        using var host = new Hosting.HeadlessHost(new Hosting.HeadlessOptions { FrameStep = 0.3f });
        var sk = Figure(host, Arm());
        var seen = new List<string>();
        sk.EventFired += (name, _) => seen.Add(name);
        sk.SetAnimation(0, "beat", loop: true);

        host.Step(4); // 1.2 s: a at 0.25 and b at 0.75; the next a is at 1.25
        Assert.Equal(new[] { "a", "b" }, seen);
        host.Step(1); // 1.5
        Assert.Equal(new[] { "a", "b", "a" }, seen);
    }

    /// <summary>
    /// The event sits at the very end, at 0.5 s, where the play head stops. Three frames reach
    /// 0.375 s and must be silent; the fourth reports both the event and the completion, with the
    /// track number and name.
    /// </summary>
    [Fact]
    public void A_non_looping_animation_fires_its_end_event_and_completes_exactly_once()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        var events = new List<string>();
        var completes = new List<string>();
        sk.EventFired += (_, text) => events.Add(text);
        sk.Completed += (track, name) => completes.Add(track + ":" + name);
        sk.SetAnimation(0, "once", loop: false);

        host.Step(3);
        Assert.Empty(events);
        host.Step(1); // 0.5: the end
        // The head is held at the end for these frames, so a check based on position alone would
        // report the event and the completion again on each of them.
        host.Step(10);

        Assert.Equal(new[] { "bang" }, events);
        Assert.Equal(new[] { "0:once" }, completes);
    }

    /// <summary>
    /// Completed and Ended mean different things. Completed counts laps: 2.5 s of a 1 s loop passes
    /// the end at 1 s and 2 s, so twice. Ended reports that an animation has lost its track, so it
    /// stays silent until lift replaces spin.
    /// </summary>
    [Fact]
    public void A_looping_animation_completes_each_time_round_and_ends_when_replaced()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        int completes = 0;
        var ended = new List<string>();
        sk.Completed += (_, _) => completes++;
        sk.Ended += (_, name) => ended.Add(name);
        sk.SetAnimation(0, "spin", loop: true);

        host.Step(20); // 2.5 s
        Assert.Equal(2, completes);
        Assert.Empty(ended);

        sk.SetAnimation(0, "lift", loop: true);
        // The check comes after a frame, so it holds whether Ended is raised inside the call or
        // during the next update.
        host.Step(1);
        Assert.Equal(new[] { "spin" }, ended);
    }

    /// <summary>
    /// The time that passes for a track is the frame step times the world's scale times the
    /// component's own. In one 0.125 s frame the plain figure moves 0.125 s and the fast one 0.25
    /// s; with the world at 0 both stand still.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_play_head_and_events_and_the_component_scale_multiplies()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        var fast = Figure(host, Arm(), "Fast");
        fast.TimeScale = 2f;
        int events = 0;
        sk.EventFired += (_, _) => events++;
        sk.SetAnimation(0, "beat", true);
        fast.SetAnimation(0, "spin", true);
        host.Step(1);

        host.World.Time.TimeScale = 0f;
        host.Step(10);
        Near(0.125f, sk.GetTrackTime());
        Near(0.25f, fast.GetTrackTime());
        Assert.Equal(0, events);

        host.World.Time.TimeScale = 1f;
        // One more frame takes the plain figure from 0.125 to 0.25 s, onto event a. It fires now
        // for the first time, so the ten frozen frames neither fired it early nor used it up.
        host.Step(1);
        Near(0.25f, sk.GetTrackTime());
        Near(0.5f, fast.GetTrackTime());
        Assert.Equal(1, events);
    }

    /// <summary>
    /// Two tracks move the arm off its setup pose first: after 0.75 s lift has raised Y and spin
    /// has turned it. No frame is stepped after the reset, so the local pose and the world position
    /// must both be current when the call returns.
    /// </summary>
    [Fact]
    public void Reset_to_setup_pose_applies_at_once()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "lift", true);
        sk.SetAnimation(1, "spin", true);
        host.Step(6);
        Assert.NotEqual(0f, sk.Skeleton!.GetBone(1).Y);

        sk.ResetToSetupPose();

        BonePose arm = sk.Skeleton.GetBone(1);
        Assert.Equal(1f, arm.X);
        Assert.Equal(0f, arm.Y);
        Assert.Equal(10f, arm.Rotation);
        // The world transform follows without a frame: the hand sits 2 along the arm, turned by 10 degrees.
        Vector2 hand = sk.GetBoneWorldPosition("hand");
        Near(1f + 2f * MathF.Cos(10f * MathF.PI / 180f), hand.X);
        Near(2f * MathF.Sin(10f * MathF.PI / 180f), hand.Y);
    }

    /// <summary>
    /// The mix weight is the time since the change divided by the pair's 0.5 s: 0.25, 0.5 and then
    /// 1. Lift goes on playing meanwhile, so its own Y rises by 2 a second while its share of the
    /// pose grows.
    /// </summary>
    [Fact]
    public void A_change_crosses_over_for_the_pair_mix_time_instead_of_popping()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "spin", loop: false);
        host.Step(8); // spin held at its end: rotation 100
        Near(100f, ArmRotation(sk));

        sk.SetAnimation(0, "lift", loop: false); // pair mix 0.5 s
        host.Step(1);
        Assert.True(sk.IsMixing());
        // Quarter of the way from spin's pose (100, y 0) to lift's (setup rotation 10, y 0.25 at 0.125 s).
        Near(100f - 90f * 0.25f, ArmRotation(sk));
        // Two factors of 0.25 meet here: lift's own Y at 0.125 s, which is 0.25, and the mix
        // weight, which is also 0.25. The result is 0.0625.
        Near(0.25f * 0.25f, sk.Skeleton!.GetBone(1).Y);

        host.Step(1);
        Near(100f - 90f * 0.5f, ArmRotation(sk));

        host.Step(2); // 0.5 s: the mix is over
        Assert.False(sk.IsMixing());
        Near(10f, ArmRotation(sk));
        Near(1f, sk.Skeleton.GetBone(1).Y);
    }

    /// <summary>
    /// Lift has ended at Y = 2, and spin does not key Y, so the target is the setup value 0. With a
    /// mix of 0.25 s one frame is half way, at 1, and the second frame finishes it.
    /// </summary>
    [Fact]
    public void Pairs_without_their_own_time_use_the_default_mix()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "lift", loop: false);
        host.Step(8);

        sk.SetAnimation(0, "spin", loop: false); // default 0.25 s
        host.Step(1);
        Assert.True(sk.IsMixing());
        Near(2f * 0.5f, sk.Skeleton!.GetBone(1).Y);
        host.Step(1);
        Assert.False(sk.IsMixing());
        Near(0f, sk.Skeleton.GetBone(1).Y);
    }

    /// <summary>
    /// Two frames into the 0.5 s mix the arm stands half way between 100 and 10, at 55. The next
    /// change must start from that mixed pose: half way to 10 in one frame is 32.5. Starting from
    /// either animation's own pose would make the arm jump.
    /// </summary>
    [Fact]
    public void A_change_during_a_crossover_starts_from_the_pose_as_it_stands()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "spin", loop: false);
        host.Step(8);
        sk.SetAnimation(0, "lift", loop: false);
        host.Step(2);
        float standing = ArmRotation(sk);

        sk.SetAnimation(0, "steps", loop: false); // default 0.25 s from the frozen pose
        host.Step(1);

        // Steps keys rotation 0 (stepped) until 0.5 s, so its target is the setup rotation.
        Near(standing + (10f - standing) * 0.5f, ArmRotation(sk));
    }

    /// <summary>
    /// The steps animation keys 0, then 40 at 0.5 s and 80 at 1 s, which read as 10, 50 and 90 with
    /// the setup angle. The first key is stepped, so 0.375 s still shows 10 with no drift towards
    /// 50.
    /// </summary>
    [Fact]
    public void Stepped_keys_hold_and_bezier_keys_ease()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "steps", loop: false);

        host.Step(3); // 0.375: still the first (stepped) key
        Near(10f, ArmRotation(sk));
        host.Step(1); // 0.5: the second key
        Near(50f, ArmRotation(sk));
        host.Step(1); // 0.625: a quarter into the ease-in-out segment, so less than a quarter of the way
        float r = ArmRotation(sk) - 50f;
        // A linear segment would have moved exactly 10 degrees by now. The upper bound of 9 rules
        // that out, and the lower bound of 0.5 rules out a key that is merely held.
        Assert.InRange(r, 0.5f, 0.25f * 40f - 1f);
        host.Step(3);
        Near(90f, ArmRotation(sk));
    }

    /// <summary>
    /// The figure draws two parts, arm and hand, so the count and kind of the items show which
    /// attachment is active and in what order. The same animation keys all three timelines, checked
    /// at 0.25, 0.5 and 0.75 s.
    /// </summary>
    [Fact]
    public void Slot_colour_attachment_and_draw_order_timelines_change_what_is_drawn()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        var system = AnimationSystem.For(host.World);
        sk.SetAnimation(0, "steps", loop: false);

        host.Step(2); // 0.25: box, white fading to clear, setup order
        Assert.Equal(2, system.DrawItems.Count);
        Assert.Equal(AttachmentKind.Rectangle, system.DrawItems[0].Kind);
        Near(0.75f, system.DrawItems[0].Color.a);
        Near(0.75f, system.DrawItems[0].Color.r); // attachment red 1 × slot 0.75
        Near(0f, system.DrawItems[0].Color.g);

        host.Step(2); // 0.5: triangle, drawn after the hand
        Assert.Equal(AttachmentKind.Ellipse, system.DrawItems[0].Kind);
        Assert.Equal(AttachmentKind.Polygon, system.DrawItems[1].Kind);
        Assert.Equal(3, system.DrawItems[1].VertexCount);

        host.Step(2); // 0.75: no attachment on the arm
        Assert.Equal(1, system.DrawItems.Count);
        Assert.Equal(AttachmentKind.Ellipse, system.DrawItems[0].Kind);
    }

    /// <summary>
    /// Facing left can be done by a negative X scale or a 180 degree yaw, and both must give the
    /// same mirrored picture. The hand reaches about x = 7.97 on the plain figure, so about 10 −
    /// 7.97 = 2.03 when mirrored about x = 5.
    /// </summary>
    [Fact]
    public void The_draw_list_is_in_world_space_and_mirrors_with_facing()
    {
        using var host = Host();
        var right = Figure(host, Arm(), "Right");
        right.Transform.LocalPosition = new Vector3(5, 0, 2);
        var scaled = Figure(host, Arm(), "Scaled");
        scaled.Transform.LocalPosition = new Vector3(5, 0, 0);
        scaled.Transform.LocalScale = new Vector3(-1, 1, 1);
        var yawed = Figure(host, Arm(), "Yawed");
        yawed.Transform.LocalPosition = new Vector3(5, 0, 0);
        yawed.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        host.Step();

        float rightHand = right.GetBoneWorldPosition("hand").X;
        Assert.True(rightHand > 7f, $"hand at {rightHand}");
        Near(10f - rightHand, scaled.GetBoneWorldPosition("hand").X);
        Near(10f - rightHand, yawed.GetBoneWorldPosition("hand").X);

        var items = AnimationSystem.For(host.World).DrawItems;
        Assert.Equal(6, items.Count);
        // Each figure adds two items, so 0, 2 and 4 are the first parts of the three figures. Item
        // 0 belongs to the plain one, the only figure at depth 2.
        Assert.False(items[0].Mirrored);
        Assert.Equal(2f, items[0].Depth);
        Assert.True(items[2].Mirrored);
        Assert.True(items[4].Mirrored);
        // The box is 2 wide, centred 1 along the arm from x = 6.
        items[0].GetCorners(out var bl, out _, out var tr, out _);
        Near(6f + MathF.Cos(10f * MathF.PI / 180f), (bl.X + tr.X) / 2f);
    }

    /// <summary>
    /// The figure named Back is created second but has the lower sorting order, so its two items
    /// must come first; its Z of 7 appears as their depth. The canvas skeleton's two items must not
    /// add to the world list's four.
    /// </summary>
    [Fact]
    public void Skeletons_draw_by_sorting_order_and_canvas_skeletons_go_to_their_own_list()
    {
        using var host = Host();
        var front = Figure(host, Arm(), "Front");
        front.SortingOrder = 5;
        var back = Figure(host, Arm(), "Back");
        back.SortingOrder = -1;
        back.Transform.LocalPosition = new Vector3(0, 0, 7);
        var ui = host.World.CreateObject("Ui").AddComponent<SkeletonGraphic>();
        ui.SkeletonData = Arm();
        host.Step();

        var system = AnimationSystem.For(host.World);
        Assert.Equal(4, system.DrawItems.Count);
        Assert.Equal(-1, system.DrawItems[0].SortingOrder);
        Assert.Equal(7f, system.DrawItems[1].Depth);
        Assert.Equal(5, system.DrawItems[3].SortingOrder);
        Assert.Equal(2, system.CanvasItems.Count);

        // Deactivating an object takes its parts out at the next frame, so the front figure moves
        // up to index 0.
        back.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(2, system.DrawItems.Count);
        Assert.Equal(5, system.DrawItems[0].SortingOrder);
    }

    /// <summary>
    /// Lift keys Y and spin keys rotation, so the two tracks can be told apart in one bone: Y = 2
    /// comes from track 0 and 100 degrees from track 1.
    /// </summary>
    [Fact]
    public void A_layer_track_changes_only_what_it_keys()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "lift", loop: false);
        sk.SetAnimation(1, "spin", loop: false);
        host.Step(8);

        Near(2f, sk.Skeleton!.GetBone(1).Y);
        Near(100f, ArmRotation(sk));
        Assert.Equal("spin", sk.GetAnimationName(1));

        // With the layer gone nothing keys the rotation, so it must fall back to the setup angle
        // instead of keeping the last value. Track 0 is not disturbed.
        sk.ClearTrack(1);
        host.Step();
        Near(10f, ArmRotation(sk));
        Near(2f, sk.Skeleton.GetBone(1).Y);
    }

    /// <summary>
    /// The handler replaces the animation on the very track whose completion is being reported, so
    /// playback must cope with its track changing under it. Once ends at 0.5 s, in the 4th frame,
    /// and the new name is visible straight after it.
    /// </summary>
    [Fact]
    public void A_callback_may_change_the_animation()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.Completed += (_, name) =>
        {
            if (name == "once")
                sk.SetAnimation(0, "spin", true);
        };
        sk.SetAnimation(0, "once", false);
        host.Step(4);
        Assert.Equal("spin", sk.AnimationName);
        // Half a second is enough for the crossover to run out, and the log must hold no error
        // from the change made inside the callback.
        host.Step(4);
        Assert.False(sk.IsMixing());
        Assert.Equal(0, host.LogLines.Count(Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// The system keeps one list for the whole world, so a destroyed figure's two parts must leave
    /// it. The count is read after a frame, once the list has been rebuilt.
    /// </summary>
    [Fact]
    public void Destroying_the_object_takes_it_out_of_the_draw_list()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        host.Step();
        Assert.Equal(2, AnimationSystem.For(host.World).DrawItems.Count);
        host.World.Destroy(sk.GameObject);
        host.Step();
        Assert.Equal(0, AnimationSystem.For(host.World).DrawItems.Count);
    }
}
