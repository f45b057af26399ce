namespace Varkel.Engine.Core;

/// <summary>
/// A configured value kept in a private field behind a public property of the given name (the setter has
/// more to do than store it, such as telling the physics the collider changed). Level data, the map
/// vocabulary and the schema know the field by that name, as if it were the public field it stands for.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
