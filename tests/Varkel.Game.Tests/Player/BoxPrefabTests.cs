using System.Numerics;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;

namespace Varkel.Game.Tests.Player;

public class BoxPrefabTests
{
    [Fact]
    public void The_crate_is_a_tagged_box_on_the_box_layer_that_rests_frozen()
    {
        using var r = BoxRig.Create();
        var crate = r.Crate("Crate", 3f);
        r.Step(3);

        Assert.True(crate.CompareTag("Box"));
        Assert.Equal("Box", crate.GameObject.LayerName);
        Assert.NotNull(crate.GetComponent<BoxCollider>());
        Assert.Same(crate.GetComponent<Rigidbody>(), crate.rb);
        Assert.True(crate.IsGrounded);
        Assert.False(crate.IsGrabed);
        Assert.True(crate.rb!.isKinematic);
        Assert.True(crate.GameObject.Transform.Find("Face")!.GameObject.GetComponent<ShapeRenderer>()!.sortingOrder
            > crate.GameObject.Transform.Find("Edges")!.GameObject.GetComponent<ShapeRenderer>()!.sortingOrder);

        // Walking into a resting crate does not shove it.
        r.Stick(1f);
        r.StepSeconds(1f);
        Assert.Equal(new Vector3(3f, 1f, 0f), crate.Transform.Position);
        Assert.InRange(r.X, 1f, 1.5f);
    }

    // With nothing under it a crate falls; it freezes again on the floor or on another crate, within the
    // probe's reach above it or the little the fall pressed it in.
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void A_dropped_crate_falls_and_freezes_where_it_lands(bool onAnother, float restingY)
    {
        using var r = BoxRig.Create();
        if (onAnother)
            r.Crate("Below", 4f);
        var crate = r.Crate("Dropped", 4f, groundTop: 5f);
        r.Step(3);
        Assert.False(crate.IsGrounded);
        Assert.False(crate.rb!.isKinematic);

        r.StepSeconds(2f);
        Assert.True(crate.IsGrounded);
        Assert.True(crate.rb.isKinematic);
        Assert.InRange(crate.Transform.Position.Y, restingY - 0.08f, restingY + 0.09f);
        Assert.Equal(4f, crate.Transform.Position.X, 2);
        Vector3 landed = crate.Transform.Position;
        r.StepSeconds(1f);
        Assert.Equal(landed, crate.Transform.Position);
    }
}
