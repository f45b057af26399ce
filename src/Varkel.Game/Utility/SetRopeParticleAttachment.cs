/*
 * Lets hooks change a rope attachment's type at run time: Start looks the attachment up on the
 * same object, and the two setters write to it.
 */
using Varkel.Behaviours;
using Varkel.Engine.Core;

namespace Varkel.Utility;

/// <summary>Switches the rope attachment on its object between static and dynamic (for hooks).</summary>
public sealed class SetRopeParticleAttachment : Component
{
    public RopeParticleAttachment? particleAttachment;

    /// <summary>
    /// Replaces any value assigned earlier; without the component the field is null and both
    /// setters do nothing.
    /// </summary>
    protected override void Start() => particleAttachment = GetComponent<RopeParticleAttachment>();

    public void SetParticlrAttachmentTypeStatic()
    {
        if (particleAttachment is not null)
            particleAttachment.attachmentType = RopeAttachmentType.Static;
    }

    public void SetParticlrAttachmentTypeDynamic()
    {
        if (particleAttachment is not null)
            particleAttachment.attachmentType = RopeAttachmentType.Dynamic;
    }
}
