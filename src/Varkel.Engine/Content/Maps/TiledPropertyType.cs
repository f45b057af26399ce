/*
 * Selects the JSON check for a value: File and Color must be strings, Object a whole number, Class
 * an object.
 */
namespace Varkel.Engine.Content.Maps;

public enum TiledPropertyType
{
    String,
    Int,
    Float,
    Bool,
    Color,
    File,
    Object,
    Class,
}
