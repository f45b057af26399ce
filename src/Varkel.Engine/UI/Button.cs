using System.Numerics;
using Varkel.Engine.Events;

namespace Varkel.Engine.UI;

/// <summary>
/// Clicked by submit while selected, or by a pointer released over it after pressing it.
/// <see cref="onPointerDown"/> and <see cref="onPointerUp"/> serve hold buttons (on-screen controls).
/// </summary>
public sealed class Button : Selectable
{
    public EventHook onClick = new();
    public EventHook onPointerDown = new();
    public EventHook onPointerUp = new();

    /// <summary>A pointer is holding it down now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Clicks it from code, as submit would (nothing happens unless it is interactable).</summary>
    public void Click()
    {
        if (IsInteractable())
            onClick.Invoke();
    }

    internal override void OnSubmit() => Click();

    internal override void OnPointerDown(Vector2 screenPoint)
    {
        IsHeld = true;
        onPointerDown.Invoke();
    }

    internal override void OnPointerUp(Vector2 screenPoint, bool inside)
    {
        IsHeld = false;
        onPointerUp.Invoke();
        if (inside)
            Click();
    }

    protected internal override void OnDisable()
    {
        IsHeld = false;
        base.OnDisable();
    }
}
