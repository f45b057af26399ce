using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Player;
using Varkel.UI;

namespace Varkel.Trigger;

/// <summary>
/// A one-time reveal: the player walking in is held in an idle pose while a second camera shows something
/// (a ghost down the corridor, what waits behind a door), then a dialogue says what the character makes of
/// it; the dialogue's close lets the player go and runs <see cref="events"/>.
/// </summary>
public sealed class TriggerShowSomething : Component
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence showRun;

    public TriggerShowSomething()
    {
        showRun = new RestartableSequence(Show);
    }

    public const string idleAnim = "idle1";

    // The beat before the view moves, then how long it holds before the words.
    private const float BeforeShow = 0.5f;
    private const float BeforeDialogue = 1f;

    public GameObject? objectShowed;
    public GameObject? vcam;
    public DialogueHandler? handler;
    public Dialogue? dialogue;
    public PlayerBaseState? tempState;
    public EventHook events = new();
    public SkeletonAnimation? tempSkeleton;

    protected override void Start() => objectShowed?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        // Once only: the volume switches itself off before anything else can re-enter it.
        if (GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        tempState = PlayerLookup.State(other.GameObject);
        tempSkeleton = PlayerLookup.Figure(other.GameObject, tempState);
        SetLockCharacter(true);
        SetPlayerSkeletonAnimation(idleAnim);
        showRun.StartOn(this);
    }

    /// <summary>For hooks while the reveal runs: holds or frees the player.</summary>
    public void SetLockCharacter(bool newCondition)
    {
        if (tempState is not null)
            tempState.isPlayerLock = newCondition;
    }

    /// <summary>For hooks while the reveal runs: poses the held player (the loop flag stays as it is).</summary>
    public void SetPlayerSkeletonAnimation(string animationName)
    {
        if (tempSkeleton is not null)
            tempSkeleton.AnimationName = animationName;
    }

    /// <summary>Opens the dialogue for the held player, lending it the close hook; the reveal is then done with the player.</summary>
    public void EnableCanvasDialogue()
    {
        if (handler is not null)
        {
            handler.GameObject.SetActive(true);
            handler.SetEventOnCloseDialog(events);
            handler.OpenDialogue(dialogue, tempState);
        }
        else
        {
            // No box to close: without this the player would stand held for good.
            Debug.Warning($"{GameObject.Name}: no dialogue box to open; the reveal lets the player go");
            events.Invoke();
            SetLockCharacter(false);
        }
        tempState = null;
        tempSkeleton = null;
    }

    private object? Show(int step, float _)
    {
        switch (step)
        {
            case 0:
                return Wait.Seconds(BeforeShow);
            case 1:
                objectShowed?.SetActive(true);
                vcam?.SetActive(true);
                return Wait.Seconds(BeforeDialogue);
            default:
                EnableCanvasDialogue();
                return RestartableSequence.End;
        }
    }
}
