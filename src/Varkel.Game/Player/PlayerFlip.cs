using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Input;

namespace Varkel.Player;

/// <summary>Turns the character to face the way the stick points: yaw 0° for right, 180° for left.</summary>
public sealed class PlayerFlip : PlayerInputComponent
{
    private const float TurnThreshold = 0.1f;

    public Vector2 movementInput;
    public PlayerBaseState? playerBaseState;

    protected override void Awake()
    {
        base.Awake();
        playerBaseState = GetComponent<PlayerBaseState>();
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Movement, OnMoveCallbackInput, InputPhases.PerformedAndCanceled);

    protected override void Update()
    {
        // The stick as it is now, zero once let go: a last pushed value kept after the release would turn the
        // character back the moment a forced turn or a lifted canFlip gives it the chance. A released stick
        // turns nothing, so the facing stays as it was.
        if (playerBaseState is not null && playerBaseState.IsUsingInputMobile)
            movementInput = playerBaseState.MovementInputJoystick;
        else if (inputs is not null)
            movementInput = inputs.CharacterControls.Movement.ReadValue<Vector2>();
        Flip();
    }

    /// <summary>Faces right whatever the permissions say; used by stage sequences.</summary>
    public void FacingRight()
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        if (playerBaseState is not null)
            playerBaseState.IsFacingRight = true;
    }

    private void OnMoveCallbackInput(InputAction.CallbackContext context) => movementInput = context.ReadValue<Vector2>();

    private void Flip()
    {
        if (playerBaseState is null || !playerBaseState.canFlip)
            return;
        if (movementInput.X > TurnThreshold)
        {
            Transform.LocalEulerAngles = Vector3.Zero;
            playerBaseState.IsFacingRight = true;
        }
        else if (movementInput.X < -TurnThreshold)
        {
            Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            playerBaseState.IsFacingRight = false;
        }
    }
}
