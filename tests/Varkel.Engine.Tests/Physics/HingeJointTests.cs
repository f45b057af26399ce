/*
 * Hangs a dynamic box from a kinematic handle by a hinge and checks that it follows, breaks,
 * reconnects and lets go. Each test builds the same pair in a scene of its own, then changes the
 * joint or moves the handle between steps. No scene has a floor, so a released box falls freely
 * and its height alone shows whether the joint still holds.
 */
using System.Numerics;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

public class HingeJointTests
{
    /// <summary>
    /// The box's anchor, one above its centre at y = 4, and the handle's centre at y = 5 are the
    /// same world point, so the joint starts with no gap to pull closed.
    /// </summary>
    private static (Rigidbody handle, Rigidbody box, HingeJoint joint) Rig(PhysicsScene s)
    {
        var handle = s.Crate("Handle", new Vector3(0, 5, 0), 0.2f);
        handle.isKinematic = true;
        var box = s.Crate("Box", new Vector3(0, 4, 0), 1f);
        var joint = box.GameObject.AddComponent<HingeJoint>();
        joint.connectedBody = handle;
        // Hinged at the handle, a metre above the box's centre.
        joint.anchor = new Vector3(0, 1, 0);
        joint.connectedAnchor = Vector3.Zero;
        return (handle, box, joint);
    }

    [Fact]
    public void A_moving_body_drags_a_hinged_box_along()
    {
        using var s = new PhysicsScene();
        var (handle, box, _) = Rig(s);
        s.Step(10);
        for (int i = 0; i < 100; i++)
        {
            // The target is taken from the current position each frame, so 100 frames of 0.03
            // carry the handle 3 along X.
            handle.MovePosition(handle.position + new Vector3(0.03f, 0, 0));
            s.Step();
        }
        s.Step(100);
        Vector3 h = handle.Transform.Position;
        Vector3 b = box.Transform.Position;
        Assert.Equal(3f, h.X, 2);
        // Hanging a metre below the handle again once the swing has settled.
        Assert.InRange(Vector3.Distance(h, b), 0.95f, 1.05f);
        Assert.InRange(b.X, 2.6f, 3.4f);
        Assert.True(b.Y < h.Y);
    }

    [Fact]
    public void A_broken_joint_lets_the_box_fall()
    {
        using var s = new PhysicsScene();
        var (handle, box, joint) = Rig(s);
        s.Step(20);
        Assert.InRange(box.Transform.Position.Y, 3.9f, 4.1f);
        joint.Break();
        Assert.True(joint.IsBroken);
        // Fifty steps are one second, a fall of about 4.9 from y = 4, which ends below zero.
        s.Step(50);
        Assert.True(box.Transform.Position.Y < 0f, $"y = {box.Transform.Position.Y}");
        Assert.Equal(5f, handle.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_joint_over_its_break_force_breaks_by_itself()
    {
        using var s = new PhysicsScene();
        var (_, box, joint) = Rig(s);
        // A 1 kg box weighs 9.81 N: a 5 N joint cannot hold it.
        joint.breakForce = 5f;
        s.Step(20);
        Assert.True(joint.IsBroken);
        Assert.True(box.Transform.Position.Y < 3.5f);
    }

    [Fact]
    public void Without_a_connected_body_it_hangs_from_the_world_and_can_be_reconnected()
    {
        using var s = new PhysicsScene();
        var (handle, box, joint) = Rig(s);
        joint.connectedBody = null;
        // With no connected body the anchor is a world point, here the spot where the handle
        // already is.
        joint.connectedAnchor = new Vector3(0, 5, 0);
        s.Step(30);
        Assert.InRange(box.Transform.Position.Y, 3.9f, 4.1f);
        // Disconnected at run time: joined to the handle again, which then moves away.
        joint.connectedBody = handle;
        // Read in the handle's space again, so zero is its centre; left at (0, 5, 0) it would lie
        // five above the handle.
        joint.connectedAnchor = Vector3.Zero;
        for (int i = 0; i < 60; i++)
        {
            handle.MovePosition(handle.position + new Vector3(0, 0.02f, 0));
            s.Step();
        }
        Assert.InRange(box.Transform.Position.Y, handle.Transform.Position.Y - 1.1f, handle.Transform.Position.Y - 0.9f);
        // Disabled: nothing holds it any more (two seconds of fall from about 5.2).
        joint.Enabled = false;
        s.Step(100);
        Assert.True(box.Transform.Position.Y < -10f, $"y = {box.Transform.Position.Y}");
    }
}
