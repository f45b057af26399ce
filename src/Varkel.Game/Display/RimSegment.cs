using System.Numerics;

namespace Varkel.Display;

/// <summary>One stretch of a floor's top edge in world units, left end first.</summary>
public readonly record struct RimSegment(Vector2 Left, Vector2 Right);
