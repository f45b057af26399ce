namespace Varkel.Engine.Storage;

public enum TextReadStatus
{
    /// <summary>The text was read.</summary>
    Read,

    /// <summary>Nothing is saved under that name.</summary>
    Missing,

    /// <summary>Something is there but cannot be read: a folder in its place, no access, a lock, a disk error.</summary>
    Unreadable,
}
