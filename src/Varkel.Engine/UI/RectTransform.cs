using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. The anchors are fractions of the parent
/// (equal anchors pin a point, different ones stretch), <see cref="sizeDelta"/> is the size beyond
/// what the anchors span, <see cref="anchoredPosition"/> moves the pivot away from its anchor point,
/// and <see cref="pivot"/> is the point of the element (0..1) that sits there. An object under a
/// canvas without this component fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>This element's rectangle in its canvas's units, from the current layout of its parents.</summary>
    public UIRect Rect => UILayout.RectOf(Transform);

    /// <summary>The rectangle in screen pixels, origin at the bottom left.</summary>
    public UIRect ScreenRect => UILayout.ScreenRectOf(Transform);

    /// <summary>The element's size in canvas units; setting it keeps the anchors and changes the size delta.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            Vector2 parent = UILayout.ParentRectOf(Transform).Size;
            sizeDelta = value - (anchorMax - anchorMin) * parent;
        }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        Vector2 current = Size;
        Size = horizontal ? new Vector2(size, current.Y) : new Vector2(current.X, size);
    }

    /// <summary>The rectangle inside a given parent rectangle.</summary>
    public UIRect Resolve(UIRect parent)
    {
        Vector2 min = parent.Min + anchorMin * parent.Size;
        Vector2 max = parent.Min + anchorMax * parent.Size;
        Vector2 size = max - min + sizeDelta;
        Vector2 pivotAt = min + (max - min) * pivot + anchoredPosition;
        Vector2 origin = pivotAt - pivot * size;
        return new UIRect(origin.X, origin.Y, size.X, size.Y);
    }
}
