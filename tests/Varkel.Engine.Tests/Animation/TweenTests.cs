/*
 * Checks tweens, which move a value or an object's transform over time and are updated by the
 * world's frames. A test starts a tween, steps the host and compares the value, the handle or the
 * callback counts. The first frame writes the start value and later ones add 1/8 s each, so a
 * tween of 1 s needs 9 frames, not 8. Exact equality is used where the end value must be assigned
 * as given, and a tolerance where it is interpolated.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using static Varkel.Engine.Tests.Animation.AnimationKit;

namespace Varkel.Engine.Tests.Animation;

public class TweenTests
{
    // Frame 1 writes the start value; each later frame adds one 1/8 s step.
    [Theory]
    [InlineData(Ease.Linear, 1, 0f)]
    [InlineData(Ease.Linear, 3, 0.25f)]
    [InlineData(Ease.Linear, 5, 0.5f)]
    [InlineData(Ease.Linear, 7, 0.75f)]
    [InlineData(Ease.Linear, 9, 1f)]
    [InlineData(Ease.InSine, 1, 0f)]
    [InlineData(Ease.InSine, 3, 0.0761205f)]  // 1 − cos(π/8)
    [InlineData(Ease.InSine, 5, 0.2928932f)]  // 1 − cos(π/4)
    [InlineData(Ease.InSine, 7, 0.6173166f)]  // 1 − cos(3π/8)
    [InlineData(Ease.InSine, 9, 1f)]
    public void Curves_at_a_few_points(Ease ease, int frames, float expected)
    {
        using var host = Host();
        // NaN equals nothing, so a tween that does not write at all cannot pass by chance, not
        // even in the cases that expect 0.
        float value = float.NaN;
        Tween.Value(host.World, 0f, 1f, 1f, v => value = v).SetEase(ease);

        host.Step(frames);

        Near(expected, value, 1e-5f);
    }

    // Duration 0.5, so one round trip is 1 s: out at 0.5, back at 1.0, out again at 1.5.
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(3, 15f)]
    [InlineData(5, 20f)]
    [InlineData(7, 15f)]
    [InlineData(9, 10f)]
    [InlineData(13, 20f)]
    [InlineData(17, 10f)]
    [InlineData(81, 10f)]
    public void Ping_pong_forever_has_a_period_of_twice_the_duration(int frames, float expected)
    {
        using var host = Host();
        var go = host.World.CreateObject("Bob");
        // The start is taken from the object's present position, so it must be set before the
        // tween is made.
        go.Transform.Position = new Vector3(10, 0, 0);
        Tween.MoveX(go, 20f, 0.5f).SetPingPong();

        // The first frame adds no time: 3 frames are 0.25 s, half way out at 15. At 81 frames, 10
        // s or ten round trips have passed, and the value must still be back at 10 without drift.
        host.Step(frames);

        Near(expected, go.Transform.Position.X);
        Assert.True(Tween.IsTweening(go));
    }

    /// <summary>
    /// The comparison is exact, so the last write must be the start value itself and not an
    /// interpolated one near it. Forty frames run far past the end, to catch a second completion.
    /// </summary>
    [Fact]
    public void A_finite_ping_pong_ends_exactly_where_it_began_and_completes_once()
    {
        using var host = Host();
        int done = 0;
        float last = float.NaN;
        var h = Tween.Value(host.World, 0.3f, 0.7f, 0.3f, v => last = v).SetPingPong(2).SetOnComplete(() => done++);

        host.Step(40);

        Assert.Equal(0.3f, last);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
    }

    /// <summary>
    /// Names the four ways to cancel that the theory below runs through. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum CancelBy
    {
        Handle,
        Id,
        Object,
        All,
    }

    [Theory]
    [InlineData(CancelBy.Handle)]
    [InlineData(CancelBy.Id)]
    [InlineData(CancelBy.Object)]
    [InlineData(CancelBy.All)]
    public void Cancelling_freezes_the_value_and_calls_nothing(CancelBy how)
    {
        using var host = Host();
        var go = host.World.CreateObject("Mover");
        int updates = 0, completes = 0;
        // Both callbacks are counted because cancelling is neither an update nor a completion: the
        // first count must stop and the second stay at 0.
        var h = Tween.MoveX(go, 8f, 1f).SetOnUpdate(_ => updates++).SetOnComplete(() => completes++);
        var other = host.World.CreateObject("Other");
        Tween.MoveX(other, 8f, 1f);
        host.Step(5); // x = 4

        switch (how)
        {
            case CancelBy.Handle:
                h.Cancel();
                break;
            case CancelBy.Id:
                Assert.True(Tween.Cancel(host.World, h.Id));
                break;
            // Cancelling by object returns how many tweens it dropped, here the single one on this
            // object.
            case CancelBy.Object:
                Assert.Equal(1, Tween.Cancel(go));
                break;
            default:
                Tween.CancelAll(host.World);
                break;
        }
        int updatesAtCancel = updates;
        // Long enough for the other object's 1 s tween to finish at 8 unless it was cancelled as
        // well.
        host.Step(20);

        Near(4f, go.Transform.Position.X);
        Assert.Equal(updatesAtCancel, updates);
        Assert.Equal(0, completes);
        Assert.False(h.IsActive);
        // Only cancel-all reaches the other object's tween.
        Near(how == CancelBy.All ? 4f : 8f, other.Transform.Position.X);
    }

    /// <summary>
    /// A field that was never assigned holds 0, so cancelling it must not hit a real tween. With
    /// ids starting at 1 the call finds nothing, returns false, and the tween still reaches its
    /// end.
    /// </summary>
    [Fact]
    public void Ids_start_at_one_and_cancelling_id_zero_does_nothing()
    {
        using var host = Host();
        var go = host.World.CreateObject("Mover");
        var h = Tween.MoveX(go, 8f, 1f);

        Assert.Equal(1, h.Id);
        Assert.False(Tween.Cancel(host.World, 0));
        host.Step(9);

        Assert.Equal(8f, go.Transform.Position.X);
    }

    [Fact]
    public void A_stale_handle_cannot_cancel_the_tween_that_reused_its_slot()
    {
        using var host = Host();
        var go = host.World.CreateObject("Mover");
        var first = Tween.MoveX(go, 1f, 0.125f);
        // With a duration of one frame step, frame 1 writes the start and frame 2 the end, so by
        // frame 3 the tween is over and its slot is free for the next one.
        host.Step(3);
        Assert.False(first.IsActive);

        var second = Tween.MoveX(go, 9f, 1f);
        // Both the handle and its id are now out of date, and either could hit the new tween if
        // matched by slot alone. The generation, raised by one on reuse, and the new id tell them
        // apart.
        first.Cancel();
        Assert.False(Tween.Cancel(host.World, first.Id));
        host.Step(9);

        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(first.Generation + 1, second.Generation);
        Assert.Equal(9f, go.Transform.Position.X);
    }

    /// <summary>
    /// Two steps of 0.125 s bring Y to 2. The 30 paused frames add nothing, and the two after them
    /// add 0.25 s, giving 4. Resuming goes on from where the tween stood and does not write the
    /// start again.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_tweens_and_they_go_on_afterwards()
    {
        using var host = Host();
        var go = host.World.CreateObject("Mover");
        Tween.MoveY(go, 8f, 1f);
        host.Step(3); // y = 2
        host.World.Time.TimeScale = 0f;
        host.Step(30);
        Near(2f, go.Transform.Position.Y);

        host.World.Time.TimeScale = 1f;
        host.Step(2);
        Near(4f, go.Transform.Position.Y);
    }

    /// <summary>
    /// The four values come at 0, 0.125, 0.25 and 0.375 s. The last frame passes the 0.3 s end and
    /// must write 0.7 itself; the other six frames must write nothing more.
    /// </summary>
    [Fact]
    public void The_first_update_writes_the_start_and_the_last_the_exact_end()
    {
        using var host = Host();
        var values = new List<float>();
        int done = 0;
        // 0.3 s is not a whole number of 1/8 s frames, and 0.1 → 0.7 does not land exactly by interpolation.
        Tween.Value(host.World, 0.1f, 0.7f, 0.3f, values.Add).SetEase(Ease.InSine).SetOnComplete(() => done++);

        host.Step(10);

        Assert.Equal(0.1f, values[0]);
        Assert.Equal(0.7f, values[^1]);
        Assert.Equal(4, values.Count);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The tween counts in plain degrees from 270 to 360, so half way is 315. The end is checked on
    /// the callback's value, which must be 360 and not the equal angle 0.
    /// </summary>
    [Fact]
    public void Rotate_z_counts_up_from_the_current_angle_rather_than_taking_the_short_way()
    {
        using var host = Host();
        var go = host.World.CreateObject("Wheel");
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 270);
        var seen = new List<float>();
        Tween.RotateZ(go, 360f, 1f).SetOnUpdate(seen.Add);

        host.Step(5);
        Near(315f, seen[^1]);
        Near(315f, go.Transform.LocalEulerAngles.Z);
        host.Step(4);
        Assert.Equal(360f, seen[^1]);
    }

    [Fact]
    public void Scale_move_and_local_move_reach_their_targets()
    {
        using var host = Host();
        var parent = host.World.CreateObject("Parent");
        // The parent stands away from the origin, and is scaled as well, so the child's local
        // position differs from its world position. Mixing up the two spaces would show in the
        // result.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var child = host.World.CreateObject("Child", parent.Transform);
        var world = host.World.CreateObject("World");

        Tween.Scale(parent, 3f, 0.5f);
        Tween.MoveLocal(child, new Vector3(1, 2, 3), 0.5f);
        Tween.Move(world, new Vector3(-4, 5, 6), 0.5f);
        host.Step(3);
        // Three frames are 0.25 s, half of the duration, so the uniform scale is half way from 1
        // to 3.
        Near(2f, parent.Transform.LocalScale.X);
        host.Step(2);

        Assert.Equal(new Vector3(3f), parent.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(-4, 5, 6), world.Transform.Position);
    }

    /// <summary>
    /// Covers a tween that moves the object and a plain value tween tied to it. Both must go with
    /// the object, leaving no active tween, no completion call and no logged error from touching
    /// something destroyed.
    /// </summary>
    [Fact]
    public void Destroying_the_object_drops_its_tweens_without_callbacks()
    {
        using var host = Host();
        var go = host.World.CreateObject("Doomed");
        int calls = 0;
        var h = Tween.MoveX(go, 5f, 1f).SetOnUpdate(_ => calls++).SetOnComplete(() => calls++);
        Tween.Value(go, 0f, 1f, 1f, _ => calls++);
        host.Step(2);
        int before = calls;

        host.World.Destroy(go);
        host.Step(20);

        Assert.Equal(before, calls);
        Assert.False(h.IsActive);
        Assert.Equal(0, TweenSystem.For(host.World).ActiveCount);
        Assert.Equal(0, host.LogLines.Count(Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// The host's 1/8 s frames still count as real time while the world's scale is 0, so 5 frames
    /// complete the 0.5 s move.
    /// </summary>
    [Fact]
    public void A_tween_on_real_time_runs_through_a_pause()
    {
        using var host = Host();
        var go = host.World.CreateObject("Menu");
        Tween.MoveX(go, 1f, 0.5f).SetIgnoreTimeScale();
        host.World.Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(1f, go.Transform.Position.X);
    }

    /// <summary>
    /// The first tween ends on frame 3, and its callback adds a new one while tweens are being
    /// updated. X reads exactly 1 there, since the follow-up can have written nothing but its own
    /// start, which is also 1. Three more frames finish it.
    /// </summary>
    [Fact]
    public void A_callback_may_start_another_tween()
    {
        using var host = Host();
        var go = host.World.CreateObject("Chain");
        Tween.MoveX(go, 1f, 0.25f).SetOnComplete(() => Tween.MoveX(go, 3f, 0.25f));
        host.Step(3);
        Assert.Equal(1f, go.Transform.Position.X);
        host.Step(3);
        Assert.Equal(3f, go.Transform.Position.X);
    }

    /// <summary>
    /// The throwing tween is made first, so its failure must not keep the later one from being
    /// updated in the same frame. It is not dropped either: its updates at 0, 0.125 and 0.25 s each
    /// log an error, which makes 3.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var host = Host();
        var go = host.World.CreateObject("Steady");
        Tween.Value(host.World, 0f, 1f, 0.25f, _ => throw new InvalidOperationException("bad callback"));
        Tween.MoveX(go, 2f, 0.25f);

        host.Step(3);

        Assert.Equal(2f, go.Transform.Position.X);
        Assert.Equal(3, host.LogLines.Count(Diagnostics.LogLevel.Error));
    }
}
