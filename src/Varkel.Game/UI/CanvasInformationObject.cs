using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;
using Varkel.Player;

namespace Varkel.UI;

/// <summary>
/// The scene's information panel: a picture and a text over the whole screen. Opened from a volume it
/// holds the player until it is closed; opened by a click it holds no one.
/// </summary>
public sealed class CanvasInformationObject : Component
{
    public const string animHide = "HideInformation";
    public const string animShow = "ShowInformation";

    public GameObject? panel;
    public Image? imageInformation;
    public Text? textInformation;
    public Animator? animator;
    public PlayerBaseState? playerState;
    public EventHook OnShowInformationEvent = new();
    public EventHook OnCloseInformationEvent = new();

    protected override void Start()
    {
        panel?.SetActive(false);
        animator ??= GetComponent<Animator>();
    }

    public void UpdateInformation(Sprite? newSprite, string newText, PlayerBaseState? newState)
    {
        UpdateInformation(newSprite, newText);
        playerState = newState;
    }

    public void UpdateInformation(Sprite? newSprite, string newText)
    {
        if (imageInformation is not null)
            imageInformation.sprite = newSprite;
        if (textInformation is not null)
            textInformation.text = newText;
    }

    public void ShowInformation()
    {
        panel?.SetActive(true);
        animator?.Play(animShow);
        OnShowInformationEvent.Invoke();
    }

    public void HideInformation()
    {
        if (playerState is not null)
            playerState.isPlayerLock = false;
        animator?.Play(animHide);
        playerState = null;
        panel?.SetActive(false);
        OnCloseInformationEvent.Invoke();
    }
}
