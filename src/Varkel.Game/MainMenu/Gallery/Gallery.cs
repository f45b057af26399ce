using Varkel.Engine.Core;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;

namespace Varkel.Menus;

/// <summary>
/// A picture viewer: shows picture <see cref="GalleryNumb"/> of its list, with previous and next buttons
/// that show only where there is somewhere to go.
/// </summary>
public sealed class Gallery : Component
{
    public Image? imageUI;
    public Sprite?[] imageGallery = Array.Empty<Sprite?>();
    public int galleryNumb;
    public GameObject? buttonPrev;
    public GameObject? buttonNext;

    /// <summary>Set by the entries' buttons.</summary>
    public int GalleryNumb
    {
        get => galleryNumb;
        set => galleryNumb = value;
    }

    protected override void OnEnable() => ShowPicture();

    protected override void Update()
    {
        ShowPicture();
        if (imageGallery.Length == 0)
        {
            // Nothing to page through.
            buttonPrev?.SetActive(false);
            buttonNext?.SetActive(false);
            return;
        }
        int last = imageGallery.Length - 1;
        if (galleryNumb == last)
        {
            buttonNext?.SetActive(false);
            buttonPrev?.SetActive(true);
        }
        if (galleryNumb == 0)
        {
            buttonPrev?.SetActive(false);
            buttonNext?.SetActive(true);
        }
        if (galleryNumb > 0 && galleryNumb < last)
        {
            buttonPrev?.SetActive(true);
            buttonNext?.SetActive(true);
        }
    }

    // ---- operations for buttons --------------------------------------------------------------

    public void ButtonNextImage()
    {
        if (galleryNumb < imageGallery.Length - 1)
            galleryNumb++;
    }

    public void ButtonPreviousImage()
    {
        if (galleryNumb > 0)
            galleryNumb--;
    }

    // A number set past either end of the list (by an entry's hook) shows the nearest picture.
    private void ShowPicture()
    {
        galleryNumb = imageGallery.Length == 0 ? 0 : Math.Clamp(galleryNumb, 0, imageGallery.Length - 1);
        if (imageUI is not null)
            imageUI.sprite = imageGallery.Length == 0 ? null : imageGallery[galleryNumb];
    }
}
