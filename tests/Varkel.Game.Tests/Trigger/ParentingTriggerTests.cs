/*
 * Checks two components that carry a player by making it a child of a lift: TriggerSetParentObject
 * and TriggerSetObjectToParent. Each test builds a PlayerRig, adds an inactive lift at the
 * player's spot through Lift, and switches it on once the player is grounded or in the air, as the
 * case needs. From then on the player's Transform.Parent is the main result: the lift while
 * carried, null once let go. World positions then show that parenting moves the player with the
 * lift and that release leaves it in place.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Game.Tests.Player;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class ParentingTriggerTests
{
    /// <summary>A lift's carrying volume around the player's spot, switched off until the test wants it.</summary>
    private static GameObject Lift(PlayerRig rig, Action<GameObject> carrier)
    {
        var lift = rig.World.CreateObject("Lift");
        lift.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = lift.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 2.4f, 2f);
        carrier(lift);
        lift.SetActive(false);
        return lift;
    }

    /// <summary>
    /// Settles the player on the ground first, then returns while it is rising above 0.5. Space is
    /// still held on return, so a caller that needs a landing or a walk releases it.
    /// </summary>
    private static void Jump(PlayerRig rig)
    {
        rig.Step(3);
        Assert.True(rig.State.IsGrounded);
        rig.Key("space", true);
        Assert.True(rig.StepUntil(() => rig.Y > 0.5f, 60));
        Assert.False(rig.State.IsGrounded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_jumping_player_is_carried_only_when_jumping_is_allowed_and_always_once_landed_inside(bool allowWhenJumping)
    {
        using var rig = PlayerRig.Create(order: PlayerRig.AirOrder);
        var lift = Lift(rig, go =>
        {
            var parent = go.AddComponent<TriggerSetParentObject>();
            parent.tagTarget = "Player";
            parent.allowWhenJumping = allowWhenJumping;
        });
        Jump(rig);

        // Switching the lift on now makes the player's first contact with the volume happen in
        // mid-air, which is where allowWhenJumping matters.
        lift.SetActive(true);
        rig.Step(5);
        Assert.False(rig.State.IsGrounded);
        Assert.Equal(allowWhenJumping ? lift.Transform : null, rig.Player.Transform.Parent);

        rig.Key("space", false);
        Assert.True(rig.StepUntil(() => rig.State.IsGrounded && rig.Y < 0.1f, 200));
        // With allowWhenJumping false, the parent has to be set after the landing, while the
        // player is already inside, so the volume gets two more frames to notice.
        rig.Step(2);
        Assert.Same(lift.Transform, rig.Player.Transform.Parent);
    }

    [Fact]
    public void A_carried_player_keeps_its_offset_while_the_lift_moves_and_is_let_go_where_it_stands()
    {
        using var rig = PlayerRig.Create(order: PlayerRig.AirOrder);
        var lift = Lift(rig, go => go.AddComponent<TriggerSetParentObject>().tagTarget = "Player");
        rig.Step(3);
        lift.SetActive(true);
        rig.Step(3);
        Assert.Same(lift.Transform, rig.Player.Transform.Parent);

        Vector3 offset = rig.Player.Transform.LocalPosition;
        // Twenty moves of 0.05 carry the lift 1 unit, so the player goes from about x = 0 to x = 1
        // while its local offset stays the same.
        for (int i = 0; i < 20; i++)
        {
            lift.Transform.Position += new Vector3(0.05f, 0f, 0f);
            rig.Step();
        }
        Assert.Equal(offset.X, rig.Player.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, rig.X, 2);

        // Walking off the end lets go: the player is top-level again where it stands, and the lift moves alone.
        rig.Key("d", true);
        Assert.True(rig.StepUntil(() => rig.Player.Transform.Parent is null, 200));
        rig.Key("d", false);
        // The volume reaches 1.5 from the lift's centre, so the release has to come near that
        // edge.
        Assert.InRange(rig.X - lift.Transform.Position.X, 1.4f, 2.2f);
        float x = rig.X;
        lift.Transform.Position += new Vector3(-0.5f, 0f, 0f);
        rig.Step(3);
        Assert.Equal(x, rig.X, 2);
    }

    [Fact]
    public void The_plain_carrier_takes_the_player_in_the_air_and_lets_go_on_leaving()
    {
        using var rig = PlayerRig.Create(order: PlayerRig.AirOrder);
        var lift = Lift(rig, go => go.AddComponent<TriggerSetObjectToParent>());
        // The crate spans x 0.55 to 1.05 and y 0.05 to 0.55, wholly inside the lift's volume, so
        // its null parent below is not for want of overlap.
        var box = rig.World.CreateObject("Crate");
        box.Tag = "Box";
        box.Transform.Position = new Vector3(0.8f, 0.3f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        box.AddComponent<Rigidbody>().isKinematic = true;
        Jump(rig);

        lift.SetActive(true);
        rig.Step(3);
        Assert.Same(lift.Transform, rig.Player.Transform.Parent);
        // Only the player is carried.
        Assert.Null(box.Transform.Parent);

        rig.Key("space", false);
        rig.Key("d", true);
        Assert.True(rig.StepUntil(() => rig.Player.Transform.Parent is null, 200));
        Assert.InRange(rig.X - lift.Transform.Position.X, 1.4f, 2.2f);
    }
}
