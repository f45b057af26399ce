namespace Varkel.Engine.Core;

/// <summary>
/// The components that get one per-frame callback, in the order they became live. Components that
/// stop being live are skipped and swept out after the pass; components added during a pass wait
/// for the next one. Nothing here allocates once the buffer has grown to the scene's size.
/// </summary>
internal sealed class CallList
{
    private readonly byte bit;
    private Component[] items = new Component[64];
    private int count;
    private bool needsSweep;

    public CallList(byte bit)
    {
        this.bit = bit;
    }

    public int Count => count;

    public void Add(Component component)
    {
        if ((component.CallListMembership & bit) != 0)
            return;
        component.CallListMembership |= bit;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count++] = component;
    }

    public void MarkForSweep() => needsSweep = true;

    /// <summary>Captures the current length; entries past it were added during this pass.</summary>
    public int BeginPass(out Component[] buffer)
    {
        buffer = items;
        return count;
    }

    public void EndPass()
    {
        if (!needsSweep)
            return;
        needsSweep = false;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Component c = items[read];
            if (c.IsLive)
            {
                items[write++] = c;
            }
            else
            {
                c.CallListMembership &= (byte)~bit;
            }
        }
        Array.Clear(items, write, count - write);
        count = write;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            items[i].CallListMembership &= (byte)~bit;
        Array.Clear(items, 0, count);
        count = 0;
        needsSweep = false;
    }
}
