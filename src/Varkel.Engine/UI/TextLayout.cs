namespace Varkel.Engine.UI;

/// <summary>The width of text[start, start + length) drawn at a font size, in the same units as the size.</summary>
public delegate float TextMeasure(string text, int start, int length, float fontSize);

/// <summary>One laid-out line: a range of the source text, without the spaces it was broken at.</summary>
public readonly record struct TextLine(int Start, int Length);

/// <summary>
/// Word wrapping and fitting for UI text, kept apart from any font so it runs headless: the host passes
/// its font's measure. Lines break at spaces; a word wider than the box breaks between characters rather
/// than run out of it; a line break in the text always starts a new line.
/// </summary>
public static class TextLayout
{
    /// <summary>Baseline to baseline, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    // Each step down while fitting: small enough that the text does not visibly jump a size.
    private const float FitStep = 0.92f;

    public static float BlockHeight(int lineCount, float fontSize) => lineCount * fontSize * LineSpacing;

    /// <summary>Fills <paramref name="lines"/> with the lines of the text wrapped at the width.</summary>
    public static void Wrap(string text, float width, float fontSize, TextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        int paragraph = 0;
        while (true)
        {
            int end = text.IndexOf('\n', paragraph);
            int stop = end < 0 ? text.Length : end;
            WrapParagraph(text, paragraph, stop, width, fontSize, measure, lines);
            if (end < 0)
                break;
            paragraph = end + 1;
        }
    }

    /// <summary>
    /// The largest size from <paramref name="fontSize"/> down to <paramref name="minFontSize"/> at which the
    /// wrapped text fits the box's height, with <paramref name="lines"/> laid out at it. Below the minimum
    /// nothing would be readable, so the minimum is kept even if the text is still too tall.
    /// </summary>
    public static float Fit(string text, float width, float height, float fontSize, float minFontSize, TextMeasure measure, List<TextLine> lines)
    {
        float size = fontSize;
        float floor = MathF.Min(minFontSize, fontSize);
        while (true)
        {
            Wrap(text, width, size, measure, lines);
            if (BlockHeight(lines.Count, size) <= height || size <= floor)
                return size;
            size = MathF.Max(floor, size * FitStep);
        }
    }

    private static void WrapParagraph(string text, int from, int to, float width, float fontSize, TextMeasure measure, List<TextLine> lines)
    {
        int lineStart = -1, lineEnd = -1;
        int i = from;
        while (i < to)
        {
            if (text[i] == ' ')
            {
                i++;
                continue;
            }
            int wordEnd = i;
            while (wordEnd < to && text[wordEnd] != ' ')
                wordEnd++;
            if (lineStart >= 0 && measure(text, lineStart, wordEnd - lineStart, fontSize) <= width)
            {
                lineEnd = wordEnd;
            }
            else
            {
                if (lineStart >= 0)
                    lines.Add(new TextLine(lineStart, lineEnd - lineStart));
                lineStart = i;
                lineEnd = wordEnd;
                // A word that alone is wider than the box is cut where it stops fitting.
                while (measure(text, lineStart, lineEnd - lineStart, fontSize) > width && lineEnd - lineStart > 1)
                {
                    int cut = lineStart + 1;
                    while (cut < lineEnd && measure(text, lineStart, cut + 1 - lineStart, fontSize) <= width)
                        cut++;
                    lines.Add(new TextLine(lineStart, cut - lineStart));
                    lineStart = cut;
                }
            }
            i = wordEnd;
        }
        lines.Add(lineStart < 0 ? new TextLine(from, 0) : new TextLine(lineStart, lineEnd - lineStart));
    }
}
