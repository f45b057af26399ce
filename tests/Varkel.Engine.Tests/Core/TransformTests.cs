/*
 * Checks the transform hierarchy and the conversion between Euler angles in degrees and
 * quaternions. The tests place a parent and a child, change one of them and compare local with
 * world values worked out by hand. Scale is applied first, then rotation, then the parent's
 * position; going from world to local undoes these in reverse. Results are compared with a
 * tolerance because they pass through floating-point rotations.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares the straight-line distance, so errors on the three axes count together and not one
    /// by one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // q and -q are the same rotation.
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_goes_through_a_rotated_and_scaled_parent()
    {
        using var host = Hosts.New();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("Child", parent.Transform);

        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scaled to 2 along x, turned a quarter about z onto +y, then moved by the parent.
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, 90), child.Transform.EulerAngles);
        // The same way back: minus the parent's position leaves (0, 2, 0), turned back a quarter
        // gives (2, 0, 0), halved gives (1, 0, 0).
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(10, 2, 0)));
    }

    [Fact]
    public void Moving_the_parent_moves_the_children()
    {
        using var host = Hosts.New();
        var parent = host.World.CreateObject("Parent");
        var child = host.World.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Reads the world position before the parent moves. A transform that remembers this value
        // must drop it when its parent changes, or the check below gets the old (0, 1, 0).
        _ = child.Transform.Position;

        parent.Transform.Position = new Vector3(5, 5, 0);

        Near(new Vector3(5, 6, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_the_world_position_of_a_child_accounts_for_the_parent()
    {
        using var host = Hosts.New();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.SetLocal(new Vector3(1, 2, 3), new Vector3(0, 180, 0), new Vector3(2, 1, 1));
        var child = host.World.CreateObject("Child", parent.Transform);

        child.Transform.Position = new Vector3(-3, 4, 3);

        Near(new Vector3(-3, 4, 3), child.Transform.Position);
        // Minus the parent's position, (-3, 4, 3) becomes (-4, 2, 0). Undoing the half turn about
        // y gives (4, 2, 0), and dividing x by the scale of 2 gives (2, 2, 0).
        Near(new Vector3(2, 2, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_only_when_asked(bool worldPositionStays)
    {
        using var host = Hosts.New();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.SetLocal(new Vector3(3, 0, 0), new Vector3(0, 0, 90), new Vector3(2, 2, 2));
        var obj = host.World.CreateObject("Obj");
        obj.Transform.SetLocal(new Vector3(1, 1, 0), new Vector3(0, 0, 0), Vector3.One);

        obj.Transform.SetParent(parent.Transform, worldPositionStays);

        Assert.Same(parent.Transform, obj.Transform.Parent);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 0), obj.Transform.Position);
            // The world scale stays 1 under a parent scaled by 2, so the local scale has to become
            // one half.
            Near(Vector3.One, obj.Transform.LossyScale);
            SameRotation(Quaternion.Identity, obj.Transform.Rotation);
        }
        else
        {
            Near(new Vector3(1, 1, 0), obj.Transform.LocalPosition);
            // (1, 1) scaled to (2, 2), turned to (-2, 2), moved by (3, 0).
            Near(new Vector3(1, 2, 0), obj.Transform.Position);
        }
    }

    [Fact]
    public void Unparenting_keeps_the_world_position()
    {
        using var host = Hosts.New();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(4, 0, 0);
        var child = host.World.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Without a second argument SetParent keeps the world placement, so the local position
        // changes from (1, 0, 0) to 4 + 1 = 5 along x.
        child.Transform.SetParent(null);

        Assert.Null(child.Transform.Parent);
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void SetParent_under_an_inactive_parent_deactivates_the_object()
    {
        using var host = Hosts.New();
        var parent = host.World.CreateObject("Parent");
        parent.SetActive(false);
        var obj = host.World.CreateObject("Obj");
        var probe = obj.AddComponent<Probe>();

        // The probe was awake and enabled under no parent, so the move alone must switch it off
        // and call OnDisable once, without any step.
        obj.Transform.SetParent(parent.Transform);

        Assert.False(obj.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal(1, Journal.Of(host.World).Count("Obj.OnDisable"));
    }

    /// <summary>
    /// Here x stays less than a quarter turn away from 0 or 360 and all angles lie from 0 up to
    /// 360, so the very same numbers are expected back. Outside these limits one rotation has
    /// several sets of angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(30f, 120f, 300f)]
    public void Euler_angles_round_trip_through_a_rotation(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);

        Vector3 back = Rotation.ToEuler(Rotation.FromEuler(angles));

        // The values are degrees, so a hundredth is allowed instead of the much tighter default.
        Near(angles, back, 1e-2f);
    }

    /// <summary>
    /// These sets need not come back as the same numbers. With x at 90 or 270, y and z turn about
    /// the same axis; 400 and -30 lie outside the range; and (180, 0, 0) is the same turn as (0,
    /// 180, 180). Only the rotation is compared.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 0f, 40f)]
    [InlineData(0f, 400f, -30f)]
    [InlineData(180f, 0f, 0f)]
    public void Any_angles_come_back_as_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Rotation.FromEuler(new Vector3(x, y, z));

        Vector3 euler = Rotation.ToEuler(q);

        SameRotation(q, Rotation.FromEuler(euler));
        // Whatever set is chosen, each angle must be brought into the range from 0 to below 360,
        // so -30 may not come back as it is.
        Assert.All(new[] { euler.X, euler.Y, euler.Z }, a => Assert.InRange(a, 0f, 359.999f));
    }

    [Fact]
    public void Yaw_180_turns_the_forward_direction_around()
    {
        using var host = Hosts.New();
        var go = host.World.CreateObject("Walker");

        go.Transform.EulerAngles = new Vector3(0, 180, 0);

        Near(new Vector3(0, 0, -1), go.Transform.Forward);
        Near(new Vector3(-1, 0, 0), go.Transform.Right);
        // The object has no parent, so its local angles equal the world angles that were set.
        Near(new Vector3(0, 180, 0), go.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Find_follows_a_path_of_child_names()
    {
        using var host = Hosts.New();
        var root = host.World.CreateObject("Root");
        var arm = host.World.CreateObject("Arm", root.Transform);
        var hand = host.World.CreateObject("Hand", arm.Transform);

        // A path given to a transform starts with its children and leaves out its own name, while
        // the world's lookup below starts with the root's name. A part that matches no child gives
        // null.
        Assert.Same(hand.Transform, root.Transform.Find("Arm/Hand"));
        Assert.Null(root.Transform.Find("Arm/Foot"));
        Assert.Equal("Root/Arm/Hand", hand.Path);
        Assert.Same(hand, host.World.Find("Root/Arm/Hand"));
    }
}
