using Varkel.Engine.Content;

namespace Varkel;

/// <summary>Tells the level-data loader about the game's own component and data-asset types.</summary>
public static class GameContent
{
    public static void Register(TypeRegistry types) => types.AddAssembly(typeof(GameContent).Assembly);

    /// <summary>The content library with the game's types registered.</summary>
    public static ContentLibrary Open(string root)
    {
        var library = new ContentLibrary(root);
        Register(library.Types);
        return library;
    }
}
