namespace Varkel.Engine.Core;

/// <summary>Where scenes come from: the level data, or scenes built in code for tests and tools.</summary>
public interface ISceneSource
{
    bool HasScene(string sceneName);

    /// <summary>
    /// Builds the scene's root objects, detached: nothing is in the world yet and no lifecycle has run.
    /// Throws <see cref="Content.ContentException"/> naming what is wrong when the data is bad.
    /// </summary>
    List<GameObject> BuildScene(World world, string sceneName);
}
