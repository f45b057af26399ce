using Varkel.Engine.Core;

namespace Varkel.UI;

/// <summary>On-screen buttons for phones: the object switches itself off on any other platform.</summary>
public sealed class TouchOnly : Component
{
    protected override void Awake()
    {
        if (!World.IsPhone)
            GameObject.SetActive(false);
    }
}
