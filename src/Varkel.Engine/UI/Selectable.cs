using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.UI;

/// <summary>
/// An element that can be selected with keyboard or gamepad and pointed at with mouse or touch.
/// It is interactable while <see cref="interactable"/> is set and no canvas group above forbids it;
/// navigation passes over elements that are not.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public NavigationMode navigation;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    [NonSerialized] internal int RegistrationIndex = -1;

    public bool IsHovered { get; internal set; }

    /// <summary>Held down by a pointer, or by the submit button while selected.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsSelected => EventSystem.For(World).CurrentSelected == this;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPressed)
                return SelectionState.Pressed;
            if (IsSelected)
                return SelectionState.Selected;
            return IsHovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    /// <summary>Makes this the selected element.</summary>
    public void Select() => EventSystem.For(World).SetSelectedGameObject(GameObject);

    public UIRect ScreenRect => UILayout.ScreenRectOf(Transform);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => EventSystem.For(World).Register(this);

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        EventSystem.For(World).Unregister(this);
    }

    /// <summary>The element a move in this direction goes to, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction) => EventSystem.For(World).FindNext(this, direction);

    // ---- events from the event system (overridden by the kinds of element) ----------------------

    internal virtual void OnSubmit() { }

    internal virtual void OnPointerDown(Vector2 screenPoint) { }

    internal virtual void OnDrag(Vector2 screenPoint) { }

    internal virtual void OnPointerUp(Vector2 screenPoint, bool inside) { }

    /// <summary>True when the element used the move itself (a slider changing its value).</summary>
    internal virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Brings child visuals (fill, handle, check mark) in line with the value, before drawing.</summary>
    internal virtual void UpdateVisuals() { }
}
