using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>A bone's setup pose, relative to its parent (or to the object for the root).</summary>
public sealed class BoneData
{
    public string Name = "";
    public int Index;
    public int Parent = -1;
    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX = 1f;
    public float ScaleY = 1f;
}

public enum AttachmentKind : byte
{
    Rectangle,
    Ellipse,
    Polygon,
    Capsule,
    Region,
}

/// <summary>
/// Something a slot can show: a filled shape in the bone's space, or a rectangle cut from a sprite
/// image. Width and height are the shape's size; X, Y and Rotation place its centre on the bone.
/// </summary>
public sealed class AttachmentData
{
    public string Name = "";
    public AttachmentKind Kind;
    public Color Color = Color.White;
    public float X;
    public float Y;
    public float Rotation;
    public float Width = 1f;
    public float Height = 1f;

    /// <summary>Polygon points around the attachment's origin.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();

    /// <summary>Region: the image's path and the pixel rectangle [x, y, width, height] in it.</summary>
    public string? Image;
    public RegionRect Region;

    /// <summary>Attachment space to bone space, worked out once.</summary>
    public Matrix3x2 Local = Matrix3x2.Identity;
}

public readonly record struct RegionRect(float X, float Y, float Width, float Height);

public sealed class SlotData
{
    public string Name = "";
    public int Index;
    public int Bone;
    public Color Color = Color.White;

    /// <summary>Index into <see cref="Attachments"/> shown in the setup pose, or -1.</summary>
    public int SetupAttachment = -1;
    public AttachmentData[] Attachments = Array.Empty<AttachmentData>();

    public int FindAttachment(string name)
    {
        for (int i = 0; i < Attachments.Length; i++)
        {
            if (Attachments[i].Name == name)
                return i;
        }
        return -1;
    }
}

/// <summary>A named moment of an animation; the runtime reports it when the play head passes it.</summary>
public readonly record struct SkeletonEventKey(float Time, string Name, string Text);

/// <summary>One named animation: its timelines, length and events (sorted by time).</summary>
public sealed class SkeletonClip
{
    public SkeletonClip(string name, float duration, Timeline[] timelines, SkeletonEventKey[] events)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        Events = events;
    }

    public string Name { get; }

    public float Duration { get; }

    public Timeline[] Timelines { get; }

    public SkeletonEventKey[] Events { get; }

    /// <summary>Poses at time t (already wrapped or clamped to 0..Duration), blended by alpha.</summary>
    public void Apply(SkeletonPose pose, float time, float alpha)
    {
        var t = Timelines;
        for (int i = 0; i < t.Length; i++)
            t[i].Apply(pose, time, alpha);
    }
}

/// <summary>
/// A skeleton as loaded from content/skeletons: bones parent first, slots in setup draw order,
/// animations and mix times. Shared by every object that shows it.
/// </summary>
[SharedContent]
public sealed class SkeletonData
{
    /// <summary>Mix time when the data names none.</summary>
    public const float StandardMix = 0.15f;

    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> slotIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<(string From, string To), float> mixes = new();

    public SkeletonData(string name, BoneData[] bones, SlotData[] slots)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        SetupBones = new BonePose[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            boneIndex[bones[i].Name] = i;
            var b = bones[i];
            SetupBones[i] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }
        for (int i = 0; i < slots.Length; i++)
            slotIndex[slots[i].Name] = i;
    }

    public string Name { get; }

    /// <summary>The file it came from, relative to the content root ("skeletons/TestFigure").</summary>
    public string ResourcePath { get; internal set; } = "";

    public BoneData[] Bones { get; }

    public SlotData[] Slots { get; }

    /// <summary>The bones' setup values as a pose, copied in one go when a pose is reset.</summary>
    internal BonePose[] SetupBones { get; }

    public float DefaultMix { get; set; } = StandardMix;

    public IReadOnlyDictionary<string, SkeletonClip> Animations => clips;

    public int FindBone(string name) => boneIndex.TryGetValue(name, out int i) ? i : -1;

    public int FindSlot(string name) => slotIndex.TryGetValue(name, out int i) ? i : -1;

    public SkeletonClip? FindAnimation(string? name) =>
        name is not null && clips.TryGetValue(name, out var c) ? c : null;

    public void AddAnimation(SkeletonClip clip) => clips[clip.Name] = clip;

    public void SetMix(string from, string to, float seconds) => mixes[(from, to)] = MathF.Max(0f, seconds);

    /// <summary>Seconds to cross from one animation to another: the pair's own time, else the default.</summary>
    public float GetMix(string from, string to) =>
        mixes.TryGetValue((from, to), out float s) ? s : DefaultMix;
}
