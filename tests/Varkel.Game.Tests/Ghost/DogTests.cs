/*
 * Drives the dog through its whole cycle in the code-built yard: asleep, chasing, barking at a
 * corner, killing, waiting out its reset and walking home to sleep. Each test makes its own yard,
 * places the player to provoke a change, steps time and reads the dog's flags, clip, position and
 * sounds. The waits are chosen against the yard's distances and the dog's speed, so changing
 * either can move a check into another phase. The dog's figure faces left at yaw 0 and right at
 * 180, while the player at yaw 0 looks right.
 */
using System.Numerics;
using Varkel.Ghost;

namespace Varkel.Game.Tests.Ghost;

public class DogTests
{
    private const float Dt = GhostRig.FrameStep;

    [Fact]
    public void A_sleeping_dog_stays_put_until_the_territory_is_entered_then_runs_after_the_player_facing_them()
    {
        using var yard = new DogRig();
        yard.StepSeconds(2f);
        Assert.True(yard.Dog.isIdle);
        Assert.Equal(0f, yard.DogX);
        Assert.False(yard.Dog.sfxDog!.IsPlaying);

        yard.PlacePlayer(6f);
        // At 4 units a second the dog covers 2 at most in this time, so it is still well short of
        // the player at 6 and cannot have caught them.
        yard.StepSeconds(0.5f);
        Assert.True(yard.Dog.isChasing);
        Assert.False(yard.Dog.isIdle);
        Assert.Equal("Run", yard.Animation);
        Assert.True(yard.DogX > 1f, $"the dog at {yard.DogX} did not run right");
        Assert.Equal(180f, yard.Dog.skeleton!.Transform.LocalEulerAngles.Y, 1e-3f);
        Assert.True(yard.Dog.sfxDog.IsPlaying);

        // Just inside the territory's left edge at −3, so the chase goes on and merely turns
        // round. The 0.3 s are too short for the dog to reach the player, about 4 units away.
        yard.PlacePlayer(-2.5f);
        yard.StepSeconds(0.3f);
        Assert.Equal(0f, yard.Dog.skeleton.Transform.LocalEulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void The_chase_sound_plays_on_through_the_chase_instead_of_starting_over_each_frame()
    {
        // A slow dog is only about 1.5 units along after 1.5 s, so no catch interrupts the sound.
        using var yard = new DogRig(speed: 1f);
        yard.PlacePlayer(8f);
        yard.StepSeconds(0.5f);
        Assert.True(yard.Dog.isChasing);
        float early = yard.Dog.sfxDog!.PlaybackTime;
        yard.StepSeconds(1f);
        Assert.True(yard.Dog.isChasing);
        // A sound restarted each frame would stay near zero. The clip lasts 3 s, so playback does
        // not wrap within the 1.5 s of the test and the two times can be compared.
        Assert.True(yard.Dog.sfxDog.PlaybackTime > early + 0.9f,
            $"the chase sound is at {yard.Dog.sfxDog.PlaybackTime} s after a second more of the chase (was {early})");
    }

    // The first corner waits the corner time of the player being down; every later one ends at once.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.25f)]
    public void A_player_up_on_the_ledge_is_safe_from_a_cornered_dog_and_stepping_down_resumes_the_chase_after_the_corner_time_once(float resetCorner)
    {
        using var yard = new DogRig(resetCorner: resetCorner);
        yard.PlacePlayer(DogRig.LedgeX, DogRig.LedgeTop);
        yard.RunToCorner();
        Assert.Equal("barking", yard.Animation);
        Assert.False(yard.Dog.isChasing);

        yard.StepSeconds(6f);
        Assert.True(yard.Dog.isCorner);
        Assert.False(yard.Dog.isCatchDone);
        // Six seconds with the player up have taken nothing off the timer, so the exact starting
        // value is expected.
        Assert.Equal(resetCorner, yard.Dog.sfTimerCorner);
        float cornerX = yard.DogX;

        // Down behind the dog, out of its reach.
        yard.PlacePlayer(cornerX - 4f);
        // Stopping 0.1 s short and then stepping just past it pins the release to the corner time:
        // with 1 s, still cornered at 0.9 and free by 1 s plus two frames.
        yard.StepSeconds(resetCorner - 0.1f);
        Assert.True(yard.Dog.isCorner, "the dog left the corner before the corner time");
        Assert.Equal(cornerX, yard.DogX);
        yard.StepSeconds(0.1f + 2 * Dt);
        Assert.False(yard.Dog.isCorner);
        Assert.True(yard.Dog.isChasing);
        Assert.Equal("Run", yard.Animation);

        // Back up before it gets there: it runs into the corner again, and this time a step down frees it at once.
        yard.StepSeconds(0.4f);
        yard.PlacePlayer(DogRig.LedgeX, DogRig.LedgeTop);
        yard.RunToCorner();
        yard.StepSeconds(1f);
        yard.PlacePlayer(yard.DogX - 4f);
        yard.Step(2);
        Assert.False(yard.Dog.isCorner);
        Assert.True(yard.Dog.isChasing);
    }

    // Only a player below the height counts as down.
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 0.99f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(0.5f, 0.75f, false)]
    [InlineData(2.5f, 2f, true)]
    public void The_corner_time_counts_only_while_the_player_is_below_the_height_check(float heightPosCheck, float playerY, bool counts)
    {
        using var yard = new DogRig(heightPosCheck: heightPosCheck, resetCorner: 0.5f);
        yard.PlacePlayer(DogRig.LedgeX, DogRig.LedgeTop);
        yard.RunToCorner();
        // Held where it is asked, whatever the floor says: the test is of the height alone.
        float x = yard.DogX - 4f;
        // The 64 frames are one second, twice the corner time of 0.5, so a timer that counts has
        // surely run out. The comparison is strict: with a height of 1, a player at 0.99 counts as
        // down and one at exactly 1 does not.
        for (int i = 0; i < 64; i++)
        {
            yard.PlacePlayer(x, playerY);
            yard.Step();
        }
        Assert.Equal(!counts, yard.Dog.isCorner);
        // For a player who does not count as down the timer must be untouched, not merely
        // unfinished.
        if (!counts)
            Assert.Equal(0.5f, yard.Dog.sfTimerCorner);
    }

    [Fact]
    public void Inside_the_chase_area_a_corner_does_not_stop_the_dog()
    {
        using var yard = new DogRig(chaseArea: true);
        yard.PlacePlayer(DogRig.LedgeX, DogRig.LedgeTop);
        // Passing the corner at 10 takes 2.5 s at the default speed, so 4 s leaves time to spare.
        yard.StepSeconds(4f);
        Assert.False(yard.Dog.isCorner);
        Assert.True(yard.Dog.isChasing);
        Assert.True(yard.DogX > DogRig.CornerX, $"the dog stopped at {yard.DogX}");
    }

    // Turned to face the dog: a player to its right looks back left (yaw −180°), to its left looks right.
    [Theory]
    [InlineData(3f, 1f, -180f)]
    [InlineData(-2.5f, 1f, 0f)]
    [InlineData(5f, 1.5f, -180f)]
    [InlineData(-2f, 0.6f, 0f)]
    public void At_the_catch_distance_the_dog_kills_turns_the_player_toward_it_and_shows_its_death_panel(float playerX, float catchDistance, float playerYaw)
    {
        using var yard = new DogRig(catchDistance: catchDistance);
        yard.PlacePlayer(playerX);
        for (int i = 0; i < 600 && !yard.Dog.isCatchDone; i++)
            yard.Step();
        Assert.True(yard.Dog.isCatchDone);
        Assert.True(yard.Dog.distancePlayer < catchDistance);
        // Not from far off: it ran in to within the distance.
        Assert.True(yard.Dog.distancePlayer > catchDistance - yard.Dog.chasingSpeed * 2 * Dt);
        // Idle is set after a kill as well as in sleep, so the flag alone does not tell the two
        // apart.
        Assert.True(yard.Dog.isIdle);
        Assert.False(yard.Dog.isChasing);
        Assert.Equal("kill2", yard.Animation);
        Assert.False(yard.Dog.skeleton!.Loop);
        Assert.Equal(playerYaw, yard.Rig.Player.Transform.LocalEulerAngles.Y, 1e-3f);
        Assert.True(yard.Panel.ActiveSelf);
        float x = yard.DogX;
        yard.StepSeconds(2f);
        Assert.Equal(x, yard.DogX);
    }

    // Leaving during the five seconds changes nothing; after them the panel goes and the dog trots home.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Five_seconds_after_a_kill_the_panel_hides_and_the_dog_walks_home_sits_and_sleeps(bool playerLeaves)
    {
        using var yard = new DogRig(speed: 4f);
        yard.PlacePlayer(6f);
        for (int i = 0; i < 600 && !yard.Dog.isCatchDone; i++)
            yard.Step();
        Assert.True(yard.Dog.isCatchDone);
        if (playerLeaves)
        {
            yard.StepSeconds(1f);
            yard.PlacePlayer(DogRig.Outside);
        }
        // Both rows arrive at 4.9 s after the kill, one of them having spent the last 3.9 with the
        // player gone.
        yard.StepSeconds((playerLeaves ? 4f : 5f) - 0.1f);
        Assert.True(yard.Panel.ActiveSelf, "the panel went before five seconds");
        Assert.True(yard.Dog.isCatchDone);

        // Off the player now, so the dog does not pick up the chase again.
        yard.PlacePlayer(DogRig.Outside);
        yard.StepSeconds(0.1f + 2 * Dt);
        Assert.False(yard.Panel.ActiveSelf);
        Assert.False(yard.Dog.isCatchDone);
        Assert.Null(yard.Dog.playerObject);
        Assert.False(yard.Dog.isChasing);
        Assert.True(yard.Dog.skeleton!.Loop);
        float start = yard.DogX;
        yard.StepSeconds(0.25f);
        Assert.True(yard.DogX < start, "the dog is not heading home");
        Assert.Equal(0f, yard.Dog.skeleton.Transform.LocalEulerAngles.Y, 1e-3f);

        // The flag was set by the kill too, so it must have been cleared for the walk. Had it
        // stayed set, this loop would end at once and the check on the home distance would fail.
        for (int i = 0; i < 600 && !yard.Dog.isIdle; i++)
            yard.Step();
        Assert.True(yard.Dog.isIdle);
        Assert.True(MathF.Abs(yard.DogX) < Dog.HomeReach);
        Assert.False(yard.Dog.sfxDog!.IsPlaying);
        Assert.Equal("sit", yard.Animation);
        Assert.False(yard.Dog.skeleton.Loop);
        // The dog goes from sitting to sleeping between 0.75 and 0.85 s after it gets home, before
        // the one-second sit clip would end.
        yard.StepSeconds(0.75f);
        Assert.Equal("sit", yard.Animation);
        yard.StepSeconds(0.1f);
        Assert.Equal("sleep", yard.Animation);
        Assert.True(yard.Dog.skeleton.Loop);
    }

    [Fact]
    public void Leaving_the_territory_mid_chase_sends_the_dog_home_to_sleep_and_coming_back_wakes_it()
    {
        using var yard = new DogRig();
        yard.PlacePlayer(8f);
        yard.StepSeconds(0.6f);
        Assert.True(yard.Dog.isChasing);
        yard.PlacePlayer(DogRig.Outside);
        // Three frames are enough for the territory to notice that the player has left.
        yard.Step(3);
        Assert.False(yard.Dog.isChasing);
        Assert.False(yard.Dog.isPlayerDetected);
        // The dog is at most about 2.6 units out, some 0.65 s from home, so two seconds cover the
        // walk.
        yard.StepSeconds(2f);
        Assert.True(yard.Dog.isIdle);
        Assert.Equal(0f, yard.DogX, Dog.HomeReach);
        yard.PlacePlayer(8f);
        yard.StepSeconds(0.3f);
        Assert.True(yard.Dog.isChasing);
    }

    [Fact]
    public void A_dog_destroyed_during_its_reset_leaves_the_panel_as_it_was()
    {
        using var yard = new DogRig();
        yard.PlacePlayer(4f);
        for (int i = 0; i < 600 && !yard.Dog.isCatchDone; i++)
            yard.Step();
        Assert.True(yard.Panel.ActiveSelf);
        // The panel is a root of its own and not a child of the dog, so it outlives the dog and
        // can show whether the reset still acted on it.
        yard.Rig.World.Destroy(yard.Dog.GameObject);
        // Longer than the five-second reset, so a reset that had survived would have hidden the
        // panel by now.
        yard.StepSeconds(6f);
        Assert.True(yard.Panel.ActiveSelf, "a destroyed dog's reset still ran");
    }
}
