/*
 * Checks line breaking and size fitting with a made-up measure instead of a real font, so the
 * expected breaks can be worked out by hand. Wrap and Fit fill a list of lines given by start and
 * length, and the tests check these against the text and the limits.
 */
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character as wide as 0.6 of the size: enough to check where lines break.
    private static readonly TextMeasure Even = (text, start, length, size) => length * size * 0.6f;

    private static string[] Lines(string text, List<TextLine> lines) =>
        lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// At size 10 a character is 6 wide. Width 60 holds ten, so "one two" fits but adding "three"
    /// needs 13; width 31 holds five, which cuts the long word into fives. Empty text still gives
    /// one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 60f, 10f, new[] { "one two", "three", "four" })]
    [InlineData("one two three four", 1000f, 10f, new[] { "one two three four" })]
    [InlineData("first\nsecond line", 1000f, 10f, new[] { "first", "second line" })]
    [InlineData("abcdefghijkl", 31f, 10f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("", 100f, 10f, new[] { "" })]
    public void Lines_break_at_spaces_and_line_breaks_and_a_word_too_wide_breaks_between_characters(string text, float width, float size, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, width, size, Even, lines);
        Assert.Equal(expected, Lines(text, lines));
        // A lone character may exceed the width, since it cannot be split further.
        foreach (var line in lines)
            Assert.True(Even(text, line.Start, line.Length, size) <= width || line.Length == 1);
    }

    [Theory]
    [InlineData(40f, 200f, 40f)]
    [InlineData(40f, 60f, 25f)]
    [InlineData(40f, 10f, 18f)]
    public void Fitting_shrinks_the_size_until_the_wrapped_block_fits_the_height_but_not_below_the_minimum(float size, float height, float atMost)
    {
        const string text = "The lights hum like something breathing in the dark ward.";
        var lines = new List<TextLine>();
        float fitted = TextLayout.Fit(text, 600f, height, size, 18f, Even, lines);
        Assert.InRange(fitted, 18f, atMost);
        // At the minimum size the text may still be too tall, as with height 10, so the height is
        // checked only above it.
        if (fitted > 18f)
            Assert.True(TextLayout.BlockHeight(lines.Count, fitted) <= height);
        foreach (var line in lines)
            Assert.True(Even(text, line.Start, line.Length, fitted) <= 600f);
    }
}
