/*
 * When the player enters, plays the sound, poses and locks what PlayerLookup finds, then fills and
 * shows the canvas. Nothing here lifts the lock again; the canvas receives the state together with
 * the image and text.
 */
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Player;
using Varkel.UI;

namespace Varkel.Trigger;

/// <summary>A spot that opens the information panel when the player walks in, holding the player until it closes.</summary>
public sealed class TriggerInformationPanel : Component
{
    public const string idleAnim = "idle1";

    public bool isTriggerOnce;
    public CanvasInformationObject? canvasInformation;
    public Sprite? imageInformation;
    public string textInformation = "";
    public AudioSource? sfxShow;

    /// <summary>
    /// A source already assigned is kept; otherwise one on this object is used, and with neither
    /// the sound is skipped.
    /// </summary>
    protected override void Start() => sfxShow ??= GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (isTriggerOnce && GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        sfxShow?.Play();
        PlayerBaseState? state = PlayerLookup.State(other.GameObject);
        var figure = PlayerLookup.Figure(other.GameObject, state);
        if (figure is not null)
            figure.AnimationName = idleAnim;
        if (state is not null)
            state.isPlayerLock = true;
        if (canvasInformation is null)
            return;
        // Filled before it is shown, so the panel does not appear with an earlier spot's content.
        canvasInformation.UpdateInformation(imageInformation, textInformation, state);
        canvasInformation.ShowInformation();
    }
}
