using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

/// <summary>What a value converter may need: the world, the library and where in the data it is.</summary>
public sealed class ContentContext
{
    internal ContentContext(World world, ContentLibrary library, string file)
    {
        World = world;
        Library = library;
        File = file;
    }

    public World World { get; }

    public ContentLibrary Library { get; }

    /// <summary>The file being read, relative to the content root.</summary>
    public string File { get; }

    /// <summary>Throws the standard error for a bad value; the builder adds where it is.</summary>
    public static Exception Fail(string problem) => new ValueException(problem);
}

internal sealed class ValueException : Exception
{
    public ValueException(string message)
        : base(message)
    {
    }
}
