using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Utility;

/// <summary>A volume that marks a story flag: the player walking in stores 1 under its key, every time.</summary>
public sealed class TriggerSetPrefs : Component
{
    public string key = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
            World.Prefs?.SetInt(key, 1);
    }
}
