namespace Varkel.Engine.Storage;

/// <summary>
/// Saves a non-public field along with the public ones. Also works on an auto-property
/// through <c>[field: SaveField]</c>; the key is then the property's name.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SaveFieldAttribute : Attribute
{
}
