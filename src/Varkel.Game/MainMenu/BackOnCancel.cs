using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.Menus;

/// <summary>
/// Sits on a menu panel: while the panel is the innermost one open, the Cancel action (Escape, the
/// gamepad's east button) clicks its Back or No button, so leaving by Cancel does exactly what that
/// button does (focus, saving, closing).
/// </summary>
public sealed class BackOnCancel : PlayerInputComponent
{
    public Button? backButton;

    private OpenMenuLevels? levels;
    private bool backPressed;

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(inputs!.Menu.Cancel, OnCancelPerformed, InputPhases.Performed);

    protected override void Awake()
    {
        levels = OpenMenuLevels.For(World);
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        backPressed = false;
        levels?.Opened(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        backPressed = false;
        levels?.Closed(this);
    }

    protected override void Update()
    {
        if (!backPressed)
            return;
        backPressed = false;
        backButton?.Click();
    }

    // Every panel hears the press before any of them acts on it, so the innermost is decided here,
    // while the list of open panels is still as the player saw it.
    private void OnCancelPerformed(InputAction.CallbackContext context)
    {
        // A press the controls page is waiting for answers it, and steps nothing back.
        if (context.ReadValueAsButton() && ReferenceEquals(levels?.Top, this) && !ControlBindings.For(World).Listening)
            backPressed = true;
    }
}
