namespace Engine.Content;

/// <summary>
/// A content file that can't be read: malformed JSON, a value of the wrong kind, an unknown field or type, a broken
/// reference. The message names the file and the field, e.g.
/// <c>Levels/Level_01.json: Days[2].Levels[0].TileCount: expected a number, found "abc"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string fieldPath, string problem, Exception? inner = null)
        : base(Format(file, fieldPath, problem), inner)
    {
        File = file;
        FieldPath = fieldPath;
        Problem = problem;
    }

    /// <summary>A syntax error at a line and position (both 1-based).</summary>
    public ContentException(string file, long line, long position, string problem, Exception? inner = null)
        : base($"{file}: line {line}, position {position}: {problem}", inner)
    {
        File = file;
        FieldPath = "";
        Problem = problem;
        Line = line;
        Position = position;
    }

    /// <summary>The file, as its resource path with extension (or the name a tool gave the text).</summary>
    public string File { get; }

    /// <summary>Where in the file, e.g. <c>Days[2].Levels[0]</c>; empty for the whole file.</summary>
    public string FieldPath { get; }

    public string Problem { get; }

    public long? Line { get; }

    public long? Position { get; }

    private static string Format(string file, string fieldPath, string problem) =>
        fieldPath.Length == 0 ? $"{file}: {problem}" : $"{file}: {fieldPath}: {problem}";
}
