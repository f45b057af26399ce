/*
 * Checks TriggerObjectAnimateSkeleton, which switches a skeleton's animation when a visitor with
 * the right tag enters its volume and switches it back when a visitor leaves, unless it is set to
 * animate one time. Rig puts the skeleton and the trigger on the same volume, starts the skeleton
 * on "still" and steps one frame. The tests then move visitors in and out and read the skeleton's
 * current animation name.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class SkeletonTriggerTests
{
    private const string DoorJson = """
    {
      "name": "Door",
      "bones": [ { "name": "root" }, { "name": "leaf", "parent": "root" } ],
      "slots": [ { "name": "leaf", "bone": "leaf", "color": "#201510", "attachment": "l",
        "attachments": { "l": { "type": "rectangle", "width": 1, "height": 2 } } } ],
      "animations": {
        "still": { "bones": { "leaf": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 0 } ] } } },
        "shudder": { "bones": { "leaf": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.2, "value": 3 } ] } } }
      }
    }
    """;

    private static readonly SkeletonData Door = SkeletonDataLoader.Parse(DoorJson, "skeletons/TestDoor.json");

    /// <summary>
    /// Disposing the returned rig is left to the caller. The idle animation is the one already
    /// playing, so a return to idle reads as "still" again.
    /// </summary>
    private static (TriggerRig Rig, SkeletonAnimation Skeleton) Rig(bool oneTime)
    {
        var rig = new TriggerRig();
        var volume = rig.Volume();
        var skeleton = volume.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = Door;
        skeleton.Loop = true;
        skeleton.AnimationName = "still";
        var animate = volume.AddComponent<TriggerObjectAnimateSkeleton>();
        animate.CompareTagTrigger = "Player";
        animate.isOneTimeAnimate = oneTime;
        animate.animTrigger = "shudder";
        animate.animIdle = "still";
        rig.Host.Step();
        return (rig, skeleton);
    }

    [Theory]
    [InlineData(false, "Player", "still")]
    [InlineData(false, "Untagged", "still")]   // any leaver puts it back, tagged or not
    [InlineData(true, "Player", "shudder")]
    [InlineData(true, "Untagged", "shudder")]
    public void The_tagged_entry_plays_the_trigger_animation_and_a_leaver_returns_it_to_idle_unless_one_time(
        bool oneTime, string leaverTag, string afterLeave)
    {
        var (rig, skeleton) = Rig(oneTime);
        using var _ = rig;
        var player = rig.Visitor("Player", tag: "Player");
        var leaver = leaverTag == "Player" ? player : rig.Visitor("Rat", tag: leaverTag);
        // An untagged leaver has to be inside before it can leave, so it goes in first, which must
        // not start the animation. The player is then still inside when the rat leaves, yet the
        // skeleton returns to idle.
        if (leaver != player)
        {
            rig.MoveAndStep(leaver, Vector3.Zero);
            Assert.Equal("still", skeleton.AnimationName);
        }
        rig.MoveAndStep(player, Vector3.Zero);
        Assert.Equal("shudder", skeleton.AnimationName);

        rig.MoveAndStep(leaver, TriggerRig.Away);
        Assert.Equal(afterLeave, skeleton.AnimationName);
    }

    [Fact]
    public void An_untagged_entry_leaves_the_skeleton_alone()
    {
        var (rig, skeleton) = Rig(false);
        using var _ = rig;
        var rat = rig.Visitor("Rat");
        rig.Host.Step(3);
        float before = skeleton.GetTrackTime();
        rig.MoveAndStep(rat, Vector3.Zero);
        rig.Host.Step(3);
        Assert.Equal("still", skeleton.AnimationName);
        // The name would also read "still" if the entry had started that animation afresh, so the
        // track time is checked to have run on.
        Assert.True(skeleton.GetTrackTime() > before);
    }
}
