using Varkel.Engine.Core;

namespace Varkel.Utility;

/// <summary>Switches an object on when its key has been stored, whatever the value; never switches it off.</summary>
public sealed class EnableObjectByPrefs : Component
{
    public GameObject? obj;
    public string key = "";

    protected override void OnEnable()
    {
        if (obj is not null && World.Prefs is { } prefs && prefs.HasKey(key))
            obj.SetActive(true);
    }
}
