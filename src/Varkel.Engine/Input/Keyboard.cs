namespace Varkel.Engine.Input;

/// <summary>
/// Key state. The host writes the live state at any time; each frame starts by taking a snapshot of
/// it, and everything the game reads during the frame comes from that snapshot.
/// </summary>
public sealed class Keyboard
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private static readonly Dictionary<string, Key> Names = BuildNames();

    private readonly bool[] live = new bool[KeyCount];
    private readonly bool[] now = new bool[KeyCount];
    private readonly bool[] before = new bool[KeyCount];

    /// <summary>A key by its binding name ("w", "space", "leftArrow"), without regard to case.</summary>
    public static bool TryParseKey(string name, out Key key) => Names.TryGetValue(name, out key) && key != Key.None;

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)KeyCount)
            live[(int)key] = down;
    }

    /// <summary>False when the name is not a key.</summary>
    public bool SetKey(string name, bool down)
    {
        if (!TryParseKey(name, out Key key))
            return false;
        live[(int)key] = down;
        return true;
    }

    /// <summary>Releases every key (the window lost focus).</summary>
    public void ReleaseAll() => Array.Clear(live);

    public bool IsDown(Key key) => (uint)key < (uint)KeyCount && now[(int)key];

    public bool WentDown(Key key) => (uint)key < (uint)KeyCount && now[(int)key] && !before[(int)key];

    public bool WentUp(Key key) => (uint)key < (uint)KeyCount && !now[(int)key] && before[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < now.Length; i++)
            {
                if (now[i])
                    return true;
            }
            return false;
        }
    }

    internal bool Changed { get; private set; }

    internal void BeginFrame()
    {
        bool changed = false;
        for (int i = 0; i < now.Length; i++)
        {
            before[i] = now[i];
            now[i] = live[i];
            changed |= now[i] != before[i];
        }
        Changed = changed;
    }

    private static Dictionary<string, Key> BuildNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key k in Enum.GetValues<Key>())
            names[k.ToString()] = k;
        // Other names the same keys go by in bindings and scripts.
        names["return"] = Key.Enter;
        names["esc"] = Key.Escape;
        names["leftControl"] = Key.LeftCtrl;
        names["rightControl"] = Key.RightCtrl;
        names["left"] = Key.LeftArrow;
        names["right"] = Key.RightArrow;
        names["up"] = Key.UpArrow;
        names["down"] = Key.DownArrow;
        for (int d = 0; d <= 9; d++)
            names[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = d == 0 ? Key.Digit0 : Key.Digit1 + (d - 1);
        return names;
    }
}
