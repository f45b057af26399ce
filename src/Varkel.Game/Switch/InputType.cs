namespace Varkel.Switch;

/// <summary>What a press-to-use spot listens for.</summary>
public enum InputType
{
    Interact = 0,
    MoveUp = 1,
}
