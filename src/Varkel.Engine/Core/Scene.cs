namespace Varkel.Engine.Core;

/// <summary>A loaded scene: its name, its place in the build order and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or −1 for a scene that is not in it.</summary>
    public int BuildIndex { get; }

    public int RootCount => Roots.Count;

    public GameObject GetRoot(int index) => Roots[index];
}
