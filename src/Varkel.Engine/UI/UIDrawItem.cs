using Varkel.Engine.Mathematics;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.UI;

public enum UIDrawKind
{
    Image = 0,
    Text,

    /// <summary>A raw image: <see cref="UIDrawItem.Picture"/>, or black when it holds no frame.</summary>
    Picture,
}

/// <summary>
/// One thing the UI draws this frame, in draw order (later on top). Rectangles are screen pixels with
/// the origin at the bottom left; a host that draws from the top left flips y. The colour already
/// carries the selectable tint and the canvas groups' alpha.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    public UIRect Rect;
    public Color Color;
    public Graphic Graphic;

    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public float FillAmount;

    public Video.VideoTexture? Picture;

    public string? Text;
    public float FontSize;
    public string? Font;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool BestFit;
    public float MinFontSize;

    /// <summary>Takes pointer hits: a raycast target on an element whose canvas groups block raycasts.</summary>
    public bool BlocksPointer;
}
