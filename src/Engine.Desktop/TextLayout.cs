namespace Engine.Desktop;

/// <summary>One laid-out line: a range of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines that fit a width: at spaces when it can, inside a word only when a word alone is too wide.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="text"/>; explicit line breaks always break,
    /// and with <paramref name="wrap"/> off nothing else does. Spaces at a wrap point are dropped.
    /// </summary>
    public static void BreakLines(string text, float maxWidth, bool wrap, Func<char, float> advance, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            BreakParagraph(text, start, end, maxWidth, wrap, advance, lines);
            start = end + 1;
        }
    }

    /// <summary>The smallest size text may shrink to, as a fraction of the size asked for.</summary>
    public const float SmallestScale = 0.5f;

    /// <summary>Text is never shrunk below this many pixels; it may overflow instead.</summary>
    public const float SmallestSize = 10f;

    /// <summary>
    /// The size at which <paramref name="text"/> fits a box of <paramref name="maxWidth"/> by <paramref name="maxHeight"/>:
    /// <paramref name="size"/> when it does already (wrapped, with <paramref name="wrap"/>), else smaller in steps of a
    /// tenth until its lines fit the width and, when there are several, the height, but not below <see cref="SmallestScale"/> of it nor <see cref="SmallestSize"/>.
    /// </summary>
    /// <param name="advance">Advance of a character at <paramref name="size"/>; text is taken to scale with its size.</param>
    public static float FitSize(string text, float maxWidth, float maxHeight, float size, bool wrap, float lineSpacing, Func<char, float> advance, List<TextLine> lines)
    {
        var smallest = MathF.Max(SmallestSize, size * SmallestScale);
        var scale = 1f;
        while (true)
        {
            var fitted = size * scale;
            BreakLines(text, maxWidth / scale + 0.5f, wrap, advance, lines);
            var widest = 0f;
            foreach (var line in lines)
                widest = MathF.Max(widest, line.Width);
            var height = fitted * (lineSpacing * (lines.Count - 1) + 1f);
            // One line may stand taller than its box (a tight label); wrapped lines must fit in it.
            var fits = widest * scale <= maxWidth + 0.5f && (lines.Count == 1 || height <= maxHeight + 0.5f);
            var next = scale * 0.9f;
            if (fits || size * next < smallest)
                return fitted;
            scale = next;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float maxWidth, bool wrap, Func<char, float> advance, List<TextLine> lines)
    {
        var lineStart = start;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = start; i < end; i++)
        {
            var ch = text[i];
            var w = advance(ch);
            if (wrap && width + w > maxWidth && i > lineStart && ch != ' ')
            {
                if (lastSpace > lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = Measure(text, lineStart, i, advance);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += w;
        }
        lines.Add(new TextLine(lineStart, end - lineStart, width));
    }

    private static float Measure(string text, int start, int end, Func<char, float> advance)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
            w += advance(text[i]);
        return w;
    }
}
