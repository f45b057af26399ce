/*
 * Picks which of PrefEntry's three value properties holds the value.
 */
namespace Varkel.Engine.Storage;

internal enum PrefKind : byte
{
    Int,
    Float,
    String,
}
