using Varkel.Engine.Mathematics;

namespace Varkel.Engine.UI;

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A string drawn in its rectangle; the host measures, wraps and draws it with the font.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>In canvas units (pixels at the reference resolution).</summary>
    public float fontSize = 40f;

    /// <summary>A font file under the content root ("fonts/..."), or empty for the default font.</summary>
    public string font = "";
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Wrap at the rectangle's width; otherwise one line per line break, overflowing.</summary>
    public bool wrap = true;

    /// <summary>Shrink the font (not below <see cref="minFontSize"/>) when the wrapped text is taller than its rectangle.</summary>
    public bool bestFit;
    public float minFontSize = 18f;

    public Text()
    {
        color = UITheme.Text;
    }
}
