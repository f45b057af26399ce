using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>Base of every collider. The physics world reads these when it steps.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;
}
