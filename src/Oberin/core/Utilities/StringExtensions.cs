/*
 * Turns free text into a PascalCase name by splitting it into pieces and passing each through four
 * regex rewrites, whose order matters because later patterns look at the case that earlier ones
 * left.
 */
using System.Text.RegularExpressions;

namespace Oberin.Core.Utilities;

public static partial class StringExtensions
{
    /// <summary>
    /// Matches the empty spot after a whitespace character, so replacing it inserts an underscore
    /// and removes nothing.
    /// </summary>
    [GeneratedRegex(@"(?<=\s)")]
    private static partial Regex AfterWhitespace();

    [GeneratedRegex("[^_a-zA-Z0-9]")]
    private static partial Regex InvalidCharacters();

    [GeneratedRegex("^[a-z]")]
    private static partial Regex LowerFirst();

    [GeneratedRegex("(?<=[A-Z])[A-Z0-9]+$")]
    private static partial Regex UpperRunAtEnd();

    [GeneratedRegex("(?<=[0-9])[a-z]")]
    private static partial Regex LowerAfterDigit();

    /// <summary>
    /// HTTPServer becomes HttpServer: the lazy run TTP stops before Se, so the next word keeps its
    /// capital.
    /// </summary>
    [GeneratedRegex("(?<=[A-Z])[A-Z]+?((?=[A-Z][a-z])|(?=[0-9]))")]
    private static partial Regex UpperRunBeforeWord();

    /// <summary>"hello world" gives "HelloWorld"; "LEVEL" gives "Level".</summary>
    public static string ToPascalCase(this string text)
    {
        var underscored = AfterWhitespace().Replace(text, "_");
        var cleaned = InvalidCharacters().Replace(underscored, "");
        var pieces = cleaned.Split('_', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = LowerFirst().Replace(pieces[i], m => m.Value.ToUpperInvariant());
            p = UpperRunAtEnd().Replace(p, m => m.Value.ToLowerInvariant());
            // A digit starts a new word: level2boss gives Level2Boss.
            p = LowerAfterDigit().Replace(p, m => m.Value.ToUpperInvariant());
            p = UpperRunBeforeWord().Replace(p, m => m.Value.ToLowerInvariant());
            pieces[i] = p;
        }
        return string.Concat(pieces);
    }
}
