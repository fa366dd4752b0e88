using System.CommandLine;
using System.CommandLine.Parsing;

namespace Engine.Desktop;

/// <summary>Either parsed options or the message that says what was wrong with the command line.</summary>
public sealed record AppOptionsResult(AppOptions? Options, string? Error)
{
    /// <summary>The exit status for a command line that could not be parsed.</summary>
    public const int UsageExitCode = 2;

    public bool IsValid => Options is not null;

    /// <summary>The whole parse, the application's own options among it; null when nothing was parsed.</summary>
    public ParseResult? CommandLine { get; init; }

    /// <summary>The parsed value of one of the application's options (its default when it was not given).</summary>
    public T? GetValue<T>(Option<T> option) => CommandLine is null ? default : CommandLine.GetValue(option);

    /// <summary>True when the option was written on the command line.</summary>
    public bool IsGiven(Option option) => CommandLine?.GetResult(option) is { Implicit: false };
}
