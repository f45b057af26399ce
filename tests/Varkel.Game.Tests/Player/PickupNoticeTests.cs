/*
 * Checks when the player notices an interactable object and when the feedback event follows. Each
 * test places a target in a PickupRig, steps simulated time and compares the detection flags with
 * NoticeCount, which counts the event itself. The log line marks the start or stop of the
 * feedback, so it can appear although the event has not fired.
 */
using Varkel.Engine.Core;

namespace Varkel.Game.Tests.Player;

public class PickupNoticeTests
{
    private static int Count(PickupRig p, string line)
    {
        int n = 0;
        foreach (var e in p.Rig.Host.LogLines.Entries)
        {
            if (e.Message == line)
                n++;
        }
        return n;
    }

    // The pause is 0.2 s before the idle flag drops and 0.1 s more before the feedback.
    [Fact]
    public void Standing_idle_facing_an_object_fires_the_feedback_once_after_the_pause()
    {
        using var p = PickupRig.Create();
        p.Target(0.8f);
        p.Rig.Step();
        Assert.True(p.Notice.isObjectDetected);
        Assert.True(p.Notice.isInteractFeedback);
        Assert.Equal(1, Count(p, "Interact Feedback"));

        // With the single step above, the waits round to 12, 16, 19 and 22 steps of 1/64 s:
        // 0.1875, 0.25, 0.297 and 0.344 s. They fall on either side of the 0.2 s and 0.3 s marks.
        p.Seconds(0.17f);
        Assert.True(p.State.IsIdle);
        p.Seconds(0.06f);
        Assert.False(p.State.IsIdle);
        p.Seconds(0.05f);
        Assert.Equal(0, p.NoticeCount);
        p.Seconds(0.05f);
        Assert.Equal(1, p.NoticeCount);

        p.Seconds(2f);
        Assert.Equal(1, p.NoticeCount);
        Assert.Equal(1, Count(p, "Interact Feedback"));
    }

    // Gone before the feedback: nothing fires, and it re-arms for the next object.
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.4f, 1)]
    public void The_feedback_stops_when_the_object_is_gone_and_re_arms_for_the_next(float goneAfter, int firedBefore)
    {
        using var p = PickupRig.Create();
        GameObject target = p.Target(0.8f);
        p.Rig.Step();
        // The three cases remove the target before the idle flag drops, between that and the
        // event, and after the event.
        p.Seconds(goneAfter);
        p.Rig.World.Destroy(target);
        p.Rig.Step(2);
        Assert.False(p.Notice.isObjectDetected);
        Assert.False(p.Notice.isInteractFeedback);
        Assert.Equal(1, Count(p, "Stop Interact Feedback"));
        p.Seconds(1f);
        Assert.Equal(firedBefore, p.NoticeCount);

        // The walking component sets the idle flag again from the stick; here the test stands in for it.
        p.State.IsIdle = true;
        p.Target(0.8f);
        p.Seconds(0.5f);
        Assert.Equal(firedBefore + 1, p.NoticeCount);
    }

    /// <summary>
    /// A yaw of 180 turns the player toward -x, so the target at 0.8 is then behind it and the one
    /// at -0.8 ahead.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 180f, false)]
    [InlineData(0.8f, 180f, false)]
    [InlineData(-0.8f, 180f, true)]
    [InlineData(1.2f, 0f, false)]
    public void Only_an_object_ahead_within_reach_is_noticed(float x, float yaw, bool noticed)
    {
        using var p = PickupRig.Create();
        p.Rig.Player.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, yaw, 0f);
        p.Target(x);
        p.Seconds(0.5f);
        Assert.Equal(noticed, p.Notice.isObjectDetected);
        Assert.Equal(noticed ? 1 : 0, p.NoticeCount);
    }

    [Fact]
    public void The_feedback_waits_out_a_carried_object()
    {
        using var p = PickupRig.Create();
        p.Key(0.4f);
        p.Rig.Step(3);
        p.Hold(true);
        p.Rig.Step();
        Assert.True(p.State.IsPickupObject);
        p.Target(0.8f);
        p.Seconds(0.5f);
        // Half a second is well past the 0.3 s pause: the feedback is armed, but the event is held
        // back while the key is carried.
        Assert.True(p.Notice.isInteractFeedback);
        Assert.Equal(0, p.NoticeCount);
    }
}
