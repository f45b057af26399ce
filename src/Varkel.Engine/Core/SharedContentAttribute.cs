namespace Varkel.Engine.Core;

/// <summary>
/// Marks a class whose instances are shared content (data assets, sprites, sounds, skeleton data):
/// Instantiate copies the reference, never the object.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedContentAttribute : Attribute
{
}
