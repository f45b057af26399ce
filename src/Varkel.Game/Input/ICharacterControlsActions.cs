using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>One callback per action of the "CharacterControls" map, bound to started, performed and canceled.</summary>
public interface ICharacterControlsActions
{
    void OnMovement(InputAction.CallbackContext context);
    void OnJump(InputAction.CallbackContext context);
    void OnInteractBox(InputAction.CallbackContext context);
    void OnInteractHold(InputAction.CallbackContext context);
    void OnInteract(InputAction.CallbackContext context);
    void OnPause(InputAction.CallbackContext context);
    void OnHoldBreath(InputAction.CallbackContext context);
}
