namespace Varkel.Engine.Core;

/// <summary>The kind of device the game runs on; the host sets it. Touch controls turn on for phones.</summary>
public enum PlatformKind
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}
