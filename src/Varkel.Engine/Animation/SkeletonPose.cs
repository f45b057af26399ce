using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>A bone's local values in a pose.</summary>
public struct BonePose
{
    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX;
    public float ScaleY;
}

/// <summary>A slot's colour and shown attachment (-1 for none) in a pose.</summary>
public struct SlotPose
{
    public Color Color;
    public int Attachment;
}

/// <summary>The local state of every bone and slot plus the draw order: what timelines write.</summary>
public sealed class SkeletonPose
{
    public SkeletonPose(SkeletonData data)
    {
        Data = data;
        Bones = new BonePose[data.Bones.Length];
        Slots = new SlotPose[data.Slots.Length];
        DrawOrder = new int[data.Slots.Length];
        SetToSetup();
    }

    public SkeletonData Data { get; }

    public BonePose[] Bones { get; }

    public SlotPose[] Slots { get; }

    /// <summary>Slot indices, back to front.</summary>
    public int[] DrawOrder { get; }

    public void SetToSetup()
    {
        Array.Copy(Data.SetupBones, Bones, Bones.Length);
        var slots = Data.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            Slots[i] = new SlotPose { Color = slots[i].Color, Attachment = slots[i].SetupAttachment };
            DrawOrder[i] = i;
        }
    }

    public void CopyFrom(SkeletonPose other)
    {
        Array.Copy(other.Bones, Bones, Bones.Length);
        Array.Copy(other.Slots, Slots, Slots.Length);
        Array.Copy(other.DrawOrder, DrawOrder, DrawOrder.Length);
    }

    /// <summary>Moves this pose toward another by w (0 keeps this, 1 takes the other); rotations take the short way.</summary>
    public void BlendToward(SkeletonPose target, float w)
    {
        var tb = target.Bones;
        for (int i = 0; i < Bones.Length; i++)
        {
            ref BonePose b = ref Bones[i];
            ref readonly BonePose o = ref tb[i];
            b.X += (o.X - b.X) * w;
            b.Y += (o.Y - b.Y) * w;
            b.Rotation += ShortAngle(o.Rotation - b.Rotation) * w;
            b.ScaleX += (o.ScaleX - b.ScaleX) * w;
            b.ScaleY += (o.ScaleY - b.ScaleY) * w;
        }
        var ts = target.Slots;
        bool discrete = w >= 0.5f;
        for (int i = 0; i < Slots.Length; i++)
        {
            ref SlotPose s = ref Slots[i];
            s.Color = BlendColor(s.Color, ts[i].Color, w);
            if (discrete)
                s.Attachment = ts[i].Attachment;
        }
        if (discrete)
            Array.Copy(target.DrawOrder, DrawOrder, DrawOrder.Length);
    }

    /// <summary>The same turn as d degrees, within ±180; the common case skips the division.</summary>
    /// <summary>Makes this pose the blend from another toward itself by w (0 takes the other, 1 keeps this).</summary>
    public void BlendFrom(SkeletonPose from, float w)
    {
        var fb = from.Bones;
        for (int i = 0; i < Bones.Length; i++)
        {
            ref BonePose b = ref Bones[i];
            ref readonly BonePose o = ref fb[i];
            b.X = o.X + (b.X - o.X) * w;
            b.Y = o.Y + (b.Y - o.Y) * w;
            b.Rotation = o.Rotation + ShortAngle(b.Rotation - o.Rotation) * w;
            b.ScaleX = o.ScaleX + (b.ScaleX - o.ScaleX) * w;
            b.ScaleY = o.ScaleY + (b.ScaleY - o.ScaleY) * w;
        }
        var fs = from.Slots;
        bool keep = w >= 0.5f;
        for (int i = 0; i < Slots.Length; i++)
        {
            ref SlotPose s = ref Slots[i];
            s.Color = BlendColor(fs[i].Color, s.Color, w);
            if (!keep)
                s.Attachment = fs[i].Attachment;
        }
        if (!keep)
            Array.Copy(from.DrawOrder, DrawOrder, DrawOrder.Length);
    }

    internal static float ShortAngle(float d)
    {
        if (d >= -180f && d <= 180f)
            return d;
        return d - 360f * MathF.Round(d / 360f);
    }

    internal static Color BlendColor(Color a, Color b, float w) =>
        new(a.r + (b.r - a.r) * w, a.g + (b.g - a.g) * w, a.b + (b.b - a.b) * w, a.a + (b.a - a.a) * w);
}
