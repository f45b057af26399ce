using System.Numerics;

namespace Varkel.Engine.Input;

public enum TouchPhase
{
    Began = 0,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger in this frame. Positions are screen pixels with the origin at the bottom left.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition, Vector2 startPosition)
    {
        FingerId = fingerId;
        Phase = phase;
        Position = position;
        DeltaPosition = deltaPosition;
        StartPosition = startPosition;
    }

    public int FingerId { get; }

    public TouchPhase Phase { get; }

    public Vector2 Position { get; }

    public Vector2 DeltaPosition { get; }

    public Vector2 StartPosition { get; }

    public override string ToString() => $"#{FingerId} {Phase} {Position}";
}
