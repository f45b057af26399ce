namespace Varkel.Trigger;

/// <summary>What opens a door exit: the Interact press, or pushing up.</summary>
public enum InputType
{
    Interact = 0,
    MoveUp = 1,
}
