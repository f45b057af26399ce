using System.Numerics;
using Varkel.Engine.Events;

namespace Varkel.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers if asked: the volume
/// panel uses 0–100). Setting <see cref="Value"/> fires <see cref="onValueChanged"/> and
/// <see cref="ValueChanged"/> when it changes; <see cref="SetValueWithoutNotify"/> fires nothing. While
/// selected, moves along its axis change the value by one step instead of navigating.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction;

    /// <summary>Stretched from the start to the value (its anchors are set each frame).</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;
    public EventHook onValueChanged = new();

    private float value;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private bool Horizontal => direction.IsHorizontal();

    private bool Reversed => direction.IsReversed();

    private float Step => wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    private float Constrain(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        float next = Constrain(newValue);
        if (next == Value)
        {
            value = next;
            return;
        }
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
        Value += sign * Step;
        return true;
    }

    internal override void OnPointerDown(Vector2 screenPoint) => OnDrag(screenPoint);

    internal override void OnDrag(Vector2 screenPoint)
    {
        UIRect r = ScreenRect;
        float t = Horizontal
            ? (r.Width > 0f ? (screenPoint.X - r.X) / r.Width : 0f)
            : (r.Height > 0f ? (screenPoint.Y - r.Y) / r.Height : 0f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    internal override void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Reversed)
            n = 1f - n;
        if (fillRect is not null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = Vector2.One;
            SetAxis(fillRect, Reversed ? n : 0f, Reversed ? 1f : n);
        }
        if (handleRect is not null)
            SetAxis(handleRect, n, n);
    }

    private void SetAxis(RectTransform rt, float from, float to)
    {
        if (Horizontal)
        {
            rt.anchorMin = new Vector2(from, rt.anchorMin.Y);
            rt.anchorMax = new Vector2(to, rt.anchorMax.Y);
        }
        else
        {
            rt.anchorMin = new Vector2(rt.anchorMin.X, from);
            rt.anchorMax = new Vector2(rt.anchorMax.X, to);
        }
    }
}
