using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Input;

/// <summary>Clicks the selected menu button when "Pause" is pressed.</summary>
public sealed class MenuInput : Component
{
    public GameObject? firstSelectedObject;
    [NonSerialized]
    public PlayerInput? inputs;
    public bool inputPressed;
    public Vector2 directionInput;

    [NonSerialized]
    private Action<InputAction.CallbackContext>? onPause;

    protected override void Awake()
    {
        inputs = new PlayerInput(World);
        onPause = OnPauseCallback;
        inputs.CharacterControls.Pause.Performed += onPause;
    }

    protected override void OnEnable()
    {
        inputs?.Enable();
        // Without a configured element the current selection (another menu's) is left alone.
        if (firstSelectedObject is not null)
            EventSystem.For(World).SetSelectedGameObject(firstSelectedObject);
    }

    protected override void OnDisable() => inputs?.Disable();

    protected override void OnDestroy() => inputs?.Dispose();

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
