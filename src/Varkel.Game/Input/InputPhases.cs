namespace Varkel.Input;

/// <summary>The phases of an action that one handler is added to.</summary>
[Flags]
public enum InputPhases
{
    Started = 1,
    Performed = 2,
    Canceled = 4,
    PerformedAndCanceled = Performed | Canceled,
}
