namespace Varkel.Trigger;

/// <summary>What makes a timeline event fire once it is the current one.</summary>
public enum EventTrigger
{
    Automatic = 0,
    InteractInput = 1,
}
