/*
 * Carries a wait's operand, which Wait's next same-kind call on that thread overwrites.
 */
namespace Varkel.Engine.Sequences;

internal sealed class WaitMarker
{
    public WaitMarker(WaitKind kind)
    {
        Kind = kind;
    }

    public WaitKind Kind { get; }

    public float Seconds;

    public Func<bool>? Condition;

    public SequenceHandle Handle;
}
