using System.Collections;
using Varkel.Engine.Core;

namespace Varkel.Engine.Sequences;

/// <summary>One running timed sequence: its owner, its stack of routines and what it waits for.</summary>
internal sealed class Sequence
{
    public IEnumerator[] Stack = new IEnumerator[4];
    public int Depth;
    public Component? Owner;
    public int Generation;
    public bool IsActive;
    public bool IsRunningNow;
    public WaitKind Wait;
    public double ResumeAt;
    public Func<bool>? Condition;
    public SequenceHandle Awaited;
    public int LastAdvancedFrame = -1;
    public int LastFixedStep;

    public void Push(IEnumerator routine)
    {
        if (Depth == Stack.Length)
            Array.Resize(ref Stack, Stack.Length * 2);
        Stack[Depth++] = routine;
    }

    public void Clear()
    {
        Array.Clear(Stack, 0, Depth);
        Depth = 0;
        Owner = null;
        Condition = null;
        Awaited = default;
        Wait = WaitKind.None;
        IsActive = false;
        IsRunningNow = false;
    }
}
