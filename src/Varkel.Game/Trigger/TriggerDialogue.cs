/*
 * When the player enters, PlayerLookup finds the state and the figure; the one is locked, the
 * other posed, and the state then goes to the handler with the dialogue. Either lookup may give
 * null, and its step is then skipped.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;
using Varkel.UI;

namespace Varkel.Trigger;

/// <summary>A volume that holds the player in an idle pose and opens a dialogue when the player walks in.</summary>
public sealed class TriggerDialogue : Component
{
    public const string idleAnim = "idle1";

    public DialogueHandler? handler;
    public Dialogue? dialogue;
    public bool isTriggerOnce;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        // Disabling the box stops later entries through it while the object itself stays active.
        if (isTriggerOnce && GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        PlayerBaseState? state = PlayerLookup.State(other.GameObject);
        var figure = PlayerLookup.Figure(other.GameObject, state);
        if (state is not null)
            state.isPlayerLock = true;
        if (figure is not null)
            figure.AnimationName = idleAnim;
        EnableCanvasDialogue(state);
    }

    public void EnableCanvasDialogue(PlayerBaseState? state)
    {
        if (handler is null)
            return;
        handler.GameObject.SetActive(true);
        handler.OpenDialogue(dialogue, state);
    }
}
