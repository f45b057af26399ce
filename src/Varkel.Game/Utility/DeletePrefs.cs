using Varkel.Engine.Core;

namespace Varkel.Utility;

/// <summary>Clears its keys each time its scene starts.</summary>
public sealed class DeletePrefs : Component
{
    public string[] deleteKey = Array.Empty<string>();

    protected override void Start()
    {
        if (World.Prefs is not { } prefs)
            return;
        for (int i = 0; i < deleteKey.Length; i++)
            prefs.DeleteKey(deleteKey[i]);
    }
}
