using System.Globalization;

namespace Engine.Desktop;

/// <summary>What the desktop executable was asked to do, parsed from its command line.</summary>
public sealed record AppOptions
{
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

    public bool ShowHelp { get; init; }

    /// <summary>The name of the scene to open; null opens the application's first scene.</summary>
    public string? SceneName { get; init; }

    /// <summary>The window title and the name of the per-user data folder; set by the application, not on the command line.</summary>
    public string Title { get; init; } = "Game";

    public static string Usage(string program, IReadOnlyList<AppScene>? scenes = null) =>
        $"""
        Usage: {program} [options]

          --data-dir DIR      folder for preferences, analytics and the log
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as PNG before quitting (with --frames)
          --headless          no window: a fixed 60 Hz step as fast as possible (with --frames)
          --seed S            seed every random source with the integer S
          --window WxH        window size in pixels (default {DefaultWidth}x{DefaultHeight})
          --fullscreen        start in fullscreen (F11 or Alt+Enter toggles)
          --stats             print the average frame time when quitting
          --scene NAME        open another scene than the first (see below)
          --help              show this text
        {SceneList(scenes)}
        F12 saves a screenshot into the data folder.
        """;

    private static string SceneList(IReadOnlyList<AppScene>? scenes)
    {
        if (scenes is null || scenes.Count == 0)
            return "";
        var width = scenes.Max(s => s.Name.Length) + 2;
        var lines = scenes.Select((s, i) => $"  {s.Name.PadRight(width)}{s.Description}{(i == 0 ? " (the default)" : "")}");
        return "\nScenes:\n" + string.Join("\n", lines) + "\n";
    }

    /// <summary>Parses a command line; bad input gives an error naming the option and the value.</summary>
    public static AppOptionsResult Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? error = null;
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options = options with { ShowHelp = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--stats":
                    options = options with { Stats = true };
                    break;
                case "--data-dir":
                    if (TakeValue(args, ref i, arg, inlineValue, out var dir, out error))
                    {
                        if (dir.Length == 0 || dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                            error = $"--data-dir: '{dir}' is not a folder path.";
                        else
                            options = options with { DataDirectory = dir };
                    }
                    break;
                case "--frames":
                    if (TakeValue(args, ref i, arg, inlineValue, out var frames, out error))
                    {
                        if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            error = $"--frames: '{frames}' is not a whole number of frames of 1 or more.";
                        else
                            options = options with { Frames = n };
                    }
                    break;
                case "--screenshot":
                    if (TakeValue(args, ref i, arg, inlineValue, out var shot, out error))
                    {
                        if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            error = $"--screenshot: '{shot}' does not name a .png file.";
                        else
                            options = options with { ScreenshotPath = shot };
                    }
                    break;
                case "--seed":
                    if (TakeValue(args, ref i, arg, inlineValue, out var seed, out error))
                    {
                        if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                            error = $"--seed: '{seed}' is not a whole number between {int.MinValue} and {int.MaxValue}.";
                        else
                            options = options with { Seed = s };
                    }
                    break;
                case "--scene":
                    if (TakeValue(args, ref i, arg, inlineValue, out var scene, out error))
                    {
                        if (scene.Length == 0)
                            error = "--scene needs a scene name.";
                        else
                            options = options with { SceneName = scene };
                    }
                    break;
                case "--window":
                    if (TakeValue(args, ref i, arg, inlineValue, out var size, out error))
                    {
                        if (!TryParseSize(size, out var w, out var h))
                            error = $"--window: '{size}' is not a size like 1280x720 (each side 64 to 16384 pixels).";
                        else
                            options = options with { WindowWidth = w, WindowHeight = h };
                    }
                    break;
                default:
                    error = arg.StartsWith('-')
                        ? $"Unknown option '{args[i]}'. Try --help."
                        : $"Unexpected argument '{args[i]}'. Try --help.";
                    break;
            }
            if (error is not null)
                return new AppOptionsResult(null, error);
            if (inlineValue is not null && arg is "--help" or "-h" or "-?" or "--headless" or "--fullscreen" or "--stats")
                return new AppOptionsResult(null, $"{arg} takes no value, but was given '{inlineValue}'.");
        }

        if (options.ScreenshotPath is not null && options.Frames is null)
            return new AppOptionsResult(null, "--screenshot needs --frames N: the screenshot is of the last frame.");
        if (options.Headless && options.ScreenshotPath is not null)
            return new AppOptionsResult(null, "--screenshot needs a window: it cannot be used with --headless.");
        if (options.Headless && options.Frames is null && !options.ShowHelp)
            return new AppOptionsResult(null, "--headless needs --frames N: without a window nothing else ends the run.");
        return new AppOptionsResult(options, null);
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string? error)
    {
        error = null;
        if (inlineValue is not null)
        {
            value = inlineValue;
            return true;
        }
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{name} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }
}

/// <summary>Either parsed options or the message that says what was wrong with the command line.</summary>
public sealed record AppOptionsResult(AppOptions? Options, string? Error)
{
    /// <summary>The exit status for a command line that could not be parsed.</summary>
    public const int UsageExitCode = 2;

    public bool IsValid => Options is not null;
}
