using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>
/// On a "Slide Area": which way the slide goes. The area's first child is where it ends; a map can only size
/// the area, so it may ask for that end to be put at the foot of the area's far side instead.
/// </summary>
public sealed class TriggerPlayerSlide : Component
{
    public bool isFacingRight;

    /// <summary>Put the end point at the bottom of the area's far side, <see cref="endPointOutside"/> beyond it.</summary>
    public bool endPointAtEdge;

    /// <summary>
    /// How far past the edge the end lies: a character whose capsule still touches the area when it arrives
    /// would start the same slide over at once and never get off it.
    /// </summary>
    public float endPointOutside = 0.6f;

    public bool IsFacingRight => isFacingRight;

    protected override void Awake()
    {
        if (!endPointAtEdge || Transform.ChildCount == 0 || GetComponent<BoxCollider>() is not { } box)
            return;
        float side = isFacingRight ? 1f : -1f;
        Vector3 local = new(box.center.X + side * box.size.X / 2f, box.center.Y - box.size.Y / 2f, 0f);
        Transform.GetChild(0).Position = Transform.TransformPoint(local) + new Vector3(side * endPointOutside, 0f, 0f);
    }
}
