using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Input;

namespace Varkel.UI;

/// <summary>On the information panel: Interact, a click or a tap closes it.</summary>
public sealed class CloseInformationObject : Component
{
    public CanvasInformationObject? information;
    public bool test;
    [NonSerialized]
    public PlayerInput? inputs;

    private Action<InputAction.CallbackContext>? onInteract;
    private bool pressed;

    protected override void Awake()
    {
        inputs = new PlayerInput(World);
        onInteract = OnInteract;
        inputs.CharacterControls.Interact.Performed += onInteract;
    }

    protected override void OnEnable()
    {
        // A press from before the panel opened (the one that opened it, say) is not a close.
        pressed = false;
        inputs?.CharacterControls.Enable();
    }

    protected override void OnDisable() => inputs?.CharacterControls.Disable();

    protected override void OnDestroy() => inputs?.Dispose();

    protected override void Update()
    {
        if (!pressed && !InputSystem.For(World).Devices.PointerWentDown())
            return;
        pressed = false;
        information?.HideInformation();
    }

    private void OnInteract(InputAction.CallbackContext context)
    {
        if (context.ReadValueAsButton())
            pressed = true;
    }
}
