using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Utility;

/// <summary>
/// Runs hooks by stored flags: each key whose stored number is the one expected runs its own action, and
/// when every key matched the collective action runs as well.
/// </summary>
public sealed class ActionByPrefs : Component
{
    public string[] keys = Array.Empty<string>();
    public bool isCheckOnStart;
    public EventHook[] actions = Array.Empty<EventHook>();
    public EventHook actionCollective = new();
    public int[] expectedInt = Array.Empty<int>();
    // Kept for level data that lists them; only whole numbers are compared.
    public int[] expectedString = Array.Empty<int>();
    public int[] expectedFloat = Array.Empty<int>();

    protected override void Start()
    {
        if (isCheckOnStart)
            PrefToAction();
    }

    public void PrefToAction()
    {
        if (expectedInt.Length > 0)
            IntToGetBoolAndRunAction();
    }

    public void IntToGetBoolAndRunAction()
    {
        // A key without its expected number can never match; one without its action matches but runs nothing.
        if (expectedInt.Length < keys.Length || actions.Length < keys.Length)
        {
            Debug.Warning($"{GameObject.Path}: ActionByPrefs has {keys.Length} keys but {expectedInt.Length} expected numbers " +
                          $"and {actions.Length} actions; the keys without them are skipped");
        }
        int matched = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (i >= expectedInt.Length)
                continue;
            int stored = World.Prefs?.GetInt(keys[i]) ?? 0;
            if (stored != expectedInt[i])
                continue;
            if (i < actions.Length)
                actions[i]?.Invoke();
            matched++;
        }
        if (matched == keys.Length)
            actionCollective.Invoke();
    }
}
