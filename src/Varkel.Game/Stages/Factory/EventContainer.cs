using Varkel.Engine.Core;

namespace Varkel.Factory;

/// <summary>On a movable box: the trigger objects that stop mattering once the box is in place.</summary>
public sealed class EventContainer : Component
{
    public GameObject?[] triggerEventObjs = System.Array.Empty<GameObject?>();

    public void DisableEventTrigger()
    {
        for (int i = 0; i < triggerEventObjs.Length; i++)
            triggerEventObjs[i]?.SetActive(false);
    }
}
