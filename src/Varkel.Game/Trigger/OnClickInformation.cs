/*
 * Answers a click by playing a sound, filling and showing the information panel, then running a
 * hook; sound and panel are each skipped when unset.
 */
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.UI;

namespace Varkel.Trigger;

/// <summary>Something to click that opens the information panel; the player is not held.</summary>
public sealed class OnClickInformation : Component
{
    public const string idleAnim = "idle1";

    public bool isTriggerOnce;
    public CanvasInformationObject? canvasInformation;
    public Sprite? imageInformation;
    public string textInformation = "";
    public AudioSource? sfxShow;
    public EventHook OnClickEvent = new();

    protected override void Start() => sfxShow ??= GetComponent<AudioSource>();

    /// <summary>For a click or a hook.</summary>
    public void ButtonInteract()
    {
        // Only the box collider is switched off and no flag is kept, so a direct call still runs
        // the steps below.
        if (isTriggerOnce && GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        sfxShow?.Play();
        if (canvasInformation is not null)
        {
            canvasInformation.UpdateInformation(imageInformation, textInformation);
            canvasInformation.ShowInformation();
        }
        // Runs last, after the panel has its content, and also when there is no panel.
        OnClickEvent.Invoke();
    }
}
