namespace Varkel.Engine.Art;

/// <summary>Where one drawing lies in the atlas: its page and its pixel rectangle there.</summary>
public readonly record struct ArtRegion(int Page, int X, int Y, int Width, int Height);
