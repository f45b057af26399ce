/*
 * Selects how RecordWriter.WriteValue writes a value; List and Array share a branch.
 */
namespace Varkel.Engine.Storage;

internal enum SaveValueKind
{
    Int,
    Long,
    Float,
    Double,
    Bool,
    String,
    Enum,
    Vector2,
    Vector3,
    Record,
    List,
    Array,
}
