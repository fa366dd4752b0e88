/*
 * Checks text wrapping, shrinking text to fit and narrowing overlay boxes as plain calculations,
 * with no window or font. A fixed-width measuring function replaces the font, so each expected
 * number can be worked out by hand.
 */
using Engine.UI;

namespace Engine.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 wide, so widths read as character counts times ten.
    private static float Ten(char c) => 10f;

    [Theory]
    [InlineData("hello world", 1000, true, new[] { "hello world" })]
    [InlineData("hello world", 60, true, new[] { "hello", "world" })]
    [InlineData("one two three", 80, true, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 40, true, new[] { "abcd", "efgh", "ij" })]
    [InlineData("hello world", 60, false, new[] { "hello world" })]
    [InlineData("a\nb", 1000, false, new[] { "a", "b" })]
    [InlineData("line one\n\nline three", 1000, true, new[] { "line one", "", "line three" })]
    [InlineData("", 100, true, new[] { "" })]
    public void BreakLines_WrapsAtSpaces_SplitsLongWords_AndKeepsExplicitBreaks(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();

        TextLayout.BreakLines(text, width, wrap, Ten, lines);

        // Lines are ranges within the original text, without the space or newline they broke at.
        // For "one two three" at width 80, "one two" takes 70 and adding " three" would take 130,
        // so the break falls before "three".
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.Equal(text.Substring(l.Start, l.Length).Length * 10f, l.Width));
    }

    // Characters 10 wide at size 20: "hello world" is 110 wide, 20 high on one line.
    [Theory]
    [InlineData("hello world", 200, 40, true, 20f)]
    [InlineData("hello world", 60, 40, true, 20f)]
    [InlineData("hello world", 100, 20, true, 20 * 0.9f)]
    [InlineData("hello world", 60, 20, true, 20 * 0.9f * 0.9f * 0.9f * 0.9f * 0.9f * 0.9f)]
    [InlineData("hello world", 100, 40, false, 20 * 0.9f)]
    [InlineData("hello world", 10, 10, false, 20 * 0.9f * 0.9f * 0.9f * 0.9f * 0.9f * 0.9f)]
    [InlineData("hi", 100, 5, true, 20f)]
    public void FitSize_ShrinksOnlyTextThatDoesNotFit_AndNotBelowHalfOrTenPixels(string text, float width, float height, bool wrap, float expected)
    {
        var lines = new List<TextLine>();

        var size = TextLayout.FitSize(text, width, height, 20f, wrap, 1f, Ten, lines);

        // Each step multiplies the size by 0.9. At width 100, 110 shrinks to 99 and fits after one
        // step. At 10 by 10 nothing fits, and shrinking stops after six steps at about 10.63,
        // because a seventh would give 9.57, below 10.
        Assert.Equal(expected, size, 3);
    }

    [Theory]
    [InlineData(-210, 900, 480, 9.6f, 460.8f)]
    [InlineData(40, 400, 480, 40, 400)]
    [InlineData(0, 480, 480, 9.6f, 460.8f)]
    [InlineData(600, 100, 480, 600, 100)]
    [InlineData(300, 400, 480, 300, 170.4f)]
    public void KeepOnScreen_NarrowsABoxThatReachesPastTheWindow_AndLeavesTheOthers(float x, float width, float screenWidth, float expectedX, float expectedWidth)
    {
        var kept = EngineOverlayDrawer.KeepOnScreen(new ScreenRect(x, 10, width, 40), screenWidth);

        // A narrowed box stays 9.6 inside each edge of the 480 wide window. Starting at 300, it
        // may run to 470.4, which leaves 170.4. The box at 600 starts beyond the window and is
        // left alone.
        Assert.Equal(expectedX, kept.X, 3);
        Assert.Equal(expectedWidth, kept.Width, 3);
        Assert.Equal((10f, 40f), (kept.Y, kept.Height));
    }
}
