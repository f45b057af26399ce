using Varkel.Engine.Core;

namespace Varkel.Behaviours;

/// <summary>Ties one particle of a <see cref="ParticleRope"/> to an object, statically or both ways.</summary>
public sealed class RopeParticleAttachment : Component
{
    public ParticleRope? rope;
    public Transform? target;
    /// <summary>Negative counts from the end: -1 is the rope's last particle.</summary>
    public int particleIndex;
    public RopeAttachmentType attachmentType = RopeAttachmentType.Static;
    /// <summary>Dynamic only: how freely the object gives to the rope, 0..1 (1 moves like a rope particle).</summary>
    public float pullShare = 0.5f;

    protected override void Awake()
    {
        rope ??= GetComponent<ParticleRope>();
        rope?.Add(this);
    }

    protected override void OnDestroy() => rope?.Remove(this);
}
