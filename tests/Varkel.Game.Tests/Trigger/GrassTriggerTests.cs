/*
 * Checks which hook a grass volume runs for a visitor, by recording the hooks under plain names in
 * the rig's journal and counting the entries. One test walks a tagged player in and out for the
 * four mixes of pace and facing. The other sends in an untagged visitor and expects an empty
 * journal.
 */
using System.Numerics;
using Varkel.Player;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class GrassTriggerTests
{
    [Theory]
    [InlineData(false, true, "walk right")]
    [InlineData(false, false, "walk left")]
    [InlineData(true, true, "run right")]
    [InlineData(true, false, "run left")]
    public void Each_physics_step_inside_runs_the_hook_for_the_players_pace_and_facing_and_leaving_runs_idle(
        bool run, bool facingRight, string expected)
    {
        using var rig = new TriggerRig();
        var grass = rig.Volume().AddComponent<TriggerAnimateGrass>();
        rig.Record(grass.OnLeftWalkAnimation, "walk left");
        rig.Record(grass.OnRightWalkAnimation, "walk right");
        rig.Record(grass.OnLeftRunAnimation, "run left");
        rig.Record(grass.OnRightRunAnimation, "run right");
        rig.Record(grass.OnIdleAnimation, "idle");
        var player = rig.Visitor("Player", tag: "Player");
        var state = player.AddComponent<PlayerBaseState>();
        rig.Host.Step();
        state.IsRun = run;
        state.IsFacingRight = facingRight;

        rig.MoveAndStep(player, Vector3.Zero);
        // With the entry step this makes ten steps inside; the range of 9 to 10 leaves open
        // whether the entry step itself runs the hook.
        rig.Host.Step(9);
        // Standing still inside counts as walking: once a step, the one hook only.
        Assert.InRange(rig.Count(expected), 9, 10);
        // Equal totals prove that none of the other four hooks ran.
        Assert.Equal(rig.Count(expected), rig.Journal.Count);

        rig.MoveAndStep(player, TriggerRig.Away);
        rig.Host.Step(5);
        Assert.Equal(1, rig.Count("idle"));
        // The single extra entry is the idle one, so the pace hook stops once the player is out.
        Assert.Equal(rig.Count(expected) + 1, rig.Journal.Count);
    }

    [Fact]
    public void Something_without_the_tag_moves_no_grass()
    {
        using var rig = new TriggerRig();
        var grass = rig.Volume().AddComponent<TriggerAnimateGrass>();
        rig.Record(grass.OnRightWalkAnimation, "walk right");
        rig.Record(grass.OnLeftWalkAnimation, "walk left");
        rig.Record(grass.OnIdleAnimation, "idle");
        var cat = rig.Visitor("Cat");
        // The cat carries the player's state component too, so only the missing tag can keep the
        // grass still.
        cat.AddComponent<PlayerBaseState>();
        rig.Host.Step();
        rig.MoveAndStep(cat, Vector3.Zero);
        rig.Host.Step(5);
        rig.MoveAndStep(cat, TriggerRig.Away);
        rig.Host.Step(2);
        Assert.Empty(rig.Journal);
    }
}
