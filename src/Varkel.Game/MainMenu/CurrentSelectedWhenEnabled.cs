using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Menus;

/// <summary>Moves the keyboard and gamepad focus into a panel when it opens, and back out on request.</summary>
public sealed class CurrentSelectedWhenEnabled : Component
{
    public Selectable? onEnableSelectedObject;
    public Selectable? onDisableSelectedObject;

    protected override void OnEnable()
    {
        if (onEnableSelectedObject is { IsDestroyed: false } target)
            EventSystem.For(World).SetSelectedGameObject(target.GameObject);
    }

    public void SetSelectedObjectWhenDisabled()
    {
        if (onDisableSelectedObject is { IsDestroyed: false } target)
            EventSystem.For(World).SetSelectedGameObject(target.GameObject);
    }
}
