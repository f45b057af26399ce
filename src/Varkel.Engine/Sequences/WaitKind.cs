/*
 * Tells which WaitMarker field, if any, holds a wait's operand.
 */
namespace Varkel.Engine.Sequences;

internal enum WaitKind
{
    None = 0,
    Frame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
    FixedStep,
    Sequence,
}
