using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.UI;

/// <summary>Something the UI draws: an image or a text. A selectable tints its target graphic by its state.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Takes pointer hits (and so blocks what is under it).</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a selectable that targets this graphic; multiplies <see cref="color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
