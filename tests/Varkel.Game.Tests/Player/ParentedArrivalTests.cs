using System.Numerics;
using Varkel.Engine.Core;
using Varkel.ObjectInteract;

namespace Varkel.Game.Tests.Player;

/// <summary>
/// A character carried by a parent far from the origin (a moving floor, a cart) reads back a position a
/// little off from the one written: the climbs' arrivals must still come.
/// </summary>
public class ParentedArrivalTests
{
    private static readonly Vector3 CarrierAt = new(1000.3f, 1000.7f, 0f);

    public enum Arrival
    {
        RopeSegment,
        LadderLine,
        LandingPoint,
    }

    private static void Carry(PlayerRig rig)
    {
        GameObject carrier = rig.World.CreateObject("Carrier");
        carrier.Transform.Position = CarrierAt;
        rig.Player.Transform.SetParent(carrier.Transform, worldPositionStays: true);
    }

    [Theory]
    [InlineData(Arrival.RopeSegment)]
    [InlineData(Arrival.LadderLine)]
    [InlineData(Arrival.LandingPoint)]
    public void A_parented_character_arrives(Arrival arrival)
    {
        if (arrival == Arrival.RopeSegment)
        {
            using var rig = RopeRig.Create(feet: RopeRig.Aside, floor: false);
            RopeBehaviour rope = rig.AddRope(new Vector3(0f, 6f, 0f), 10, length: RopeRig.LongSegment);
            Carry(rig);
            rig.Step(2);
            rig.TouchSegment(rope, 4);
            Assert.True(rig.StepUntil(() => rig.Hanger().isPlayerClimbing, 5));
            rig.Stick(0f, -1f);
            Assert.True(rig.StepUntil(() => rig.Hanger().isMoveDown, 10));
            rig.Stick(0f, 0f);
            Assert.True(rig.StepUntil(() => !rig.Hanger().isMoveDown, 200), $"still moving at {rig.Player.Transform.Position}");
            Assert.Same(rope.ropePoint[5], rig.Hanger().currentRopePoint);
            return;
        }

        // The ladder off the origin too, at a line the carried character cannot stand on exactly.
        using var ladderRig = RopeRig.Create(feet: new Vector3(-0.3f, 0f, 0f));
        GameObject platform = ladderRig.Block("Platform", new Vector3(1.8f, 7f, 0f), new Vector3(4f, 1f, 4f));
        ladderRig.AddClimbLadder(new Vector3(0.3f, 4.5f, 0f), platform);
        Carry(ladderRig);
        ladderRig.Step(3);
        var climber = ladderRig.AreaClimber();
        ladderRig.Key("w", true);
        Assert.True(ladderRig.StepUntil(() => climber.isClampingToLadder, 100), $"not on the line at {ladderRig.Player.Transform.Position}");
        if (arrival == Arrival.LandingPoint)
        {
            Assert.True(ladderRig.StepUntil(() => climber.isOutFromLadder, 600));
            Assert.True(ladderRig.StepUntil(() => !climber.isClimbing, 100), $"not landed at {ladderRig.Player.Transform.Position}");
            Assert.Equal(1.3f, ladderRig.X, 2);
        }
        ladderRig.Key("w", false);
    }
}
