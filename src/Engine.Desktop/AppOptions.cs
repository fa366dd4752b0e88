/*
 * Turns the desktop command line into an immutable options record, or into one message that says
 * why it is refused. Parse builds a private grammar, lets System.CommandLine parse the arguments,
 * asks the grammar for the leftmost error, and only then reads the values, applies the rules
 * between options and runs the application's own checks. Usage builds the same grammar, so the
 * help and the parser share one list of options. The grammar sets up each desktop option together
 * with its value reader and rewords the library's errors.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Engine.Desktop;

/// <summary>What the desktop executable was asked to do, parsed from its command line.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// The two defaults serve three places that must agree: the record's initial values, the text
    /// of the --window help, and the fallback in the grammar's Read.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Folder for preferences, analytics and the log; null means the per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file the last frame is saved to before quitting (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>No window: a fixed 60 Hz step as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Seed of every random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Print the average frame time (engine frame and drawing) when the app quits.</summary>
    public bool Stats { get; init; }

    /// <summary>
    /// Parse only records the request and prints nothing. When set, it waives the rule that a
    /// headless run needs an end, and the application's checks are skipped.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>The name of the scene to open; null opens the application's first scene.</summary>
    public string? SceneName { get; init; }

    /// <summary>The window title and the name of the per-user data folder; set by the application, not on the command line.</summary>
    public string Title { get; init; } = "Game";

    /// <summary>The generated help: every option (the application's own among them), then the scenes.</summary>
    public static string Usage(string program, IReadOnlyList<AppScene>? scenes = null, AppCommandLine? application = null)
    {
        // The grammar is built anew on each call, from the same application options that Parse
        // takes.
        var grammar = new AppGrammar(program, application);
        var text = new StringWriter();
        grammar.Command.Parse(["--help"], AppGrammar.Settings).Invoke(new InvocationConfiguration { Output = text });
        // SceneList is either empty or begins and ends with a line break, so one blank line
        // separates the parts in both cases.
        return text.ToString().TrimEnd() + "\n" + SceneList(scenes) + "\nF12 saves a screenshot into the data folder.";
    }

    /// <summary>
    /// Expects the scenes in the application's order, since the entry at index 0 is marked as the
    /// default.
    /// </summary>
    private static string SceneList(IReadOnlyList<AppScene>? scenes)
    {
        if (scenes is null || scenes.Count == 0)
            return "";
        // The longest name plus two spaces sets the column: with "a" and "level" each name is
        // padded to 7 characters, so the descriptions line up.
        var width = scenes.Max(s => s.Name.Length) + 2;
        var lines = scenes.Select((s, i) => $"  {s.Name.PadRight(width)}{s.Description}{(i == 0 ? " (the default)" : "")}");
        return "\nScenes (--scene NAME):\n" + string.Join("\n", lines) + "\n";
    }

    /// <summary>
    /// Parses a command line, with the application's own options when it has some; bad input gives an error naming
    /// the option and the value.
    /// </summary>
    public static AppOptionsResult Parse(IReadOnlyList<string> args, AppCommandLine? application = null)
    {
        var grammar = new AppGrammar("app", application);
        var parse = grammar.Command.Parse(args, AppGrammar.Settings);
        // Errors come before Read, because an option that failed to parse has no usable value.
        var error = grammar.FirstError(args, parse);
        if (error is not null)
            return new AppOptionsResult(null, error) { CommandLine = parse };
        var options = grammar.Read(parse);
        // A windowless option turns Headless on before the rules below, so they treat the run as
        // if --headless had been written.
        var windowless = grammar.WindowlessGiven(parse);
        if (windowless is not null)
            options = options with { Headless = true };

        // The first rule that fails gives the message. "--headless --screenshot a.png" is refused
        // for the missing --frames; adding "--frames 5" moves it to the second rule, as there is
        // no window to capture. "--headless" alone reaches the third, which --frames, --help or a
        // given run-ending option satisfies. A windowless option needs one of these too, unless it
        // was also added as ending the run.
        if (options.ScreenshotPath is not null && options.Frames is null)
            error = "--screenshot needs --frames N: the screenshot is of the last frame.";
        else if (options.Headless && options.ScreenshotPath is not null)
            error = $"--screenshot needs a window: it cannot be used with {windowless?.Name ?? "--headless"}.";
        else if (options.Headless && options.Frames is null && !options.ShowHelp && !grammar.RunEnderGiven(parse))
            error = $"--headless needs --frames N{grammar.OtherRunEnders()}: without a window nothing else ends the run.";
        if (error is not null)
            return new AppOptionsResult(null, error) { CommandLine = parse };

        // The checks get a result that already holds valid options and the parse, so they can ask
        // it for values and for what was given.
        var result = new AppOptionsResult(options, null) { CommandLine = parse };
        if (application is not null && !options.ShowHelp)
        {
            // Checks run in the order they were added, and the first message stops the rest.
            foreach (var check in application.Checks)
                if (check(result) is { } problem)
                    return new AppOptionsResult(null, problem) { CommandLine = parse };
        }
        return result;
    }

    /// <summary>The desktop options as the command-line library sees them, with the application's added.</summary>
    private sealed class AppGrammar
    {
        public static readonly ParserConfiguration Settings = new() { ResponseFileTokenReplacer = null };

        /// <summary>
        /// Filled by Valued under the option's name and used by FirstError for empty inline values.
        /// It holds the desktop options that take a value, not the application's.
        /// </summary>
        private readonly Dictionary<string, Func<string, string?>> valueChecks = new(StringComparer.Ordinal);
        private readonly AppCommandLine? application;

        public AppGrammar(string program, AppCommandLine? application)
        {
            this.application = application;
            // Only the form of the path is checked, not whether the folder exists.
            DataDirectory = Valued<string?>("--data-dir", "DIR", "folder for preferences, analytics, the log and screenshots (default: the per-user one)",
                dir => dir.Length == 0 || dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0 ? (null, $"--data-dir: '{dir}' is not a folder path.") : (dir, null));
            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused, as are 0
            // and anything above the int range.
            Frames = Valued<int?>("--frames", "N", "quit after N frames",
                text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
                    ? (n, null)
                    : (null, $"--frames: '{text}' is not a whole number of frames of 1 or more."));
            Screenshot = Valued<string?>("--screenshot", "FILE", "save the last frame as PNG before quitting (with --frames)",
                shot => shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? (shot, null) : (null, $"--screenshot: '{shot}' does not name a .png file."));
            Headless = Switch("--headless", "no window: a fixed 60 Hz step as fast as possible (with --frames)");
            // A leading sign is allowed, so "-7" is a seed; spaces, separators and values outside
            // the int range are not.
            Seed = Valued<int?>("--seed", "S", "seed every random source with the integer S",
                text => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)
                    ? (s, null)
                    : (null, $"--seed: '{text}' is not a whole number between {int.MinValue} and {int.MaxValue}."));
            // The nullable pair tells "not given" (null) from a size, which lets Read fall back to
            // the defaults.
            Window = Valued<(int Width, int Height)?>("--window", "WxH", $"window size in pixels (default {DefaultWidth}x{DefaultHeight})",
                text => TryParseSize(text, out var w, out var h) ? ((w, h), null) : (null, $"--window: '{text}' is not a size like 1280x720 (each side 64 to 16384 pixels)."));
            Fullscreen = Switch("--fullscreen", "start in fullscreen (F11 or Alt+Enter toggles)");
            Stats = Switch("--stats", "print the average frame time when quitting");
            // Any name that is not empty passes; whether such a scene exists is not checked here.
            Scene = Valued<string?>("--scene", "NAME", "open another scene than the first (listed below)",
                scene => scene.Length == 0 ? (null, "--scene needs a scene name.") : (scene, null));
            Help = new HelpOption();
            if (Help.Action is HelpAction help)
                help.MaxWidth = 110;

            Command = new Command(program, $"Runs {program} in a window, or without one with --headless.");
            foreach (var option in new Option[] { DataDirectory, Frames, Screenshot, Headless, Seed, Window, Fullscreen, Stats, Scene })
                Command.Options.Add(option);
            if (application is not null)
            {
                // These option objects belong to the application and are changed in place, once
                // per grammar. A repeat is harmless: the arity is set to the same value, and a
                // number option that already has a parser, ours or the application's, keeps it.
                foreach (var option in application.Options)
                {
                    // A yes-or-no option is a switch, as the desktop ones are: "--summary true" is not a thing.
                    if (option.ValueType == typeof(bool))
                        option.Arity = ArgumentArity.Zero;
                    // The library's own wording for a bad number names the CLR type; ours says what was wanted.
                    else if (option is Option<int?> { CustomParser: null } optionalNumber)
                        optionalNumber.CustomParser = result => WholeNumber(result, optionalNumber.Name);
                    else if (option is Option<int> { CustomParser: null } number)
                        number.CustomParser = result => WholeNumber(result, number.Name) ?? 0;
                    Command.Options.Add(option);
                }
            }
            Command.Options.Add(Help);
        }

        public Command Command { get; }

        public Option<string?> DataDirectory { get; }

        public Option<int?> Frames { get; }

        public Option<string?> Screenshot { get; }

        public Option<bool> Headless { get; }

        public Option<int?> Seed { get; }

        public Option<(int Width, int Height)?> Window { get; }

        public Option<bool> Fullscreen { get; }

        public Option<bool> Stats { get; }

        public Option<string?> Scene { get; }

        public HelpOption Help { get; }

        /// <summary>
        /// Call it only when FirstError found nothing. Options not given come out as null or false,
        /// the window size as the defaults, and help counts as asked for by its mere presence.
        /// </summary>
        public AppOptions Read(ParseResult parse)
        {
            var size = parse.GetValue(Window);
            return new AppOptions
            {
                DataDirectory = parse.GetValue(DataDirectory),
                Frames = parse.GetValue(Frames),
                ScreenshotPath = parse.GetValue(Screenshot),
                Headless = parse.GetValue(Headless),
                Seed = parse.GetValue(Seed),
                WindowWidth = size?.Width ?? DefaultWidth,
                WindowHeight = size?.Height ?? DefaultHeight,
                Fullscreen = parse.GetValue(Fullscreen),
                Stats = parse.GetValue(Stats),
                SceneName = parse.GetValue(Scene),
                ShowHelp = parse.GetResult(Help) is not null,
            };
        }

        /// <summary>
        /// Completes the "--headless needs --frames N" message: an option --levels with the help
        /// name K adds " or --levels K", and no run enders add nothing.
        /// </summary>
        public string OtherRunEnders() =>
            application is null || application.RunEnders.Count == 0
                ? ""
                : " or " + string.Join(" or ", application.RunEnders.Select(o => o.HelpName is null ? o.Name : $"{o.Name} {o.HelpName}"));

        /// <summary>The first of the application's options given that runs without a window, or null.</summary>
        public Option? WindowlessGiven(ParseResult parse) =>
            application?.Windowless.FirstOrDefault(o => parse.GetResult(o) is { Implicit: false });

        /// <summary>
        /// An implicit result is one the library made for a default value, so it does not count as
        /// given.
        /// </summary>
        public bool RunEnderGiven(ParseResult parse) =>
            application is not null && application.RunEnders.Any(o => parse.GetResult(o) is { Implicit: false });

        /// <summary>
        /// The message for the leftmost problem of the command line, worded as ours are whatever the library's
        /// language: a missing value, a switch given a value, an unknown option, a stray argument, a bad value.
        /// </summary>
        public string? FirstError(IReadOnlyList<string> args, ParseResult parse)
        {
            var position = int.MaxValue;
            string? message = null;
            void Offer(int at, string text)
            {
                // The strict comparison keeps the earlier offer on a tie, so the order of the
                // three loops matters: for "--frames=" our message about '' is offered first at
                // that position, and the library's missing-value error cannot replace it.
                if (message is null || at < position)
                    (position, message) = (at, text);
            }

            for (var i = 0; i < args.Count; i++)
            {
                // Only arguments like "--name=value" or "--name:value" with a known name matter
                // here; unknown ones are left to the unmatched tokens below.
                if (!SplitInline(args[i], out var name, out var value) || FindOption(name) is not { } option)
                    continue;
                if (option.Arity.MaximumNumberOfValues == 0)
                    Offer(i, $"{name} takes no value, but was given '{value}'.");
                // The library drops an empty inline value and would only say that the value is missing.
                else if (value.Length == 0 && valueChecks.TryGetValue(option.Name, out var check) && check("") is { } problem)
                    Offer(i, problem);
            }
            foreach (var error in parse.Errors)
            {
                if (error.SymbolResult is OptionResult result)
                {
                    var option = result.Option;
                    // Three cases: "--frames" alone has no token and needs a value; "--frames 5
                    // --frames 6" has two tokens where one is allowed, so it is given 2 times;
                    // otherwise the message comes from the value's parser.
                    var text = result.Tokens.Count == 0 && option.Arity.MinimumNumberOfValues > 0
                        ? $"{option.Name} needs a value."
                        : result.Tokens.Count > option.Arity.MaximumNumberOfValues
                            ? $"{option.Name} is given {result.Tokens.Count} times; give it once."
                            : Named(option.Name, error.Message);
                    Offer(IndexOfOption(args, option), text);
                }
                else if (parse.UnmatchedTokens.Count == 0)
                {
                    // An error tied to no option has no position, so it ranks behind every
                    // argument. With unmatched tokens present it is skipped, as the loop below
                    // words those.
                    Offer(args.Count, OneLine(error.Message));
                }
            }
            foreach (var token in parse.UnmatchedTokens)
            {
                var at = IndexOf(args, token);
                Offer(at, token.StartsWith('-')
                    ? $"Unknown option '{token}'. Try --help."
                    : $"Unexpected argument '{token}'. Try --help.");
            }
            return message;
        }

        /// <summary>
        /// Wraps a reader, which answers a value or an error, as the library's parser for the
        /// option. The reader must give null as its value when it gives an error.
        /// </summary>
        private Option<T> Valued<T>(string name, string helpName, string description, Func<string, (T Value, string? Error)> read)
        {
            var option = new Option<T>(name) { HelpName = helpName, Description = description };
            option.CustomParser = result =>
            {
                // No value or more than one: the library reports those itself.
                if (result.Tokens.Count != 1)
                    return default!;
                var text = result.Tokens[0].Value;
                // The library can hand over an unknown option as the value, as in "--data-dir
                // --other"; that is reported as a missing value. One leading dash is let through
                // to the reader.
                if (text.StartsWith("--", StringComparison.Ordinal))
                {
                    result.AddError($"{name} needs a value.");
                    return default!;
                }
                var (value, error) = read(text);
                if (error is not null)
                    result.AddError(error);
                return value;
            };
            // The same reader serves the check, so an empty inline value gets the same wording as
            // any other bad value.
            valueChecks[name] = text => read(text).Error;
            return option;
        }

        /// <summary>
        /// The parser given to the application's int options that have none. Null means either that
        /// an error was added or that the token count is wrong, which the library reports; for a
        /// plain int option the caller turns it into 0.
        /// </summary>
        private static int? WholeNumber(ArgumentResult result, string name)
        {
            if (result.Tokens.Count != 1)
                return null;
            var text = result.Tokens[0].Value;
            if (text.StartsWith("--", StringComparison.Ordinal))
                result.AddError($"{name} needs a value.");
            else if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return n;
            else
                result.AddError($"{name}: '{text}' is not a whole number.");
            return null;
        }

        /// <summary>
        /// Zero arity means a following word is not taken as the switch's value: in "--headless
        /// true" the "true" is left over as a stray argument.
        /// </summary>
        private static Option<bool> Switch(string name, string description) =>
            new(name) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>
        /// Searches names and aliases by exact case, the application's options and help included.
        /// </summary>
        private Option? FindOption(string name)
        {
            foreach (var option in Command.Options)
                if (option.Name == name || option.Aliases.Contains(name))
                    return option;
            return null;
        }

        private static bool SplitInline(string arg, out string name, out string value)
        {
            // The search starts after the dashes and the name must not be empty: "--frames=10"
            // splits at 8 into "--frames" and "10", while "--=5" does not split. Only the first
            // separator counts, so "--a=b=c" has the value "b=c".
            var at = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOfAny(['=', ':'], 2) : -1;
            // Unsplit, the name is the whole argument, which IndexOfOption relies on to match
            // "--frames 10".
            name = at > 2 ? arg[..at] : arg;
            value = at > 2 ? arg[(at + 1)..] : "";
            return at > 2;
        }

        private static int IndexOfOption(IReadOnlyList<string> args, Option option)
        {
            for (var i = 0; i < args.Count; i++)
            {
                SplitInline(args[i], out var name, out _);
                if (name == option.Name || option.Aliases.Contains(name))
                    return i;
            }
            // Not found ranks behind every real position, so such a message wins only when nothing
            // else was offered earlier.
            return args.Count;
        }

        private static int IndexOf(IReadOnlyList<string> args, string token)
        {
            for (var i = 0; i < args.Count; i++)
                if (args[i] == token)
                    return i;
            return args.Count;
        }

        private static string Named(string name, string message)
        {
            var text = OneLine(message);
            // Our parsers already begin with the option's name; only messages lacking it get the
            // prefix, so it is not said twice.
            return text.Contains(name, StringComparison.Ordinal) ? text : $"{name}: {text}";
        }

        /// <summary>
        /// Keeps a message on one line: the pieces between line breaks and tabs are trimmed, empty
        /// ones dropped, and the rest joined by single spaces.
        /// </summary>
        private static string OneLine(string text) =>
            string.Join(' ', text.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both are set first because the chain below can stop before either parse assigns them.
        // They may hold numbers even when the answer is false, as for "63x720", so callers must go
        // by the result.
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        // A separator at 0 means no width. "1280x" fails on the empty height and "800x600x2" on
        // "600x2", since only the first x splits. Both limits, 64 and 16384, are themselves
        // allowed.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }
}
