using Varkel.Engine.Core;

namespace Varkel.Utility;

/// <summary>Stores a whole number under its key when a hook or a button asks.</summary>
public sealed class SaveToPrefs : Component
{
    public string keyName = "";

    public void SaveIntToPrefs(int value) => World.Prefs?.SetInt(keyName, value);
}
