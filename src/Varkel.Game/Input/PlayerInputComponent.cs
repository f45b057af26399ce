using Varkel.Engine.Core;
using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>
/// A component that reads the character controls through a <see cref="PlayerInput"/> of its own: made when
/// the component is created, listening while it is enabled, disposed when it is destroyed. One each, so
/// switching one component's input off never silences another's. A subclass only names, in
/// <see cref="BindInput"/>, the actions and phases it reads and the handlers that take them; a subclass that
/// overrides a lifecycle callback calls the base one.
/// </summary>
public abstract class PlayerInputComponent : Component
{
    [NonSerialized]
    public PlayerInput? inputs;

    /// <summary>True for a component whose input keeps listening while it is switched off, until destroyed.</summary>
    protected virtual bool KeepsInputWhileDisabled => false;

    // Made with the scene, also for a component that starts switched off, so its first switch-on in the
    // middle of a stage builds nothing.
    protected override void Preload() => MakeInput();

    protected override void Awake() => MakeInput();

    private void MakeInput()
    {
        if (inputs is not null)
            return;
        inputs = new PlayerInput(World);
        inputs.Resumed = Resume;
        BindInput(inputs.CharacterControls);
    }

    protected override void OnEnable() => inputs?.Enable();

    protected override void OnDisable()
    {
        if (!KeepsInputWhileDisabled)
            inputs?.Disable();
    }

    protected override void OnDestroy() => inputs?.Dispose();

    // Also for one that never woke.
    protected override void Unload() => inputs?.Dispose();

    /// <summary>Adds the handlers; called once, when the input is made.</summary>
    protected abstract void BindInput(CharacterControlsActions actions);

    /// <summary>
    /// Runs each time the input starts listening after being off: with the component, or through the
    /// component's own <c>inputs.Enable()</c> after a lock. A press or release that came while it was off
    /// was never reported, so a value kept from callbacks may be stale here; read the controls as they are
    /// (<see cref="InputAction.IsControlPressed"/>, <see cref="InputAction.ReadControlValue{T}"/>).
    /// </summary>
    protected virtual void OnInputResumed(CharacterControlsActions actions)
    {
    }

    /// <summary>Adds one handler, one delegate made once here, to the given phases of an action.</summary>
    protected static void Listen(InputAction action, Action<InputAction.CallbackContext> handler, InputPhases phases)
    {
        if ((phases & InputPhases.Started) != 0)
            action.Started += handler;
        if ((phases & InputPhases.Performed) != 0)
            action.Performed += handler;
        if ((phases & InputPhases.Canceled) != 0)
            action.Canceled += handler;
    }

    private void Resume()
    {
        if (inputs is not null)
            OnInputResumed(inputs.CharacterControls);
    }
}
