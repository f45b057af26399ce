using Varkel.Engine.Core;

namespace Varkel.ObjectInteract;

/// <summary>Marks a rope segment and names the rope it belongs to; the climbers look for it on what they touch.</summary>
public sealed class TriggerRope : Component
{
    public RopeBehaviour? RopeBehaviour;
}
