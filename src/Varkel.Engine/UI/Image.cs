using Varkel.Engine.Rendering;

namespace Varkel.Engine.UI;

public enum ImageType
{
    Simple = 0,
    Filled,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or a plain rectangle without one) tinted by its colour. A filled image shows only
/// <see cref="fillAmount"/> of itself: from its left (or bottom) edge, or as a pie turning from the top.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type;
    public FillMethod fillMethod;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom. Radial: 0 starts at the top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public float fillAmount = 1f;

    public float FillAmount
    {
        get => Math.Clamp(fillAmount, 0f, 1f);
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
