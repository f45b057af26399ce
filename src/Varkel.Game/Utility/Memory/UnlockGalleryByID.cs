using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Utility.Memory;

/// <summary>Opens one gallery entry once a story flag has been stored under its key, whatever its value.</summary>
public sealed class UnlockGalleryByID : Component
{
    public Button? buttonGallery;
    public GameObject? Lock;
    public string key = "";

    protected override void Awake()
    {
        if (World.Prefs is not { } prefs || !prefs.HasKey(key))
            return;
        if (buttonGallery is not null)
            buttonGallery.interactable = true;
        Lock?.SetActive(false);
    }
}
