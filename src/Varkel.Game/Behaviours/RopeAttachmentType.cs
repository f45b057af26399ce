namespace Varkel.Behaviours;

/// <summary>How a rope particle is tied to an object.</summary>
public enum RopeAttachmentType
{
    /// <summary>The object holds the particle; the rope never moves the object.</summary>
    Static = 0,

    /// <summary>Both pull: the rope's tension drags the object as well.</summary>
    Dynamic = 1,
}
