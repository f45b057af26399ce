using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;

namespace Varkel.UI;

/// <summary>
/// The video panel's hold-to-skip control: holding InteractHold, the primary mouse button or a finger on
/// the screen for <see cref="timer"/> scaled seconds empties the radial timer and runs the skip hook once.
/// Letting go refills it; the next skip needs a new hold.
/// </summary>
public sealed class SkipCutscene : PlayerInputComponent
{
    public Image? imageTimer;
    public float fillAmount = 1f;
    public float timer = 3f;
    public float currentTimer;
    public EventHook OnSkipScene = new();
    public bool isHold;
    /// <summary>The "Hold to skip" label, naming the button that skips on the device in use.</summary>
    public Text? labelSkip;

    // The hook fires once per hold: a press kept down after the countdown ran out must not skip again
    // (and again) into whatever the first skip started.
    private bool isSkipFired;

    protected override void Awake()
    {
        base.Awake();
        currentTimer = timer;
        // A filled image shows the part of the hold still to go; level data cannot say so, its "type" key
        // names the component.
        if (imageTimer is not null)
            imageTimer.type = ImageType.Filled;
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.InteractHold, OnInteractHold, InputPhases.Performed);

    // A press let go while the panel was hidden was never reported; the action itself ignores a key
    // already down when it comes back, so the hold starts over from a new press.
    protected override void OnInputResumed(CharacterControlsActions actions)
    {
        isHold = false;
        isSkipFired = false;
        currentTimer = timer;
        fillAmount = 1f;
        if (labelSkip is not null)
            labelSkip.text = Label(actions);
    }

    // The panel is first shown well into a stage: its label for the device in use is made with the scene
    // and made again only when the button it names has changed.
    protected override void Preload()
    {
        base.Preload();
        if (inputs is not null)
            Label(inputs.CharacterControls);
    }

    [NonSerialized]
    private string labelButton = "";
    [NonSerialized]
    private string? label;

    private string Label(CharacterControlsActions actions)
    {
        string button = ButtonFor(actions.InteractHold, InputSystem.For(World).Devices, World.IsPhone);
        if (label is null || !string.Equals(button, labelButton, StringComparison.Ordinal))
        {
            labelButton = button;
            label = LabelNaming(button);
        }
        return label;
    }

    /// <summary>"Hold [E] to skip" on a keyboard, the bound face button with a gamepad, no button on a phone.</summary>
    public static string LabelFor(InputAction hold, InputDevices devices, bool phone) =>
        LabelNaming(ButtonFor(hold, devices, phone));

    private static string LabelNaming(string button) =>
        button.Length > 0 ? $"Hold [{button}] to skip" : "Hold to skip";

    // The player's own binding, named as the prompts name it; none on a phone.
    private static string ButtonFor(InputAction hold, InputDevices devices, bool phone)
    {
        if (phone)
            return "";
        InputDeviceKind device = devices.Gamepad.Connected ? InputDeviceKind.Gamepad : InputDeviceKind.Keyboard;
        return BindingNames.For(hold, device, devices.Gamepad.Layout);
    }

    protected override void Update()
    {
        if (isHold || IsPointerHeld())
        {
            currentTimer -= Time.DeltaTime;
            fillAmount = Math.Clamp(currentTimer / timer, 0f, 1f);
            if (currentTimer <= 0f && !isSkipFired)
            {
                isSkipFired = true;
                OnSkipScene.Invoke();
                // The cutscene that asked for this skip is done with it; configured callbacks stay.
                OnSkipScene.RemoveAllListeners();
            }
        }
        else
        {
            fillAmount = 1f;
            currentTimer = timer;
            isSkipFired = false;
        }
        if (imageTimer is not null)
            imageTimer.fillAmount = fillAmount;
    }

    private void OnInteractHold(InputAction.CallbackContext context) => isHold = context.ReadValueAsButton();

    private bool IsPointerHeld()
    {
        InputDevices devices = InputSystem.For(World).Devices;
        if (devices.Mouse.IsDown(MouseButton.Left))
            return true;
        ReadOnlySpan<Touch> touches = devices.Touchscreen.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return true;
        }
        return false;
    }
}
