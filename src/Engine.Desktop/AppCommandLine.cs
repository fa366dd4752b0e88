using System.CommandLine;

namespace Engine.Desktop;

/// <summary>
/// The options an application adds to the desktop ones (its own modes, say), parsed together with them: they appear
/// in <c>--help</c>, their bad values are refused with exit status 2 like the others, and their parsed values reach the
/// scene builder through <see cref="AppLaunch"/>.
/// </summary>
/// <example>
/// <code>
/// var levels = new Option&lt;int?&gt;("--levels") { Description = "quit after K level ends", HelpName = "K" };
/// var commandLine = new AppCommandLine().Add(levels, endsTheRun: true);
/// // in the scene builder: launch.GetValue(levels), and launch.Quit() once they are played
/// </code>
/// </example>
public sealed class AppCommandLine
{
    private readonly List<Option> options = new();
    private readonly List<Option> runEnders = new();
    private readonly List<Option> windowless = new();
    private readonly List<Func<AppOptionsResult, string?>> checks = new();

    public IReadOnlyList<Option> Options => options;

    /// <summary>Options that end a run by themselves, so that <c>--headless</c> needs no <c>--frames</c> beside them.</summary>
    public IReadOnlyList<Option> RunEnders => runEnders;

    public IReadOnlyList<Func<AppOptionsResult, string?>> Checks => checks;

    /// <summary>Options whose run needs no window: given, the app runs headless without <c>--headless</c> or a display.</summary>
    public IReadOnlyList<Option> Windowless => windowless;

    /// <summary>
    /// Adds an option. A <c>bool</c> option is a switch that takes no value. With <paramref name="endsTheRun"/> the
    /// application promises to call <see cref="AppLaunch.Quit"/> when the option is given. With
    /// <paramref name="needsNoWindow"/> the option's run is headless whether or not <c>--headless</c> is given, so it
    /// runs where there is no display (a check of the content, say).
    /// </summary>
    public AppCommandLine Add(Option option, bool endsTheRun = false, bool needsNoWindow = false)
    {
        ArgumentNullException.ThrowIfNull(option);
        options.Add(option);
        if (endsTheRun)
            runEnders.Add(option);
        if (needsNoWindow)
            windowless.Add(option);
        return this;
    }

    /// <summary>
    /// Adds a check across options, run on a command line whose options each read well; it answers the message that
    /// refuses the command line, or null.
    /// </summary>
    public AppCommandLine AddCheck(Func<AppOptionsResult, string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        checks.Add(check);
        return this;
    }
}
