namespace Varkel.Engine.Rendering;

public enum LightKind
{
    Point = 0,
    Spot = 1,
    /// <summary>Lifts the whole scene's darkness by its intensity.</summary>
    Global = 2,
}
