using System.Numerics;
using Varkel.Engine.Events;

namespace Varkel.Engine.UI;

/// <summary>
/// An on/off box: submit or a click flips it. Setting <see cref="IsOn"/> fires <see cref="onValueChanged"/>
/// and <see cref="ValueChanged"/> on a change; <see cref="SetIsOnWithoutNotify"/> fires nothing.
/// <see cref="graphic"/> (the check mark) is shown only while on.
/// </summary>
public sealed class Toggle : Selectable
{
    public Graphic? graphic;
    public EventHook onValueChanged = new();

    private bool isOn;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        isOn = value;
        UpdateVisuals();
        if (!notify)
            return;
        onValueChanged.Invoke();
        ValueChanged?.Invoke(value);
    }

    internal override void OnSubmit()
    {
        if (IsInteractable())
            IsOn = !isOn;
    }

    internal override void OnPointerUp(Vector2 screenPoint, bool inside)
    {
        if (inside)
            OnSubmit();
    }

    internal override void UpdateVisuals()
    {
        if (graphic is not null && !graphic.IsDestroyed)
            graphic.Enabled = isOn;
    }
}
