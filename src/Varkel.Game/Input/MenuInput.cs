using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Input;

/// <summary>Clicks the selected menu button when "Pause" is pressed.</summary>
public sealed class MenuInput : PlayerInputComponent
{
    public GameObject? firstSelectedObject;
    public bool inputPressed;
    public Vector2 directionInput;

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Pause, OnPauseCallback, InputPhases.Performed);

    protected override void OnEnable()
    {
        base.OnEnable();
        // Without a configured element the current selection (another menu's) is left alone.
        if (firstSelectedObject is not null)
            EventSystem.For(World).SetSelectedGameObject(firstSelectedObject);
    }

    protected override void Update()
    {
        if (!inputPressed)
            return;
        // One click per press: a held key must not click the selected button again every frame.
        inputPressed = false;
        if (EventSystem.For(World).CurrentSelected is Button button)
            button.Click();
    }

    public void SwitchOn()
    {
    }

    public void OnMoveCallbackInput(InputAction.CallbackContext context) => directionInput = context.ReadValue<Vector2>();

    private void OnPauseCallback(InputAction.CallbackContext context) => inputPressed = context.ReadValueAsButton();
}
