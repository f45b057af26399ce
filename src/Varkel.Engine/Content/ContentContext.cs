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

internal class ValueException : Exception
{
    public ValueException(string message)
        : base(message)
    {
    }

    /// <summary>The same problem, said of the part of a value it is in (a list item, a record field).</summary>
    public ValueException Within(string where) =>
        this is MissingReferenceException ? new MissingReferenceException($"{where}: {Message}") : new ValueException($"{where}: {Message}");
}

/// <summary>A reference or hook target that names no object where it is read.</summary>
internal sealed class MissingReferenceException : ValueException
{
    public MissingReferenceException(string message)
        : base(message)
    {
    }
}
