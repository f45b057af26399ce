/*
 * Checks how a player dies on touching a trigger object, and when the two death events fire. The
 * Rig helper configures PlayerDeadByTrigger and has both events append to a list, so one
 * comparison proves their order and number. Tests then spawn a kill object on the player and step
 * past or short of the configured delay.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PlayerDeadByTriggerTests
{
    private const string KillTag = "Enemy";
    private const string KillName = "Kill Trigger";

    private static PlayerRig Rig(float delay, List<string> calls) =>
        PlayerRig.Create(configure: go =>
        {
            var dead = go.AddComponent<PlayerDeadByTrigger>();
            dead.targetTag = KillTag;
            dead.targetName = KillName;
            dead.delayDead = delay;
            dead.onBeforeDeadEvent.AddListener(() => calls.Add("before"));
            dead.OnDeadTriggeredByObject.AddListener(() => calls.Add("dead"));
        });

    /// <summary>
    /// Tag and name must both match exactly, including case. Three steps end before the 0.5 s
    /// delay, so a match has locked the player and raised the first event but not yet the second.
    /// </summary>
    [Theory]
    [InlineData(KillTag, KillName, true)]
    [InlineData(KillTag, "Kill Trigger 2", false)]
    [InlineData(KillTag, "kill trigger", false)]
    [InlineData("Untagged", KillName, false)]
    [InlineData("Player", KillName, false)]
    public void Only_a_collider_with_the_configured_tag_and_name_kills(string tag, string name, bool kills)
    {
        var calls = new List<string>();
        using var rig = Rig(0.5f, calls);
        rig.Step();
        rig.KillObject(name, tag, new Vector3(0f, 1f, 0f));
        rig.Step(3);

        Assert.Equal(kills, rig.State.isDead);
        Assert.Equal(kills, rig.State.isPlayerLock);
        Assert.Equal(!kills, rig.State.canMovement);
        Assert.Equal(kills ? new[] { "before" } : Array.Empty<string>(), calls);
    }

    [Fact]
    public void The_death_hook_fires_once_in_real_time_while_the_game_is_paused()
    {
        var calls = new List<string>();
        using var rig = Rig(1.0f, calls);
        rig.Step();
        rig.KillObject(KillName, KillTag, new Vector3(0f, 1f, 0f));
        // Two matching objects touch the player in the same step, and still a single "before" may
        // be recorded.
        rig.KillObject(KillName, KillTag, new Vector3(0f, 1.5f, 0f));
        rig.Step();
        Assert.True(rig.State.isDead);
        Assert.False(rig.State.canJump);
        // Paused after the death, so the wait is already running. 0.9 s must not finish the 1 s
        // delay, while 1.1 s in total must, although game time stands still.
        rig.World.Time.TimeScale = 0f;

        rig.StepSeconds(0.9f);
        Assert.Equal(new[] { "before" }, calls);
        rig.StepSeconds(0.2f);
        Assert.Equal(new[] { "before", "dead" }, calls);
        rig.StepSeconds(3f);
        Assert.Equal(new[] { "before", "dead" }, calls);
    }

    [Fact]
    public void A_second_kill_object_while_dead_does_nothing()
    {
        var calls = new List<string>();
        using var rig = Rig(0.1f, calls);
        rig.Step();
        var first = rig.KillObject(KillName, KillTag, new Vector3(0f, 1f, 0f));
        rig.Step(10);
        // Removing the first object makes the second a fresh contact, so it is the dead state that
        // has to reject it.
        rig.World.Destroy(first);
        rig.Step();
        rig.KillObject(KillName, KillTag, new Vector3(0f, 1f, 0f));
        rig.Step(20);
        Assert.Equal(new[] { "before", "dead" }, calls);
    }

    [Fact]
    public void The_death_hook_is_dropped_when_the_player_is_destroyed_before_the_wait_ends()
    {
        var calls = new List<string>();
        using var rig = Rig(0.5f, calls);
        rig.Step();
        rig.KillObject(KillName, KillTag, new Vector3(0f, 1f, 0f));
        rig.Step();
        Assert.True(rig.State.isDead);
        // Destroyed while the 0.5 s wait is pending. The full second that follows would reveal a
        // late "dead" event.
        rig.World.Destroy(rig.Player);
        rig.StepSeconds(1f);
        Assert.Equal(new[] { "before" }, calls);
    }
}
