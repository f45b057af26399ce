using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>
/// Keys over time for one property of one bone or slot. Apply writes the value at a time into a pose,
/// moving the pose's current value toward it by alpha (1 replaces it).
/// </summary>
public abstract class Timeline
{
    protected Timeline(float[] times)
    {
        if (times.Length == 0)
            throw new ArgumentException("a timeline needs at least one key", nameof(times));
        Times = times;
    }

    public float[] Times { get; }

    public float LastTime => Times[^1];

    public abstract void Apply(SkeletonPose pose, float time, float alpha);
}

public enum BoneProperty : byte
{
    Rotate,
    Translate,
    Scale,
}

/// <summary>Numeric keys with one or two channels per key (rotation; x and y; or r, g, b, a for colour).</summary>
public abstract class CurveTimeline : Timeline
{
    protected CurveTimeline(float[] times, float[] values, int channels, KeyCurves curves)
        : base(times)
    {
        if (values.Length != times.Length * channels)
            throw new ArgumentException("values do not match the keys", nameof(values));
        if (curves.Count != times.Length)
            throw new ArgumentException("curves do not match the keys", nameof(curves));
        Values = values;
        Channels = channels;
        Curves = curves;
    }

    public float[] Values { get; }

    public int Channels { get; }

    public KeyCurves Curves { get; }

    /// <summary>The key before (or at) the time and the eased progress toward the next one.</summary>
    protected void Locate(float time, out int key, out float progress)
    {
        float[] times = Times;
        if (time <= times[0])
        {
            key = 0;
            progress = 0f;
            return;
        }
        key = Animation.Curves.FindKey(times, time);
        if (key >= times.Length - 1)
        {
            progress = 0f;
            return;
        }
        float span = times[key + 1] - times[key];
        float x = span > 0f ? (time - times[key]) / span : 1f;
        progress = Curves.Evaluate(key, x);
    }

    protected float Sample(int key, float progress, int channel)
    {
        float a = Values[key * Channels + channel];
        if (progress == 0f || key + 1 >= Times.Length)
            return a;
        float b = Values[(key + 1) * Channels + channel];
        return a + (b - a) * progress;
    }
}

/// <summary>
/// Keys are relative to the setup pose (rotation and translation are added, scale multiplies), so a
/// hand-written bob of 0.05 reads as one and a clip fits bones of any length.
/// </summary>
public sealed class BoneTimeline : CurveTimeline
{
    public BoneTimeline(int bone, BoneProperty property, float[] times, float[] values, KeyCurves curves)
        : base(times, values, property == BoneProperty.Rotate ? 1 : 2, curves)
    {
        Bone = bone;
        Property = property;
    }

    public int Bone { get; }

    public BoneProperty Property { get; }

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        Locate(time, out int key, out float p);
        ref BonePose b = ref pose.Bones[Bone];
        ref readonly BonePose setup = ref pose.Data.SetupBones[Bone];
        switch (Property)
        {
            case BoneProperty.Rotate:
                // Keys interpolate as plain numbers (a full turn is 0 → 360); blending takes the short way.
                float r = setup.Rotation + Sample(key, p, 0);
                b.Rotation = alpha >= 1f ? r : b.Rotation + SkeletonPose.ShortAngle(r - b.Rotation) * alpha;
                break;
            case BoneProperty.Translate:
                b.X += (setup.X + Sample(key, p, 0) - b.X) * alpha;
                b.Y += (setup.Y + Sample(key, p, 1) - b.Y) * alpha;
                break;
            default:
                b.ScaleX += (setup.ScaleX * Sample(key, p, 0) - b.ScaleX) * alpha;
                b.ScaleY += (setup.ScaleY * Sample(key, p, 1) - b.ScaleY) * alpha;
                break;
        }
    }
}

public sealed class SlotColorTimeline : CurveTimeline
{
    public SlotColorTimeline(int slot, float[] times, float[] values, KeyCurves curves)
        : base(times, values, 4, curves)
    {
        Slot = slot;
    }

    public int Slot { get; }

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        Locate(time, out int key, out float p);
        var c = new Color(Sample(key, p, 0), Sample(key, p, 1), Sample(key, p, 2), Sample(key, p, 3));
        ref SlotPose s = ref pose.Slots[Slot];
        s.Color = alpha >= 1f ? c : SkeletonPose.BlendColor(s.Color, c, alpha);
    }
}

/// <summary>Which attachment a slot shows; always stepped.</summary>
public sealed class SlotAttachmentTimeline : Timeline
{
    public SlotAttachmentTimeline(int slot, float[] times, int[] attachments)
        : base(times)
    {
        Slot = slot;
        Attachments = attachments;
    }

    public int Slot { get; }

    public int[] Attachments { get; }

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        if (alpha < 0.5f || time < Times[0])
            return;
        pose.Slots[Slot].Attachment = Attachments[Animation.Curves.FindKey(Times, time)];
    }
}

/// <summary>Whole draw orders (slot indices, back to front) at given times; always stepped.</summary>
public sealed class DrawOrderTimeline : Timeline
{
    public DrawOrderTimeline(float[] times, int[][] orders)
        : base(times)
    {
        Orders = orders;
    }

    public int[][] Orders { get; }

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        if (alpha < 0.5f || time < Times[0])
            return;
        int[] order = Orders[Animation.Curves.FindKey(Times, time)];
        Array.Copy(order, pose.DrawOrder, order.Length);
    }
}
