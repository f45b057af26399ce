using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Sequences;
using Varkel.Engine.UI;
using Varkel.Input;
using Varkel.Player;

namespace Varkel.UI;

/// <summary>
/// The stage's dialogue box: types one line at a time while the player stands held. Interact, a click or a
/// tap completes a line that is still typing, or moves on once it is complete; after the last line the box
/// closes, runs the hook its opener lent and lets the player go.
/// </summary>
public sealed class DialogueHandler : Component
{
    public const string CloseLogLine = "Close dialogue";

    public Text? tmpText;
    public float typingSpeed = 0.04f;
    public bool canContinueToNext;
    public bool clickFullText;
    public string[]? dialogue;
    public int counter;
    public bool hasEventOnClose;
    public EventHook? eventsOnCloseDialog;
    public PlayerBaseState? tempState;
    [NonSerialized]
    public PlayerInput? inputs;
    public bool isClicked;

    /// <summary>Shown once a line is complete: the cue that a press moves on.</summary>
    public GameObject? nextMarker;

    // The asset whose lines are shown: it holds their typed prefixes, cut when it loaded. Lines set
    // straight on the box are cut into the box's own store.
    [NonSerialized] private Dialogue? shown;
    [NonSerialized] private readonly Dialogue looseLines = new();
    private Action<InputAction.CallbackContext>? onInteract;

    // The box waits switched off until its first dialogue: its input is made with the scene, so opening it
    // builds nothing.
    protected override void Preload() => MakeInput();

    protected override void Awake() => MakeInput();

    private void MakeInput()
    {
        if (inputs is not null)
            return;
        inputs = new PlayerInput(World);
        onInteract = OnInteract;
        inputs.CharacterControls.Interact.Performed += onInteract;
    }

    protected override void OnEnable() => inputs?.CharacterControls.Enable();

    protected override void OnDisable() => inputs?.CharacterControls.Disable();

    protected override void OnDestroy() => inputs?.Dispose();

    protected override void Unload() => inputs?.Dispose();

    protected override void Update()
    {
        if (!isClicked && !InputSystem.For(World).Devices.PointerWentDown())
            return;
        isClicked = false;
        if (canContinueToNext)
        {
            if (dialogue is not null && counter < dialogue.Length)
                ContinueDialogue();
            else
                CloseDialogue();
        }
        else
        {
            clickFullText = true;
        }
    }

    // ---- operations --------------------------------------------------------------------------

    /// <summary>The caller has activated the box and locked the player.</summary>
    public void OpenDialogue(Dialogue? newDialogue, PlayerBaseState? newState)
    {
        tempState = newState;
        counter = 0;
        shown = newDialogue;
        dialogue = newDialogue?.dialogues;
        if (dialogue is null || dialogue.Length == 0)
        {
            // Nothing to show: typing line 0 would read past the end. Close as if it had been read, so
            // whoever waits for the close (the lent hook, the held player) goes on.
            string what = newDialogue is null ? "no dialogue" : $"dialogue '{newDialogue.ResourcePath}' with no lines";
            Debug.Warning($"{GameObject.Name}: opened {what}; closed at once");
            Close();
            return;
        }
        DisplayLine(dialogue[0]);
        counter = 1;
    }

    public void ContinueDialogue()
    {
        if (dialogue is null || counter >= dialogue.Length)
            return;
        DisplayLine(dialogue[counter]);
        counter++;
    }

    public void CloseDialogue()
    {
        Debug.Log(CloseLogLine);
        Close();
    }

    /// <summary>For hooks: the next presses read these lines; the line on screen stays.</summary>
    public void ReplaceDialogueContent(Dialogue newDialogue)
    {
        shown = newDialogue;
        dialogue = newDialogue.dialogues;
    }

    public void SetEventOnCloseDialog(EventHook hook)
    {
        eventsOnCloseDialog = hook;
        hasEventOnClose = true;
    }

    // ---- private steps -----------------------------------------------------------------------

    private void Close()
    {
        // The lent hook runs while the player is still held and the box still up.
        if (hasEventOnClose)
        {
            eventsOnCloseDialog?.Invoke();
            eventsOnCloseDialog?.RemoveAllListeners();
            hasEventOnClose = false;
        }
        canContinueToNext = false;
        if (tempState is not null)
            tempState.isPlayerLock = false;
        tempState = null;
        GameObject.SetActive(false);
    }

    private string[] PrefixesOf(string line) =>
        shown is not null && ReferenceEquals(dialogue, shown.dialogues) ? shown.PrefixesOf(line) : looseLines.PrefixesOf(line);

    private void SetText(string value)
    {
        if (tmpText is not null)
            tmpText.text = value;
    }

    private void OnInteract(InputAction.CallbackContext context) => isClicked = context.ReadValueAsButton();

    // ---- timed sequences -----------------------------------------------------------------------

    // Typers whose line is done, ready for the next one: lines are typed one after another all game long.
    // One is made with the handler, so the first line of a stage allocates nothing either.
    [NonSerialized] private readonly Stack<LineTyper> typers = new(2);

    public DialogueHandler() => typers.Push(new LineTyper(this));

    private void DisplayLine(string line)
    {
        LineTyper typer = typers.Count > 0 ? typers.Pop() : new LineTyper(this);
        typer.Begin(line);
        StartSequence(typer);
    }

    /// <summary>
    /// Types one line a character at a time; a press shows the rest at once. Each run has its own line, so
    /// a line started while another is still being typed runs beside it, as two sequences would.
    /// </summary>
    private sealed class LineTyper : IEnumerator
    {
        private readonly DialogueHandler owner;
        private string line = "";
        private string[] typed = [];
        private int next;
        private bool begun;
        private object? current;

        public LineTyper(DialogueHandler owner) => this.owner = owner;

        public object? Current => current;

        public void Begin(string text)
        {
            line = text;
            next = 0;
            begun = false;
            current = null;
        }

        public bool MoveNext()
        {
            DialogueHandler h = owner;
            if (!begun)
            {
                begun = true;
                h.canContinueToNext = false;
                h.nextMarker?.SetActive(false);
                h.SetText("");
                typed = h.PrefixesOf(line);
            }
            if (next < line.Length)
            {
                if (!h.clickFullText)
                {
                    h.SetText(typed[next++]);
                    current = Wait.Seconds(h.typingSpeed);
                    return true;
                }
                h.clickFullText = false;
                h.SetText(line);
            }
            // A press during the last character's wait had nothing left to complete; it must not carry over.
            h.clickFullText = false;
            h.canContinueToNext = true;
            h.nextMarker?.SetActive(true);
            current = null;
            line = "";
            typed = [];
            h.typers.Push(this);
            return false;
        }

        public void Reset() => Begin(line);
    }
}
