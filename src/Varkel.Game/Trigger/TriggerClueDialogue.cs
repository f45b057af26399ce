using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Sequences;
using Varkel.Engine.UI;
using Varkel.Input;
using Varkel.Player;
using Varkel.UI;

namespace Varkel.Trigger;

/// <summary>
/// The lines of a clue's bubble: they run by themselves, or move on by a press (up, or interact) while the
/// player stands in the clue's volume; pressed lines go round again from the first.
/// </summary>
public class TriggerClueDialogue : Component
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence autoRun;

    public TriggerClueDialogue()
    {
        autoRun = new RestartableSequence(AutoSequence);
    }

    public int dialogueIndex;
    public DialogueTriggerState dialogueTriggerState = DialogueTriggerState.Auto;
    public Dialogue? dialogue;
    public TriggerClue? triggerClue;
    public Text? dialogueText;
    public float updateInterval;
    public float pressTimeOff;
    public float pressTimer;
    public PlayerBaseState? playerBaseState;

    /// <summary>The action of "CharacterControls" read on keyboard and gamepad ("Movement", "Interact"), or empty.</summary>
    public string inputActionReferenceNonMobile = "";
    public bool isInputPress;

    private PlayerInput? inputs;
    private InputAction? action;
    private Action<InputAction.CallbackContext>? onPress;

    protected override void Awake()
    {
        playerBaseState ??= FindObjectOfType<PlayerBaseState>();
        if (string.IsNullOrEmpty(inputActionReferenceNonMobile))
            return;
        inputs = new PlayerInput(World);
        action = inputs.asset.FindAction(inputActionReferenceNonMobile);
        if (action is null)
        {
            Debug.Warning($"{GameObject.Name}: no input action '{inputActionReferenceNonMobile}'; presses are not read");
            return;
        }
        onPress = OnPressCallbackInput;
        action.Performed += onPress;
        action.Canceled += onPress;
    }

    protected override void OnEnable() => action?.Map.Enable();

    protected override void OnDisable() => action?.Map.Disable();

    protected override void OnDestroy()
    {
        action?.Map.Disable();
        inputs?.Dispose();
    }

    protected override void Update()
    {
        if (triggerClue is null || !triggerClue.isOnTrigger)
            return;
        // The cool-down after a press; its first frame inside also swallows a press held on the way in.
        if (pressTimer >= 0f)
        {
            pressTimer -= Time.DeltaTime;
            isInputPress = false;
            return;
        }
        if (playerBaseState is not null && playerBaseState.IsUsingInputMobile)
            InputMobile();
        if (isInputPress)
        {
            UpdateDialogue();
            pressTimer = pressTimeOff;
        }
    }

    // ---- operations --------------------------------------------------------------------------

    public void UpdateDialogue()
    {
        if (dialogueTriggerState == DialogueTriggerState.Auto)
            autoRun.StartOn(this);
        else
            NextLineByPress();
    }

    public void ResetDialogue() => dialogueIndex = 0;

    public virtual void OnPressCallbackInput(InputAction.CallbackContext context)
    {
        switch (dialogueTriggerState)
        {
            case DialogueTriggerState.ByPressMoveUp:
                isInputPress = context.ReadValue<Vector2>().Y > 0f;
                break;
            case DialogueTriggerState.ByPressInteract:
                isInputPress = context.ReadValue<float>() == 1f;
                break;
        }
    }

    public virtual void InputMobile()
    {
        switch (dialogueTriggerState)
        {
            case DialogueTriggerState.ByPressMoveUp:
                isInputPress = playerBaseState!.MovementInputJoystick.Y > 0f;
                break;
            case DialogueTriggerState.ByPressInteract:
                isInputPress = playerBaseState!.inputTouchControl is { swipeUp: true };
                break;
        }
    }

    // ---- private steps -----------------------------------------------------------------------

    private int LineCount => dialogue?.dialogues.Length ?? 0;

    private void NextLineByPress()
    {
        if (LineCount == 0)
            return;
        // An index left past the end (by the automatic mode, or a shorter replacement) starts over.
        if (dialogueIndex >= LineCount || dialogueIndex < 0)
            dialogueIndex = 0;
        Write(dialogue!.dialogues[dialogueIndex]);
        dialogueIndex++;
        if (dialogueIndex >= LineCount)
            dialogueIndex = 0;
    }

    private void Write(string line)
    {
        if (dialogueText is not null)
            dialogueText.text = line;
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private object? AutoSequence(int step, float _)
    {
        if (dialogueIndex < LineCount)
        {
            Write(dialogue!.dialogues[dialogueIndex]);
            dialogueIndex++;
            return Wait.Seconds(updateInterval);
        }
        // A player who left has hidden it already; hiding again would flash the bubble back for a moment.
        if (triggerClue is { isOnTrigger: true })
            triggerClue.HideClue();
        return RestartableSequence.End;
    }
}
