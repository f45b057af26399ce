using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>
/// A posed skeleton: the current local pose of every bone and slot, and the bones' world transforms
/// worked out from it and the object's transform.
/// </summary>
public sealed class Skeleton
{
    private readonly Matrix3x2[] world;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Pose = new SkeletonPose(data);
        world = new Matrix3x2[data.Bones.Length];
        UpdateWorld(Matrix3x2.Identity);
    }

    public SkeletonData Data { get; }

    public SkeletonPose Pose { get; }

    /// <summary>The object's transform the bones were last placed under.</summary>
    public Matrix3x2 RootTransform { get; private set; } = Matrix3x2.Identity;

    public ref readonly BonePose GetBone(int index) => ref Pose.Bones[index];

    public ref readonly SlotPose GetSlot(int index) => ref Pose.Slots[index];

    public Matrix3x2 GetBoneWorld(int index) => world[index];

    public Vector2 GetBoneWorldPosition(int index) => world[index].Translation;

    public void SetToSetupPose() => Pose.SetToSetup();

    /// <summary>Places the bones again only when the object has moved since they were last placed.</summary>
    public void UpdateWorldIfMoved(Matrix3x2 root)
    {
        if (root != RootTransform)
            UpdateWorld(root);
    }

    /// <summary>Places every bone: local scale, then rotation, then translation, under its parent.</summary>
    public void UpdateWorld(Matrix3x2 root)
    {
        RootTransform = root;
        var bones = Pose.Bones;
        var data = Data.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            ref readonly BonePose b = ref bones[i];
            float rad = b.Rotation * Mathf.Deg2Rad;
            (float sin, float cos) = MathF.SinCos(rad);
            var local = new Matrix3x2(cos * b.ScaleX, sin * b.ScaleX, -sin * b.ScaleY, cos * b.ScaleY, b.X, b.Y);
            int parent = data[i].Parent;
            world[i] = local * (parent < 0 ? root : world[parent]);
        }
    }

    /// <summary>Appends the shown attachments, back to front, to a draw list.</summary>
    public void BuildDrawItems(SkeletonDrawList list, int sortingOrder, float depth)
    {
        var slots = Data.Slots;
        var poses = Pose.Slots;
        var order = Pose.DrawOrder;
        bool mirrored = RootTransform.GetDeterminant() < 0f;
        for (int k = 0; k < order.Length; k++)
        {
            int s = order[k];
            ref readonly SlotPose sp = ref poses[s];
            if (sp.Attachment < 0 || sp.Color.a <= 0f)
                continue;
            SlotData slot = slots[s];
            AttachmentData a = slot.Attachments[sp.Attachment];
            Color c = a.Color;
            ref SkeletonDrawItem item = ref list.Add();
            item.Kind = a.Kind;
            item.Color = new Color(c.r * sp.Color.r, c.g * sp.Color.g, c.b * sp.Color.b, c.a * sp.Color.a);
            item.Transform = a.Local * world[slot.Bone];
            item.Width = a.Width;
            item.Height = a.Height;
            item.Image = a.Image;
            item.Region = a.Region;
            item.SortingOrder = sortingOrder;
            item.Depth = depth;
            item.Mirrored = mirrored;
            if (a.Kind == AttachmentKind.Polygon)
            {
                var pts = a.Points;
                int start = list.AddVertices(pts.Length);
                Span<Vector2> dst = list.VertexSpan(start, pts.Length);
                Matrix3x2 m = item.Transform;
                for (int p = 0; p < pts.Length; p++)
                    dst[p] = Vector2.Transform(pts[p], m);
                item.VertexStart = start;
                item.VertexCount = pts.Length;
            }
        }
    }
}
