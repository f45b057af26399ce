/*
 * Holds a clamped scroll position and shows it by rewriting the handle's anchors. Drags and
 * navigation moves go through Value into Set, which stores the position, refreshes the handle and
 * then notifies, so listeners already see the new state. Reversed directions mirror the position
 * both when reading the pointer and when placing the handle, so the two must change together.
 */
using System.Numerics;
using Varkel.Engine.Events;

namespace Varkel.Engine.UI;

/// <summary>
/// A scroll position 0..1 with a handle of <see cref="size"/> (0..1 of the track). Like the slider,
/// setting <see cref="Value"/> notifies and <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Scrollbar : Selectable
{
    public SliderDirection direction;
    public float size = 0.2f;
    public RectTransform? handleRect;
    public EventHook onValueChanged = new();

    private float value;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private bool Horizontal => direction.IsHorizontal();

    private bool Reversed => direction.IsReversed();

    private void Set(float newValue, bool notify)
    {
        // NaN has to be replaced here: Math.Clamp lets it through, and it never equals the stored
        // value.
        float next = Math.Clamp(float.IsNaN(newValue) ? 0f : newValue, 0f, 1f);
        if (next == value)
            return;
        value = next;
        UpdateVisuals();
        if (!notify)
            return;
        onValueChanged.Invoke();
        ValueChanged?.Invoke(next);
    }

    internal override bool OnMove(MoveDirection move)
    {
        if (!IsInteractable())
            return false;
        int sign = direction.StepSign(move);
        if (sign == 0)
            return false;
        // At either end clamping leaves the value unchanged, yet the move still counts as used.
        Value += sign * 0.1f;
        return true;
    }

    internal override void OnPointerDown(Vector2 screenPoint) => OnDrag(screenPoint);

    internal override void OnDrag(Vector2 screenPoint)
    {
        UIRect r = ScreenRect;
        float handle = Math.Clamp(size, 0f, 1f);
        float track = (Horizontal ? r.Width : r.Height) * (1f - handle);
        if (track <= 0f)
            return;
        float along = Horizontal ? screenPoint.X - r.X : screenPoint.Y - r.Y;
        // The pointer holds the handle's middle: with width 200 and size 0.2 the track is 160, so
        // 100 along gives (100 - 20) / 160 = 0.5.
        float t = (along - (Horizontal ? r.Width : r.Height) * handle * 0.5f) / track;
        Value = Reversed ? 1f - t : t;
    }

    internal override void UpdateVisuals()
    {
        if (handleRect is null)
            return;
        float handle = Math.Clamp(size, 0f, 1f);
        float v = Reversed ? 1f - value : value;
        float from = v * (1f - handle), to = from + handle;
        if (Horizontal)
        {
            handleRect.anchorMin = new Vector2(from, 0f);
            handleRect.anchorMax = new Vector2(to, 1f);
        }
        else
        {
            handleRect.anchorMin = new Vector2(0f, from);
            handleRect.anchorMax = new Vector2(1f, to);
        }
    }
}
