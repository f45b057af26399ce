using Varkel.Engine.Core;

namespace Varkel.Trigger;

/// <summary>On a "Slide Area": which way the slide goes. The area's first child is where it ends.</summary>
public sealed class TriggerPlayerSlide : Component
{
    public bool isFacingRight;

    public bool IsFacingRight => isFacingRight;
}
