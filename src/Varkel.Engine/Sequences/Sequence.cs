using System.Collections;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>
/// One run of a timed sequence: its owner, the routines waiting under the one being stepped, and the
/// parts of its wait that are not looked at every frame. What the scheduler reads every frame (the
/// routine being stepped, the kind of wait, when it last ran) lives in the scheduler's slot for it.
/// </summary>
internal sealed class Sequence
{
    // Made on the first nested routine: most sequences never nest.
    public IEnumerator[]? Outer;
    public int Depth;
    public Component? Owner;
    public int Generation;
    public bool IsActive;
    /// <summary>Index of its slot in the scheduler; changes only when the scheduler compacts its slots.</summary>
    public int Slot;
    public Func<bool>? Condition;
    public SequenceHandle Awaited;
    public int LastFixedStep;

    /// <summary>Keeps a routine that waits for a nested one to finish.</summary>
    public void PushOuter(IEnumerator routine)
    {
        if (Outer is null)
            Outer = new IEnumerator[2];
        else if (Depth == Outer.Length)
            Array.Resize(ref Outer, Outer.Length * 2);
        Outer[Depth++] = routine;
    }

    public IEnumerator PopOuter()
    {
        IEnumerator r = Outer![--Depth];
        Outer[Depth] = null!;
        return r;
    }

    public void Clear()
    {
        if (Outer is not null)
            Array.Clear(Outer, 0, Depth);
        Depth = 0;
        Owner = null;
        Condition = null;
        Awaited = default;
        IsActive = false;
        Slot = -1;
    }
}
