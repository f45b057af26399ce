namespace Varkel.Engine.Input;

/// <summary>How a pad labels its face buttons; bindings name positions, prompts name what is printed.</summary>
public enum GamepadLayout
{
    /// <summary>A (south), B (east), X (west), Y (north): most pads.</summary>
    Standard = 0,

    /// <summary>Cross, Circle, Square, Triangle.</summary>
    PlayStation,
}
