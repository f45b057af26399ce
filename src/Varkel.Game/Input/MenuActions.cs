using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>A view of the wrapper's "Menu" map (made by <see cref="PlayerInput.Menu"/>): "Cancel" steps a menu back one level.</summary>
public readonly struct MenuActions
{
    private readonly PlayerInput wrapper;

    public MenuActions(PlayerInput wrapper) => this.wrapper = wrapper;

    public InputAction Cancel => wrapper.cancel!;

    public InputActionMap Get() => wrapper.menu!;
}
