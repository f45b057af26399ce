namespace Varkel.Engine.Input;

public enum InputActionType
{
    /// <summary>A continuous value: started and performed when it leaves zero, performed on each change, canceled back at zero.</summary>
    Value = 0,

    /// <summary>A press: started and performed on press, canceled on release (unless an interaction says otherwise).</summary>
    Button,

    /// <summary>Performed on every change of value, without started or canceled.</summary>
    PassThrough,
}

public enum InputActionPhase
{
    Disabled = 0,
    Waiting,
    Started,
    Performed,
    Canceled,
}

/// <summary>When a "Press" interaction reports performed: behavior=0, 1 or 2 in the data.</summary>
public enum PressBehavior
{
    PressOnly = 0,
    ReleaseOnly = 1,
    PressAndRelease = 2,
}

/// <summary>How a 2D composite combines its four parts: mode=0, 1 or 2 in the data.</summary>
public enum CompositeMode
{
    /// <summary>Each part is on or off; the result is scaled to length 1, so a diagonal is not faster.</summary>
    DigitalNormalized = 0,
    Digital = 1,
    Analog = 2,
}
