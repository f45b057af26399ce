/*
 * Gives access to the wrapper's character actions and binds listener objects to them. The struct
 * holds just a reference to the wrapper, so copies share the same actions and the same list of
 * registered listeners. AddCallbacks and RemoveCallbacks keep that list in step with the event
 * subscriptions, and both go through Bind, which pairs each action with its handler.
 */
using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>A view of the wrapper's "CharacterControls" map and its seven actions.</summary>
public readonly struct CharacterControlsActions
{
    private readonly PlayerInput wrapper;

    public CharacterControlsActions(PlayerInput wrapper) => this.wrapper = wrapper;

    public InputAction Movement => wrapper.movement;
    public InputAction Jump => wrapper.jump;
    public InputAction InteractBox => wrapper.interactBox;
    public InputAction InteractHold => wrapper.interactHold;
    public InputAction Interact => wrapper.interact;
    public InputAction Pause => wrapper.pause;
    public InputAction HoldBreath => wrapper.holdBreath;

    public InputActionMap Get() => wrapper.characterControls;

    public void Enable() => wrapper.Enable();

    public void Disable() => Get().Disable();

    public bool enabled => Get().Enabled;

    /// <summary>
    /// Null and an instance already in the list are ignored, so adding a listener twice doesn't
    /// make its handlers run twice per event.
    /// </summary>
    public void AddCallbacks(ICharacterControlsActions? instance)
    {
        if (instance is null || wrapper.callbackInterfaces.Contains(instance))
            return;
        wrapper.callbackInterfaces.Add(instance);
        Bind(instance, subscribe: true);
    }

    /// <summary>
    /// Only unbinds the handlers; the list entry stays, so callers that also want it gone remove it
    /// themselves, as RemoveCallbacks and SetCallbacks do.
    /// </summary>
    public void UnregisterCallbacks(ICharacterControlsActions instance) => Bind(instance, subscribe: false);

    public void RemoveCallbacks(ICharacterControlsActions instance)
    {
        if (wrapper.callbackInterfaces.Remove(instance))
            UnregisterCallbacks(instance);
    }

    /// <summary>
    /// Replaces every registered listener with this one; null leaves none registered. The list must
    /// be emptied before AddCallbacks, which would otherwise skip an instance that was already in
    /// it.
    /// </summary>
    public void SetCallbacks(ICharacterControlsActions? instance)
    {
        var list = wrapper.callbackInterfaces;
        for (int i = list.Count - 1; i >= 0; i--)
            UnregisterCallbacks(list[i]);
        list.Clear();
        AddCallbacks(instance);
    }

    private void Bind(ICharacterControlsActions instance, bool subscribe)
    {
        BindOne(Movement, instance.OnMovement, subscribe);
        BindOne(Jump, instance.OnJump, subscribe);
        BindOne(InteractBox, instance.OnInteractBox, subscribe);
        BindOne(InteractHold, instance.OnInteractHold, subscribe);
        BindOne(Interact, instance.OnInteract, subscribe);
        BindOne(Pause, instance.OnPause, subscribe);
        BindOne(HoldBreath, instance.OnHoldBreath, subscribe);
    }

    /// <summary>
    /// One handler receives all three phases, so it has to read the phase from its context to tell
    /// a press from a release.
    /// </summary>
    private static void BindOne(InputAction action, Action<InputAction.CallbackContext> callback, bool subscribe)
    {
        if (subscribe)
        {
            action.Started += callback;
            action.Performed += callback;
            action.Canceled += callback;
        }
        else
        {
            // Delegates of the same method on the same instance compare equal, so this unbinds the ones added above.
            action.Started -= callback;
            action.Performed -= callback;
            action.Canceled -= callback;
        }
    }
}
