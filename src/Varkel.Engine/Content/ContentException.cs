namespace Varkel.Engine.Content;

/// <summary>Bad level data. The message names the file, the object path, the component and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
