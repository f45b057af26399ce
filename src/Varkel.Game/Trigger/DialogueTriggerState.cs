namespace Varkel.Trigger;

/// <summary>How a clue's lines move on: by themselves, or one per press.</summary>
public enum DialogueTriggerState
{
    Auto = 0,
    ByPressMoveUp = 1,
    ByPressInteract = 2,
}
