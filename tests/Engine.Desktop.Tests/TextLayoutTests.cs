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

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.Equal(text.Substring(l.Start, l.Length).Length * 10f, l.Width));
    }
}
