using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Trigger;

/// <summary>Counts button presses; the press that reaches the count runs the hook and switches objects off, once.</summary>
public sealed class ClickCountEvent : Component
{
    public int clickCount;
    public int maxCount = 10;
    public GameObject?[] disableObject = System.Array.Empty<GameObject?>();
    public EventHook OnEventTriggered = new();
    public bool isTriggered;

    public void ButtonAddCount()
    {
        clickCount++;
        if (clickCount < maxCount || isTriggered)
            return;
        OnEventTriggered.Invoke();
        for (int i = 0; i < disableObject.Length; i++)
            disableObject[i]?.SetActive(false);
        isTriggered = true;
    }
}
