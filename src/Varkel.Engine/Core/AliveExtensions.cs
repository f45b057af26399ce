namespace Varkel.Engine.Core;

/// <summary>
/// The cheap liveness check for code that holds on to objects across waits: a destroyed object
/// stays a valid C# reference, so "not null" is not enough.
/// </summary>
public static class AliveExtensions
{
    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Exists(this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;
}
