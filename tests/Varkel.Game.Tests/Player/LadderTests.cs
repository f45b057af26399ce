/*
 * Checks the ladder's side of the climb: which player it remembers and when it turns its
 * platform's collider into a trigger. The ladder learns of the player through its volume and opens
 * the platform only while that player climbs. Both tests step the rig after each change, because
 * the ladder reacts as frames run.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.ObjectInteract;

namespace Varkel.Game.Tests.Player;

public class LadderTests
{
    [Fact]
    public void The_top_platform_is_passable_only_while_the_player_in_the_volume_climbs()
    {
        using var rig = LadderRig.Create();
        GameObject platform = rig.Block("Platform", new Vector3(0f, 4.5f, 0f), new Vector3(4f, 1f, 4f));
        GameObject otherPlatform = rig.Block("Other Platform", new Vector3(10f, 4.5f, 0f), new Vector3(4f, 1f, 4f));
        var collider = platform.GetComponent<BoxCollider>()!;
        var otherCollider = otherPlatform.GetComponent<BoxCollider>()!;
        Ladder ladder = rig.AddLadder(new Vector3(0.3f, -0.2f, 0f), 5f, platform: platform);
        // This ladder is 10 units away, so its volume covers x from 9 to 11 and the player stays
        // out of it. It shows that climbing one ladder does not open the platform of another.
        Ladder other = rig.AddLadder(new Vector3(10f, -0.2f, 0f), 5f, platform: otherPlatform);
        rig.Step(5);
        Assert.Same(rig.Player.Transform, ladder.player);
        Assert.Null(other.player);
        // Standing in the volume is not enough to open the platform; the climb has not begun.
        Assert.False(collider.isTrigger);

        rig.GetOnFromFoot();
        // One more frame lets the ladder notice that the climb has started before its platform is
        // checked.
        rig.Step();
        Assert.True(collider.isTrigger);
        Assert.False(otherCollider.isTrigger);

        // Down to the foot: let go, and the platform is solid again.
        rig.Key("s", true);
        Assert.True(rig.StepUntil(() => !rig.Climber().IsClimbing, 200));
        rig.Step();
        Assert.False(collider.isTrigger);
        // Letting go at the foot leaves the player inside the volume, so the ladder still knows it
        // although the platform is closed.
        Assert.Same(rig.Player.Transform, ladder.player);
    }

    [Fact]
    public void A_ladder_forgets_the_player_who_walks_out_of_its_volume_and_leaves_the_platform_alone()
    {
        using var rig = LadderRig.Create();
        GameObject platform = rig.Block("Platform", new Vector3(0f, 4.5f, 0f), new Vector3(4f, 1f, 4f));
        var collider = platform.GetComponent<BoxCollider>()!;
        Ladder ladder = rig.AddLadder(new Vector3(0f, -0.2f, 0f), 5f, platform: platform);
        rig.Step(3);
        Assert.NotNull(ladder.player);
        rig.Key("d", true);
        // The volume ends 1 unit to the side of the ladder, and this walk carries the player
        // beyond 3, well clear of it.
        rig.StepSeconds(1.5f);
        rig.Key("d", false);
        rig.Step(3);
        Assert.True(rig.X > 3f);
        Assert.Null(ladder.player);
        Assert.Null(rig.Climber().ladder);
        Assert.False(rig.Climber().isLadderDetected);

        // A platform the level opened by itself stays open while nobody is at the ladder.
        collider.isTrigger = true;
        rig.Step(5);
        Assert.True(collider.isTrigger);
    }
}
