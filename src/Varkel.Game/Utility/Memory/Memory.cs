using Varkel.Engine.Core;

namespace Varkel.Utility.Memory;

/// <summary>Marks the scene's one memory by its id (unique among memories).</summary>
public class Memory : Component
{
    public string id = "";
}
