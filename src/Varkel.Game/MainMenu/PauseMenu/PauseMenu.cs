using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Input;
using Varkel.Player;
using Varkel.Utility;

namespace Varkel.Menus;

/// <summary>
/// The stage's pause menu. The Pause action opens it (time stands still while it is open) and closes it
/// again; with a sub-panel open, Pause closes only that. Cancel (Escape, the gamepad's east button) goes
/// back the same way while the menu is open, but never opens it: in play the east button holds the breath.
/// Every way out of the stage restores time first, so the next scene starts unpaused. The on-screen pause
/// button is hidden while the player is dead.
/// </summary>
public sealed class PauseMenu : PlayerInputComponent
{
    public GameObject? currentSubPanelOpen;
    public GameObject? pauseMenu;
    public Selectable? resumeButton;
    public GameObject? pauseButton;
    public GameManager? gameManager;
    public string mainMenuSceneName = "";
    public bool inputPressed;
    public bool cancelPressed;
    /// <summary>True while the menu is open (so the next press resumes).</summary>
    public bool isNotPaused;
    public PlayerBaseState? player;

    protected override void BindInput(CharacterControlsActions actions)
    {
        Listen(actions.Pause, OnPausePerformed, InputPhases.Performed);
        Listen(inputs!.Menu.Cancel, OnCancelPerformed, InputPhases.Performed);
    }

    protected override void Awake()
    {
        base.Awake();
        gameManager ??= FindObjectOfType<GameManager>();
        player ??= FindObjectOfType<PlayerBaseState>();
    }

    // Objects placed after the menu are there by now.
    protected override void Start()
    {
        gameManager ??= FindObjectOfType<GameManager>();
        player ??= FindObjectOfType<PlayerBaseState>();
    }

    protected override void OnEnable() => EnableInput();

    protected override void OnDisable() => DisableInput();

    protected override void Update()
    {
        // Escape is both Pause and Cancel: the two flags of one press make one step back, never two.
        bool back = cancelPressed && pauseMenu is { ActiveSelf: true };
        if (inputPressed || back)
        {
            if (currentSubPanelOpen is { IsDestroyed: false } subPanel)
            {
                subPanel.SetActive(false);
            }
            else
            {
                // The panel itself says whether the game is paused: the Resume and on-screen buttons open
                // and close it without passing through here, so a flag flipped only here would go stale.
                if (pauseMenu is not null)
                    isNotPaused = pauseMenu.ActiveSelf;
                if (isNotPaused)
                    Resume();
                else
                    OpenPauseMenu();
                isNotPaused = !isNotPaused;
            }
        }
        inputPressed = false;
        cancelPressed = false;

        if (player is { IsDestroyed: false } p && pauseButton is { IsDestroyed: false } button)
        {
            if (p.isDead && button.ActiveSelf)
                button.SetActive(false);
            else if (!p.isDead && !button.ActiveSelf)
                button.SetActive(true);
        }
    }

    public void OpenPauseMenu()
    {
        World.Time.TimeScale = 0f;
        pauseMenu?.SetActive(true);
        resumeButton?.Select();
    }

    public void Resume()
    {
        World.Time.TimeScale = 1f;
        pauseMenu?.SetActive(false);
    }

    public void Restart()
    {
        World.Time.TimeScale = 1f;
        gameManager?.ReloadScene();
    }

    public void GoToMainMenu()
    {
        World.Time.TimeScale = 1f;
        gameManager?.GoToSpesificScene(mainMenuSceneName);
    }

    public void NextScene()
    {
        World.Time.TimeScale = 1f;
        gameManager?.GoToNextScene();
    }

    public void EnableInput() => inputs?.Enable();

    public void DisableInput() => inputs?.Disable();

    // While the controls page waits for a key, Escape and Start are the player's answer, not a step back.
    private void OnPausePerformed(InputAction.CallbackContext context) =>
        inputPressed = context.ReadValueAsButton() && !ControlBindings.For(World).Listening;

    private void OnCancelPerformed(InputAction.CallbackContext context) =>
        cancelPressed = context.ReadValueAsButton() && !ControlBindings.For(World).Listening;
}
